using Managers;
using Settings.Game.Models.Modes;
using static Game.Params;

namespace Menu.Settings;

/// <summary>
/// The campaign variant of a flight and the checkpoint it starts from (shown to the player as the
/// "week"). Writes are held to the saved progress: a checkpoint not reached yet is not taken.
/// </summary>
public sealed class StoryMode
{
    public CompanyMode companyMode;
    public int num;

    public StoryMode(CompanyMode mode, int lvlNum)
    {
        companyMode = mode;
        num = lvlNum;
    }

    public static StoryMode Empty => new(CompanyMode.Null, -4);

    public CompanyMode CompanyMode => companyMode;

    private static CompanyModeInfo? Company => MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo;
    private static HardCompanyModeInfo? Hard => MainSettingsManager.GameSettings?.gameModeInfos?.hardModeCompanyInfo;
    private static bool IsDeveloper => MainSettingsManager.GameSettings?.playerInfo?.IsDeveloper == true;

    /// <summary>Takes the variant if the mode and the progress allow it; otherwise falls back and says false.</summary>
    public bool SetCompanyMode(CompanyMode value, GameMode gameMode)
    {
        if (gameMode != GameMode.Company)
        {
            companyMode = CompanyMode.Null;
            return value == CompanyMode.Null;
        }
        if ((value == CompanyMode.Hardmode && Hard?.IsAvailable != true)
            || (value == CompanyMode.LevelSelection && Company?.IsLevelSelectionAvailable != true))
        {
            companyMode = CompanyMode.Base;
            return false;
        }
        companyMode = value;
        return true;
    }

    /// <summary>The highest start point the saved progress allows in this variant (null: any).</summary>
    public int? ReachedCheckpoint => companyMode switch
    {
        CompanyMode.Tutorial => Company?.TutorialCheckpointNumber ?? CompanyModeInfo.TUTORIAL_START_CHECKPOINT,
        CompanyMode.Base => Company?.CheckpointNumber ?? BaseCompanyModeInfo.START_CHECKPOINT_NUMBER,
        CompanyMode.Hardmode => Hard?.CheckpointNumber ?? BaseCompanyModeInfo.START_CHECKPOINT_NUMBER,
        _ => null,
    };

    /// <summary>The start checkpoint; a value beyond the reached one is ignored (developers and level selection take any).</summary>
    public int LevelNum
    {
        get => num;
        set
        {
            if (IsDeveloper || companyMode == CompanyMode.LevelSelection) { num = value; return; }
            if (companyMode == CompanyMode.Null) return;
            if (value <= ReachedCheckpoint) num = value;
        }
    }

    public override string ToString() => $"{companyMode} {num}";
}
