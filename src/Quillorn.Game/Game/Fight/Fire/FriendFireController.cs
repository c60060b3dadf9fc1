using Game.Fight.Armor;
using static Game.Airplane.Params;

namespace Game.Fight.Fire;

/// <summary>
/// One gun's shooter on the player's side: each shot is an instant ray from the muzzle that hands its
/// damage to the armors it meets, nearest first, and leaves a tracer from the pool.
/// </summary>
public class FriendFireController : Behaviour, IFire
{
    /// <summary>The pool is built by <see cref="Initialize"/> only (the guns set their rate there), not at start.</summary>
    public bool awaitSettingsFormPrefs;
    public bool _global_showTrack = true;
    public BulletType _bulletType = BulletType.Basic;
    /// <summary>Seconds between shots.</summary>
    public float _hitDeltaTime = 1f;
    /// <summary>Seconds a tracer stays.</summary>
    public float timehitAlive = 0.1f;
    public int hitsAliveCnt = 1;
    public float _hitLength = 60f;
    public bool _hit_ZDispersion;
    public float _miss_area = 5f;
    /// <summary>Least and greatest shot angle, degrees, against the gun's own axis.</summary>
    public Vector2 dispersionAngle;
    public int _damage;
    public AirplaneTagName _tag_name;
    public TrackRenderer _track_renderer = new();
    public int bullet_layerMask = int.MaxValue;

    private FireData _lastHit;
    private bool _ready, _firing;
    private float _lastFireStop;
    private bool _stoppedOnce;
    // The player's guns shoot along their own axis; enemy shooters turn theirs.
    public float _baseAngle;
    private Vector2 _lastDirection = new(1, 0);
    private Vector2 _worldDirection = new(1, 0);
    private readonly List<RaycastHit2D> _rayHits = new(16);

    public const string DeactivateTrackRoutine = nameof(InvDeactivateTrack);

    public bool TrackTarget => throw new NotSupportedException("Unused!");
    public ITakeAim TakeAim => throw new NotSupportedException("Unused!");
    public bool GlobalShowTrack => _global_showTrack;
    public BulletType BulletType => _bulletType;
    public float HitFrequency => _hitDeltaTime != 0 ? 1f / _hitDeltaTime : 0f;
    public float HitLength => _hitLength;
    public bool HitZDispersion => _hit_ZDispersion;
    public int Damage => _damage;
    public FireData LastHit => _lastHit;
    public AirplaneTagName TagName => _tag_name;
    public bool IsReady => _ready;
    public bool IsFiring => _firing;
    public float BaseAngle => _baseAngle;
    /// <summary>The world direction of the last shot (unit).</summary>
    public Vector2 LastWorldDirection => _worldDirection;

    protected override void Start()
    {
        bullet_layerMask = FireLayers.GetBulletLayerMask(HitOwner.Friend);
        if (!awaitSettingsFormPrefs && !_ready) SetSettings();
    }

    /// <summary>Builds the tracer pool; a tracer never outlives the lines the pool has to take over from it.</summary>
    public void SetSettings()
    {
        float longest = _hitDeltaTime * hitsAliveCnt;
        if (timehitAlive > longest) timehitAlive = _hitDeltaTime * (hitsAliveCnt == 1 ? 1 : hitsAliveCnt - 1);
        _track_renderer.Create(hitsAliveCnt, transform);
        _ready = true;
    }

    /// <summary>Takes the gun's damage and rate, then builds the pool.</summary>
    public void Initialize(FireUpgradeData data)
    {
        bullet_layerMask = FireLayers.GetBulletLayerMask(HitOwner.Friend);
        _damage = data.m_fire_dmg;
        _hitDeltaTime = data.m_fire_freq > 0 ? 1f / data.m_fire_freq : 0f;
        SetSettings();
    }

    public bool StartFire()
    {
        if (_firing) return false;
        // Once stopped, a gun waits one shot interval before it starts again.
        if (_stoppedOnce && Time.time - _lastFireStop < _hitDeltaTime) return false;
        _firing = true;
        _track_renderer.ActivateAll();
        CancelInvoke(DeactivateTrackRoutine);
        if (_hitDeltaTime > 0) InvokeRepeating(DeactivateTrackRoutine, timehitAlive, _hitDeltaTime);
        return true;
    }

    public bool StopFire()
    {
        if (!_firing) return false;
        _firing = false;
        _track_renderer.DeactivateAll();
        _lastFireStop = Time.time;
        _stoppedOnce = true;
        return true;
    }

    /// <summary>One shot from the muzzle, somewhere within the dispersion.</summary>
    public void InvFire()
    {
        if (!_ready) return;
        float angle = Rng.Range(dispersionAngle.X, dispersionAngle.Y);
        FireStats.ShotsFired++;
        Fire(new FireData(transform.position, angle, _hitLength, 0));
    }

    public void Fire(FireData fireData)
    {
        _lastHit = fireData;
        float a = fireData.Angle * (MathF.PI / 180f);
        _lastDirection = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var world = transform.TransformDirection(_lastDirection);
        _worldDirection = world.LengthSquared() > 1e-12f ? Vector2.Normalize(world) : new Vector2(1, 0);
        Physics2D.RaycastAll(fireData.startPoint, _worldDirection, _rayHits, fireData.Length, bullet_layerMask);
        OnCollide(_rayHits, 0, _damage);
    }

    /// <summary>
    /// Walks the ray's hits from <paramref name="colliderOrderNumber"/> on: each armor at the shot's depth
    /// takes what damage is left and says whether the round goes through to the next one. The round
    /// stops at the first armor that keeps it, or at anything solid without armor (the ground).
    /// </summary>
    public void OnCollide(List<RaycastHit2D> rayHits, int colliderOrderNumber, int remandDamage)
    {
        bool hit = false;
        for (int i = Math.Max(0, colliderOrderNumber); i < rayHits.Count; i++)
        {
            var h = rayHits[i];
            var col = h.collider;
            if (col == null) continue;
            var armor = FindArmor(col);
            if (armor == null)
            {
                if (col.isTrigger) continue;
                ShowTrack(rayHits, i);
                CountHit(hit);
                return;
            }
            if (!FireLayers.MeetsDepth(armor, _lastHit.Layer)) continue;
            int damage = remandDamage;
            bool goNextArmor = false;
            armor.OnCollide(ref damage, ref goNextArmor);
            if (damage != remandDamage || !goNextArmor)
            {
                hit = true;
                armor.OnCollideLoadPrefab(h.point);
            }
            if (!goNextArmor || damage <= 0)
            {
                ShowTrack(rayHits, i);
                CountHit(hit);
                return;
            }
            remandDamage = damage;
        }
        ShowTrack(rayHits, -1);
        CountHit(hit);
    }

    private static void CountHit(bool hit)
    {
        if (hit) FireStats.Hits++;
    }

    private static ISimpleArmor? FindArmor(Collider2D col)
    {
        var go = col.gameObject;
        return go.GetComponent<ISimpleArmor>() ?? go.GetComponentInParent<ISimpleArmor>();
    }

    /// <summary>The tracer of the last shot: to the hit <paramref name="colliderIndex"/>, or its full length for −1.</summary>
    public void ShowTrack(List<RaycastHit2D> rayHits, int colliderIndex)
    {
        if (_bulletType != BulletType.Tracing && !_global_showTrack) return;
        var from = _lastHit.startPoint;
        var to = colliderIndex >= 0 && colliderIndex < rayHits.Count
            ? rayHits[colliderIndex].point
            : from + _worldDirection * _lastHit.Length;
        _track_renderer.SetPositions(from, to, Time.time);
    }

    public void InvDeactivateTrack()
    {
        if (_track_renderer.DeactivateReady(timehitAlive)) CancelInvoke(DeactivateTrackRoutine);
    }
}

/// <summary>The player's shots and hits in the current flight (for the flight report).</summary>
public static class FireStats
{
    public static int ShotsFired;
    /// <summary>Shots that damaged at least one armor.</summary>
    public static int Hits;

    public static void Reset()
    {
        ShotsFired = 0;
        Hits = 0;
    }
}
