/*
 * Checks the rules of the settings models: component levels, airplane unlocking, campaign and free
 * mode progress, dates, statistics, first-run flags and achievements. The constructor starts a
 * fixture without a disk folder, and S then reads the root which that start loaded. xUnit builds a
 * new instance for each test case, so changes to S, to the replaced clock or to the sent events
 * end with Dispose. Tests of pure conversions, such as level numbers and date texts, do not touch
 * S.
 */
using Quillorn.Engine;
using System.Numerics;
using Common;
using Core;
using Managers;
using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using Settings.Game.Models.Modes;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;
using GameModifierTypes = global::Game.Params.GameModifierTypes;
using EnemyTags = global::Game.Fight.EnemyTags;
using GameSettings = global::Settings.Game.GameSettings;

namespace Quillorn.Game.Tests.Saves;

public class ModelTests : IDisposable
{
    private readonly SaveFixture _f = new();
    public ModelTests() => _f.Start();
    public void Dispose() => _f.Dispose();

    private static GameSettings S => MainSettingsManager.GameSettings!;

    [Fact]
    public void Fresh_component_table_layout()
    {
        var c = ComponentsInfo.New(AirplaneType.BF109);
        // The positions are pinned, not just the count: Engine0 comes first, Canon3 ends the part
        // before the armour at 23, and the armour runs from Armor9 at 24 down to Armor1 at 32.
        // Reordering the table breaks this test.
        Assert.Equal(33, c.AvailableValues.Count);
        Assert.Equal(AirplaneTagName.Engine0, c.AvailableValues[0].Tag);
        Assert.Equal(AirplaneTagName.Canon3, c.AvailableValues[23].Tag);
        Assert.Equal(AirplaneTagName.Armor9, c.AvailableValues[24].Tag);
        Assert.Equal(AirplaneTagName.Armor1, c.AvailableValues[32].Tag);
        // Sequence equality compares order as well, so ammunition rows must follow GunsTags one
        // for one.
        Assert.Equal(ComponentsInfo.GunsTags, c.AvailableAmmunitionValues.Select(t => t.Tag));
        // Jet defaults come from the data asset, ammunition starting at its gun's level.
        var jet = S.playerInfo!.jetFighterInfo!.componentsInfo!;
        Assert.Equal(2, jet[AirplaneTagName.GunMachine0, PurchasedStatus.AlreadySet]);
        Assert.Equal(2, jet.GetAmmunitionValue(AirplaneTagName.GunMachine0, PurchasedStatus.Enabled));
    }

    [Theory]
    // start available level 2, then write (status, value) and read back (available, set)
    [InlineData(PurchasedStatus.Enabled, 4, 2, 2)]
    [InlineData(PurchasedStatus.Enabled, 3, 3, 2)]
    [InlineData(PurchasedStatus.AlreadySet, 1, 2, 1)]
    [InlineData(PurchasedStatus.AlreadySet, 3, 2, 2)]
    [InlineData(PurchasedStatus.AlreadySet, -1, 2, 2)]
    [InlineData((PurchasedStatus)7, 3, 2, 2)]
    public void Levels_are_bought_one_at_a_time_and_fitted_up_to_the_bought_one(PurchasedStatus status, int value, int available, int set)
    {
        var c = S.airplaneInfos![0].componentsInfo!;
        // The level is raised to 1 and then 2 because a purchase that skips a level is ignored.
        // Only after that can level 2 be fitted.
        c[AirplaneTagName.Pilot, PurchasedStatus.Enabled] = 1;
        c[AirplaneTagName.Pilot, PurchasedStatus.Enabled] = 2;
        c[AirplaneTagName.Pilot, PurchasedStatus.AlreadySet] = 2;
        // From bought 2 and fitted 2, buying 4 is dropped since 3 comes next, while buying 3 is
        // taken and leaves the fitted level at 2. Fitting 1 works, but fitting 3 exceeds the
        // bought level and -1 is below the range, so both are ignored. The undefined status 7
        // changes nothing and does not throw.
        c[AirplaneTagName.Pilot, status] = value;
        Assert.Equal(available, c[AirplaneTagName.Pilot, PurchasedStatus.Enabled]);
        Assert.Equal(set, c[AirplaneTagName.Pilot, PurchasedStatus.AlreadySet]);
        // Reading with Disabled gives the first level not yet bought, so bought 2 reads as 3.
        Assert.Equal(available + 1, c[AirplaneTagName.Pilot, PurchasedStatus.Disabled]);
    }

    [Fact]
    public void Table_edges()
    {
        var c = S.airplaneInfos![0].componentsInfo!;
        // The Null tag reads 0 even for Disabled, where a real tag would give its bought level
        // plus one.
        Assert.Equal(0, c[AirplaneTagName.Null, PurchasedStatus.Disabled]);
        var ex = Assert.Throws<InvalidOperationException>(() => c[AirplaneTagName.Pilot, PurchasedStatus.Disabled] = 1);
        Assert.Equal("Unavailable command for PurchaseStatus[Disabled]", ex.Message);
        var add = S.airplaneInfos![0].addComponentsInfo!;
        // This write is dropped without an exception: ammunition is kept per gun and is reached
        // through a gun's tag, as the next test does.
        add[AdditionalComponents.AmmunitionCount, PurchasedStatus.Enabled] = 1;
        Assert.Equal(0, add[AdditionalComponents.AmmunitionCount, PurchasedStatus.Enabled]);
        Assert.Throws<InvalidOperationException>(() => S.playerInfo!.jetFighterInfo!.IsPurchased = true);
    }

    [Fact]
    public void Addressed_access_reaches_ammunition_components_and_additional_upgrades()
    {
        // The two tags together choose the table. A gun with AmmunitionCount means that gun's
        // ammunition, a gun with Null means the gun itself, and a Null component with BombType
        // means the additional upgrades.
        var ammo = new AirplaneComponentFullInfo(AirplaneType.BF109, AirplaneTagName.GunMachine0, AdditionalComponents.AmmunitionCount);
        var gun = new AirplaneComponentFullInfo(AirplaneType.BF109, AirplaneTagName.GunMachine0, AdditionalComponents.Null);
        var bombs = new AirplaneComponentFullInfo(AirplaneType.BF109, AirplaneTagName.Null, AdditionalComponents.BombType);
        ammo.SetNewValue(PurchasedStatus.Enabled, 1);
        Assert.Equal(1, ammo.GetValue(PurchasedStatus.Enabled));
        // The gun stays at 0 after its ammunition was raised, which shows that the two levels are
        // stored apart.
        Assert.Equal(0, gun.GetValue(PurchasedStatus.Enabled));
        bombs.SetNewValue(PurchasedStatus.Enabled, 1);
        Assert.Equal(1, AirplaneInfo.Get(AirplaneType.BF109).addComponentsInfo![AdditionalComponents.BombType, PurchasedStatus.Enabled]);
        // An address built without arguments points at nothing and reads 0.
        Assert.Equal(0, new AirplaneComponentFullInfo().GetValue(PurchasedStatus.Enabled));
        // The jet is looked up in the player record, not in airplaneInfos, and the very same
        // object is returned, so edits through Get reach the save.
        Assert.Same(S.playerInfo!.jetFighterInfo!, AirplaneInfo.Get(AirplaneType.JetFight));
    }

    [Theory]
    [InlineData(7, AirplaneType.BF109)]
    [InlineData(3, AirplaneType.SPAD_S7)]
    [InlineData(0, AirplaneType.SPAD_S7)]
    [InlineData(40, AirplaneType.B29)]
    public void Campaign_progress_unlocks_but_does_not_sell_airplanes(int checkpoint, AirplaneType max)
    {
        AirplaneInfo.OpenNewAirplane(checkpoint);
        Assert.Equal(max, AirplaneInfo.MaxAvailable);
        // Unlocking moves MaxAvailable only. The first airplane is left out of the check; the
        // others must stay unpurchased.
        Assert.All(S.airplaneInfos!.Skip(1), a => Assert.False(a.IsPurchased));
    }

    /// <summary>
    /// The level is the checkpoint divided by three, rounded up and capped at 7: 4 gives 2, 1 gives
    /// 1, 21 gives exactly 7, and 30 would give 10 but stays at 7.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(0, 0)]
    [InlineData(30, 7)]
    [InlineData(1, 1)]
    [InlineData(21, 7)]
    public void Checkpoints_make_levels_of_three(int checkpoint, int level) =>
        Assert.Equal(level, BaseCompanyModeInfo.GetLevelByPoint(checkpoint));

    [Fact]
    public void Campaign_milestones_are_sent_once_each()
    {
        var c = S.gameModeInfos!.companyModeInfo!;
        Assert.Equal(0, c.LevelNumber);
        Assert.False(c.IsTutorialCompleted);
        c.CheckpointNumber = 2;
        Assert.True(c.IsTutorialCompleted);
        c.CheckpointNumber = 18;
        c.CheckpointNumber = 19;
        c.CheckpointNumber = 21;
        c.CheckpointNumber = 21;
        // The list is compared in full and in order. The jump from 2 to 18 sends nothing for
        // levels 2 to 5, and setting 21 a second time adds no further event.
        Assert.Equal(new[] { "complete_tutorial", "complete_level_1", "complete_level_6", "complete_level_7" }, FirebaseManager.SentEvents);
        Assert.True(S.gameModeInfos!.freeModeInfo!.IsAvailable);
        Assert.True(S.gameModeInfos!.constructorModeInfo!.IsAvailable);
        Assert.True(c.IsLevelSelectionAvailable);
    }

    [Fact]
    public void Developer_profiles_send_no_milestones()
    {
        // The developer mark must be set before the flag is cleared, because clearing
        // IsFirstMenuLoad sends the "run" event for an ordinary profile.
        S.playerInfo!.IsDeveloper = true;
        S.firstRunInfo!.IsFirstMenuLoad = false;
        Assert.Empty(FirebaseManager.SentEvents);
    }

    [Fact]
    public void Free_mode_missions_wait_twelve_hours_between_acceptances()
    {
        var t0 = new DateTime(2025, 6, 1, 10, 0, 0);
        // The clock is a process-wide delegate, which lets the test move time without waiting. The
        // fixture puts it back on disposal.
        SystemTime.UtcNow = () => t0;
        var free = S.gameModeInfos!.freeModeInfo!;
        Assert.True(free.TryGetNewAvailableMission());
        Assert.Equal((0, MissionStatusTypes.Available), (free.MissionIndex, free.MissionStatus));
        free.ActivateMission();
        Assert.False(free.TryGetNewAvailableMission()); // still active
        free.MissionStatus = MissionStatusTypes.Completed;
        // The mission was accepted at 10:00, so this is 21:59, one minute short of the wait. At
        // exactly 22:00 the next mission is offered, so the limit itself counts as elapsed.
        SystemTime.UtcNow = () => t0.AddHours(12).AddMinutes(-1);
        Assert.False(free.TryGetNewAvailableMission());
        SystemTime.UtcNow = () => t0.AddHours(12);
        Assert.True(free.TryGetNewAvailableMission());
        Assert.Equal(1, free.MissionIndex);
    }

    [Fact]
    public void Free_mode_record_and_leaderboard_value()
    {
        var free = S.gameModeInfos!.freeModeInfo!;
        long raised = 0;
        free.onLeaderBoardRecordUpdated += v => raised = v;
        free.Record = 12.5f;
        // The leaderboard holds whole hundredths of the record: 12.5 becomes 1250, and in the
        // other direction 50000 becomes 500.
        Assert.Equal(1250, free.LeaderBoardRecord);
        Assert.Equal(1250, raised);
        Assert.Equal(500f, free.SaveLeaderBoardRecord(50000));
        // Without an argument the call returns the record already held, here the 500 stored by the
        // call before.
        Assert.Equal(500f, free.SaveLeaderBoardRecord());
        // The backing fields are written directly to reach the last mission, index 24, without
        // playing through the others. Being at that index is not enough; its status must be
        // Completed too.
        free._missionIndex = 24;
        free._missionStatus = MissionStatusTypes.Completed;
        Assert.True(free.AllMissionsCompleted);
        free._missionStatus = MissionStatusTypes.Active;
        Assert.False(free.AllMissionsCompleted);
    }

    /// <summary>
    /// Only minutes and seconds are shown. 3725 seconds is 1 hour, 2 minutes and 5 seconds, and the
    /// hour is dropped, so it reads the same as 125.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    public void Air_defence_record_time(int seconds, string text)
    {
        var info = AntiAircraftModeInfo.New();
        info._record = seconds;
        Assert.Equal(text, info.RecordTime);
    }

    /// <summary>
    /// Parts are matched to the pattern by position, although the text uses dots and the pattern
    /// slashes. A null text, too few parts, a month of 13 or plain garbage gives DateTime.MinValue
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2021.5.7.13.4.9", "y/M/d/h/m/s", "2021-05-07T13:04:09")]
    [InlineData("1.1.1", "y/M/d/h/m/s", "0001-01-01T00:00:00")]
    [InlineData(null, "y/M/d", "0001-01-01T00:00:00")]
    [InlineData("2021.13.40", "y/M/d", "0001-01-01T00:00:00")]
    [InlineData("garbage", "y/M/d", "0001-01-01T00:00:00")]
    public void Date_texts(string? text, string pattern, string expected)
    {
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), text.ParseDate(pattern));
    }

    [Fact]
    public void Date_text_writes_parts_without_leading_zeros()
    {
        Assert.Equal("2021.5.7.13.4.9", new DateTime(2021, 5, 7, 13, 4, 9).ToDateString("y/M/d/h/m/s"));
        // Writing is stricter than reading: a pattern letter it does not know, here q, throws.
        Assert.Equal("Unexpected Date-modifier", Assert.Throws<FormatException>(() => DateTime.MinValue.ToDateString("y/q")).Message);
    }

    [Fact]
    public void Kill_statistics_add_up_and_save_once()
    {
        var st = S.statistics!;
        Assert.Equal(0, st.GetKillsCount(EnemyTags.Device));
        st.UpdateKillStats(new Dictionary<EnemyTags, int> { [EnemyTags.Device] = 2, [EnemyTags.Soldier] = 1 });
        st.UpdateKillStats(EnemyTags.Device, 3, false);
        Assert.Equal(5, st.GetKillsCount(EnemyTags.Device));
        // Saves are queued and carried out as frames run, so the log line can be counted only
        // after this. One line for two updates shows that they cost a single save.
        _f.Rt.RunFrames(1);
        Assert.Equal(1, _f.Count("Save of type 'GameSettings' Dequeued"));
    }

    [Fact]
    public void First_run_flags_only_clear()
    {
        var first = S.firstRunInfo!;
        first.IsFirstMenuLoad = false;
        first.IsFirstMenuLoad = true;
        // Writing true after false has no effect, and the single "run" event below shows that it
        // sends nothing either.
        Assert.False(first.IsFirstMenuLoad);
        Assert.Equal(new[] { "run" }, FirebaseManager.SentEvents);
        // The outcome of Invoke turns between 64, which is refused, and 65, which succeeds and
        // leaves Done set.
        Assert.False(first.BonusActionInfos[0].Invoke(64));
        Assert.True(first.BonusActionInfos[0].Invoke(65));
        Assert.True(first.BonusActionInfos[0].Done);
    }

    [Fact]
    public void Unlocking_an_achievement_by_its_equal()
    {
        var info = S.achievementsInfo!;
        var unlocked = new List<BaseAchievement>();
        // A newly built object serves as the key: it is matched by class, type and level, not by
        // reference.
        info.Unlock(new FloorAchievement { achievementType = AchievementTypes.Climber, achievementLevel = 2 }, true);
        info.Unlock(new FlatAchievement { achievementType = AchievementTypes.Climber }, true); // a different class: no match
        var got = Assert.Single(info.GetCollection(true));
        Assert.Equal((AchievementTypes.Climber, 2), (got.achievementType, ((FloorAchievement)got).achievementLevel));
        // The unlocked entry is an object separate from the configured one, so changing progress
        // does not alter the configuration.
        Assert.NotSame(AchievementsManager.ConfiguredData.floorAchievements[1], got);
    }

    [Fact]
    public void Options_reach_the_flight_parameters()
    {
        var load = new GameObject("Load").AddComponent<Menu.Settings.GameLoadParams>();
        S.playerInfo!.jetFighterInfo!.IsActive = true;
        S.playerInfo!.nuclearBombInfo!.IsActive = true;
        // The flags were set after the component was added, so Modifiers has to reflect later
        // changes to the options.
        Assert.True(load.settings.Modifiers[GameModifierTypes.JetFighter]);
        Assert.True(load.settings.Modifiers[GameModifierTypes.NuclearBombs]);
        // Starting from null makes the assertion fail if the event is not raised at all, not only
        // if it carries false.
        bool? aim = null;
        S.playerInfo.onAimSetActivate += v => aim = v;
        S.playerInfo.IsAimActive = true;
        Assert.True(aim);
    }
}
