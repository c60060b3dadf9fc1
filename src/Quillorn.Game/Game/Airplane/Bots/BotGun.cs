using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Fight.Enemy;
using Game.Fight.Fire;

namespace Game.Airplane.Bots;

/// <summary>
/// A computer airplane's machine gun: the enemy nests' ray shooter and tracers, firing along the
/// nose with the side's bullet mask, only while its gunner holds the trigger. It hits any armor on
/// the crossed collider, the other side's airplanes included.
/// </summary>
public class BotGun : EnemyFireController
{
    public HitOwner owner = HitOwner.Enemy;
    /// <summary>Shown while a burst lasts.</summary>
    public MuzzleFlash? flash;
    /// <summary>One report a round.</summary>
    public ShotSound? report;

    protected override void Start()
    {
        base.Start();
        bullet_layerMask = FireLayers.GetBulletLayerMask(owner);
        // The gunner decides when it fires, not its start.
        StopFire();
    }

    /// <summary>One round at the gunner's aim point, turned into the gun's own axes (the airplane may be mirrored).</summary>
    public override void InvFire()
    {
        if (!_isReady) return;
        Vector2 from = transform.position;
        var d = (_takeAim != null ? _takeAim.position : from + (Vector2)transform.right) - from;
        if (transform.parent is { } parent) d = parent.InverseTransformDirection(d);
        float angle = d.LengthSquared() > 1e-8f ? MathF.Atan2(d.Y, d.X) * 180f / MathF.PI : 0f;
        Fire(new FireData(from, angle, _hitLength, 0));
        report?.PlayOnce();
    }

    public override bool StartFire()
    {
        if (!base.StartFire()) return false;
        flash?.Show(true);
        return true;
    }

    public override bool StopFire()
    {
        flash?.Show(false);
        return base.StopFire();
    }

    // Handed out again from the pool, it stays quiet until its gunner sees a target.
    protected override void OnEnable() { }

    protected override ISimpleArmor? FindArmor(Collider2D collider, out bool testDepth)
    {
        var go = collider.gameObject;
        var armor = go.GetComponent<ISimpleArmor>() ?? go.GetComponentInParent<ISimpleArmor>();
        testDepth = armor is IArmor;
        return armor;
    }
}

/// <summary>
/// Holds one of a computer airplane's triggers: every 0.1 s it looks for the nearest target of the other
/// side within <see cref="range"/> and <see cref="aheadAngle"/> of the nose, and fires a burst of
/// <see cref="burstSeconds"/> at most every <see cref="burstSeconds"/> + <see cref="pauseSeconds"/>.
/// Enemies (the enemy layer) fire at the player's airplane and at friendly bots, friends at enemy bots,
/// whichever way they fly. The gun
/// aims at the target it saw, each round scattered by <see cref="dispersion"/> degrees.
/// </summary>
public class BotGunner : Behaviour, ITakeAim
{
    public BotGun? gun;
    public float range = 70f;
    public float aheadAngle = 10f;
    public float burstSeconds = 0.6f;
    public float pauseSeconds = 2.5f;
    public float dispersion = 2f;
    /// <summary>A tail gunner: the cone it watches is behind the airplane.</summary>
    public bool rear;

    private SimpleAirplaneController? _controller;
    private float _stopAt;
    private float _nextBurstAt;
    private int _bursts;
    private Transform? _target;

    public int Bursts => _bursts;
    public bool Firing => gun != null && gun.IsFiring;
    public Transform? Target => _target;

    /// <summary>The target's middle, scattered across the line of fire.</summary>
    public Vector2 position
    {
        get
        {
            if (_target == null || gun == null) return (Vector2)transform.position + (Vector2)transform.right * 10f;
            Vector2 muzzle = gun.transform.position, at = _target.position;
            var d = at - muzzle;
            var across = new Vector2(-d.Y, d.X);
            return at + across * MathF.Tan(Rng.Range(-dispersion, dispersion) * MathF.PI / 180f);
        }
    }

    public void SetPosition() { }

    protected override void Start()
    {
        _controller = GetComponent<SimpleAirplaneController>();
        InvokeRepeating(nameof(Look), 0.1f, 0.1f);
    }

    protected override void OnDisable()
    {
        gun?.StopFire();
        _stopAt = 0;
    }

    private void Look()
    {
        if (gun == null || _controller == null) return;
        float now = Time.time;
        if (!_controller.IsFlying)
        {
            gun.StopFire();
            return;
        }
        if (gun.IsFiring)
        {
            if (now >= _stopAt) gun.StopFire();
            return;
        }
        if (now < _nextBurstAt || !TargetAhead()) return;
        if (!gun.StartFire()) return;
        _bursts++;
        _stopAt = now + burstSeconds;
        _nextBurstAt = now + burstSeconds + pauseSeconds;
    }

    /// <summary>True when a target of the other side is in range within the cone ahead of the nose.</summary>
    public bool TargetAhead()
    {
        var c = _controller;
        if (c == null) return false;
        Vector2 at = c.transform.position;
        Vector2 nose = rear ? -c.transform.right : c.transform.right;
        float cos = MathF.Cos(aheadAngle * MathF.PI / 180f);
        float r2 = range * range;
        // The side is the airplane's layer, not the way it flies: the air fight sends enemies the friends' way.
        int side = c.gameObject.layer;
        bool enemy = side == GameLayers.Enemy;
        if (enemy && MainAirplaneController.Instance is { } player && player.AliveStatus != AliveStatus.Crashed
            && Ahead(at, nose, player.transform.position, cos, r2))
        {
            _target = player.transform;
            return true;
        }
        var list = SimpleAirplaneController.Flying;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == c || other.gameObject.layer == side) continue;
            if (!Ahead(at, nose, other.transform.position, cos, r2)) continue;
            _target = other.transform;
            return true;
        }
        return false;
    }

    private static bool Ahead(Vector2 at, Vector2 nose, Vector2 target, float cos, float r2)
    {
        var d = target - at;
        float l2 = d.LengthSquared();
        if (l2 > r2 || l2 < 1e-6f) return false;
        return Vector2.Dot(d, nose) >= cos * MathF.Sqrt(l2);
    }
}
