/*
 * Tests the lead calculation for a missile flying at 55 units a second, then the flak gun that
 * uses it. The first tests call LeadPoint directly or let the two aiming components update over
 * simulated time. The later ones fire shells with dispersion set to zero, so flight times and
 * burst points can be worked out by hand. Engage joins both halves: a provider predicts the point,
 * the gun fires at it, and Turner can bend the target's path after the prediction.
 */
using Game.Fight.Enemy;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Combat;

/// <summary>Keeps a body's speed and turns its velocity a fixed number of degrees every physics step.</summary>
public sealed class Turner : Behaviour
{
    public float degreesPerStep;

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        float a = degreesPerStep * MathF.PI / 180f;
        var v = rb.velocity;
        // Plain 2D rotation, counter-clockwise for a positive angle, which leaves the length
        // alone: at 1.5 degrees (30, 0) becomes about (29.99, 0.79).
        rb.velocity = new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }
}

/// <summary>The lead points and the flak shells aimed at them.</summary>
public sealed class AimAndMissileTests : EnemyFireFixture
{
    private static Transform Placed(Vector2 at, float rotation = 0f)
    {
        var t = new GameObject("Placed").transform;
        t.position = at;
        t.rotation = rotation;
        return t;
    }

    /// <summary>
    /// In the third row the gap is 80 units straight up and the airplane does 80 a second, so a
    /// meeting would need 55²t² = 80² + 80²t², which no real t satisfies.
    /// </summary>
    public static TheoryData<Vector2, Vector2, string> Direct => new()
    {
        // shooter, airplane velocity, why there is no lead
        { new Vector2(-40f, -80f), new Vector2(0.6f, 0.6f), "slower than 1 unit a second" },
        { new Vector2(-40f, -80f), Vector2.Zero, "standing still" },
        { new Vector2(0f, -80f), new Vector2(80f, 0f), "faster than the missile straight above it: D < 0" },
        { new Vector2(30f, -80f), new Vector2(70f, 0f), "too fast for the missile from ahead: D < 0" },
    };

    [Theory]
    [MemberData(nameof(Direct))]
    public void Without_a_solution_the_airplane_is_aimed_at_directly(Vector2 shooter, Vector2 velocity, string why)
    {
        var plane = Placed(new Vector2(100f, 200f));
        var aim = TakeAim_OnComponentLinear.LeadPoint(plane.position + shooter, Vector2.UnitX, plane, velocity);
        // Exact equality is meant: with no solution the result must be the airplane's own
        // position, not a point near it.
        Assert.True(aim == plane.position, why);
    }

    /// <summary>
    /// For the last row the meeting time is 60 / sqrt(55² - 50²), about 2.62 s, which puts the aim
    /// some 131 units ahead of the airplane.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> Leads => new()
    {
        // the gun's place from the airplane, the airplane's velocity and its rotation (nose first)
        { new Vector2(-40f, -80f), new Vector2(30f, 0f), 0f },     // the gun behind, below
        { new Vector2(60f, -100f), new Vector2(30f, 0f), 0f },     // coming at the gun
        { new Vector2(-60f, -100f), new Vector2(-25f, 0f), 180f }, // flying left, at the gun
        { new Vector2(0f, -60f), new Vector2(50f, 0f), 0f },       // straight over it, nearly as fast as the missile
    };

    [Theory]
    [MemberData(nameof(Leads))]
    public void The_lead_point_is_where_a_missile_at_55_meets_the_airplane_flying_on(Vector2 shooterOffset, Vector2 velocity, float rotation)
    {
        var plane = Placed(new Vector2(100f, 200f), rotation);
        var shooter = plane.position + shooterOffset;
        var aim = TakeAim_OnComponentLinear.LeadPoint(shooter, Vector2.UnitX, plane, velocity);
        // Works backwards from the returned point: the time the airplane needs to reach it must
        // equal the time a missile needs from the gun.
        float airplaneTime = Vector2.Distance(aim, plane.position) / velocity.Length();
        float missileTime = Vector2.Distance(aim, shooter) / 55f;
        Assert.Equal(missileTime, airplaneTime, 3);
        Assert.Equal(plane.position.Y, aim.Y, 3);
        // Distances carry no sign, so a point behind the airplane could pass the time check; this
        // one demands that it lies the way the airplane flies.
        Assert.Equal(MathF.Sign(velocity.X), MathF.Sign(aim.X - plane.position.X));
    }

    [Fact]
    public void The_lead_provider_aims_at_the_origin_until_it_has_an_airplane_then_follows_it()
    {
        // The gun exists before there is a target, and SetTarget and Clear are static, so the
        // provider has to pick up each change during the next Run.
        var gun = new GameObject("Gun").AddComponent<TakeAim_OnComponentLinear>();
        Run(0.1);
        Assert.Equal(Vector2.Zero, gun.position);
        var plane = new GameObject("Airplane");
        plane.transform.position = new Vector2(50f, 80f);
        plane.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        TakeAim_OnComponentLinear.SetTarget(plane);
        Run(0.1);
        Assert.Equal(new Vector2(50f, 80f), gun.position); // standing still: no lead
        TakeAim_OnComponentLinear.Clear();
        Run(0.1);
        Assert.Equal(Vector2.Zero, gun.position);
    }

    [Fact]
    public void The_virtual_lead_puts_its_aim_child_ahead_and_gives_up_at_missile_speed()
    {
        var target = new GameObject("Crossing");
        target.transform.position = new Vector2(0f, 60f);
        var rb = target.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(-33f, 0f);
        var aim = target.AddComponent<TakeAim_VirtualLinear>();
        Run(0.1);
        Assert.Same(aim, TakeAim_VirtualLinear.Instance);
        // s = 33, c = sqrt(3025 - 1089) = 44, lead = s * h / c = 45 units against the flight.
        var p = aim.position;
        // Measured from the target's present position, because the body keeps moving during Run.
        // The velocity points to negative X, hence minus 45.
        Assert.Equal(target.transform.position.X - 45f, p.X, 2);
        Assert.Equal(60f, p.Y, 2);

        var messages = new List<string>();
        Action<string, string, LogType> log = (m, _, t) => { if (t == LogType.Error) messages.Add(m); };
        // A static event, so the handler is taken off in the finally block; otherwise it would
        // outlive a failed assertion.
        Application.logMessageReceived += log;
        try
        {
            // At 60 units a second 55² - 60² is negative and there is no lead, so the aim drops to
            // the origin and an error is logged.
            rb.velocity = new Vector2(60f, 0f);
            Run(0.1);
            Assert.Equal(Vector2.Zero, aim.position);
            Assert.Contains(TakeAim_VirtualLinear.SpeedError, messages);
            rb.velocity = new Vector2(33f, 0f);
            Run(0.1);
            Assert.Equal(target.transform.position.X + 45f, aim.position.X, 2); // the next recomputation works again
        }
        finally { Application.logMessageReceived -= log; }
    }

    /// <summary>
    /// Builds a gun that fires only on request and without scatter. The set callback runs last, so
    /// a caller can override anything chosen here.
    /// </summary>
    private static AntiaircraftGunController Gun(Vector2 at, Action<AntiaircraftGunController>? set = null)
    {
        var go = new GameObject("Flak") { layer = global::Game.GameLayers.Enemy };
        go.transform.position = at;
        var gun = go.AddComponent<AntiaircraftGunController>();
        gun.shootOnStart = false;
        gun.dispersionAngle = Vector2.Zero;
        gun.dispersionLength = Vector2.Zero;
        gun.missileResource.Resource = EnemyWeaponEffects.FlakMissile;
        // Subscribed before any shot, so each shell the gun makes gets its shrapnel values as it
        // is created.
        gun.onMissileMade += m => m.GetComponent<FlakShrapnel>()!.SetUp(12, 4.5f, 9, 14);
        set?.Invoke(gun);
        return gun;
    }

    [Fact]
    public void A_missile_fired_110_units_bursts_after_2_s_and_goes_back_to_its_gun_a_second_later()
    {
        var gun = Gun(Vector2.Zero);
        Run(0.02);
        gun.Fire(new MissileData { startPoint = Vector2.Zero, Angle = 90f, Length = 110f, showTrack = true });
        var missile = gun.Missiles.Single();
        // 110 units at 55 a second.
        Assert.Equal(2f, missile.t_hit, 4);
        // Stops 0.04 s short of the burst; the 0.06 s run below then passes it, so the two
        // together pin the moment down.
        Run(1.96);
        Assert.False(missile.Exploded);
        Assert.True(missile.track_renderer!.enabled);
        Run(0.06);
        Assert.True(missile.Exploded);
        Assert.Equal(110f, missile.ExplosionPoint.Y, 2);
        Assert.Equal(0f, missile.ExplosionPoint.X, 2);
        Assert.False(missile.track_renderer.enabled);
        Assert.True(missile.Explosion!.activeSelf);
        Assert.All(missile.hits, h => Assert.True(h!.activeSelf));
        // Takes the clock to about 3.04 s, just past one second after the burst, when the shell is
        // switched off for reuse.
        Run(1.02);
        Assert.False(missile.gameObject.activeSelf);
        // The next shot takes the same shell again.
        gun.Fire(new MissileData { startPoint = Vector2.Zero, Angle = 45f, Length = 5.5f });
        // Single also shows that the gun's list did not grow: the spent shell was reset and not
        // joined by a new one.
        Assert.Same(missile, gun.Missiles.Single());
        Assert.True(missile.gameObject.activeSelf);
        Assert.False(missile.Exploded);
        // Its second burst, 0.1 s on, flashes afresh, though the first one's fire had not quite gone.
        Run(0.12);
        Assert.True(missile.Exploded);
        Run(0.04);
        Assert.True(missile.Explosion.GetComponent<ParticleSystem>()!.particleCount >= 30);
    }

    [Fact]
    public void A_shell_whose_gun_goes_away_in_flight_does_not_come_back_to_burst_where_it_hung()
    {
        var gun = Gun(Vector2.Zero);
        Run(0.02);
        gun.Fire(new MissileData { startPoint = Vector2.Zero, Angle = 90f, Length = 110f, showTrack = true });
        var missile = gun.Missiles.Single();
        Run(0.5);
        gun.gameObject.SetActive(false);
        // Longer than the 1.5 s of flight the shell had left, so a flight that merely paused or
        // ran on unseen would show up in the checks below.
        Run(3);
        gun.gameObject.SetActive(true);
        Run(0.3); // (the gun itself starts firing again 0.5 s after it is back)
        Assert.False(missile.Exploded);
        Assert.False(missile.track_renderer!.enabled);
        Assert.False(missile.Explosion!.activeSelf);
        gun.Fire(new MissileData { startPoint = Vector2.Zero, Angle = 90f, Length = 11f });
        Assert.Same(missile, gun.Missiles.Single());
        // 11 units take 0.2 s, so the reused shell must have burst by now, at the new distance and
        // not the old one.
        Run(0.3);
        Assert.True(missile.Exploded);
        Assert.Equal(11f, missile.ExplosionPoint.Y, 2);
    }

    /// <summary>
    /// A flak gun with its lead provider fires at an airplane-sized box flying at 30 units a second;
    /// returns the damage that box took and how far from it the shell burst.
    /// </summary>
    private (int Damage, float Miss) Engage(float turnDegreesPerStep)
    {
        var plane = new GameObject("Airplane") { layer = global::Game.GameLayers.Airplane };
        plane.transform.position = new Vector2(-60f, 70f);
        var rb = plane.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity does not bend the path and the velocity changes only when Turner
        // changes it.
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(30f, 0f);
        plane.AddComponent<BoxCollider2D>().size = new Vector2(4f, 1.2f);
        var armor = plane.AddComponent<RecordingArmor>();
        TakeAim_OnComponentLinear.SetTarget(plane);

        var gun = Gun(Vector2.Zero, g => g._b_trackTarget = true);
        gun.gameObject.AddComponent<TakeAim_OnComponentLinear>();
        // Gives the provider time to compute a lead from straight flight. The turn is added only
        // afterwards, so the prediction knows nothing of it.
        Run(0.1);
        plane.AddComponent<Turner>().degreesPerStep = turnDegreesPerStep;
        gun.InvFire();
        var missile = gun.Missiles.Single();
        var planeAtBurst = Vector2.Zero;
        // The position is taken at the moment of the burst. The run below goes on for 0.1 s more,
        // in which the airplane covers 3 units, enough to spoil the limit of 1 unit in the
        // straight case.
        missile.onExplode += m => planeAtBurst = plane.transform.position;
        Run(missile.t_hit + 0.1);
        Assert.True(missile.Exploded);
        return (armor.Total, Vector2.Distance(missile.ExplosionPoint, planeAtBurst));
    }

    [Fact]
    public void A_missile_aimed_at_the_predicted_point_hits_a_target_flying_straight()
    {
        // With no turn and no scatter, the distance left over is the error of the prediction and
        // the time steps alone.
        var (damage, miss) = Engage(0f);
        Assert.True(miss < 1f, $"burst {miss:0.00} from the airplane");
        Assert.True(damage > 0, "the shrapnel should have hit");
    }

    [Fact]
    public void A_missile_aimed_at_the_predicted_point_misses_a_target_that_turns()
    {
        // The shell still flies to the point predicted for straight flight while the target curves
        // away from it, so the burst must be over 10 units off and do no damage.
        var (damage, miss) = Engage(1.5f);
        Assert.True(miss > 10f, $"burst only {miss:0.00} from the airplane");
        Assert.Equal(0, damage);
    }
}
