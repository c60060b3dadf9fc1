using Game.Fight.Armor;
using Game.Fight.Fire;
using Game.Load;
using static Game.Airplane.Params;
using static Game.Params;

namespace Game.Fight.Enemy;

/// <summary>
/// What every enemy ray shooter shares: one ray per shot from the shooter along its right axis,
/// damage falling off linearly with the distance to the first thing it crosses, a random depth band
/// that makes far-off bands miss, and the walk along the ray that hands the damage from one armor
/// to the next until one stops the bullet. The kinds differ in how they find an armor on a
/// collider, when the depth band is tested, and how they draw the tracer.
/// </summary>
public abstract class EnemyRayShooter : Behaviour, IFire
{
    /// <summary>Depth bands are drawn from −6 to 6.</summary>
    public const int MaxDepthLayer = 6;
    protected const string FireRoutine = "InvFire";

    public bool _global_showTrack = true;
    public BulletType _bulletType;
    public bool _b_trackTarget;
    /// <summary>Seconds between shots; 0 makes a shooter that fires once each time it starts.</summary>
    public float _hitDeltaTime = 1f;
    public float _hitLength = 40f;
    public bool _hit_ZDispersion;
    /// <summary>Shots whose depth band is this far from 0 or farther miss.</summary>
    public float _miss_area = 5f;
    public Vector2 dispersionAngle;
    public int _damage = 1;
    /// <summary>The damage in the hard campaign.</summary>
    public int hardModeDamage = 1;
    public int bullet_layerMask = int.MaxValue;
    public bool _isReady, _isFiring, _isSingleHit;
    public float _baseAngle;
    /// <summary>Reports of the gun; one of them, at random, plays with each burst's shot.</summary>
    public AudioSource[] shotSounds = [];
    public ITakeAim? _takeAim;

    protected int _damageInForce;
    protected FireData _lastHit;
    private readonly List<RaycastHit2D> _rayHits = new(8);
    private Action? _invFire;

    public bool TrackTarget => _b_trackTarget;
    public ITakeAim TakeAim => (_takeAim ??= GetComponent<ITakeAim>())!;
    public bool GlobalShowTrack => _global_showTrack;
    public BulletType BulletType => _bulletType;
    public float HitFrequency => _hitDeltaTime > 0f ? 1f / _hitDeltaTime : 0f;
    public float HitLength => _hitLength;
    public bool HitZDispersion => _hit_ZDispersion;
    public int Damage => _damageInForce;
    public FireData LastHit => _lastHit;
    public virtual AirplaneTagName TagName => AirplaneTagName.Null;
    public bool IsFiring => _isFiring;
    /// <summary>How many shots this shooter has fired (for tests and reports).</summary>
    public int ShotCount { get; private set; }
    /// <summary>The damage handed to armors in all, what stopped in them included.</summary>
    public int DamageDealt { get; private set; }

    /// <summary>Whether the current flight is the hard campaign.</summary>
    public static bool IsHardMode => FlightSession.Mode == GameMode.Company && FlightSession.CompanyMode == CompanyMode.Hardmode;

    /// <summary>The armor a crossed collider stands for, and whether the shot's depth band must be one of its layers.</summary>
    protected abstract ISimpleArmor? FindArmor(Collider2D collider, out bool testDepth);

    /// <summary>Draws the tracer of the last shot from its start to <paramref name="end"/>.</summary>
    protected abstract void DrawTrack(Vector2 end);

    public abstract bool StartFire();
    public abstract bool StopFire();
    public abstract void InvDeactivateTrack();

    /// <summary>The start-up every kind shares: damage in force, the enemy's mask, the shooter's own angle.</summary>
    protected void SetUpShooter()
    {
        _damageInForce = IsHardMode ? hardModeDamage : _damage;
        bullet_layerMask = FireLayers.GetBulletLayerMask(HitOwner.Enemy);
        _baseAngle = transform.localRotation;
        _isSingleHit = _hitDeltaTime <= 0f;
    }

    protected void StartRepeating()
    {
        _invFire ??= InvFire;
        CancelInvoke(FireRoutine);
        InvokeRepeating(FireRoutine, _invFire, 0f, _hitDeltaTime);
    }

    protected void PlayShotSound()
    {
        if (shotSounds.Length == 0) return;
        var s = shotSounds[shotSounds.Length == 1 ? 0 : Rng.Range(0, shotSounds.Length)];
        if (s != null) s.Play();
    }

    public virtual void InvFire()
    {
        if (!_isReady) return;
        PlayShotSound();
        float angle = _baseAngle + Rng.Range(dispersionAngle.X, dispersionAngle.Y);
        int layer = _hit_ZDispersion ? Rng.Range(-MaxDepthLayer, MaxDepthLayer + 1) : 0;
        Fire(new FireData(transform.position, angle, _hitLength, layer));
    }

    public void Fire(FireData fd)
    {
        _lastHit = fd;
        ShotCount++;
        var t = transform;
        if (_b_trackTarget && TakeAim is { } aim)
        {
            // Point the right axis at the aim point, whatever the shooter's parent does.
            t.localRotation += AimMath.SignedAngle(t.right, aim.position - (Vector2)t.position);
        }
        else t.localRotation = fd.Angle;

        if (MathF.Abs(fd.Layer) >= _miss_area)
        {
            ShowTrack(_rayHits, -1);
            return;
        }
        Physics2D.RaycastAll(fd.startPoint, t.right, _rayHits, fd.Length, bullet_layerMask);
        int damage = 0;
        if (_rayHits.Count > 0 && _hitLength > 0f)
            damage = (int)((1f - _rayHits[0].distance / _hitLength) * _damageInForce);
        OnCollide(_rayHits, 0, Math.Max(0, damage));
    }

    public void OnCollide(List<RaycastHit2D> rayHits, int colliderOrderNumber, int remandDamage)
    {
        int damage = remandDamage;
        for (int i = colliderOrderNumber; i < rayHits.Count; i++)
        {
            var collider = rayHits[i].collider;
            if (collider == null || collider.IsDestroyed) continue;
            var armor = FindArmor(collider, out bool testDepth);
            if (armor == null) continue;
            if (testDepth && armor is IArmor layered && !Contains(layered.Layer, _lastHit.Layer)) continue;
            bool goNext = false;
            int before = damage;
            armor.OnCollide(ref damage, ref goNext);
            DamageDealt += Math.Max(0, before - Math.Max(0, damage));
            if (!goNext)
            {
                armor.OnCollideLoadPrefab(rayHits[i].point);
                ShowTrack(rayHits, i);
                return;
            }
        }
        ShowTrack(rayHits, -1);
    }

    private static bool Contains(float[]? layers, int layer)
    {
        if (layers == null) return false;
        foreach (var l in layers)
            if ((int)MathF.Round(l) == layer) return true;
        return false;
    }

    public void ShowTrack(List<RaycastHit2D> rayHits, int colliderIndex)
    {
        if (_bulletType != BulletType.Tracing && !_global_showTrack) return;
        var end = colliderIndex >= 0 && colliderIndex < rayHits.Count
            ? rayHits[colliderIndex].point
            : _lastHit.startPoint + transform.right * _lastHit.Length;
        DrawTrack(end);
    }

    /// <summary>The IArmor on the collider's object or, failing that, the nearest one above it.</summary>
    protected static IArmor? ArmorUpTheHierarchy(Collider2D collider)
    {
        var go = collider.gameObject;
        return go.GetComponent<IArmor>() ?? go.GetComponentInParent<IArmor>();
    }
}

/// <summary>
/// A machine-gun nest: bursts of rays every <see cref="EnemyRayShooter._hitDeltaTime"/> seconds,
/// its tracers drawn from a small pool of lines that expire after <see cref="timehitAlive"/>.
/// Starts firing by itself, stops when switched off and starts again when switched on.
/// </summary>
public class EnemyFireController : EnemyRayShooter
{
    private const string TrackRoutine = "InvDeactivateTrack";

    public float timehitAlive = 0.15f;
    public int hitsAliveCnt = 1;
    public TrackRenderer _track_renderer = new();

    private Action? _deactivateTrack;

    protected override void Start()
    {
        SetUpShooter();
        int lines = _isSingleHit ? 1 : Math.Max(1, hitsAliveCnt);
        hitsAliveCnt = lines;
        // A single shot keeps its tracer for its whole life: there is no next shot to make room for.
        if (!_isSingleHit && timehitAlive > _hitDeltaTime * lines)
            timehitAlive = _hitDeltaTime * (lines == 1 ? 1 : lines - 1);
        _track_renderer.Create(lines, transform);
        _isReady = true;
        StartFire();
    }

    protected override void OnEnable()
    {
        if (_isReady) StartFire();
    }

    protected override void OnDisable() => StopFire();

    public override bool StartFire()
    {
        if (_isFiring || !_isReady) return false;
        _isFiring = true;
        _track_renderer.ActivateAll();
        if (_isSingleHit) InvFire();
        else StartRepeating();
        _deactivateTrack ??= InvDeactivateTrack;
        CancelInvoke(TrackRoutine);
        InvokeRepeating(TrackRoutine, _deactivateTrack, timehitAlive, _isSingleHit ? MathF.Max(timehitAlive, Clock.FixedStep) : _hitDeltaTime);
        return true;
    }

    public override bool StopFire()
    {
        if (!_isFiring) return false;
        _isFiring = false;
        _track_renderer.DeactivateAll();
        if (!_isSingleHit) CancelInvoke(FireRoutine);
        return true;
    }

    public override void InvDeactivateTrack()
    {
        if (_track_renderer.DeactivateReady(timehitAlive)) CancelInvoke(TrackRoutine);
    }

    protected override void DrawTrack(Vector2 end) => _track_renderer.SetPositions(_lastHit.startPoint, end, Time.time);

    protected override ISimpleArmor? FindArmor(Collider2D collider, out bool testDepth)
    {
        testDepth = true;
        return ArmorUpTheHierarchy(collider);
    }
}

/// <summary>
/// The ray shooters with one tracer line of their own, which is wiped half a shot interval after
/// each shot (0.5 s for a shooter that fires once).
/// </summary>
public abstract class SingleLineRayShooter : EnemyRayShooter
{
    private static readonly Vector2[] null_arr = [Vector2.Zero, Vector2.Zero];

    public LineRenderer? track_renderer;
    private float _clearAt = float.PositiveInfinity;

    protected float TrackLife => _isSingleHit ? 0.5f : _hitDeltaTime * 0.5f;

    /// <summary>Makes the tracer line now (with the level), so the first shot makes nothing.</summary>
    public void PrepareLine()
    {
        if (track_renderer == null) SetUpLine();
    }

    protected void SetUpLine()
    {
        track_renderer ??= GetComponentInChildren<LineRenderer>(true);
        if (track_renderer == null)
        {
            var go = TrackRenderer.BuiltInTemplate.Instantiate(transform);
            go.name = "fire_renderer_0";
            track_renderer = go.GetComponent<LineRenderer>();
        }
        track_renderer!.useWorldSpace = true;
        track_renderer.SetPositions(null_arr);
    }

    protected override void DrawTrack(Vector2 end)
    {
        if (track_renderer == null) return;
        if (!track_renderer.gameObject.activeSelf) track_renderer.gameObject.SetActive(true);
        track_renderer.SetPosition(0, _lastHit.startPoint);
        track_renderer.SetPosition(1, end);
        track_renderer.GetComponent<TrackFade>()?.Restart(track_renderer);
        _clearAt = Time.time + TrackLife;
    }

    /// <summary>Fires once (a single-shot shooter) or starts the repeating shots; false when already firing.</summary>
    public override bool StartFire()
    {
        if (_isFiring || !_isReady) return false;
        _isFiring = true;
        if (_isSingleHit) InvFire();
        else StartRepeating();
        return true;
    }

    public override bool StopFire()
    {
        if (!_isFiring) return false;
        _isFiring = false;
        if (!_isSingleHit) CancelInvoke(FireRoutine);
        return true;
    }

    protected override void FixedUpdate()
    {
        if (Time.time >= _clearAt - 1e-4f) InvDeactivateTrack();
    }

    public override void InvDeactivateTrack()
    {
        _clearAt = float.PositiveInfinity;
        track_renderer?.SetPositions(null_arr);
    }

    /// <summary>The line's two points (both zero when wiped).</summary>
    public (Vector2 From, Vector2 To) Track => track_renderer == null ? default : (track_renderer.GetPosition(0), track_renderer.GetPosition(1));
}

/// <summary>
/// An anti-aircraft machine gun: like the nest, but with one line of its own and the armor taken only
/// from the crossed collider; computer airplanes' armor has no depth and is hit at any band.
/// </summary>
public class AntiaircraftFireContoller : SingleLineRayShooter
{
    protected override void Start()
    {
        SetUpShooter();
        SetUpLine();
        _isReady = true;
        StartFire();
    }

    protected override void OnEnable()
    {
        if (_isReady) StartFire();
    }

    protected override void OnDisable() => StopFire();

    protected override ISimpleArmor? FindArmor(Collider2D collider, out bool testDepth)
    {
        var armor = collider.gameObject.GetComponent<ISimpleArmor>();
        testDepth = armor is IArmor;
        return armor;
    }
}

/// <summary>How a per-shot shooter is set up: its aim, damage, interval, kind of bullet, side and stored shot.</summary>
public struct DelayedFireData
{
    public ITakeAim? _takeAim;
    public bool showTrack;
    public float _hitDeltaTime;
    public bool _hit_ZDispersion;
    public int _damage;
    public BulletType _bulletType;
    public HitOwner _hitOwner;
    public FireData firedata;
}

/// <summary>A shooter that is handed its shot from outside before it fires.</summary>
public interface IDelayedFire : IFire
{
    void Initialize(DelayedFireData delayedFireData);
    void CStart();
}

/// <summary>
/// A shooter that fires a stored shot (a flak burst's shrapnel, a scripted volley): it waits until
/// it is given its shot, then fires it every interval, or once each time it is switched on.
/// </summary>
public class EnemyDelayedFireContoller : SingleLineRayShooter, IDelayedFire
{
    public bool b_initialized;
    public FireData lH;

    public bool IsInitialized => b_initialized;

    public void Initialize(DelayedFireData data)
    {
        _takeAim = data._takeAim;
        _b_trackTarget = data._takeAim != null;
        _damage = hardModeDamage = _damageInForce = data._damage;
        _hitDeltaTime = data._hitDeltaTime;
        _isSingleHit = _hitDeltaTime <= 0f;
        _bulletType = data._bulletType;
        lH = data.firedata;
        _global_showTrack = data.showTrack;
        _hit_ZDispersion = data._hit_ZDispersion;
        // The band is drawn once: every shot of this shooter flies at the same depth.
        if (_hit_ZDispersion) lH.Layer = Rng.Range(-MaxDepthLayer, MaxDepthLayer + 1);
        bullet_layerMask = FireLayers.GetBulletLayerMask(data._hitOwner);
        _owner = data._hitOwner;
        b_initialized = true;
        if (track_renderer == null) SetUpLine();
        _isReady = true;
        if (isActiveAndEnabled) CStart();
    }

    /// <summary>Starts firing once the shot has been given.</summary>
    public void CStart()
    {
        if (b_initialized) StartFire();
    }

    protected override void Start()
    {
        if (track_renderer == null) SetUpLine();
        CStart();
    }

    protected override void OnEnable() => CStart();

    protected override void OnDisable() => StopFire();

    public override void InvFire()
    {
        if (!_isReady) return;
        Fire(lH);
    }

    protected override ISimpleArmor? FindArmor(Collider2D collider, out bool testDepth)
    {
        testDepth = true;
        var armor = collider.gameObject.GetComponent<IArmor>();
        if (armor != null || _owner != HitOwner.Friend) return armor;
        // The player's own shells (the air-defence battery) hit the airplanes they burst by, whose armor is a plain one.
        testDepth = false;
        return collider.gameObject.GetComponent<ISimpleArmor>();
    }

    private HitOwner _owner = HitOwner.Enemy;
}
