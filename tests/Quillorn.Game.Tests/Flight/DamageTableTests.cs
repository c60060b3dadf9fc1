/*
 * Exercises the damage tables that turn an armor's remaining hit points into named routines on a
 * component. A component is given its table, then initialised with an armor; a change in the armor
 * makes the walk choose a step, whose routine runs on a later frame. The probe component records
 * which routines ran, while the last test reads the averages that wings, rudders and elevators
 * keep in static fields. The index set tested first is the small structure that remembers which
 * steps were reached.
 */
using Common;
using Game.Airplane.Components;
using Game.Fight.AfterEffect;
using Game.Load;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class DamageTableTests
{
    [Fact]
    public void ArrayIndexes_gives_smallest_and_largest_and_refuses_64()
    {
        var s = new ArrayIndexes();
        // An empty set answers -1 instead of throwing.
        Assert.Equal(-1, s.Get(true));
        // The set is now {2, 5, 63}. GetMax(false) only looks at 63, the two Get(true) calls take
        // out 2 and then 5, and GetMax(true) takes out 63, which leaves it empty.
        s.Set(5); s.Set(2); s.Set(63);
        Assert.Equal(63, s.GetMax(false));
        Assert.Equal(2, s.Get(true));
        Assert.Equal(5, s.Get(true));
        Assert.True(s.Contains(63));
        Assert.Equal(63, s.GetMax(true));
        Assert.False(s.Any);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => s.Set(64));
        Assert.Contains("This struct supports only values till 64 bits", ex.Message);
    }

    /// <summary>
    /// Table entries refer to these methods by their exact names, so renaming one silently
    /// disconnects its step.
    /// </summary>
    private sealed class Probe : BaseComponent
    {
        public readonly List<string> Ran = new();
        public void less_70() => Ran.Add("less_70");
        public void less_30() => Ran.Add("less_30");
        /// <summary>
        /// Mimics a real routine by also passing the lowest remembered step to the base call, which
        /// takes that index out of the set.
        /// </summary>
        public void full_0() { Ran.Add("full_0"); BaseFunctionCall(LastIndex.Get(true)); }
    }

    /// <summary>
    /// Thresholds are fractions of full hit points. At 50 of 100 only 0.7 is reached and less_70 is
    /// picked; at 20 the worse step 0.3 wins. After a hit at 10, a later 60 picks nothing, because
    /// a worse step has already been taken.
    /// </summary>
    private static readonly AE_HitOnHP[] Table = [new(0.7f, "less_70"), new(0.3f, "less_30"), new(0f, "full_0")];

    // Hits as hit points left of 100; the routine each one picks.
    [Theory]
    [InlineData(false, new[] { 50, 20, 20, 0 }, new[] { "less_70", "less_30", "EMPTY_FUNCTION", "full_0" })]
    [InlineData(true, new[] { 50, 20, 20, 0 }, new[] { "less_70", "less_30", "less_30", "full_0" })]
    [InlineData(false, new[] { 10, 10, 60, 0 }, new[] { "less_30", "EMPTY_FUNCTION", "EMPTY_FUNCTION", "full_0" })]
    [InlineData(false, new[] { 95 }, new[] { "EMPTY_FUNCTION" })]
    public void The_walk_picks_the_worst_step_reached_once_unless_continuing(bool continuing, int[] hits, string[] expected)
    {
        using var f = new FlightFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        // The walk works on copies, so the static table stays the same for each case.
        p.infos = Table.Select(t => t.Clone()).ToArray();
        p.b_continuingEffect = continuing;
        var armor = new GameObject("a").AddComponent<global::Game.Fight.Armor.FriendArmorController>();
        armor._health_points = 100;
        p.Initialize(armor);
        var got = hits.Select(h => p.FindDamageAfterEffectFunction(h)).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Armor_changes_run_the_named_routine_on_the_next_step_and_spawn_its_object_once()
    {
        using var f = new FlightFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        p.infos = [new AE_HitOnHP(0f, "full_0", "EngineDead") { prefubinfo = PrefabInfo.Path("FX/Smoke") }, new AE_HitOnHP(0f, "no_such_routine")];
        // Both steps sit at zero and the unknown routine now comes first, yet full_0 must still be
        // the one that runs.
        p.infos = [p.infos[1], p.infos[0]];
        p.b_continuingEffect = true;
        var armor = new GameObject("a").AddComponent<global::Game.Fight.Armor.FriendArmorController>();
        armor._health_points = 100;
        p.Initialize(armor);
        var spawned = new List<string>();
        p.onPrefabLoad += i => spawned.Add(i.FullName);

        armor.DecreaseHP(100);
        Assert.Empty(p.Ran); // deferred, never inside the armor's change
        f.Frames(2);
        Assert.Equal(["full_0"], p.Ran);
        Assert.Equal("EngineDead", global::Game.Airplane.AirplaneMessages.LastDamageText);

        // Reaching the step and running its routine again must not spawn the smoke a second time.
        p.FindDamageAfterEffectFunction(0);
        p.full_0();
        Assert.Equal(["FX/Smoke"], spawned);
    }

    [Fact]
    public void A_table_naming_an_unknown_routine_does_nothing()
    {
        using var f = new FlightFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        p.infos = [new AE_HitOnHP(0.5f, "Explode"), new AE_HitOnHP(0.4f, "Clear")];
        var armor = new GameObject("a").AddComponent<global::Game.Fight.Armor.FriendArmorController>();
        armor._health_points = 100;
        p.Initialize(armor);
        // Leaves 30 of 100, below both thresholds, so a step is reached but no routine matches its
        // name.
        armor.DecreaseHP(70);
        f.Frames(3);
        Assert.Empty(p.Ran);
    }

    [Fact]
    public void Wing_rudder_and_elevator_aggregates_follow_their_routines_and_clear()
    {
        using var f = new FlightFixture();
        var w1 = new GameObject("w1").AddComponent<WingComponent>();
        var w2 = new GameObject("w2").AddComponent<WingComponent>();
        // The aggregate is the average over the wings: 0.2 and an untouched 1 give 0.6. With the
        // second wing at 0.75 it becomes 0.475.
        w1.full_0();
        Assert.Equal(0.6f, WingComponent.AirfoilLiftValue, 5);
        w2.less_30();
        Assert.Equal(0.475f, WingComponent.AirfoilLiftValue, 5);
        // A milder routine after a worse one does not repair the wing, which stays at 0.2.
        w1.less_30();
        Assert.Equal(0.2f, w1.Value, 5);

        var elev = new GameObject("e").AddComponent<ElevatorControlComponent>();
        elev.infos = [new AE_HitOnHP(0.4f, "Slide")];
        var armor = new GameObject("a").AddComponent<global::Game.Fight.Armor.FriendArmorController>();
        armor._health_points = 100;
        elev.Initialize(armor);
        // Leaves exactly 40 of 100, which shows that a step counts as reached when the fraction
        // equals its threshold.
        armor.DecreaseHP(60);
        f.Frames(2);
        Assert.Equal(0.4f, ElevatorControlComponent.TractiveEffortValue, 5);

        var rudder = new GameObject("r").AddComponent<RudderComponent>();
        rudder.full_0();
        Assert.Equal(0f, RudderComponent.AirfoilLiftValue);

        // The components still exist here, so this shows that clearing resets the static
        // aggregates by itself.
        BaseComponent.Clear();
        Assert.Equal(1f, WingComponent.AirfoilLiftValue);
        Assert.Equal(1f, RudderComponent.AirfoilLiftValue);
        Assert.Equal(1f, ElevatorControlComponent.TractiveEffortValue);
    }
}
