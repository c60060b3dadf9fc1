/*
 * Carries one airplane part from its first hit to its wreck. `OnCollide` rolls the hit chance,
 * takes the damage through `HitPoints.Take` and hands the unabsorbed rest back through its ref
 * arguments; `DecreaseHP` takes the same path without the roll, and `DecreaseHP_withoutEvents`
 * skips both the roll and `onChangeHP`. When the points run out, these paths schedule `Destroy`,
 * which hides the part at once and removes it after its wreck has loaded. `GameEnd` sets a lock
 * that freezes the stored points.
 */
using Frame;
using Game.Airplane;
using Game.Fight.AfterEffect;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Fight.Armor;

/// <summary>
/// The hit points of one part of the player's airplane. The part's component reads the changes
/// through <see cref="onChangeHP"/>; after the flight ends the points no longer fall.
/// </summary>
public class FriendArmorController : Behaviour, IArmor
{
    public event Action<int> onChangeHP = delegate { };
    public event Action onDestroy = delegate { };

    public float[] _layer = [0f];
    public float _hit_chance = 1f;
    public int _health_points = 100;
    public AirplaneTagName _tag_name;
    /// <summary>After-effects destroyed together with this part.</summary>
    public Behaviour[] callDestroyComponents = [];
    public TextureOverrideInfo m_textureOverrideInfo = new();
    public PrefabInfo _destroyPref = PrefabInfo.Empty();
    public int _maxHp;
    public bool _isDestroyed;
    /// <summary>
    /// True only while `HitPoints.SureHit` runs `OnCollide`, which then skips the roll.
    /// </summary>
    private bool _lockHitChance;
    private bool _lockDamageInput;
    private bool _isInitialized;
    private Action<object[]>? _onGameEnd;
    /// <summary>The shared bullet-hit effect of the flight scene (none on a scene without one).</summary>
    public RuntimeResource _hitPrefab = new();
    private Collider2D? _collider;

    public int HP => _health_points;
    public int health_points => _health_points;
    public AirplaneTagName TagName => _tag_name;
    public int MaxHp => _maxHp;
    public float[] Layer => _layer;
    public bool isDestroyed => _isDestroyed;
    public bool EffectOnCollisionWithAirplane => false;
    public TextureOverrideInfo? TextureOverrideInfo => m_textureOverrideInfo;
    public PrefabInfo DestroyPref => _destroyPref;
    public bool DamageInputLocked => _lockDamageInput;

    public Collider2D? OwnCollider => _collider;

    protected override void Start()
    {
        _collider = GetComponent<Collider2D>();
        // Zero means no maximum was set before this ran, so the starting points become the
        // maximum.
        if (_maxHp == 0) _maxHp = _health_points;
        var resources = Game.Controllers.RuntimeResourcesController.Instance;
        if (resources != null)
        {
            try { resources.SetUp(ref _hitPrefab, Game.Controllers.RuntimeResourceType.BulletHit); }
            catch (InvalidOperationException ex) { Debug.LogWarning(ex.Message); }
            // The ring of hit effects is filled with the flight: the first hits of a fight make nothing.
            if (_hitPrefab?.Resource is { } hit) Game.Fight.Fire.HitEffects.Prewarm(hit);
        }
        GetComponentInParent<IAirplaneControlHelper>()?.SetReady(0);
        // Kept in a field because `OnDestroy` must hand the same delegate to `RemoveHandler`.
        _onGameEnd = _ => _lockDamageInput = true;
        EventManager.AddHandler(EventType.GameEnd, _onGameEnd);
    }

    protected override void OnDestroy()
    {
        if (_onGameEnd != null) EventManager.RemoveHandler(EventType.GameEnd, _onGameEnd);
    }

    public void SetStartHP(int value)
    {
        // Only the first call counts, so a later one cannot refill a damaged part.
        if (_isInitialized) return;
        _isInitialized = true;
        if (!_lockDamageInput) _health_points = value;
        _maxHp = value;
    }

    public void OnCollide(ref int damage, ref bool goNextArmor)
    {
        // A negative damage would add points in `Take`.
        if (damage < 0) return;
        // With a chance of 0.4, a roll of 0.4 or more misses and the damage goes on whole.
        if (!_lockHitChance && Rng.value >= _hit_chance)
        {
            goNextArmor = true;
            return;
        }
        // 50 damage on 30 points leaves 0 and passes on 20; exactly 30 also breaks the part but
        // passes on 0.
        var hit = new HitPoints(_health_points).Take(damage);
        if (!_lockDamageInput) _health_points = hit.Left.Value;
        damage = hit.PassedOn;
        if (hit.Broken)
        {
            goNextArmor = true;
            // A second hit within the 0.05 s delay must not schedule another destruction.
            if (!IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), 0.05f);
        }
        onChangeHP(_health_points);
    }

    /// <summary>
    /// The damage is a copy here, so whatever the part cannot absorb is dropped.
    /// </summary>
    public void DecreaseHP(int damage)
        => HitPoints.SureHit(this, ref _lockHitChance, damage);

    public void DecreaseHP_withoutEvents(int damage, bool callDestroy)
    {
        if (damage < 0) return;
        var hit = new HitPoints(_health_points).Take(damage);
        if (!_lockDamageInput) _health_points = hit.Left.Value;
        // Tests the stored points, which stay unchanged under the lock.
        if (_health_points > 0) return;
        if (callDestroy && !IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), 0.05f);
    }

    public void Destroy()
    {
        if (_isDestroyed) return;
        // Set before `onDestroy` runs, so a listener calling back in, or a call still scheduled,
        // stops at the check above.
        _isDestroyed = true;
        if (_collider != null) _collider.enabled = false;
        if (!_lockDamageInput) _health_points = 0;
        onDestroy();
        AsyncLoader.LoadAndInstantiate(wreck =>
        {
            wreck.transform.position = transform.position;
            if (transform.parent != null) wreck.transform.SetParent(transform.parent, true);
            // Removal waits for this callback because placing the wreck needs the part's own
            // transform and parent.
            EngineObject.Destroy(gameObject, 0.5f);
        }, _destroyPref);
        foreach (var c in callDestroyComponents)
            if (c != null && c && c is IAfterEffect ae) ae.Destroy();
        if (m_textureOverrideInfo.IsUsable) m_textureOverrideInfo.Invoke(TextureOverrideInfo.OverrideType.Destroy, 0);
        gameObject.SetActive(false);
    }

    /// <summary>The bullet-hit effect where the round struck, upright, riding on the part.</summary>
    public void OnCollideLoadPrefab(Vector2 loadPosition)
    {
        var prefab = _hitPrefab.Resource;
        if (prefab == null) return;
        var go = Game.Fight.Fire.HitEffects.Take(prefab, transform); // pooled: a burst of hits creates nothing
        go.transform.position = loadPosition;
        go.transform.rotation = 0f;
        // Switched on last, once it is in place, so it does not appear at an earlier position.
        go.SetActive(true);
    }
}
