using System.Globalization;
using Settings.Game.Models;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using GameSettings = Settings.Game.GameSettings;

namespace Settings;

/// <summary>
/// The rules of progress in one place: what reaching a campaign checkpoint unlocks (airplanes, the
/// free and constructor modes, level selection), which analytics milestones it and the tutorial
/// send, and that the progress is saved. The saved models' setters store the value and call here,
/// so each setter is one line of its own.
/// </summary>
public static class Progression
{
    /// <summary>The campaign reached <paramref name="campaign"/>'s checkpoint, coming from level <paramref name="levelBefore"/>.</summary>
    public static void CampaignCheckpoint(CompanyModeInfo campaign, int levelBefore)
    {
        int checkpoint = campaign.checkpointNumber;
        AirplaneInfo.OpenNewAirplane(checkpoint);
        if (campaign.LevelNumber != levelBefore || checkpoint == BaseCompanyModeInfo.CHECKPOINTS_COUNT)
            FirebaseEventsInfo.Register(string.Format(CultureInfo.InvariantCulture, FirebaseEventsInfo.CompleteLevelFormat, levelBefore));
        OpenModes(campaign);
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>The hard campaign reached <paramref name="checkpoint"/>: it unlocks airplanes like the campaign, nothing else.</summary>
    public static void HardCheckpoint(int checkpoint)
    {
        AirplaneInfo.OpenNewAirplane(checkpoint);
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>A campaign record of no variant of its own reached <paramref name="checkpoint"/> (unlocks airplanes, saves nothing by itself).</summary>
    public static void AnyCheckpoint(int checkpoint) => AirplaneInfo.OpenNewAirplane(checkpoint);

    /// <summary>The tutorial reached <paramref name="checkpoint"/>; its last one is the tutorial's milestone.</summary>
    public static void TutorialCheckpoint(int checkpoint)
    {
        if (checkpoint == CompanyModeInfo.TUTORIAL_COMPLETED_CHECKPOINT) FirebaseEventsInfo.Register(FirebaseEventsInfo.COMPLETE_TUTORIAL);
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>Reaching any checkpoint completes the tutorial; the last one opens the free and constructor modes and level selection.</summary>
    public static void OpenModes(CompanyModeInfo campaign)
    {
        if (!campaign.IsTutorialCompleted) campaign.IsTutorialCompleted = true;
        if (campaign.checkpointNumber != BaseCompanyModeInfo.CHECKPOINTS_COUNT) return;
        var modes = SavedRoot.Game?.gameModeInfos;
        if (modes != null)
        {
            if (modes.constructorModeInfo != null) modes.constructorModeInfo.IsAvailable = true;
            if (modes.freeModeInfo != null) modes.freeModeInfo.IsAvailable = true;
        }
        campaign._isLevelSelectionAvailable = true;
    }
}
