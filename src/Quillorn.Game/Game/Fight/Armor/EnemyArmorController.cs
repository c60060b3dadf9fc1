using Game.Controllers;
using Game.Load;
using Game.Modes.Company;
using static Game.Airplane.Params;

namespace Game.Fight.Armor;

/// <summary>
/// The hit points of a ground or scenery target. Bullets pass what is left of their damage on to
/// the next target along the ray; an airplane's ram takes its speed in hit points, or all of them
/// from <see cref="sqrHitDelta"/> up. Destroyed once: the kill is scored, the target leaves the
/// targets' layers and its wreck takes its place.
/// </summary>
public class EnemyArmorController : Behaviour, IArmor
{
    /// <summary>The layer a destroyed target moves to: no round's mask holds it.</summary>
    public const int DestroyedLayer = 0;

    public event Action<int> onChangeHP = delegate { };
    public event Action onDestroy = delegate { };
    /// <summary>An airplane's contact destroyed the target.</summary>
    public event Action onContactDestroy = delegate { };

    /// <summary>Targets of the start screen's scenery do not score.</summary>
    public bool StartScene;
    public float[] _layer = [0f];
    public int _health_points = 10;
    public EnemyTags enemy_tag_name = EnemyTags.Null;
    public int kill_score;
    public TextureOverrideInfo m_textureOverrideInfo = new();
    /// <summary>Squared contact speed from which an airplane's contact kills outright.</summary>
    public float sqrHitDelta = 400f;
    public PrefabInfo _destroyPref = PrefabInfo.Empty();
    public bool _effectOnCollisionWithAirplane = true;
    private int _maxHp;
    private bool _isDestroyed;
    private bool _isInitialized;
    private bool _killedByContact;
    private bool _checkAfterCollide;
    private float _onCollideSqrMagnitude;
    private RuntimeResource _hitPrefab = new();
    private bool _hitWarned;

    public int HP => _health_points;
    public int MaxHp => _maxHp;
    public AirplaneTagName TagName => AirplaneTagName.Null;
    public float[] Layer => _layer;
    public bool isDestroyed => _isDestroyed;
    public bool EffectOnCollisionWithAirplane => _effectOnCollisionWithAirplane;
    public TextureOverrideInfo? TextureOverrideInfo => m_textureOverrideInfo;
    public PrefabInfo DestroyPref => _destroyPref;
    /// <summary>A contact waits for its evaluation after this frame's physics.</summary>
    public bool ContactWaiting => _checkAfterCollide;

    protected override void Start()
    {
        if (_maxHp == 0) _maxHp = _health_points;
        var resources = RuntimeResourcesController.Instance;
        if (resources == null) return;
        try { resources.SetUp(ref _hitPrefab, RuntimeResourceType.BulletHit); }
        catch (InvalidOperationException ex) { Debug.LogWarning($"{gameObject.name}: no hit effect ({ex.Message})"); }
        // The ring of hit effects is filled with the flight: the first hits of a fight make nothing.
        if (_hitPrefab?.Resource is { } hit) Game.Fight.Fire.HitEffects.Prewarm(hit);
    }

    public void SetStartHP(int value)
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _health_points = value;
        _maxHp = value;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var body = collision.rigidbody;
        if (body == null || !IsAirplane(body.gameObject)) return;
        RecordContact(collision.relativeVelocity.LengthSquared());
    }

    // Small targets (people) are not solid: flying through one is a contact at the airplane's own speed.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        if (body == null || !IsAirplane(body.gameObject)) return;
        RecordContact(body.velocity.LengthSquared());
    }

    private static bool IsAirplane(GameObject go) => go.CompareTag(Params.TagInfo.airplane) || go.CompareTag(Params.TagInfo.otherPlanes);

    /// <summary>An airplane started touching the target at this squared relative speed; the first contact waits for the frame's end.</summary>
    public void RecordContact(float sqrRelativeSpeed)
    {
        if (_checkAfterCollide || _isDestroyed) return;
        _onCollideSqrMagnitude = sqrRelativeSpeed;
        _checkAfterCollide = true;
        _killedByContact = true;
    }

    // After the frame's physics, so the contact's own solve is over first.
    protected override void LateUpdate()
    {
        if (_checkAfterCollide) EvaluateContact();
    }

    public void EvaluateContact()
    {
        if (!_checkAfterCollide) return;
        _checkAfterCollide = false;
        int damage = sqrHitDelta <= _onCollideSqrMagnitude ? _health_points : (int)MathF.Sqrt(_onCollideSqrMagnitude);
        bool next = false;
        OnCollide(ref damage, ref next);
    }

    public void OnCollide(ref int damage, ref bool goNextArmor)
    {
        // A negative damage would heal the target: nothing does that on purpose.
        if (damage < 0) return;
        var hit = new HitPoints(_health_points).Take(damage);
        _health_points = hit.Left.Value;
        damage = hit.PassedOn;
        if (hit.Broken)
        {
            goNextArmor = true;
            if (!_isDestroyed && !IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), 0.05f);
        }
        else _killedByContact = false;
        onChangeHP(_health_points);
    }

    public void DecreaseHP(int damage)
    {
        bool next = false;
        OnCollide(ref damage, ref next);
    }

    /// <summary>Applies the damage as <see cref="DecreaseHP"/> does (listeners included); a target's destruction is never held back.</summary>
    public void DecreaseHP_withoutEvents(int damage, bool callDestroy) => DecreaseHP(damage);

    public void Destroy()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        _checkAfterCollide = false;
        _health_points = 0;
        if (_killedByContact) onContactDestroy();
        onDestroy();
        if (!StartScene) DestroyScoreManager.Instance?.IncreaseDestroyScore(enemy_tag_name, kill_score);
        gameObject.layer = DestroyedLayer;
        // What is left is a wreck to look at: the airplane flies through it and no contact counts any more.
        var col = GetComponent<Collider2D>();
        if (col != null) col.enabled = false;
        CreateWreck();
    }

    private void CreateWreck()
    {
        var w = _destroyPref;
        if (w == null || w.IsEmpty)
        {
            DestroyedLook();
            return;
        }
        if (w.InstantiateDirectly && w.obj != null)
        {
            var parent = w.TransformInfo.parent is { } p && p ? p : transform;
            var go = EngineObject.Instantiate(w.obj, parent);
            go.transform.localPosition = w.TransformInfo.position;
            go.transform.localRotation = w.TransformInfo.queaternion.Quaternion;
            go.SetActive(true);
            DestroyedLook();
            return;
        }
        AsyncLoader.Load(asset =>
        {
            if (this == null || !this) return;
            if (asset is Prefab prefab)
            {
                var go = Game.Fight.Fire.HitEffects.Take(prefab, transform); // pooled: a burst of hits creates nothing
                go.transform.localPosition = Vector2.Zero;
                go.transform.localRotation = 0f;
            }
            else Debug.LogWarning($"{gameObject.name}: no wreck '{w.FullName}'");
            // Without its wreck the target still must not look whole.
            DestroyedLook();
        }, w);
    }

    private void DestroyedLook()
    {
        if (m_textureOverrideInfo.IsUsable) m_textureOverrideInfo.Invoke(TextureOverrideInfo.OverrideType.Destroy, 0);
    }

    public void OnCollideLoadPrefab(Vector2 loadPosition)
    {
        if (_hitPrefab.Resource is not { } prefab) return;
        try
        {
            var go = Game.Fight.Fire.HitEffects.Take(prefab, transform); // pooled: a burst of hits creates nothing
            go.transform.position = loadPosition;
            go.transform.rotation = 0f;
            go.SetActive(true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            if (_hitWarned) return;
            _hitWarned = true;
            Debug.LogWarning($"{gameObject.name}: the hit effect could not be created ({ex.Message})");
        }
    }
}
