using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;
using DifficultyType = global::Game.Difficulties.DifficultyType;
using EnemyTags = global::Game.Fight.EnemyTags;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Samples;

/// <summary>A game root with every part of the progress moved away from its fresh value (tools and tests).</summary>
internal static class ProgressedSave
{
    public static GameSettings Build()
    {
        var s = GameSettings.New();

        var first = s.firstRunInfo;
        first._isFirstMapLoad = first._isFirstMenuLoad = first._isFirstHangarEntry = first._isFirstCompanyLoad = false;
        foreach (var b in first._bonusActionInfos) b.Invoke(1000);
        foreach (var key in first.firebaseEventsInfo._completedEventMap.Keys.ToArray())
            first.firebaseEventsInfo._completedEventMap[key] = true;

        var p = s.playerInfo;
        p._money = 1_234_567;
        p._isAimActive = true;
        p._bonusTime = "2024.3.9.17.45.5";
        p.nuclearBombInfo._active = true;
        p.jetFighterInfo._active = true;
        p.difficultyInfo._type = DifficultyType.Easy;
        Upgrade(p.jetFighterInfo, 4);

        foreach (var a in s.airplaneInfos)
        {
            a._isAvailable = a._isPurchased = true;
            Upgrade(a, 3 + (int)a.Type);
        }

        var m = s.gameModeInfos;
        m.companyModeInfo.checkpointNumber = 21;
        m.companyModeInfo.companyCompleted = true;
        m.companyModeInfo._tutorialCheckpointNumber = 1;
        m.companyModeInfo._isLevelSelectionAvailable = true;
        for (int i = 0; i < 7; i++) m.companyModeInfo.levelRecords[i] = 1000.25f * (i + 1) + 0.1f;
        m.companyModeInfo.loadingWindowInfo._lastShownWindow = 20;
        for (int i = 0; i < 21; i++) m.companyModeInfo.loadingWindowInfo._shownWindowsCountCollection[i] = i * 2;
        m.hardModeCompanyInfo._isAvailable = true;
        m.hardModeCompanyInfo.checkpointNumber = 9;
        m.hardModeCompanyInfo.levelRecords[0] = 0.3f;
        m.antiAircraftModeInfo._isTutorialCompleted = true;
        m.antiAircraftModeInfo._record = 3725;
        m.airFightModeInfo._isTutorialCompleted = true;
        m.airFightModeInfo._record = 48;
        m.constructorModeInfo._isAvailable = true;
        m.constructorModeInfo.wingSetUpInfo.SetUp(new Vector2(0.125f, -0.3f), 11.7f);
        m.constructorModeInfo.rudderSetUpInfo.SetUp(new Vector2(-1.5e-5f, 2f), -3.3333333f);
        m.freeModeInfo._isAvailable = true;
        m.freeModeInfo._record = 123.45f;
        m.freeModeInfo._missionIndex = 10;
        m.freeModeInfo._missionStatus = MissionStatusTypes.Active;
        m.freeModeInfo._acceptedDayTime = "2024.3.10.8.0.59";

        var st = s.statistics;
        st._flightsCount = 412;
        st._deathsCount = 97;
        st._totalDistance = 98765.43f;
        st._successfulBoarding = 230;
        st._bombsDropped = 1500;
        foreach (var tag in Enum.GetValues<EnemyTags>()) st._killEnemyCount[tag] = 10 + (int)tag * 7;

        int n = 0;
        foreach (var a in s.achievementsInfo._achievements) a.unlocked = n++ % 2 == 0;
        return s;
    }

    private static void Upgrade(AirplaneInfo a, int levels)
    {
        foreach (var tag in new[] { AirplaneTagName.Engine0, AirplaneTagName.WingLeft, AirplaneTagName.Armor3, AirplaneTagName.GunMachine1 })
        {
            int start = a.componentsInfo[tag, PurchasedStatus.Enabled];
            for (int l = start + 1; l <= start + levels; l++) a.componentsInfo[tag, PurchasedStatus.Enabled] = l;
            a.componentsInfo[tag, PurchasedStatus.AlreadySet] = start + levels - 1;
        }
        a.componentsInfo.SetAmmunitionValue(AirplaneTagName.GunMachine1, PurchasedStatus.Enabled, a.componentsInfo.GetAmmunitionValue(AirplaneTagName.GunMachine1, PurchasedStatus.Enabled) + 1);
        a.addComponentsInfo[AdditionalComponents.BombType, PurchasedStatus.Enabled] = a.addComponentsInfo[AdditionalComponents.BombType, PurchasedStatus.Enabled] + 1;
    }
}
