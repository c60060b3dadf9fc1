/*
 * Tests how engines and propellers together produce the airplane's pull, how they fail, and how
 * the throttle drives the propeller animation. Pull is a static value averaged over the engine and
 * propeller pairs and multiplied by the boost, so a change to one component shows in the total.
 * Each test builds a plane, runs five frames so that it assembles, and then changes a component,
 * its armor or the throttle. Fire and armor damage take effect over later frames, which is why
 * those tests advance time before they assert.
 */
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Upgrade;
using Game.Fight.AfterEffect;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class EnginePropellerTests
{
    [Fact]
    public void Pull_follows_boost_and_engine_condition()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        Assert.Equal(1f, PropellerComponent.TractiveEffortValue, 5);
        EngineComponent.CallBoostEvent(EngineComponent.BoostEventType.Enter);
        Assert.Equal(1.25f, PropellerComponent.TractiveEffortValue, 5);
        var engine = plane.Part<EngineComponent>(AirplaneTagName.Engine0);
        // Condition and boost multiply: 0.7 × 1.25 = 0.875. After the boost ends, 0.7 remains.
        engine.less_50();
        Assert.Equal(0.7f * 1.25f, PropellerComponent.TractiveEffortValue, 5);
        EngineComponent.CallBoostEvent(EngineComponent.BoostEventType.Exit);
        engine.Value = 0.9f; // raising does nothing
        Assert.Equal(0.7f, PropellerComponent.TractiveEffortValue, 5);
    }

    [Fact]
    public void A_locked_pair_counts_as_zero_in_the_average_and_locks_both_halves()
    {
        using var f = new FlightFixture();
        // The second pair is built first, to prove that the instance list is ordered by tag and
        // not by creation.
        var plane = f.Build(
            (AirplaneTagName.Engine1, typeof(EngineComponent), FlightFixture.EngineTable),
            (AirplaneTagName.Propeller1, typeof(PropellerComponent), []),
            (AirplaneTagName.Engine0, typeof(EngineComponent), FlightFixture.EngineTable),
            (AirplaneTagName.Propeller0, typeof(PropellerComponent), []));
        f.Frames(5);
        Assert.Equal([AirplaneTagName.Engine0, AirplaneTagName.Engine1], EngineComponent.Instances.Select(e => e.ComponentTag));
        // Locking either half locks its partner. The dead pair stays in the average as zero, so (0
        // + 1) / 2 = 0.5.
        plane.Part<PropellerComponent>(AirplaneTagName.Propeller1).ThrustForceLocked = true;
        Assert.True(plane.Part<EngineComponent>(AirplaneTagName.Engine1).ThrustForceLocked);
        Assert.Equal(0.5f, PropellerComponent.TractiveEffortValue, 5);
        // This condition is met only when no pair is left alive, so it stays false while pair 0
        // still works.
        var cond = new AE_GameOver_Conditions { m_checkAnyPairEnginePropellerAlive = true };
        Assert.False(cond.Check());
        EngineComponent.Lock();
        Assert.True(cond.Check());
        Assert.Equal(0f, PropellerComponent.TractiveEffortValue);
    }

    [Fact]
    public void Propeller_slide_keeps_the_lowest_condition()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        var armor = plane.Armors[AirplaneTagName.Propeller0];
        var prop = plane.Part<PropellerComponent>(AirplaneTagName.Propeller0);
        prop.b_continuingEffect = true;
        armor.DecreaseHP(50);
        f.Frames(2);
        // The slide maps remaining hit points onto the range 0.4 to 1: half the points give 0.4 +
        // 0.6 × 0.5 = 0.7.
        Assert.Equal(0.4f + 0.6f * 0.5f, prop.Value, 4);
        Assert.Equal(prop.Value, PropellerComponent.TractiveEffortValue, 4);
    }

    [Fact]
    public void A_burning_engine_loses_five_percent_a_second_until_below_twenty_and_closing_the_throttle_kills_it()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        var engine = plane.Part<EngineComponent>(AirplaneTagName.Engine0);
        var armor = plane.Armors[AirplaneTagName.Engine0];
        f.Throttle(1f);
        engine.EngineFire();
        Assert.True(engine.isEfRunning);
        var hp = new List<int>();
        // The half-second offset places each reading between two burns, so a frame more or less
        // does not change it.
        f.Seconds(0.5);
        for (int i = 0; i < 3; i++) { hp.Add(armor.HP); f.Seconds(1); }
        // Each burn takes five percent of what is left, in whole points: 100 loses 5, 95 loses 4
        // (from 4.75) and 91 loses 4 (from 4.55).
        Assert.Equal([95, 91, 87], hp);
        // Closing the throttle on a burning engine takes its armor to zero, ends the fire and
        // locks the engine with its propeller.
        f.Throttle(0f);
        f.Frames(3);
        Assert.Equal(0, armor.HP);
        Assert.False(engine.isEfRunning);
        Assert.True(engine.ThrustForceLocked);
        Assert.True(plane.Part<PropellerComponent>(AirplaneTagName.Propeller0).ThrustForceLocked);
    }

    [Fact]
    public void Fire_stops_hurting_below_twenty_hit_points()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        var engine = plane.Part<EngineComponent>(AirplaneTagName.Engine0);
        var armor = plane.Armors[AirplaneTagName.Engine0];
        f.Throttle(1f);
        // Brings the armor to 19 without raising events, so no damage routine interferes with the
        // fire under test.
        armor.DecreaseHP_withoutEvents(81, false);
        engine.EngineFire();
        f.Seconds(3);
        Assert.Equal(19, armor.HP);
        // The loop goes on below twenty points and merely stops taking any, so a steady armor
        // value does not mean the fire is out.
        Assert.True(plane.Upgrades.GetComponent<EngineUpgrade>()!.FireLoopRunning);
    }

    private sealed class Spin : IPropellerAnimator
    {
        public readonly List<string> Set = new();
        public void SetTrigger(string name) => Set.Add(name);
        /// <summary>
        /// Resets are ignored, since the test only compares the triggers that were set.
        /// </summary>
        public void ResetTrigger(string name) { }
    }

    [Fact]
    public void Throttle_spins_the_propeller_but_not_without_fuel()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        var spin = new Spin();
        var pu = plane.Upgrades.GetComponent<PropellerUpgrade>()!;
        pu.animators = [spin];
        f.Frames(5);
        f.Throttle(0.5f);
        // Only leaving zero sends Start, so a further increase adds no second trigger.
        f.Throttle(0.8f);
        Assert.Equal(["Start"], spin.Set);
        f.Throttle(0f);
        Assert.Equal(["Start", "Stop"], spin.Set);
        // With the static fuel value at zero, opening the throttle must not start the propeller.
        FuelTankComponent.TractiveEffortValue = 0;
        f.Throttle(1f);
        Assert.Equal(["Start", "Stop"], spin.Set);
    }
}
