/*
 * Builds one enemy ray shooter per test, lets it fire in a headless engine, and checks the hits,
 * tracers and shot counts that come out. The path is nearly the same throughout: place armored
 * boxes with Target, build the gun with Shooter, which also runs one frame, then read what the
 * armors recorded. Targets must therefore exist before the shooter is built, or its first shot
 * finds nothing. A test that wants a shot of its own calls Fire by hand and first clears the hits
 * left by that opening shot. The base class gives each case a new engine and resets the flight
 * statics afterwards.
 */
using Game.Fight.Enemy;
using Game.Fight.Fire;
using Game.Load;
using Quillorn.Engine;
using System.Numerics;
using static Game.Params;

namespace Quillorn.Game.Tests.Combat;

/// <summary>The enemy's ray shooters: fall-off, depth bands, the walk along the ray, starting and stopping.</summary>
public sealed class EnemyRayShooterTests : EnemyFireFixture
{
    /// <summary>A shooter at the origin firing along +x, started (its first shot is fired and forgotten).</summary>
    private T Shooter<T>(Action<T>? set = null, float interval = 0f) where T : EnemyRayShooter, new()
    {
        // The defaults go in first and the caller's changes after them, so a test can override any
        // field, and all of it is in place before the first frame runs. An interval of zero makes
        // a shooter that fires once each time it is switched on.
        var go = new GameObject("Shooter") { layer = global::Game.GameLayers.Enemy };
        var s = go.AddComponent<T>();
        s._hitDeltaTime = interval;
        s._damage = 25;
        s.hardModeDamage = 40;
        s._hitLength = 40f;
        s.dispersionAngle = Vector2.Zero;
        set?.Invoke(s);
        // The delayed kind fires nothing until it is given its data. The ray here is 40 long at
        // depth 0 with damage 25, matching the fields set above, so one table of expectations
        // serves all kinds.
        if (s is EnemyDelayedFireContoller d)
            d.Initialize(new DelayedFireData { _damage = 25, _hitDeltaTime = interval, _hitOwner = HitOwner.Enemy, firedata = new FireData(Vector2.Zero, 0f, 40f, 0), showTrack = true });
        // This is a single frame at 50 a second, and the opening shot goes off in it. On return
        // ShotCount is already 1.
        Run(0.02);
        return s;
    }

    /// <summary>
    /// The expected damage is 25 × (1 − distance / 40), cut down to a whole number. At 39.9 that is
    /// 0.06, so the armor still records a hit, but one of zero damage.
    /// </summary>
    public static TheoryData<float, int> FallOff => new()
    {
        { 0f, 25 },     // the ray starts at the armor: the whole damage
        { 10f, 18 },    // 18.75 truncated
        { 20f, 12 },    // half the ray: half the damage, 12.5 truncated
        { 39.9f, 0 },   // at the end of the ray nothing is left
    };

    [Theory]
    [MemberData(nameof(FallOff))]
    public void Damage_falls_off_linearly_to_the_first_crossing_and_is_truncated(float distance, int expected)
    {
        // The box is one unit wide, so its near face, where the ray crosses it, lies half a unit
        // before its centre.
        var armor = Target<RecordingArmor>(new Vector2(distance + 0.5f, 0f));
        Shooter<EnemyFireController>();
        Assert.Equal([expected], armor.Hits);
    }

    [Fact]
    public void Nothing_crossed_deals_nothing_and_draws_a_full_length_tracer()
    {
        // Two tracer lines are allowed but only one shot was fired. The filter on timeCreate
        // leaves out the pool line that has not been used.
        var s = Shooter<EnemyFireController>(x => x.hitsAliveCnt = 2);
        var shown = s._track_renderer.infos.Where(i => i.timeCreate > 0).ToList();
        Assert.Single(shown);
        Assert.Equal(new Vector2(40f, 0f), shown[0].renderer.GetPosition(1));
        Assert.Equal(0, s.DamageDealt);
    }

    /// <summary>
    /// A shot hits when its depth equals one of the depths the armor lists; in the third row one
    /// match out of two is enough.
    /// </summary>
    public static TheoryData<int, float[], bool> Depths => new()
    {
        { 0, [0f], true },
        { 4, [4f], true },
        { -3, [-3f, 0f], true },
        { 4, [0f], false },       // the armor is not at that depth
        { 1, [-1f], false },      // the sign counts
        { 5, [5f], false },       // ±5 and ±6 are outside the miss area whatever the armor lists
        { -5, [-5f], false },
        { 6, [6f], false },
        { -6, [-6f], false },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void A_shot_meets_only_armors_at_its_depth_and_far_depths_always_miss(int layer, float[] armorLayers, bool hit)
    {
        var armor = Target<RecordingArmor>(new Vector2(10.5f, 0f));
        armor.layers = armorLayers;
        var s = Shooter<EnemyFireController>(x => x._hitLength = 100f);
        // The opening shot may have hit the armor already, so the record is emptied to leave only
        // the shot fired by hand.
        armor.Hits.Clear();
        s.Fire(new FireData(Vector2.Zero, 0f, 100f, layer));
        Assert.Equal(hit, armor.Hits.Count == 1);
        // A far depth misses outright: a full-length tracer, whatever lies on the ray.
        if (Math.Abs(layer) >= 5)
            Assert.Contains(s._track_renderer.infos, i => i.timeCreate > 0 && i.renderer.GetPosition(1) == new Vector2(100f, 0f));
    }

    [Fact]
    public void An_armor_not_at_the_shot_s_depth_is_passed_with_the_damage_whole()
    {
        // The front box is centred on the origin, so the ray starts inside it and the first
        // crossing is at distance 0. The back box is entered at 20; reckoned from there the damage
        // would be 12, not 25.
        var front = Target<RecordingArmor>(new Vector2(0f, 0f), name: "Front");
        front.layers = [2f];
        var back = Target<RecordingArmor>(new Vector2(20.5f, 0f), name: "Back");
        Shooter<EnemyFireController>();
        Assert.Empty(front.Hits);
        // The fall-off is reckoned from the first crossing, the passed armor: the whole 25 reach the back one.
        Assert.Equal([25], back.Hits);
        // The armor that stops the bullet is the one that gets the impact effect, once.
        Assert.Equal(1, back.Effects);
    }

    [Fact]
    public void A_bullet_that_destroys_a_part_passes_what_is_left_to_the_next_one()
    {
        var front = Target<RecordingArmor>(new Vector2(0f, 0f), name: "Front");
        // With 10 HP against 25 damage the front armor breaks, keeps 10 and sends 15 on along the
        // ray.
        front.hp = 10;
        var back = Target<RecordingArmor>(new Vector2(5f, 0f), name: "Back");
        var s = Shooter<EnemyFireController>();
        Assert.Equal([25], front.Hits);
        Assert.Equal(0, front.Effects); // it did not stop the bullet
        Assert.Equal([15], back.Hits);
        Assert.Equal(1, back.Effects);
        // DamageDealt adds up what both armors absorbed: 10 + 15. The distance between the two
        // boxes takes nothing off the second share.
        Assert.Equal(25, s.DamageDealt);
    }

    /// <summary>
    /// EnemyFireController climbs from the collider to its parent to find an armor, while the other
    /// two look only at the collider's own object.
    /// </summary>
    public static TheoryData<string, bool, bool> Lookups => new()
    {
        // shooter, the armor sits on the collider's parent (not on its object), hit?
        { nameof(EnemyFireController), false, true },
        { nameof(EnemyFireController), true, true },
        { nameof(AntiaircraftFireContoller), false, true },
        { nameof(AntiaircraftFireContoller), true, false },
        { nameof(EnemyDelayedFireContoller), false, true },
        { nameof(EnemyDelayedFireContoller), true, false },
    };

    /// <summary>
    /// Theory data carries names, not types, so the name is turned into the generic call here. Any
    /// name not listed falls through to the delayed kind.
    /// </summary>
    private EnemyRayShooter ShooterNamed(string kind) => kind switch
    {
        nameof(EnemyFireController) => Shooter<EnemyFireController>(),
        nameof(AntiaircraftFireContoller) => Shooter<AntiaircraftFireContoller>(),
        _ => Shooter<EnemyDelayedFireContoller>(),
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Each_shooter_finds_the_armor_where_its_kind_looks(string kind, bool onParent, bool hit)
    {
        var parent = new GameObject("Part");
        var armor = parent.AddComponent<RecordingArmor>();
        var box = new GameObject("HitBox", parent.transform) { layer = global::Game.GameLayers.Airplane };
        box.transform.position = new Vector2(10.5f, 0f);
        box.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        box.AddComponent<BoxCollider2D>().size = Vector2.One;
        // When the box has an armor of its own, the parent still carries one too, so the count is
        // read from the nearer armor.
        var onBox = onParent ? null : box.AddComponent<RecordingArmor>();
        ShooterNamed(kind);
        int hits = onParent ? armor.Hits.Count : onBox!.Hits.Count;
        Assert.Equal(hit ? 1 : 0, hits);
    }

    [Fact]
    public void The_anti_aircraft_gun_hits_an_armor_without_depths_at_any_band_but_tests_one_with_depths()
    {
        // The two targets stand five units apart in height, so each of the rays fired by hand can
        // meet only one. Both are fired at depth 3; the second armor lists only depth 0 and lets
        // it pass.
        var simple = Target<SimpleOnlyArmor>(new Vector2(10.5f, 0f), name: "Bot");
        var layered = Target<RecordingArmor>(new Vector2(10.5f, 5f), name: "Part");
        var s = Shooter<AntiaircraftFireContoller>(x => x._hitLength = 100f);
        simple.Hits.Clear();
        s.Fire(new FireData(Vector2.Zero, 0f, 100f, 3));
        Assert.Single(simple.Hits);
        s.transform.localRotation = 0f;
        s.Fire(new FireData(new Vector2(0f, 5f), 0f, 100f, 3));
        Assert.Empty(layered.Hits);
    }

    public static TheoryData<string> Kinds => new() { nameof(EnemyFireController), nameof(AntiaircraftFireContoller), nameof(EnemyDelayedFireContoller) };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_single_shot_shooter_fires_exactly_once_each_time_it_is_switched_on(string kind)
    {
        var s = ShooterNamed(kind);
        Run(3);
        Assert.Equal(1, s.ShotCount);
        s.gameObject.SetActive(false);
        Run(1);
        s.gameObject.SetActive(true);
        Run(3);
        Assert.Equal(2, s.ShotCount);
        // No frame runs between the two assignments: switching off and on is enough to earn a new
        // shot.
        s.enabled = false;
        s.enabled = true;
        Run(1);
        Assert.Equal(3, s.ShotCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_burst_stops_when_switched_off_and_starts_again_when_switched_on(string kind)
    {
        EnemyRayShooter s = kind switch
        {
            nameof(EnemyFireController) => Shooter<EnemyFireController>(interval: 0.1f),
            nameof(AntiaircraftFireContoller) => Shooter<AntiaircraftFireContoller>(interval: 0.1f),
            _ => Shooter<EnemyDelayedFireContoller>(interval: 0.1f),
        };
        Run(1);
        int fired = s.ShotCount;
        // Over 51 frames with a shot every fifth, about 11 are due; the range leaves room for
        // rounding of the interval.
        Assert.InRange(fired, 10, 12);
        s.gameObject.SetActive(false);
        // The burst ends at the moment of switching off, without waiting for a frame.
        Assert.False(s.IsFiring);
        Run(1);
        Assert.Equal(fired, s.ShotCount);
        s.gameObject.SetActive(true);
        Assert.True(s.IsFiring);
        Run(1);
        Assert.InRange(s.ShotCount - fired, 10, 12);
        Assert.False(s.StartFire()); // already firing
        // StartFire and StopFire return whether they changed anything, so a repeated call gives
        // false.
        Assert.True(s.StopFire());
        Assert.False(s.StopFire());
    }

    public static TheoryData<GameMode, CompanyMode, int> Modes => new()
    {
        { GameMode.Company, CompanyMode.Hardmode, 40 },
        { GameMode.Company, CompanyMode.Base, 25 },
        { GameMode.Company, CompanyMode.LevelSelection, 25 },
        { GameMode.Free, CompanyMode.Hardmode, 25 }, // only the campaign has a hard variant
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_hard_campaign_deals_the_hard_mode_damage(GameMode mode, CompanyMode company, int expected)
    {
        // The session is set before the shooter is built, and the armor sits at the muzzle so that
        // fall-off takes nothing from the expected number.
        FlightSession.Mode = mode;
        FlightSession.CompanyMode = company;
        var armor = Target<RecordingArmor>(new Vector2(0f, 0f));
        var s = Shooter<EnemyFireController>();
        Assert.Equal(expected, s.Damage);
        Assert.Equal([expected], armor.Hits);
    }

    [Fact]
    public void A_tracking_shooter_turns_to_its_aim_point_and_fires_along_it()
    {
        var armor = Target<RecordingArmor>(new Vector2(0f, 20f));
        var aim = new GameObject("Aim");
        aim.transform.position = new Vector2(0f, 20f);
        var pointer = aim.AddComponent<AimPointer>();
        var s = Shooter<EnemyFireController>(x =>
        {
            // The aiming component must be on the object before the first frame, because the first
            // shot is already expected to go straight up, at 90 degrees.
            x._b_trackTarget = true;
            x.gameObject.AddComponent<TakeAim_AimPointer>();
        }, interval: 0.5f);
        Assert.Equal(90f, s.transform.rotation, 3);
        Assert.Single(armor.Hits);
        // Aimed again each shot: it does not swing back and forth.
        Run(1.01);
        // A little over a second at half-second intervals adds two shots to the first, and each
        // must still hit.
        Assert.Equal(90f, s.transform.rotation, 3);
        Assert.Equal(3, armor.Hits.Count);
        _ = pointer;
    }

    [Fact]
    public void Tracers_come_from_the_pool_and_expire()
    {
        var s = Shooter<EnemyFireController>(x => { x.hitsAliveCnt = 3; x.timehitAlive = 10f; }, interval: 0.1f);
        // Three lines and a life longer than three shots: clamped to two shot intervals.
        Assert.Equal(0.2f, s.timehitAlive, 4);
        Assert.Equal(3, s._track_renderer.infos.Length);
        Run(0.5);
        Assert.All(s._track_renderer.infos, i => Assert.True(i.IsShown));
        s.StopFire();
        // Half a second outlasts the 0.2 s life of the last tracers, and no new shots replace
        // them.
        Run(0.5);
        Assert.All(s._track_renderer.infos, i => Assert.False(i.IsShown));
    }

    [Fact]
    public void The_anti_aircraft_line_is_wiped_half_an_interval_after_each_shot()
    {
        var s = Shooter<AntiaircraftFireContoller>(interval: 1f);
        Assert.Equal(new Vector2(40f, 0f), s.Track.To);
        // The shot falls in the first frame, so 0.44 s later its line still stands; the next 0.06
        // s reaches the half-second mark and clears both ends.
        Run(0.44);
        Assert.Equal(new Vector2(40f, 0f), s.Track.To);
        Run(0.06);
        Assert.Equal((Vector2.Zero, Vector2.Zero), s.Track);
    }

    [Fact]
    public void The_per_shot_shooter_waits_for_its_shot_and_keeps_one_depth_band()
    {
        var go = new GameObject("Shrapnel");
        var s = go.AddComponent<EnemyDelayedFireContoller>();
        Run(1);
        Assert.Equal(0, s.ShotCount); // nothing to fire yet
        s.Initialize(new DelayedFireData { _damage = 5, _hitDeltaTime = 0.1f, _hit_ZDispersion = true, _hitOwner = HitOwner.Enemy, firedata = new FireData(Vector2.Zero, 30f, 10f, 0) });
        Run(1);
        Assert.InRange(s.ShotCount, 10, 12);
        // With _hit_ZDispersion set the depth is not fixed in advance, so only its range can be
        // checked.
        Assert.InRange(s.LastHit.Layer, -6, 6);
        Assert.Equal(s.lH.Layer, s.LastHit.Layer);
        Assert.Equal(30f, s.transform.localRotation, 3);
        Assert.Equal(FireLayers.GetBulletLayerMask(HitOwner.Enemy), s.bullet_layerMask);
    }
}
