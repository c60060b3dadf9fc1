using Common;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Controllers;
using Game.Difficulties;
using Game.Fight.Armor;
using Game.Load;
using Managers;
using Settings.Game.Models;

namespace Game.Fight.AfterEffect;

/// <summary>One impact level of a part: applies when the impact measure reaches <see cref="delta"/>.</summary>
public sealed class DestroyCollisionsData
{
    public float delta;
    /// <summary>Created at the part when the level applies (the wreck, with what it does to the airplane).</summary>
    public PrefabInfo destroyPref = PrefabInfo.Empty();
    public Behaviour[] callDestroyComponents = [];
    public string damageTextID = "";
    public FX_Manager.FX_Types[] fx_effects = [];

    public PrefabInfo DestroyPref => destroyPref;
    public string DamageTextID => damageTextID;
    public FX_Manager.FX_Types[] FX_effects => fx_effects;
}

/// <summary>
/// Damage from hitting things: a contact is measured once the physics step is over, by how much of
/// its speed the part lost in it, scaled by the difficulty and eased by the part's surface friction;
/// the strongest level that measure reaches applies (each level once). With
/// <see cref="judgeGroundByAttitude"/> set, a touch of the ground is judged instead by the speed into
/// it and the attitude it is met in (<see cref="GroundImpact"/>): the first level for a hard landing,
/// the last for a wreck.
/// </summary>
public class AE_OnCollideWithObjects : Behaviour, IAfterEffect
{
    public event Action onDestroy = static () => { };
    public float _contactMultiplier = 1f;
    public Collider2D? _collider;
    public bool EffectOnCollisionWithAirplane { get; set; }
    public ArrayIndexes effectedIndex = new();
    public bool b_disableCollider;
    public DestroyCollisionsData[] dcd = [];
    public TextureOverrideInfo? m_textureOverrideInfo;
    public bool b_treatCollisions = true;
    /// <summary>The ground (terrain, runways, buildings) is judged by speed and attitude, not by lost speed.</summary>
    public bool judgeGroundByAttitude;
    private int _criticalIndex;
    private GroundImpact.Outcome _groundOutcome;
    private bool _groundContact;
    private bool _checkAfterCollide;
    private float _onCollideSqrMagnitude;
    private float _contactFriction;
    private IAirplaneControlHelper? _airplaneHelpController;
    private DifficultyInfo? _difficultyInfo;
    private Action<DifficultyType>? _onDifficulty;

    /// <summary>The last measure evaluated (for tuning and tests).</summary>
    public float LastImpact { get; private set; }

    /// <summary>The last touch of the ground as judged: its sink speed, attitude and outcome (for tuning and tests).</summary>
    public float LastGroundSink { get; private set; }
    public bool LastGroundLandingAttitude { get; private set; }
    public GroundImpact.Outcome LastGroundOutcome { get; private set; }
    public int GroundTouches { get; private set; }

    public TextureOverrideInfo? TextureOverrideInfo => m_textureOverrideInfo;
    public bool isDestroyed => dcd.Length > 0 && effectedIndex.Contains(_criticalIndex);

    protected override void Start()
    {
        _collider ??= GetComponent<Collider2D>();
        _criticalIndex = dcd.Length - 1;
        _airplaneHelpController = GetComponentInParent<IAirplaneControlHelper>();
        _difficultyInfo = MainSettingsManager.GameSettings?.playerInfo?.difficultyInfo;
        if (_difficultyInfo != null)
        {
            _contactMultiplier = Difficulty.GetDifficulty(_difficultyInfo.Type).ContactMultiplier;
            _onDifficulty = t => _contactMultiplier = Difficulty.GetDifficulty(t).ContactMultiplier;
            _difficultyInfo.onDifficultyChanged += _onDifficulty;
        }
    }

    protected override void OnDestroy()
    {
        if (_difficultyInfo != null && _onDifficulty != null) _difficultyInfo.onDifficultyChanged -= _onDifficulty;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!b_treatCollisions) return;
        var other = collision.gameObject;
        if (judgeGroundByAttitude && other != null && other.layer == GameLayers.Ground)
        {
            RecordGroundContact(collision);
            return;
        }
        if (_checkAfterCollide) return;
        if (other != null && other.GetComponent<IAfterEffect>() is { EffectOnCollisionWithAirplane: false }) return;
        RecordContact(collision.relativeVelocity.LengthSquared(), collision.otherCollider?.sharedMaterial?.friction ?? _collider?.sharedMaterial?.friction ?? 0f);
    }

    /// <summary>A contact waits for evaluation with its squared relative speed.</summary>
    public void RecordContact(float sqrRelativeSpeed, float friction)
    {
        if (!b_treatCollisions || _checkAfterCollide) return;
        _checkAfterCollide = true;
        _onCollideSqrMagnitude = sqrRelativeSpeed;
        _contactFriction = friction;
    }

    // Every ground touch of the step is judged; the worst of them applies after the step.
    private void RecordGroundContact(Collision2D collision)
    {
        var own = collision.otherCollider;
        // A blow the solver caught between two steps may leave the pair touching with no point.
        Vector2 point, n;
        if (collision.contactCount > 0)
        {
            var p = collision.GetContact(0);
            point = p.point;
            n = p.normal;
        }
        else
        {
            point = own != null ? (Vector2)own.transform.position : (Vector2)transform.position;
            n = Vector2.UnitY;
        }
        // The ground's own surface there, straight down from the touch: where two pieces of ground
        // meet, a wheel catches the end of one and the contact's normal points anywhere.
        var behind = Physics2D.Raycast(point + new Vector2(-0.3f, 2f), -Vector2.UnitY, 4f, 1 << GameLayers.Ground);
        var ahead = Physics2D.Raycast(point + new Vector2(0.3f, 2f), -Vector2.UnitY, 4f, 1 << GameLayers.Ground);
        if (behind.collider != null && ahead.collider != null)
        {
            var slope = ahead.point - behind.point;
            n = new Vector2(-slope.Y, slope.X);
        }
        else if (behind.collider != null) n = behind.normal;
        else if (ahead.collider != null) n = ahead.normal;
        // Out of the ground, towards the airplane, whichever side of the pair reported it.
        else if (Vector2.Dot(n, (Vector2)transform.position - point) < 0f) n = -n;
        var v = -collision.relativeVelocity;
        // The hull sits on this object; the wheels are the airplane's only other solid colliders.
        JudgeGroundTouch(v, n, own != null && own.gameObject != gameObject);
    }

    /// <summary>Judges a touch of the ground at velocity <paramref name="velocity"/> on a surface of normal <paramref name="normal"/>, by a wheel or by the hull.</summary>
    public void JudgeGroundTouch(Vector2 velocity, Vector2 normal, bool onWheels)
    {
        var outcome = GroundImpact.Judge(velocity, normal, transform.right, transform.up, onWheels, _contactMultiplier, out float sink, out bool attitude);
        LastGroundSink = sink;
        LastGroundLandingAttitude = attitude;
        LastGroundOutcome = outcome;
        GroundTouches++;
        if (!_groundContact || outcome > _groundOutcome) _groundOutcome = outcome;
        _groundContact = true;
    }

    // Evaluated after the physics step of the frame in which the contact began.
    protected override void LateUpdate()
    {
        if (_groundContact) ApplyGround();
        if (!_checkAfterCollide) return;
        var body = GetComponentInParent<Rigidbody2D>();
        float v2 = body != null ? body.velocity.LengthSquared() : 0f;
        Evaluate(v2);
    }

    /// <summary>The impact measure for a contact of that squared relative speed, speed after it and friction.</summary>
    public static float ImpactMeasure(float multiplier, float sqrRelative, float sqrAfter, float friction) =>
        MathF.Abs(multiplier * (sqrRelative - sqrAfter) / (friction + 1f));

    public void Evaluate(float sqrSpeedAfter)
    {
        _checkAfterCollide = false;
        float e = ImpactMeasure(_contactMultiplier, _onCollideSqrMagnitude, sqrSpeedAfter, _contactFriction);
        LastImpact = e;
        for (int i = dcd.Length - 1; i >= 0; i--)
            if (dcd[i].delta <= e)
            {
                Apply(i);
                break;
            }
    }

    private void ApplyGround()
    {
        _groundContact = false;
        var outcome = _groundOutcome;
        _groundOutcome = GroundImpact.Outcome.None;
        if (dcd.Length == 0 || outcome == GroundImpact.Outcome.None) return;
        // A hard landing is the first level, a wreck the last; with one level only a wreck counts.
        if (outcome == GroundImpact.Outcome.Crash) Apply(_criticalIndex);
        else if (dcd.Length > 1) Apply(0);
    }

    private void Apply(int i)
    {
        if (isDestroyed || effectedIndex.Contains(i)) return;
        effectedIndex.Set(i);
        foreach (var c in dcd[i].callDestroyComponents)
            if (c is IAfterEffect ae) ae.Destroy();
        Output(i);
    }

    public void Destroy()
    {
        if (effectedIndex.Any || dcd.Length == 0) return;
        effectedIndex.Set(_criticalIndex);
        m_textureOverrideInfo?.Invoke(TextureOverrideInfo.OverrideType.Destroy, 0);
        b_treatCollisions = false;
        if (b_disableCollider && _collider != null) _collider.enabled = false;
        Output(_criticalIndex);
    }

    private void Output(int i)
    {
        var d = dcd[i];
        if (d.damageTextID.Length > 0) SceneController.Instance?.DamageTextManager?.AddText(d.damageTextID);
        var fx = _airplaneHelpController?.FxManager;
        if (fx != null) foreach (var t in d.fx_effects) fx.Invoke(t, null);
        var at = transform.position;
        var parent = transform.parent;
        AsyncLoader.Load(asset =>
        {
            if (asset is not Prefab p) return;
            var go = EngineObject.Instantiate(p, parent);
            go.transform.position = at;
            if (b_disableCollider && this != null && this) Destroy(gameObject);
        }, d.destroyPref);
    }
}

/// <summary>Applies its events to the player airplane when its object starts (a wreck that crashes it).</summary>
public class AE_EventsCaller : Behaviour, IEventsCaller
{
    public enum EventType
    {
        AirplaneDamage = 0,
        AirplaneCrashed = 1,
        GearDamaged = 2,
        GearKilled = 3,
    }

    public EventType[] events = [];
    public bool Ready { get; private set; }

    protected override void Start()
    {
        var c = MainAirplaneController.Instance;
        foreach (var e in events)
        {
            switch (e)
            {
                case EventType.AirplaneDamage: c?.DamageAirplane(); break;
                case EventType.AirplaneCrashed: c?.CrashAirplane(); break;
                case EventType.GearDamaged:
                    if (GearComponent.AliveStatus == GearComponent.GearAliveStatus.Normal) GearComponent.AliveStatus = GearComponent.GearAliveStatus.Damaged;
                    break;
                case EventType.GearKilled: GearComponent.AliveStatus = GearComponent.GearAliveStatus.Killed; break;
            }
        }
        Ready = true;
    }
}

/// <summary>
/// Falling into water: the engines stop at once, a splash goes up, and once the part has sunk to
/// <see cref="deathHeight"/> (or at once) the pilot is lost with it.
/// </summary>
public class AE_OnTriggerWithWater : Behaviour, IAfterEffect
{
    public const int WaterLayer = 4;

    public float deathHeight = -3f;
    public bool callCheckPilotPosition = true;
    public TextureOverrideInfo? m_textureOverrideInfo;
    public PrefabInfo destroyPref = PrefabInfo.Empty();
    public bool isDestroyed { get; private set; }
    public bool EffectOnCollisionWithAirplane => true;
    public TextureOverrideInfo? TextureOverrideInfo => m_textureOverrideInfo;
    private bool _isTriggered;
    private Action? _check;

    public bool IsTriggered => _isTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || other.gameObject.layer != WaterLayer) return;
        _isTriggered = true;
        EngineComponent.Lock();
        Splash(other);
        m_textureOverrideInfo?.Invoke(TextureOverrideInfo.OverrideType.Override, 3);
        if (callCheckPilotPosition)
        {
            _check ??= CheckHeight;
            InvokeRepeating("CheckHeight", _check, 0f, 0.02f);
        }
        else Destroy();
    }

    // Its own method: a closure over the trigger's argument in OnTriggerEnter2D would be made on every
    // trigger the airplane meets, water or not.
    private void Splash(Collider2D water)
    {
        var at = transform.position;
        AsyncLoader.Load(asset =>
        {
            if (asset is not Prefab p) return;
            var go = EngineObject.Instantiate(p);
            go.transform.position = new Vector2(at.X, water != null && water ? water.bounds.max.Y : at.Y);
        }, destroyPref);
    }

    private void CheckHeight()
    {
        if (transform.position.Y > deathHeight) return;
        CancelInvoke("CheckHeight");
        Destroy();
    }

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        PilotComponent.InstantKill();
        AchievementsManager.Unlock(Settings.Game.Models.Achievements.AchievementTypes.Swimmer);
    }
}
