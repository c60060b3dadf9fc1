/*
 * Builds a game root in memory that stands for a player far into the game. Build starts from
 * GameSettings.New() and overwrites its parts one after another, mostly through the saved fields
 * themselves, then returns the root without handing it to a store. Parts that may be null are read
 * through P, which throws an error naming the missing type. Upgrade raises the component levels of
 * an airplane and takes its limits from UpgradeTables.
 */
using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;
using DifficultyType = Game.Difficulties.DifficultyType;
using EnemyTags = Game.Fight.EnemyTags;
using GameSettings = Settings.Game.GameSettings;

using UpgradeTables = Data.Settings.UpgradeTables;

namespace Settings.Samples;

/// <summary>A game root with every part of the progress moved away from its fresh value (tools and tests).</summary>
internal static class ProgressedSave
{
    /// <summary>
    /// A value added here must keep its rule in SavedRanges, or a save reader that checks against
    /// that table would mend it and the root would not come back as built.
    /// </summary>
    public static GameSettings Build()
    {
        var s = GameSettings.New();

        var first = P(s.firstRunInfo);
        first._isFirstMapLoad = first._isFirstMenuLoad = first._isFirstHangarEntry = first._isFirstCompanyLoad = false;
        foreach (var b in first.BonusActionInfos) b.Invoke(1000);
        var events = P(P(first.firebaseEventsInfo)._completedEventMap);
        // The keys are copied first, so the loop does not write to the map it is enumerating.
        foreach (var key in events.Keys.ToArray()) events[key] = true;

        var p = P(s.playerInfo);
        p._money = 1_234_567;
        p._isAimActive = true;
        p._bonusTime = "2024.3.9.17.45.5";
        P(p.nuclearBombInfo)._active = true;
        P(p.jetFighterInfo)._active = true;
        P(p.difficultyInfo)._type = DifficultyType.Easy;
        // The jet fighter sits in the player record, so the loop over airplaneInfos below does not
        // reach it.
        Upgrade(P(p.jetFighterInfo), 4);

        foreach (var a in P(s.airplaneInfos))
        {
            a._isAvailable = a._isPurchased = true;
            Upgrade(a, 3 + (int)a.Type);
        }

        var m = P(s.gameModeInfos);
        var company = P(m.companyModeInfo);
        // 21 is the last campaign checkpoint, the one at which Progression opens level selection
        // and the constructor and free modes; those flags are set to match below.
        company.checkpointNumber = 21;
        company.companyCompleted = true;
        company._tutorialCheckpointNumber = 1;
        company._isLevelSelectionAvailable = true;
        // The first seven records become 1000.35, 2000.6 and so on up to about 7001.85; later ones
        // keep their fresh value.
        for (int i = 0; i < 7; i++) P(company.levelRecords)[i] = 1000.25f * (i + 1) + 0.1f;
        var windows = P(company.loadingWindowInfo);
        windows._lastShownWindow = 20;
        for (int i = 0; i < 21; i++) P(windows._shownWindowsCountCollection)[i] = i * 2;
        var hard = P(m.hardModeCompanyInfo);
        hard._isAvailable = true;
        hard.checkpointNumber = 9;
        P(hard.levelRecords)[0] = 0.3f;
        P(m.antiAircraftModeInfo)._isTutorialCompleted = true;
        P(m.antiAircraftModeInfo)._record = 3725;
        P(m.airFightModeInfo)._isTutorialCompleted = true;
        P(m.airFightModeInfo)._record = 48;
        var constructor = P(m.constructorModeInfo);
        constructor._isAvailable = true;
        P(constructor.wingSetUpInfo).SetUp(new Vector2(0.125f, -0.3f), 11.7f);
        P(constructor.rudderSetUpInfo).SetUp(new Vector2(-1.5e-5f, 2f), -3.3333333f);
        var free = P(m.freeModeInfo);
        free._isAvailable = true;
        free._record = 123.45f;
        free._missionIndex = 10;
        free._missionStatus = MissionStatusTypes.Active;
        free._acceptedDayTime = "2024.3.10.8.0.59";

        // The fields are set directly because the properties would also mark the live root changed
        // and, for some counters, unlock achievements.
        var st = P(s.statistics);
        st._flightsCount = 412;
        st._deathsCount = 97;
        st._totalDistance = 98765.43f;
        st._successfulBoarding = 230;
        st._bombsDropped = 1500;
        // A tag numbered 3 gets 10 + 3 * 7 = 31 kills, so different tags have different counts.
        foreach (var tag in Enum.GetValues<EnemyTags>()) P(st._killEnemyCount)[tag] = 10 + (int)tag * 7;

        int n = 0;
        // Places 0, 2, 4 and so on are unlocked and the others locked, so both states occur once
        // there are two achievements.
        foreach (var a in P(P(s.achievementsInfo)._achievements)) a.unlocked = n++ % 2 == 0;
        return s;
    }

    // Every part of a fresh root is there; this only names the one that is not, should New() change.
    private static T P<T>(T? part) where T : class => SavedPart.Require(part, typeof(T).Name);

    private static void Upgrade(AirplaneInfo a, int levels)
    {
        // As far up as each item's table goes: a level past it is one the game cannot fly.
        foreach (var tag in new[] { AirplaneTagName.Engine0, AirplaneTagName.WingLeft, AirplaneTagName.Armor3, AirplaneTagName.GunMachine1 })
        {
            int start = a.Components[tag, PurchasedStatus.Enabled];
            // LevelsOf is a count, so the last level is one less: from level 0 with 4 asked and a
            // table of 3 levels, top is 2.
            int top = Math.Min(start + levels, UpgradeTables.LevelsOf(a.Type, tag) - 1);
            for (int l = start + 1; l <= top; l++) a.Components[tag, PurchasedStatus.Enabled] = l;
            // The AlreadySet level stays one below top, but not under 0, which keeps it within the
            // Enabled one.
            a.Components[tag, PurchasedStatus.AlreadySet] = Math.Max(0, top - 1);
        }
        int belt = a.Components.GetAmmunitionValue(AirplaneTagName.GunMachine1, PurchasedStatus.Enabled) + 1;
        // The next belt is stored only if the gun has it: with 3 belts, level 1 becomes 2, while
        // level 2 stays.
        if (belt < UpgradeTables.AmmunitionLevelsOf(a.Type, AirplaneTagName.GunMachine1))
            a.Components.SetAmmunitionValue(AirplaneTagName.GunMachine1, PurchasedStatus.Enabled, belt);
        int bombs = a.AddComponents[AdditionalComponents.BombType, PurchasedStatus.Enabled] + 1;
        if (bombs < UpgradeTables.LevelsOf(a.Type, AdditionalComponents.BombType))
            a.AddComponents[AdditionalComponents.BombType, PurchasedStatus.Enabled] = bombs;
    }
}
