/*
 * Checks the life of a bomb: which load the rack gets, when the drop button works, how the bomb
 * falls and arms, and whom the blast hurts. Tests of the whole airplane start a flight with Range
 * and end it with Done in a finally block; tests of a single part build their objects by hand in a
 * FlightFixture. Achievement unlocks are gathered in the static Unlocks list by the Record
 * handler, which is subscribed for the length of a test. Area and Part make a blast and its
 * victims without a bomb, and BombAimerTests checks the predicted landing point against plain
 * ballistics.
 */
using Content.Bombs;
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Upgrade;
using Game.Fight.Armor;
using Game.Fight.Bombs;
using Game.Fight.Effects;
using Game.Load;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Settings.Game.Models.Achievements;
using System.Numerics;
using static Game.Airplane.Params;
using static Game.Params;

namespace Quillorn.Game.Tests.Fight;

/// <summary>Bombs on the flight range: the rack, the drop, the fuse and the blast.</summary>
[Collection(AllocationCounting.Name)]
public class BombTests
{
    /// <summary>
    /// Static, so it outlives a test and has to be cleared before each use. Record is a named
    /// method because the same handler must be given again to unsubscribe.
    /// </summary>
    private static readonly List<AchievementTypes> Unlocks = new();
    private static void Record(AchievementTypes t) => Unlocks.Add(t);

    /// <summary>
    /// Removing the handler before adding it keeps it subscribed once even if an earlier test left
    /// it behind; a second subscription would double each unlock and break the counts. The caller
    /// owns the engine and must pass it to Done.
    /// </summary>
    private static EngineRuntime Range(AirplaneType type = AirplaneType.BF109)
    {
        Unlocks.Clear();
        var rt = FlightFixture.StartOnRange(type, "quillorn-bomb-tests");
        AchievementsManager.onUnlockRequested -= Record;
        AchievementsManager.onUnlockRequested += Record;
        return rt;
    }

    /// <summary>
    /// The statics are reset only after the engine is disposed, so nothing still running can fill
    /// them again.
    /// </summary>
    private static void Done(EngineRuntime rt)
    {
        AchievementsManager.onUnlockRequested -= Record;
        rt.Dispose();
        FlightFixture.ResetStatics();
    }

    /// <summary>
    /// A bomb that has gone off may still exist as an object for a while, so both flags are needed
    /// to count the ones still waiting to explode.
    /// </summary>
    private static BombBase[] LiveBombs() => EngineObject.FindObjectsOfType<BombBase>().Where(b => !b.IsDestroyed && !b.Exploded).ToArray();

    [Fact]
    public void The_rack_comes_from_the_airplanes_table_and_the_hud_follows_each_drop()
    {
        var rt = Range(AirplaneType.BF109);
        try
        {
            // The HUD has to be linked before the first read, since its count and bomb picture are
            // compared with the rack before any drop has changed them.
            Content.Scenes.GameScene.LinkHudToAirplane();
            var rack = MainAirplaneControlHelper.Instance!.BombUpgrade!.CurrentData;
            // Entry 0 is the rack without upgrades, which is what a fresh flight carries.
            var expected = Content.Airplanes.AirplaneCatalog.Get(AirplaneType.BF109).BombRack[0];
            Assert.Equal((expected.Type, expected.Count), (rack.Type, rack.Count));
            var hud = global::Game.UI.UIController.Instance!;
            Assert.Equal($"{expected.Count} x", hud.BombsCountText);
            Assert.Equal((int)expected.Type, hud.BombTypeIndex);

            global::Game.UI.FlightLinks.CreateBomb();
            Assert.Equal(expected.Count - 1, rack.Count);
            Assert.Equal($"{expected.Count - 1} x", hud.BombsCountText);
            Assert.Single(LiveBombs());

            MainAirplaneControlHelper.Instance!.BombUpgrade!.RestoreBombs();
            Assert.Equal($"{expected.Count} x", hud.BombsCountText);
        }
        finally { Done(rt); }
    }

    [Fact]
    public void A_bomb_that_lands_before_it_is_armed_does_not_go_off_then_goes_off_when_armed_and_hurts_its_own_airplane()
    {
        // On the runway the bomb leaves the rack half a unit above the ground: it lands within 0.3 s.
        var rt = Range(AirplaneType.BF109);
        try
        {
            var bay = BombController.Instance!;
            bay.CreateBomb();
            var bomb = Assert.Single(LiveBombs());
            // Half a second covers the fall, which takes up to 0.3 s, but not the fuse. The bomb
            // must then be lying on the ground, unarmed, with no explosion playing. The next 0.3 s
            // bring the total to 0.8 s, so the fuse has to run out between 0.5 and 0.8 s after the
            // drop.
            rt.RunSeconds(0.5, 50);
            Assert.False(bomb.IsDestroyed);
            Assert.False(bomb.Exploded);
            Assert.False(bomb.isWorking);
            Assert.True(bomb.GetComponent<Collider2D>()!.IsTouchingLayers(1 << global::Game.GameLayers.Ground));
            Assert.Equal(0, EffectPool.PlayingOf(bay.ExplosionTemplate!));

            var armors = MainAirplaneControlHelper.Instance!.ArmorControllers;
            // Hit points are noted per part while the bomb is still whole, so that the later
            // comparison shows the blast's damage alone.
            var before = armors.ToDictionary(a => a.TagName, a => a.HP);
            rt.RunSeconds(0.3, 50);
            Assert.True(bomb.Exploded);
            Assert.Equal(1, EffectPool.PlayingOf(bay.ExplosionTemplate!));
            // The copy made with the flight played: the blast made no new one.
            Assert.Equal(1, EffectPool.CopiesOf(bay.ExplosionTemplate!));
            // Lying under its own airplane it hurts the parts the blast reaches, and counts once.
            Assert.Contains(armors, a => a.HP < before[a.TagName]);
            // The blast can reach several parts of the airplane, yet the achievement may be asked
            // for only once.
            Assert.Equal(1, Unlocks.Count(u => u == AchievementTypes.LuckyOne));
        }
        finally { Done(rt); }
    }

    [Fact]
    public void Two_armed_bombs_that_touch_do_not_go_off()
    {
        var rt = Range();
        try
        {
            var bay = BombController.Instance!;
            bay.CreateBomb();
            bay.CreateBomb();
            var bombs = LiveBombs();
            Assert.Equal(2, bombs.Length);
            for (int i = 0; i < 2; i++)
            {
                var rb = bombs[i].GetComponent<Rigidbody2D>()!;
                // Without gravity the bombs stay at height 60, clear of the ground, so the other
                // bomb is the only thing they can touch. They start 0.5 apart and close at 4 units
                // a second, which brings their centres together in about 0.125 s, well inside the
                // 25 frames (0.5 s) watched.
                rb.gravityScale = 0f;
                rb.position = new Vector2(100f + i * 0.5f, 60f);
                rb.velocity = new Vector2(i == 0 ? 2f : -2f, 0f);
                bombs[i].Arm();
            }
            // Contact may last only a few frames before they bounce or pass, so it is remembered
            // once seen. Without this check the test would also pass if the bombs had missed each
            // other.
            bool touched = false;
            for (int i = 0; i < 25; i++)
            {
                rt.RunFrames(1, 50);
                touched |= bombs[0].GetComponent<Collider2D>()!.IsTouching(bombs[1].GetComponent<Collider2D>()!);
            }
            Assert.True(touched);
            Assert.All(bombs, b => Assert.False(b.Exploded));
        }
        finally { Done(rt); }
    }

    /// <summary>
    /// Both directions start at 180 degrees. Flying right, the angle falls to 90; flying left, it
    /// rises to 270, with the picture mirrored. In both cases the nose ends up pointing down.
    /// </summary>
    [Theory]
    [InlineData(22f, 180f, 90f)]
    [InlineData(-22f, 180f, 270f)]
    public void A_falling_bomb_turns_its_nose_down_from_forward_whichever_way_the_airplane_flies(float vx, float start, float end)
    {
        var rt = Range();
        try
        {
            var rb = MainAirplaneControlHelper.Instance!.GetComponent<Rigidbody2D>()!;
            // High enough for the bomb to fall for the whole 4 seconds watched (40 steps of 5
            // frames at 50 a second), with gravity off so that the airplane keeps level flight
            // until the drop.
            rb.position = new Vector2(300, 200);
            rb.velocity = new Vector2(vx, 0);
            rb.gravityScale = 0f;
            rt.RunFrames(1, 50);
            BombController.Instance!.CreateBomb();
            var bomb = Assert.Single(LiveBombs());
            Assert.Equal(start, bomb.transform.rotation, 0);
            float last = start;
            for (int i = 0; i < 40; i++)
            {
                rt.RunFrames(5, 50);
                // Brings the angle into 0 to 360, because the remainder keeps its sign in C#: -90
                // % 360 is -90, and adding 360 gives 270. Otherwise a wrapped angle would look
                // like a turn back.
                float a = (bomb.transform.rotation % 360 + 360) % 360;
                Assert.True(vx > 0 ? a <= last + 0.01f : a >= last - 0.01f, $"the nose turned back: {last} then {a}");
                last = a;
            }
            Assert.Equal(end, last, 0);
            Assert.Equal(vx < 0 ? -1f : 1f, bomb.look!.localScale.X);
        }
        finally { Done(rt); }
    }

    /// <summary>
    /// The name selects the obstacle the test sets up. The "none" row is the control: it shows that
    /// the same press does drop a bomb when nothing stands in its way.
    /// </summary>
    public static TheoryData<string, bool> Refusals => new()
    {
        { "empty rack", false },
        { "tutorial lock", false },
        { "dead pilot", false },
        { "none", true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_bomb_button_does_nothing_on_an_empty_rack_under_the_tutorial_lock_or_with_a_dead_pilot(string why, bool drops)
    {
        var rt = Range();
        try
        {
            var bay = BombController.Instance!;
            // The count is read before any obstacle is set up, since the lock and the dead pilot
            // must leave the rack as it was. Only the emptied rack changes the expectation, to 0.
            int count = bay.UpgradeData!.Count;
            if (why == "empty rack")
            {
                bay.SetUp(BombUpgradeData.Empty.CreateClass());
                count = 0;
            }
            if (why == "tutorial lock")
            {
                var t = new GameObject("Tutorial").AddComponent<global::Game.Modes.Tutorial.TutorialController>();
                // Confirms that creating the controller really locks the button; otherwise a
                // refusal could come from something else.
                Assert.True(global::Game.Modes.Tutorial.TutorialController.GetButtonLockerState("Bomb"));
            }
            if (why == "dead pilot") PilotComponent.InstantKill();
            bay.CreateBomb();
            rt.RunFrames(2, 50);
            Assert.Equal(drops ? 1 : 0, LiveBombs().Length);
            // The rack is checked along with the bombs in the air, so a press that uses up a bomb
            // without dropping it would fail too.
            Assert.Equal(drops ? count - 1 : count, bay.UpgradeData!.Count);
        }
        finally { Done(rt); }
    }

    /// <summary>
    /// The modifier wins even over the tutorial, and the tutorial ignores the rack level: level 2
    /// would otherwise give three 250s from the test's table. Level 1 picks the table's second
    /// entry, six 100s. Level 7 lies past the end of the three entries and yields an empty load
    /// instead of an index error.
    /// </summary>
    public static TheoryData<bool, bool, int, BombTypes, int> Loads => new()
    {
        // nuclear modifier, tutorial, rack level → the load
        { true, false, 1, BombTypes.Nuclear, 1 },
        { true, true, 0, BombTypes.Nuclear, 1 },
        { false, true, 2, BombTypes._25, 4 },
        { false, false, 1, BombTypes._100, 6 },
        { false, false, 7, BombTypes._25, 0 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_load_is_nuclear_under_the_modifier_the_tutorials_in_the_tutorial_else_the_racks(bool nuclear, bool tutorial, int level, BombTypes type, int count)
    {
        using var f = new FlightFixture();
        // The nuclear load is not in the table: it belongs to the bay, so a BombController must
        // exist before ChooseLoad is called.
        new GameObject("Bay").AddComponent<BombController>().nuclearUpgrade = new BombUpgradeData(BombTypes.Nuclear, 1);
        if (tutorial)
        {
            FlightSession.Mode = GameMode.Company;
            FlightSession.CompanyMode = CompanyMode.Tutorial;
            new GameObject("Tutorial").AddComponent<global::Game.Modes.Tutorial.TutorialController>();
        }
        else FlightSession.Mode = GameMode.Free;
        FlightSession.SetModifier(GameModifierTypes.NuclearBombs, nuclear);
        // Answers with the case's level for the bomb rack alone and 0 for other components, so
        // asking for the wrong component would pick the table's first entry and fail the level 1
        // case.
        UpgradeLevels.AdditionalLevel = (_, c) => c == AdditionalComponents.BombType ? level : 0;
        BombUpgradeData[] table = [new(BombTypes._50, 2), new(BombTypes._100, 6), new(BombTypes._250, 3)];
        Assert.Equal(new BombUpgradeData(type, count), BombUpgrade.ChooseLoad(table, AirplaneType.PE2));
    }

    [Fact]
    public void Explosions_come_from_the_pool_and_a_replayed_one_allocates_nothing_while_it_plays()
    {
        var rt = Range();
        try
        {
            var boom = Content.Effects.CombatEffects.ExplosionPrefab;
            Content.Effects.CombatEffects.PlayExplosion(new Vector2(50, 5));
            // Half a second longer than the effect lasts, so its copy is back in the pool before
            // the next one is asked for. The copy count therefore grows only when two explosions
            // overlap.
            rt.RunSeconds(Content.Effects.CombatEffects.ExplosionSeconds + 0.5, 50);
            Assert.Equal(1, EffectPool.CopiesOf(boom));
            // Two at once need a second copy; after that both are played again.
            Content.Effects.CombatEffects.PlayExplosion(new Vector2(50, 5));
            Content.Effects.CombatEffects.PlayExplosion(new Vector2(60, 5));
            rt.RunSeconds(Content.Effects.CombatEffects.ExplosionSeconds + 0.5, 50);
            Assert.Equal(2, EffectPool.CopiesOf(boom));
            rt.RunFrames(5, 50);
            using var allocationWindow = AllocationWindow.Open();
            // A baseline: if idle frames allocated anything, the bytes measured later could not be
            // laid to the explosion.
            long quiet = GC.GetAllocatedBytesForCurrentThread();
            rt.RunFrames(60, 50);
            quiet = GC.GetAllocatedBytesForCurrentThread() - quiet;
            Assert.True(quiet == 0, $"{quiet} bytes in 60 quiet frames");
            // Playing one costs only the camera's shake; the frames it plays in cost nothing.
            Content.Effects.CombatEffects.PlayExplosion(new Vector2(50, 5));
            // Read after PlayExplosion, so what starting the effect costs stays out of the count
            // and only the 60 frames it plays in are measured. The copy count is checked again to
            // show that an existing copy was replayed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.RunFrames(60, 50);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(2, EffectPool.CopiesOf(boom));
            Assert.True(allocated == 0, $"{allocated} bytes allocated over an explosion's 60 frames");
        }
        finally { Done(rt); }
    }

    /// <summary>
    /// The object is switched off before the controller is added, so radius, curve and maximum are
    /// all set before the area can act on anything. It is returned still inactive: a caller who
    /// wants a blast switches it on, while one who only asks for Damage leaves it off.
    /// </summary>
    private static BombDmgController Area(EngineRuntime rt, float radius, AnimationCurve? curve, bool constant, int max)
    {
        var go = new GameObject("Area") { layer = global::Game.GameLayers.Trigger };
        go.SetActive(false);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        var d = go.AddComponent<BombDmgController>();
        d.nonCocnstantDMG = curve;
        d.m_b_constantDMG = constant;
        d.m_maxDMG = max;
        return d;
    }

    /// <summary>
    /// Damage share over distance as a share of the radius: the whole at the centre, a quarter at
    /// the rim.
    /// </summary>
    private static readonly AnimationCurve Falloff = new BombKind { DamageCurve = [new(0, 1), new(1, 0.25f)] }.Curve()!;

    /// <summary>
    /// With radius 10 and maximum 200, a distance of 5 is half the radius, where the curve gives
    /// 0.625 and the damage is 125. A distance of 30 would be 3 radii but is held at 1, giving 0.25
    /// × 200 = 50. A curve with a single point is not used: its 0.1 would give 20, but the full 200
    /// is expected.
    /// </summary>
    public static TheoryData<string, float, int> Distances => new()
    {
        { "curve", 0f, 200 },     // overlapping the centre: curve(0) × max
        { "curve", 5f, 125 },     // halfway: straight between the points
        { "curve", 10f, 50 },     // at the rim: curve(1) × max
        { "curve", 30f, 50 },     // beyond the rim counts as the rim
        { "constant", 5f, 200 },
        { "one point", 5f, 200 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Blast_damage_falls_from_the_centre_to_the_rim_along_the_curve(string kind, float distance, int expected)
    {
        using var f = new FlightFixture();
        var curve = kind == "one point" ? new AnimationCurve(new Keyframe(0, 0.1f)) : Falloff;
        var area = Area(f.Rt, 10f, curve, kind == "constant", 200);
        f.Frames(1);
        Assert.Equal(expected, area.Damage(distance));
    }

    /// <summary>
    /// Armor and collider sit on the same object, and 1000 hit points outlast both blasts, so the
    /// loss can be read straight from HP.
    /// </summary>
    private static FriendArmorController Part(string name, Vector2 at, int layer, float radius = 0.5f)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<CircleCollider2D>().radius = radius;
        var a = go.AddComponent<FriendArmorController>();
        a._health_points = 1000;
        return a;
    }

    [Fact]
    public void A_blast_hurts_armors_on_the_enemy_the_players_and_the_scenery_layers_by_distance_and_unlocks_lucky_one_once_per_area()
    {
        using var f = new FlightFixture();
        // This test does not go through Range, so it clears the list and subscribes by itself, and
        // the finally block has to unsubscribe.
        Unlocks.Clear();
        AchievementsManager.onUnlockRequested += Record;
        try
        {
            var centre = Part("centre", new Vector2(0, 0), global::Game.GameLayers.Airplane);
            // Distance counts to the near edge of the collider, not to its middle: 10.5 less the
            // part's radius of 0.5 is 10, the rim, for 50 damage. The parts at 5.5 are likewise 5
            // away and lose 125.
            var rim = Part("rim", new Vector2(10.5f, 0), global::Game.GameLayers.Airplane);
            var enemy = Part("enemy", new Vector2(0, 5.5f), global::Game.GameLayers.Enemy);
            var scenery = Part("scenery", new Vector2(-5.5f, 0), global::Game.GameLayers.Scenery);
            // Well inside the radius, so only its layer can spare it, whereas the last part is on
            // a layer that is hurt but lies out of reach.
            var ground = Part("ground", new Vector2(0, -3f), global::Game.GameLayers.Ground);
            var outside = Part("outside", new Vector2(30f, 0), global::Game.GameLayers.Airplane);
            f.Frames(2);
            var area = Area(f.Rt, 10f, Falloff, false, 200);
            area.gameObject.SetActive(true);
            f.Frames(3);
            Assert.Equal(1000 - 200, centre.HP);
            Assert.Equal(1000 - 50, rim.HP);
            Assert.Equal(1000 - 125, enemy.HP);
            Assert.Equal(1000 - 125, scenery.HP);
            Assert.Equal(1000, ground.HP);
            Assert.Equal(1000, outside.HP);
            Assert.Equal(1, Unlocks.Count(u => u == AchievementTypes.LuckyOne));

            // A second area hurts the same parts again, bringing the centre part's loss to 400,
            // and unlocks once more: the limit of one belongs to the area, not to the flight.
            var second = Area(f.Rt, 10f, Falloff, false, 200);
            second.gameObject.SetActive(true);
            f.Frames(3);
            Assert.Equal(1000 - 400, centre.HP);
            Assert.Equal(2, Unlocks.Count(u => u == AchievementTypes.LuckyOne));
            // The areas remove themselves after the blast; nothing here destroys them. One left
            // behind could go on hurting what enters it.
            f.Seconds(1);
            Assert.True(area.IsDestroyed && second.IsDestroyed);
        }
        finally { AchievementsManager.onUnlockRequested -= Record; }
    }
}

/// <summary>The scripted pilot's bomb aimer: where a bomb let go now lands.</summary>
public class BombAimerTests
{
    /// <summary>
    /// Worked with g = 9.81: from rest, 19.62 = 9.81 × 2² / 2 gives 2 s. In the last row the bomb
    /// is already falling, and 4.905 = 4.905 t + 4.905 t² reduces to t² + t = 1, so t is 0.618 s
    /// and 10 units a second carry it 6.18.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Falls => new()
    {
        // height, vx, vy, landing x, seconds
        { 19.62f, 0f, 0f, 0f, 2f },          // from rest: h = g t² / 2
        { 19.62f, 20f, 0f, 40f, 2f },        // carried along at the airplane's speed
        { 0f, 20f, 9.81f, 40f, 2f },         // thrown up from the ground: up and down again
        { 4.905f, 10f, -4.905f, 6.18f, 0.618f },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_bomb_lands_where_gravity_and_the_airplanes_speed_take_it(float height, float vx, float vy, float x, float seconds)
    {
        // The last argument is the height of the ground, 0 here, so the starting height is also
        // the drop. The time is compared to two decimals and the landing point to one.
        var (landX, t) = global::Game.Modes.Autopilot.BombAimer.Impact(new Vector2(0, height), new Vector2(vx, vy), 0f);
        Assert.Equal(seconds, t, 2);
        Assert.Equal(x, landX, 1);
    }
}
