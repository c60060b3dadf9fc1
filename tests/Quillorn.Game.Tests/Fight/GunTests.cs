/*
 * Checks the guns from trigger to hit: how fitted slots become fire units, how a unit spends its
 * belts and stops, what refuses a press, and how a single shooter times its shots. The pairing and
 * firing tests build a GunRig, press or release the trigger, advance simulated time and then
 * compare belts, status and shot counts. The shooter tests need only a bare FlightFixture and set
 * the shooter up by hand. Shots, hits and empty clicks are static counters compared with exact
 * totals, so each test relies on their starting from zero.
 */
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Upgrade;
using Game.Fight.Fire;
using Game.UI;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using static Game.Airplane.Params;
using Status = Game.Airplane.Components.PairGunMachineComponents.FireEnableStatus;

namespace Quillorn.Game.Tests.Fight;

public class GunPairingTests
{
    /// <summary>
    /// The total number of guns decides the grouping: two or four give pairs, one or three give
    /// single units. Slots are sorted first, so Canon0, GunMachine1, GunMachine0 becomes three
    /// singles starting with GunMachine0. The last row shows that a machine gun and a cannon may
    /// share a pair.
    /// </summary>
    public static TheoryData<AirplaneTagName[], string> Units => new()
    {
        // slots as fitted (any order) → fire units in pairing order
        { [AirplaneTagName.GunMachine0], "GunMachine0" },
        { [AirplaneTagName.GunMachine1, AirplaneTagName.GunMachine0], "GunMachine0+GunMachine1" },
        { [AirplaneTagName.Canon0, AirplaneTagName.GunMachine1, AirplaneTagName.GunMachine0], "GunMachine0|GunMachine1|Canon0" },
        { [AirplaneTagName.Canon1, AirplaneTagName.GunMachine0, AirplaneTagName.Canon0, AirplaneTagName.GunMachine1], "GunMachine0+GunMachine1|Canon0+Canon1" },
        { [AirplaneTagName.Canon0, AirplaneTagName.GunMachine3], "GunMachine3+Canon0" },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void Guns_are_paired_by_slot_and_an_odd_count_makes_single_units(AirplaneTagName[] slots, string expected)
    {
        using var rig = GunRig.With(slots);
        var pairs = GunRig.Pairs;
        // A plus joins the guns inside one unit and a bar separates units, so one string checks
        // both grouping and order.
        Assert.Equal(expected, string.Join("|", pairs.Select(p => string.Join("+", p.Components.Select(c => c.ComponentTag)))));
        // The empty-gun click first, then a press and a release entry per unit.
        Assert.Equal(1 + 2 * pairs.Count, rig.F.Input.FireEntryCount);
        Assert.Equal(pairs.Count, FlightLinks.GunPairs().Count);
        foreach (var p in pairs)
        {
            // Both guns of a unit shoot like its first gun.
            var first = p.Components[0]._upgradeData;
            Assert.Equal(first.m_name, p.GunName);
            Assert.All(p.Components, g => Assert.Equal(first.m_fire_dmg, g.FireController!.Damage));
            // The shooter stores the time between shots, the inverse of the rate. In the mixed
            // pair the cannon therefore takes the machine gun's damage and interval.
            Assert.All(p.Components, g => Assert.Equal(1f / first.m_fire_freq, g.FireController!._hitDeltaTime, 5));
        }
    }
}

public class GunFiringTests
{
    private const int Belt = FlightFixture.MachineGunBelt;

    /// <summary>
    /// Follows one second of fire through every count it should change: belts, the pair's event,
    /// shots, hits, target points and sound reports.
    /// </summary>
    [Fact]
    public void Holding_fire_uses_one_round_a_shot_and_the_panel_hears_the_pair_total()
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1);
        var pair = GunRig.Pairs[0];
        var heard = new List<int>();
        pair.onAmmunitionCountUpdate += heard.Add;
        // Far more points than a second of fire can take, so the damage is not cut short at zero
        // and can be compared exactly.
        var target = rig.Target(20, 10_000);
        rig.F.Frames(1);

        rig.Press();
        // No frame has run since the press, so the status and the flash must change at once.
        Assert.Equal(Status.On, pair.FireStatus);
        Assert.True(pair.Flash!.gameObject.activeSelf);
        rig.F.Seconds(1.0);
        rig.Release();
        Assert.Equal(Status.Off, pair.FireStatus);
        Assert.False(pair.Flash.gameObject.activeSelf);

        int left0 = rig.Gun(AirplaneTagName.GunMachine0).UpgradeAmmunitionData.Count;
        int left1 = rig.Gun(AirplaneTagName.GunMachine1).UpgradeAmmunitionData.Count;
        int shots = 2 * Belt - left0 - left1;
        // Ten rounds are expected; one either way allows for a shot falling on the edge of the
        // second.
        Assert.InRange(left0, Belt - 11, Belt - 9);       // 10 a second
        Assert.Equal(left0, left1);
        // The event carries the sum of both belts, not the count of the gun that just fired.
        Assert.Equal(left0 + left1, heard[^1]);
        Assert.Equal(shots, FireStats.ShotsFired);
        Assert.Equal(shots, FireStats.Hits);
        Assert.Equal(10_000 - shots * FlightFixture.MachineGun.m_fire_dmg, target.HP);
        Assert.Equal(shots, HitEffects.Shown);
        Assert.InRange(pair.Sound!.Played, 5, 6);         // 5 reports a second, the first at once

        // Nothing more after the release.
        rig.F.Seconds(0.5);
        Assert.Equal(left0, rig.Gun(AirplaneTagName.GunMachine0).UpgradeAmmunitionData.Count);
    }

    [Fact]
    public void The_last_round_stops_the_pair_clicks_once_and_a_later_press_only_clicks()
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1);
        var pair = GunRig.Pairs[0];
        // Minus one cannot be mistaken for a count, so a later zero proves that the event was
        // raised.
        int last = -1;
        pair.onAmmunitionCountUpdate += n => last = n;
        rig.Press();
        // At ten rounds a second this is the time to empty a belt, plus a second in which a gun
        // that failed to stop would be noticed.
        rig.F.Seconds(Belt / 10.0 + 1);
        Assert.Equal(Status.Off, pair.FireStatus);
        Assert.Equal(0, last);
        Assert.All(pair.Components, g => Assert.True(g.UpgradeAmmunitionData.IsEmpty));
        // Fire is repeated by a scheduled call under its name, so an empty gun must also have that
        // call cancelled.
        Assert.All(pair.Components, g => Assert.False(g.IsInvoking(nameof(GunMachineComponent.Fire))));
        Assert.Equal(2 * Belt, FireStats.ShotsFired);
        // Both guns run dry, yet the pair clicks once.
        Assert.Equal(1, PairGunMachineComponents.EmptyClicks);
        Assert.True(PairGunMachineComponents.IsEveryEmpty);

        // The button is still held from the first press, so it is let go before pressing again.
        rig.Release();
        rig.Press();
        Assert.Equal(Status.Off, pair.FireStatus);
        Assert.Equal(2, PairGunMachineComponents.EmptyClicks);
        Assert.Equal(2 * Belt, FireStats.ShotsFired);
    }

    [Fact]
    public void A_gun_destroyed_while_firing_empties_and_its_pair_fires_on_with_the_other()
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1);
        var pair = GunRig.Pairs[0];
        var lost = rig.Gun(AirplaneTagName.GunMachine1);
        var kept = rig.Gun(AirplaneTagName.GunMachine0);
        rig.Press();
        rig.F.Seconds(0.5);
        // Far more damage than the gun should survive; the short run after it gives the loss time
        // to reach the belt and the firing.
        rig.Plane.Armors[AirplaneTagName.GunMachine1].DecreaseHP_withoutEvents(1000, false);
        rig.F.Seconds(0.3);
        Assert.Equal(0, lost.UpgradeAmmunitionData.Count);
        Assert.False(lost.IsInvoking(nameof(GunMachineComponent.Fire)));
        Assert.Equal(Status.On, pair.FireStatus);
        int before = kept.UpgradeAmmunitionData.Count;
        rig.F.Seconds(1);
        Assert.True(kept.UpgradeAmmunitionData.Count < before);
        // The surviving gun has already fired for over a second, so a full belt's time is enough
        // to empty it.
        rig.F.Seconds(Belt / 10.0);
        Assert.Equal(0, kept.UpgradeAmmunitionData.Count);
        Assert.Equal(Status.Off, pair.FireStatus);

        // A repair point refills the gun that still works, not the destroyed one.
        int heard = -1;
        // Subscribed only after the pair is empty, so the value heard can come only from the
        // refill: one full belt plus zero.
        pair.onAmmunitionCountUpdate += n => heard = n;
        new ResourceCompletion { m_restoreAmmunition = true }.RestoreAmmunition();
        Assert.Equal(Belt, kept.UpgradeAmmunitionData.Count);
        Assert.Equal(0, lost.UpgradeAmmunitionData.Count);
        Assert.Equal(Belt, heard);
    }

    [Fact]
    public void A_gun_destroyed_before_the_press_loses_its_belt_and_does_not_fire()
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1);
        var pair = GunRig.Pairs[0];
        rig.Plane.Armors[AirplaneTagName.GunMachine0].DecreaseHP_withoutEvents(1000, false);
        rig.Press();
        Assert.Equal(Status.On, pair.FireStatus);
        // No time is advanced after the damage, so the belt must be gone by the end of the press.
        Assert.Equal(0, rig.Gun(AirplaneTagName.GunMachine0).UpgradeAmmunitionData.Count);
        rig.F.Seconds(1);
        Assert.InRange(rig.Gun(AirplaneTagName.GunMachine1).UpgradeAmmunitionData.Count, Belt - 11, Belt - 9);
    }

    [Fact]
    public void Infinite_ammunition_never_changes_the_counts()
    {
        // The guns read the modifier from the flight's session, which the launch's choice fills.
        using var rig = GunRig.With([AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1], infiniteAmmo: true);
        int heard = 0;
        GunRig.Pairs[0].onAmmunitionCountUpdate += _ => heard++;
        rig.Press();
        // Two seconds longer than a normal belt lasts, so a gun that still counted rounds would
        // have stopped.
        rig.F.Seconds(Belt / 10.0 + 2);
        Assert.Equal(Status.On, GunRig.Pairs[0].FireStatus);
        // An endless belt is held as int.MaxValue and is not reduced by firing; with no change in
        // count, the event stays silent.
        Assert.All(GunRig.Pairs[0].Components, g => Assert.Equal(int.MaxValue, g.UpgradeAmmunitionData.Count));
        Assert.Equal(0, heard);
        Assert.True(FireStats.ShotsFired > 2 * Belt);
    }

    /// <summary>
    /// These strings must match the switch cases below; an unmatched one would set up no refusal
    /// and the guns would fire.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "crashed", "pilot dead", "tutorial" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_crashed_airplane_a_dead_pilot_or_the_tutorial_lock_refuses_the_press(string why)
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1);
        switch (why)
        {
            case "crashed": rig.Plane.Controller.AliveStatus = AliveStatus.Crashed; break;
            case "pilot dead": PilotComponent.IsAlive = false; break;
            case "tutorial":
                new GameObject("Tutorial").AddComponent<global::Game.Modes.Tutorial.TutorialController>();
                // The controller gets a frame to start before the press is tried.
                rig.F.Frames(1);
                break;
        }
        rig.Press();
        // Calls the pair directly as well, so the refusal is checked there and not just on the way
        // through the button.
        GunRig.Pairs[0].OnFirePress();
        rig.F.Seconds(1);
        Assert.Equal(Status.Off, GunRig.Pairs[0].FireStatus);
        Assert.Equal(0, FireStats.ShotsFired);
        Assert.All(GunRig.Pairs[0].Components, g => Assert.Equal(Belt, g.UpgradeAmmunitionData.Count));
    }

    [Fact]
    public void A_press_within_one_shot_interval_of_the_release_does_not_restart_the_guns()
    {
        using var rig = GunRig.With(AirplaneTagName.GunMachine0);
        var pair = GunRig.Pairs[0];
        rig.Press();
        rig.F.Seconds(0.5);
        rig.Release();
        rig.Press();
        // A refused press is not remembered: the guns stay off until a new press comes after the
        // interval.
        Assert.Equal(Status.Off, pair.FireStatus);
        rig.Release();
        rig.F.Seconds(0.15);                              // past one interval (0.1 s)
        rig.Press();
        Assert.Equal(Status.On, pair.FireStatus);
    }
}

public class ShooterTests
{
    /// <summary>
    /// Four shots a second make an interval of 0.25 s. After the stop, 0.2 s is too soon and 0.3 s
    /// is enough. The refused attempts in between must not restart the wait, or the last start
    /// would fail too.
    /// </summary>
    [Fact]
    public void The_shooter_refuses_a_restart_sooner_than_one_interval_after_a_stop()
    {
        using var f = new FlightFixture();
        var s = new GameObject("gun").AddComponent<FriendFireController>();
        s.awaitSettingsFormPrefs = true;
        s.Initialize(new FireUpgradeData { m_fire_dmg = 5, m_fire_freq = 4 });
        f.Frames(1);
        Assert.True(s.StartFire());
        Assert.False(s.StartFire());                      // already firing
        f.Seconds(1);
        // StopFire returns true only when it ends firing, so a second call returns false.
        Assert.True(s.StopFire());
        Assert.False(s.StopFire());
        Assert.False(s.StartFire());
        f.Seconds(0.2);
        Assert.False(s.StartFire());
        f.Seconds(0.1);
        Assert.True(s.StartFire());
    }

    /// <summary>
    /// At ten shots a second the interval is 0.1 s. The limit is one interval fewer than the number
    /// of lines, but at least one: three lines give 0.2 s, one line gives 0.1 s. A life below the
    /// limit, such as 0.05 s, is left alone.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, 0.2f)]    // longer than three intervals: two intervals
    [InlineData(1, 10f, 0.1f)]    // one line: one interval
    [InlineData(3, 0.05f, 0.05f)] // short enough: kept
    public void A_tracer_never_outlives_the_lines_that_take_over_from_it(int lines, float life, float expected)
    {
        using var f = new FlightFixture();
        var s = new GameObject("gun").AddComponent<FriendFireController>();
        s.awaitSettingsFormPrefs = true;
        // Lines and life are set before Initialize, which needs both, along with the rate, to
        // shorten the life and size the renderer.
        s.hitsAliveCnt = lines;
        s.timehitAlive = life;
        s.Initialize(new FireUpgradeData { m_fire_dmg = 5, m_fire_freq = 10 });
        Assert.Equal(expected, s.timehitAlive, 5);
        Assert.Equal(lines, s._track_renderer.infos.Length);
        Assert.Equal(10f, s.HitFrequency, 4);
    }

    /// <summary>
    /// Both aim properties are read through IFire and must throw with this exact message instead of
    /// returning a value.
    /// </summary>
    [Fact]
    public void Asking_the_players_shooter_for_an_aim_fails()
    {
        using var f = new FlightFixture();
        var s = new GameObject("gun").AddComponent<FriendFireController>();
        Assert.Equal("Unused!", Assert.Throws<NotSupportedException>(() => ((IFire)s).TrackTarget).Message);
        Assert.Equal("Unused!", Assert.Throws<NotSupportedException>(() => ((IFire)s).TakeAim).Message);
    }
}
