using Game.Controllers;
using Game.Fight.Fire;
using Game.Load;

namespace Game.Fight.Enemy;

/// <summary>One missile shot: where it starts, which way it flies (degrees, in the gun's frame), how far.</summary>
public struct MissileData
{
    public bool showTrack;
    public Vector2 startPoint;
    public float Angle;
    public float Length;
}

/// <summary>A gun that launches visible missiles.</summary>
public interface IGun
{
    bool b_trackTarget { get; }
    ITakeAim? takeAim { get; }
    bool GlobalShowTrack { get; }
    float shootFrequency { get; }
    float shootingDistance { get; }
    void StartFire();
    void StopFire();
    void InvFire();
    void Fire(MissileData gunData);
}

/// <summary>A missile that flies to its end point and bursts there.</summary>
public interface IMissile
{
    MissileData missileInfo { get; }
    void Initialize(MissileData missileInfo);
    void CStart();
    void Translate();
    void Explode();
    void ShowTrack();
    void InvDeactivateTrack();
}

/// <summary>
/// An anti-aircraft gun: every <see cref="_shootDeltaTime"/> seconds a missile towards the aim point
/// (or at its fixed angle and distance), with a little random spread in both. Missiles, the muzzle
/// flash and the shot sounds are made once and reused, so a battery that fires all flight long
/// allocates nothing per shot once its pool is full.
/// </summary>
public class AntiaircraftGunController : Behaviour, IGun
{
    public const string PivotName = "Pivot";
    private const string FireRoutine = "InvFire";
    private const string PivotRoutine = "UpdatePivot";
    private const string StartRoutine = "DelayedStart";

    public bool _isReady, _isFiring, isSingleHit;
    /// <summary>Shot sounds; one of them, at random, plays per shot.</summary>
    public AudioSource[] randomFxSounds = [];
    /// <summary>The muzzle effect, replayed on every shot.</summary>
    public ParticleSystem? fxResource;
    public bool _global_showTrack = true;
    public bool _b_trackTarget;
    public ITakeAim? _takeAim;
    public bool shootOnStart = true;
    public float _shootDeltaTime = 1f;
    public float _shooting_distance = 60f;
    public Vector2 dispersionLength = new(0f, 3f);
    /// <summary>The missile (kind <see cref="RuntimeResourceType.Missile"/>); one set here directly is kept.</summary>
    public RuntimeResource missileResource = new();
    public bool updatePivotRotation;
    public Transform? _pivot;
    public float baseAngle = 90f;
    public Vector2 dispersionAngle = new(1f, 5f);

    private readonly List<AntiaircraftMissileController> _missiles = new();
    /// <summary>Called once for each shell the gun makes (before its first flight).</summary>
    public event Action<AntiaircraftMissileController> onMissileMade = delegate { };
    private Action? _invFire, _updatePivot, _delayedStart;
    private bool _started;

    public bool b_trackTarget => _b_trackTarget;
    public ITakeAim? takeAim => _takeAim ??= GetComponent<ITakeAim>();
    public bool GlobalShowTrack => _global_showTrack;
    public float shootFrequency => _shootDeltaTime > 0f ? 1f / _shootDeltaTime : 0f;
    public float shootingDistance => _shooting_distance;
    public bool IsFiring => _isFiring;
    /// <summary>The missiles made so far (the pool).</summary>
    public IReadOnlyList<AntiaircraftMissileController> Missiles => _missiles;

    private Transform? Pivot
    {
        get
        {
            if (_pivot == null) _pivot = transform.Find(PivotName);
            return _pivot;
        }
    }

    protected override void Start()
    {
        var resources = RuntimeResourcesController.Instance;
        if (resources != null && HasKind(resources, RuntimeResourceType.Missile))
            resources.SetUpByName(ref missileResource, RuntimeResourceType.Missile);
        if (missileResource.Resource == null) Debug.LogWarning($"{gameObject.name}: no missile to fire");
        _isReady = true;
        isSingleHit = _shootDeltaTime <= 0f;
        _started = true;
        if (shootOnStart) ScheduleStart();
        StartPivot();
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        if (_isReady || shootOnStart) ScheduleStart();
        if (_isReady) StartPivot();
    }

    protected override void OnDisable()
    {
        StopFire();
        CancelInvoke(StartRoutine);
        CancelInvoke(PivotRoutine);
    }

    private static bool HasKind(RuntimeResourcesController resources, RuntimeResourceType type)
    {
        foreach (var r in resources.typedResources)
            if (r.Type == type) return true;
        return false;
    }

    private void ScheduleStart()
    {
        _delayedStart ??= StartFire;
        CancelInvoke(StartRoutine);
        Invoke(StartRoutine, _delayedStart, 0.5f);
    }

    private void StartPivot()
    {
        if (!_b_trackTarget || !updatePivotRotation) return;
        _updatePivot ??= UpdatePivot;
        if (!IsInvoking(PivotRoutine)) InvokeRepeating(PivotRoutine, _updatePivot, 0f, Clock.FixedStep);
    }

    private void UpdatePivot()
    {
        var p = Pivot;
        if (p != null) p.localRotation = TrackingAngle();
    }

    /// <summary>The signed angle, degrees, from the gun's right axis to the aim point.</summary>
    public float TrackingAngle()
    {
        var aim = takeAim;
        if (aim == null) return baseAngle;
        return AimMath.SignedAngle(transform.right, aim.position - (Vector2)transform.position);
    }

    public void StartFire()
    {
        if (_isFiring) return;
        _isFiring = true;
        if (isSingleHit)
        {
            InvFire();
            return;
        }
        _invFire ??= InvFire;
        InvokeRepeating(FireRoutine, _invFire, 0f, _shootDeltaTime);
    }

    public void StopFire()
    {
        _isFiring = false;
        if (!isSingleHit) CancelInvoke(FireRoutine);
    }

    public void InvFire()
    {
        if (!_isReady) return;
        var start = (Vector2)transform.position;
        float distance, angle;
        if (_b_trackTarget && takeAim is { } aim)
        {
            distance = Vector2.Distance(start, aim.position);
            angle = TrackingAngle();
        }
        else
        {
            distance = _shooting_distance;
            angle = baseAngle;
        }
        distance += Rng.Range(dispersionLength.X, dispersionLength.Y);
        angle += Rng.Range(dispersionAngle.X, dispersionAngle.Y);
        Fire(new MissileData { showTrack = _global_showTrack, startPoint = start, Angle = angle, Length = distance });
    }

    public void Fire(MissileData missile)
    {
        var p = Pivot;
        if (p != null) p.localRotation = missile.Angle;
        var m = TakeMissile();
        if (m != null)
        {
            m.transform.position = missile.startPoint;
            m.Initialize(missile);
        }
        if (randomFxSounds.Length > 0)
        {
            var s = randomFxSounds[Rng.Range(0, randomFxSounds.Length)];
            if (s != null) s.Play();
        }
        if (fxResource != null)
        {
            fxResource.Stop(clear: true);
            fxResource.Play();
        }
    }

    // A missile that has finished its flight and burst is handed out again.
    private AntiaircraftMissileController? TakeMissile()
    {
        foreach (var m in _missiles)
            if (m != null && (!m.gameObject.activeSelf || !m.isReady))
            {
                m.gameObject.SetActive(true);
                return m;
            }
        if (missileResource.Resource == null) return null;
        var go = missileResource.Resource.Instantiate(transform);
        var made = go.GetComponent<AntiaircraftMissileController>();
        if (made == null)
        {
            Debug.LogWarning($"{go.name} is not a missile");
            EngineObject.Destroy(go);
            return null;
        }
        _missiles.Add(made);
        onMissileMade(made);
        return made;
    }
}

/// <summary>
/// A flak missile: flies at 55 units a second to its end point, drawing its trail, and bursts there:
/// the burst shows its explosion and its hit objects (the shrapnel that does the damage), shakes the
/// camera when it carries a shaker, and a second later the missile goes back to its gun.
/// </summary>
public class AntiaircraftMissileController : Behaviour, IMissile
{
    public const float LifeAfterExplosion = 1f;

    public bool isReady;
    /// <summary>Distance per 0.02 s step (55 units a second).</summary>
    public float maxDeltaPerFrame = Params.Antiaircraft.missleSpeed * Clock.FixedStep;
    public Vector2 destinationPosition;
    public Renderer2D? _renderer;
    public float t_hit;
    public bool showTrack;
    public GameObject?[] hits = [];
    public LineRenderer? track_renderer;
    public GameObject? Explosion;
    public Cameras.ShakeCamera? shaker;

    private MissileData _missileInfo;
    private float _launchTime, _explosionTime;
    private bool _exploded;

    public MissileData missileInfo => _missileInfo;
    public bool Exploded => _exploded;
    /// <summary>Where it burst (its position at the moment of the burst).</summary>
    public Vector2 ExplosionPoint { get; private set; }
    /// <summary>Called at the burst, before the hit objects are shown (the shrapnel aims from here).</summary>
    public event Action<AntiaircraftMissileController> onExplode = delegate { };

    public void Initialize(MissileData data)
    {
        _missileInfo = data;
        _renderer ??= GetComponentInChildren<Renderer2D>(true) is { } r && r != track_renderer ? r : null;
        var gun = transform.parent;
        // The missile flies where its nose points: the gun's frame turned by the shot's angle.
        transform.rotation = (gun != null ? gun.rotation : 0f) + data.Angle;
        destinationPosition = (Vector2)transform.position + transform.right * data.Length;
        t_hit = data.Length / Params.Antiaircraft.missleSpeed;
        showTrack = data.showTrack;
        _launchTime = Time.time;
        _exploded = false;
        if (Explosion != null) Explosion.SetActive(false);
        foreach (var h in hits) if (h != null) h.SetActive(false);
        if (_renderer != null) _renderer.enabled = true;
        if (track_renderer != null)
        {
            track_renderer.enabled = showTrack;
            track_renderer.SetPosition(0, data.startPoint);
            track_renderer.SetPosition(1, data.startPoint);
        }
        CStart();
    }

    // A shell whose gun was switched off in flight (its piece of level went away) is lost: it must
    // not come back with the piece and burst where it hung, so it is put away unready.
    protected override void OnDisable() => isReady = false;

    protected override void OnEnable()
    {
        if (isReady) return;
        if (_renderer != null) _renderer.enabled = false;
        InvDeactivateTrack();
        if (Explosion != null) Explosion.SetActive(false);
        foreach (var h in hits) if (h != null) h.SetActive(false);
    }

    /// <summary>Starts the flight: the first step is taken in the physics step of the launch.</summary>
    public void CStart() => isReady = true;

    protected override void FixedUpdate()
    {
        if (!isReady) return;
        float now = Time.time;
        if (_exploded)
        {
            if (now - _explosionTime >= LifeAfterExplosion - 1e-4f) Release();
            return;
        }
        // The last step takes it to its end point and bursts there.
        Translate();
        if (now - _launchTime >= t_hit - 1e-4f) Explode();
    }

    public void Translate()
    {
        var p = (Vector2)transform.position;
        var d = destinationPosition - p;
        float len = d.Length();
        transform.position = len <= maxDeltaPerFrame ? destinationPosition : p + d * (maxDeltaPerFrame / len);
        if (showTrack) ShowTrack();
    }

    public void ShowTrack()
    {
        if (track_renderer == null) return;
        track_renderer.SetPosition(0, _missileInfo.startPoint);
        track_renderer.SetPosition(1, transform.position);
    }

    public void InvDeactivateTrack()
    {
        if (track_renderer != null) track_renderer.enabled = false;
    }

    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        _explosionTime = Time.time;
        ExplosionPoint = transform.position;
        InvDeactivateTrack();
        if (Explosion != null)
        {
            Explosion.transform.rotation = 0f;
            Explosion.SetActive(true);
        }
        if (_renderer != null) _renderer.enabled = false;
        onExplode(this);
        foreach (var h in hits) if (h != null) h.SetActive(true);
        if (shaker != null) shaker.Shake();
    }

    private void Release()
    {
        isReady = false;
        // The shrapnel goes first: switched on again with the shell, it would fire its old shot.
        foreach (var h in hits) if (h != null) h.SetActive(false);
        if (Explosion != null) Explosion.SetActive(false);
        gameObject.SetActive(false);
    }
}

/// <summary>Angles between directions, as the shooters turn.</summary>
public static class AimMath
{
    /// <summary>Degrees, counter-clockwise positive, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (to.LengthSquared() < 1e-12f || from.LengthSquared() < 1e-12f) return 0f;
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}
