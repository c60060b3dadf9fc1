/*
 * Gathers the player's progress into one root that is stored and loaded as a whole. New builds a
 * complete starting state from the New method of each part, and Load passes that same method to
 * DataManager.LoadVersioned together with the stored text.
 */
using Core;
using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using Settings.Interfaces;

namespace Settings.Game;

/// <summary>The game root: every piece of the player's progress.</summary>
public class GameSettings : IRootSettings
{
    /// <summary>Propeller airplanes kept in <see cref="airplaneInfos"/>; the jet fighter lives in the player record.</summary>
    public const int PROPELLER_AIRPLANES_COUNT = 7;

    public FirstRunInfo? firstRunInfo;
    public PlayerInfo? playerInfo;
    public GameModeInfos? gameModeInfos;
    public AirplaneInfo[]? airplaneInfos;
    /// <summary>
    /// CloudSettings.CompareTo ranks two saves by this part first and turns to gameModeInfos only
    /// on a tie.
    /// </summary>
    public Statistics? statistics;
    public AchievementsInfo? achievementsInfo;

    /// <summary>
    /// AchievementsInfo.New copies AchievementsManager.ConfiguredData, so the configured
    /// achievements must be available before this is called.
    /// </summary>
    public static GameSettings New()
    {
        var airplanes = new AirplaneInfo[PROPELLER_AIRPLANES_COUNT];
        // Each airplane is built from its own array index, 0 to 6.
        for (int i = 0; i < airplanes.Length; i++) airplanes[i] = AirplaneInfo.New(i);
        return new GameSettings
        {
            firstRunInfo = FirstRunInfo.New(),
            playerInfo = PlayerInfo.New(),
            gameModeInfos = GameModeInfos.New(),
            airplaneInfos = airplanes,
            statistics = Statistics.New(),
            achievementsInfo = AchievementsInfo.New(),
        };
    }

    public static GameSettings Load(int version, string settingsKey) =>
        DataManager.LoadVersioned(version, DataManager.GetJsonStringSettings(settingsKey), New);
}
