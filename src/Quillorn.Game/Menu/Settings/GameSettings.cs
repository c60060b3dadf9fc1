using Managers;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using CompanyMode = global::Game.Params.CompanyMode;
using GameMode = global::Game.Params.GameMode;

namespace Menu.Settings;

/// <summary>
/// The parameters of the next flight, edited in place by the menu and read by the flight scenes
/// through <see cref="GameLoadParams.Settings"/>. (Not the saved game root of the same name.)
/// </summary>
public partial class GameSettings
{
    public GameMode gameMode;
    public AirplaneType airplane;
    public StoryMode storyMode = StoryMode.Empty;

    /// <summary>Told about every change of the chosen airplane.</summary>
    public event Action<AirplaneType> onAirplaneChange = static _ => { };

    /// <summary>A consistent start before the menu writes anything: the campaign in the first airplane.</summary>
    public static GameSettings New => new() { gameMode = GameMode.Company, airplane = AirplaneType.SPAD_S7, storyMode = new StoryMode(CompanyMode.Base, 1) };

    private static global::Settings.Game.Models.Modes.CompanyModeInfo? CompanyModeInfo => MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo;

    /// <summary>
    /// The flight's mode. Choosing the campaign puts a player who has not finished the tutorial into
    /// it, and otherwise starts at the campaign's saved checkpoint in the current variant.
    /// </summary>
    public GameMode GameMode
    {
        get => gameMode;
        set
        {
            if (value != GameMode.Company) storyMode.companyMode = CompanyMode.Null;
            else
            {
                var info = CompanyModeInfo;
                if (info != null && !info.IsTutorialCompleted)
                    SetStoryMode(GameMode.Company, CompanyMode.Tutorial, info.TutorialCheckpointNumber);
                else
                {
                    var v = storyMode.CompanyMode == CompanyMode.Null || storyMode.CompanyMode == CompanyMode.Tutorial ? CompanyMode.Base : storyMode.CompanyMode;
                    SetStoryMode(GameMode.Company, v, info?.CheckpointNumber ?? 1);
                }
            }
            gameMode = value;
            modifiers.Refresh(value, storyMode.CompanyMode);
        }
    }

    public StoryMode StoryMode
    {
        get => storyMode;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (gameMode != GameMode.Company)
            {
                storyMode.companyMode = CompanyMode.Null;
                return;
            }
            var variant = value.companyMode;
            if (variant is CompanyMode.Hardmode or CompanyMode.LevelSelection && CompanyModeInfo?.IsTutorialCompleted != true && value.num <= 0)
                value.num = 1;
            var probe = new StoryMode(CompanyMode.Null, 0);
            if (!probe.SetCompanyMode(variant, gameMode)) variant = probe.CompanyMode;
            SetStoryMode(gameMode, variant, value.num);
        }
    }

    /// <summary>Sets the variant (refreshing the modifiers when it is taken) and then the start checkpoint.</summary>
    public void SetStoryMode(GameMode mode, CompanyMode companyMode, int lvlNum)
    {
        if (storyMode.SetCompanyMode(companyMode, mode)) modifiers.Refresh(mode, storyMode.CompanyMode);
        storyMode.LevelNum = lvlNum;
    }

    /// <summary>The airplane the flight uses: the jet with the jet-fighter modifier, otherwise the chosen one.</summary>
    public AirplaneType GetAvailableAirplane(bool refresh)
    {
        if (refresh) modifiers.Refresh(gameMode, storyMode.CompanyMode);
        return modifiers[global::Game.Params.GameModifierTypes.JetFighter] ? AirplaneType.JetFight : airplane;
    }

    /// <summary>The airplane chosen for the flight; a change is announced before it is stored.</summary>
    public AirplaneType Airplane
    {
        get => airplane;
        set
        {
            if (value != airplane) onAirplaneChange(value);
            airplane = value;
        }
    }
}
