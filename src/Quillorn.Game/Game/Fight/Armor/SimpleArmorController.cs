using Game.Airplane;
using Game.Fight.AfterEffect;
using Game.Load;

namespace Game.Fight.Armor;

/// <summary>
/// The hit points of a computer-flown airplane. A bullet that reaches it hits only by chance
/// (<see cref="HitChance"/>); a hit may be a strong one that takes at least a share of the
/// maximum (<see cref="_deathStroke"/>). <see cref="onKilled"/> tells the air fight that bullets
/// brought it down; <see cref="onDestroy"/> fires for any destruction.
/// </summary>
public class SimpleArmorController : Behaviour, ISimpleArmor
{
    public event Action<int> onChangeHP = delegate { };
    public event Action onDestroy = delegate { };
    public event Action onKilled = delegate { };

    public int hp = 10;
    public float _hitChance = 0.4f;
    public float _deathChance = 0.5f;
    /// <summary>Least damage of a strong hit, as a share of the maximum hit points.</summary>
    public float _deathStroke = 0.05f;
    public PrefabInfo _destroyPref = PrefabInfo.Empty();
    /// <summary>After-effects destroyed together with the airplane.</summary>
    public Behaviour[] callDestroyComponents = [];
    public TextureOverrideInfo _textureOverrideInfo = new();
    /// <summary>
    /// Set by the bot pool: the object is handed out again, so destruction hides it but never removes
    /// it; <see cref="Recycle"/> brings it back whole.
    /// </summary>
    public bool keepForReuse;

    private bool _isDestroyed;
    private int _maxHp;
    private bool _maxHpSet;
    private bool _lockHitChance;
    private bool _isKilled;
    private Collider2D? _collider;
    private RuntimeResource _hitPrefab = new();
    private KeptEffect? _wreck;
    private Action<GameObject>? _placeWreck;

    public int HP => hp;
    public int MaxHp => _maxHp;
    public float HitChance => _hitChance;
    public float DeathChance => _deathChance;
    public PrefabInfo DestroyPref => _destroyPref;
    public bool isDestroyed => _isDestroyed;
    public bool IsKilled => _isKilled;
    public bool EffectOnCollisionWithAirplane => false;
    public TextureOverrideInfo? TextureOverrideInfo => _textureOverrideInfo;

    protected override void Start()
    {
        // The asset's value; kept for every later hand-out of a pooled airplane.
        SetMaxFromHp();
        _collider = GetComponent<Collider2D>();
        // A scene without the shared hit effect simply shows none.
        var resources = Game.Controllers.RuntimeResourcesController.Instance;
        if (resources != null && Array.Exists(resources.typedResources, r => r.Type == Game.Controllers.RuntimeResourceType.BulletHit))
            resources.SetUp(ref _hitPrefab, Game.Controllers.RuntimeResourceType.BulletHit);
            // The ring of hit effects is filled with the flight: the first hits of a fight make nothing.
            if (_hitPrefab?.Resource is { } hit) Game.Fight.Fire.HitEffects.Prewarm(hit);
        GetComponentInParent<IAirplaneControlHelper>()?.SetReady(0);
    }

    private void SetMaxFromHp()
    {
        if (_maxHpSet) return;
        _maxHpSet = true;
        _maxHp = hp;
    }

    /// <summary>The least a strong hit takes: the share of the maximum, truncated (0 below 20 hit points at 5 %).</summary>
    public int StrongHitDamage => (int)(_deathStroke * _maxHp);

    public void OnCollide(ref int damage, ref bool goNextArmor)
    {
        if (damage < 0 || _isDestroyed) return;
        if (!_lockHitChance)
        {
            if (Rng.value >= _hitChance)
            {
                goNextArmor = true;
                return;
            }
            if (Rng.value >= _deathChance) damage = Math.Max(damage, StrongHitDamage);
        }
        // A computer airplane's armor swallows the whole hit: nothing passes through it.
        var hit = new HitPoints(hp).Take(damage);
        hp = hit.Left.Value;
        if (hit.Broken)
        {
            _isKilled = true;
            if (!IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), 0.05f);
        }
        damage = 0;
        goNextArmor = false;
        onChangeHP(hp);
    }

    /// <summary>Bombs and blasts: the hit always lands, with no strong-hit roll.</summary>
    public void DecreaseHP(int damage)
        => HitPoints.SureHit(this, ref _lockHitChance, damage);

    /// <summary>Damage that tells no listener and does not count as a kill.</summary>
    public void DecreaseHP_withoutEvents(int damage, bool callDestroy)
    {
        if (damage < 0 || _isDestroyed) return;
        hp = new HitPoints(hp).Take(damage).Left.Value;
        if (hp > 0) return;
        if (callDestroy && !IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), 0.05f);
    }

    public void Destroy()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        CancelInvoke(nameof(Destroy));
        _collider ??= GetComponent<Collider2D>();
        if (_collider != null) _collider.enabled = false;
        hp = 0;
        onDestroy();
        if (_isKilled) onKilled();
        if (keepForReuse && _wreck != null && _wreck)
        {
            PlaceWreck(_wreck.gameObject);
            _wreck.Show();
        }
        else AsyncLoader.LoadAndInstantiate(_placeWreck ??= OnWreckLoaded, _destroyPref);
        foreach (var c in callDestroyComponents)
            if (c != null && c && c is IAfterEffect ae) ae.Destroy();
        if (_textureOverrideInfo.IsUsable) _textureOverrideInfo.Invoke(TextureOverrideInfo.OverrideType.Destroy, 0);
        gameObject.SetActive(false);
    }

    private void OnWreckLoaded(GameObject wreck)
    {
        PlaceWreck(wreck);
        // A pooled airplane keeps its wreck and shows it again on its next fall.
        if (keepForReuse) _wreck = KeptEffect.Keep(wreck);
        else EngineObject.Destroy(gameObject, 0.5f);
    }

    private void PlaceWreck(GameObject wreck)
    {
        wreck.transform.position = transform.position;
        wreck.transform.rotation = 0f;
        if (transform.parent != null) wreck.transform.SetParent(transform.parent, true);
    }

    /// <summary>Builds the wreck now, kept and hidden (a pooled airplane, built while inactive).</summary>
    public void PrebuildWreck()
    {
        keepForReuse = true;
        if (_wreck != null && _wreck) return;
        _wreck = KeptEffect.Prebuild(_destroyPref, transform.parent);
    }

    /// <summary>The wreck this airplane keeps (a pooled one), or null.</summary>
    public Transform? KeptWreck => _wreck != null && _wreck ? _wreck.transform : null;

    /// <summary>A hit effect at the point the round struck.</summary>
    public void OnCollideLoadPrefab(Vector2 loadPosition)
    {
        if (_hitPrefab.Resource is not { } hit) return;
        var go = Game.Fight.Fire.HitEffects.Take(hit, transform); // pooled: a burst of hits creates nothing
        go.transform.position = loadPosition;
        go.transform.rotation = 0f;
        go.SetActive(true);
    }

    /// <summary>Whole again for its next flight: full hit points, shootable, nothing pending.</summary>
    public void Recycle()
    {
        CancelInvoke();
        if (_wreck != null && _wreck) _wreck.Hide();
        hp = _maxHp;
        _isDestroyed = false;
        _isKilled = false;
        _lockHitChance = false;
        _collider ??= GetComponent<Collider2D>();
        if (_collider != null) _collider.enabled = true;
        gameObject.SetActive(true);
    }
}
