/*
 * Turns separately loaded airplane pieces into one flying airplane. Initialize registers the
 * object as the current instance, the pieces report through SetReady, and CreateDependences does
 * its work on the call that makes all three counts match. Setting IsLoaded at the end raises
 * onAirplaneLoaded through the static instance and releases the coroutines waiting on LoadAwait,
 * so Initialize has to come before the last report. The loaded flag and the instance are static,
 * while the counts, the assembled flag and the pause state belong to one airplane. Afterwards the
 * class handles pausing, the plate damage texture and the climb achievements.
 */
using Frame;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Upgrade;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane;

/// <summary>How many pieces of each kind an airplane has: its assembly waits for all of them.</summary>
public struct ArmorComponentsAmmount
{
    public short friendsArmor;
    public short visual;
    public short dmgAffect_components;

    public ArmorComponentsAmmount(short armors, short visuals, short components)
    {
        friendsArmor = armors;
        visual = visuals;
        dmgAffect_components = components;
    }

    /// <summary>
    /// Counts must match exactly, in the order armors, pictures, components. With 6, 6 and 4
    /// expected, 6/6/3 is not ready and 6/6/4 is; a count that has passed its target no longer
    /// matches. An array shorter than three is not ready either.
    /// </summary>
    public readonly bool IsReady(short[] counts) =>
        counts.Length >= 3 && counts[0] == friendsArmor && counts[1] == visual && counts[2] == dmgAffect_components;
}

/// <summary>The common face of the player's and the computer airplanes' assemblers.</summary>
public interface IAirplaneControlHelper
{
    void AddAirplaneLoadedListener(Action handler);
    void RemoveAirplaneLoadedListener(Action handler);
    bool isBot { get; }
    IFlightBody? body { get; }
    EngineSoundValue? engineSound { get; }
    AE_GameOver? gameOverController { get; }
    FX_Manager? FxManager { get; }
    BaseTextureController? BaseTextureController { get; }
    ArmorComponentsAmmount armorSettings { get; }
    void SetReady(ushort type);
}

/// <summary>
/// Assembles the player's airplane once every armor, armor picture and component has reported
/// ready: pairs armors with components and pictures, applies the upgraded hit points and mass,
/// orders tanks, engines and propellers, then announces the airplane loaded. Also owns the pause.
/// </summary>
public class MainAirplaneControlHelper : Behaviour, IAirplaneControlHelper, IUpdatable
{
    public event Action onAirplaneLoaded = delegate { };

    private static MainAirplaneControlHelper? _instance;
    private static bool _isLoaded;

    /// <summary>
    /// Besides the null test, the reference goes through the object's own bool conversion, so
    /// callers get null rather than a reference that converts to false.
    /// </summary>
    public static MainAirplaneControlHelper? Instance => _instance != null && _instance ? _instance : null;

    /// <summary>Met once the airplane is assembled; routines that need the airplane wait on it.</summary>
    public static readonly WaitUntil LoadAwait = new(static () => _isLoaded);

    public static bool IsLoaded
    {
        get => _isLoaded;
        // The flag changes before the event is raised, so listeners already read true. Setting
        // false drops the instance and raises nothing.
        set
        {
            _isLoaded = value;
            if (!value) { _instance = null; return; }
            if (_instance != null) _instance.onAirplaneLoaded();
        }
    }

    public bool CheckSpeedNullEnabled = true;
    public GameObject? aimObject;
    public ArmorComponentsAmmount _armorSettings;
    public FriendArmorController[] ArmorControllers = [];
    private bool _isPaused;
    private float _surfaceArmorsMaxHp;
    /// <summary>
    /// Indexed by the type given to SetReady: 0 armors, 1 pictures, 2 components, the order in
    /// which IsReady compares them.
    /// </summary>
    private readonly short[] _readyComponentNums = new short[3];
    private Vector2 _lastVelocity;
    private readonly List<int> _heightsForUnlock = new();
    private FriendArmorController[] _surfaceArmors = [];
    /// <summary>
    /// Stays true once set, unlike the static _isLoaded that Initialize clears, so one airplane's
    /// pieces are not paired or subscribed twice.
    /// </summary>
    private bool _assembled;

    private EngineSoundValue? _engineSound;
    private IFlightBody? _body;
    private AE_GameOver? _gameOverController;
    private FX_Manager? _fxManager;
    private BaseTextureController? _baseTextureController;
    private EngineUpgrade? _engineUpgrade;
    private FuelUpgrade? _fuelUpgrade;
    private PropellerUpgrade? _propellerUpgrade;
    private GearUpgrade? _gearUpgrade;
    private SurfaceArmorUpgrade? _surfaceArmorUpgrade;
    private LightWeightMaterialsUpgrade? _lightWeightMaterialsUpgrade;
    private BombUpgrade? _bombUpgrade;
    private FireUpgrade? _fireUpgrade;

    /// <summary>Heights (metres) of the climb achievements still locked; the achievements system fills it.</summary>
    public static Func<IEnumerable<int>> HeightBoundsProvider = static () => [];
    /// <summary>Raised with the bound (metres) when a climb achievement is reached.</summary>
    public static event Action<int>? onHeightReached;

    public bool isBot => false;
    /// <summary>
    /// Cached on the first hit; while nothing is found the field stays null and the next read
    /// searches again. The lookups below work alike, except that the upgrades are sought in the
    /// scene instead of on this airplane.
    /// </summary>
    public IFlightBody? body => _body ??= GetComponent<IFlightBody>();
    public EngineSoundValue? engineSound => _engineSound ??= GetComponentInChildren<EngineSoundValue>(true);
    public AE_GameOver? gameOverController => _gameOverController ??= GetComponent<AE_GameOver>();
    public FX_Manager? FxManager => _fxManager ??= GetComponentInChildren<FX_Manager>(true);
    public BaseTextureController? BaseTextureController => _baseTextureController ??= GetComponentInChildren<BaseTextureController>(true);
    public ArmorComponentsAmmount armorSettings => _armorSettings;
    public IReadOnlyList<short> ReadyCounts => _readyComponentNums;
    public IReadOnlyList<FriendArmorController> SurfaceArmors => _surfaceArmors;

    public EngineUpgrade? EngineUpgrade => _engineUpgrade ??= FindObjectOfType<EngineUpgrade>(true);
    public FuelUpgrade? FuelUpgrade => _fuelUpgrade ??= FindObjectOfType<FuelUpgrade>(true);
    public PropellerUpgrade? PropellerUpgrade => _propellerUpgrade ??= FindObjectOfType<PropellerUpgrade>(true);
    public GearUpgrade? GearUpgrade => _gearUpgrade ??= FindObjectOfType<GearUpgrade>(true);
    public SurfaceArmorUpgrade? SurfaceArmorUpgrade => _surfaceArmorUpgrade ??= FindObjectOfType<SurfaceArmorUpgrade>(true);
    public LightWeightMaterialsUpgrade? LightWeightMaterialsUpgrade => _lightWeightMaterialsUpgrade ??= FindObjectOfType<LightWeightMaterialsUpgrade>(true);
    public BombUpgrade? BombUpgrade => _bombUpgrade ??= FindObjectOfType<BombUpgrade>(true);
    public FireUpgrade? FireUpgrade => _fireUpgrade ??= FindObjectOfType<FireUpgrade>(true);

    public void AddAirplaneLoadedListener(Action handler) => onAirplaneLoaded += handler;
    public void RemoveAirplaneLoadedListener(Action handler) => onAirplaneLoaded -= handler;

    public void Initialize()
    {
        _instance = this;
        _isLoaded = false;
        CreateDependences();
    }

    protected override void Start()
    {
        _player = Managers.MainSettingsManager.GameSettings?.playerInfo;
        SetAimActive(_player?.IsAimActive ?? false);
        if (_player != null) _player.onAimSetActivate += SetAimActive;
        foreach (var b in HeightBoundsProvider()) _heightsForUnlock.Add(b);
        // Ascending order is what lets TryUnlockAchievements test just the first entry.
        _heightsForUnlock.Sort();
    }

    protected override void OnDisable()
    {
        // Only the current airplane may clear the loaded state; one that has already been replaced
        // leaves its successor's state alone.
        if (ReferenceEquals(_instance, this)) IsLoaded = false;
        if (_player != null) _player.onAimSetActivate -= SetAimActive;
        _player = null;
    }

    private Settings.Game.Models.PlayerInfo? _player;

    private void SetAimActive(bool value)
    {
        if (aimObject != null) aimObject.SetActive(value);
    }

    /// <summary>
    /// Types above 2 have no counter and are ignored. The report that completes the counts runs the
    /// whole assembly inside this call.
    /// </summary>
    public void SetReady(ushort type)
    {
        if (type > 2) return;
        _readyComponentNums[type]++;
        CreateDependences();
    }

    private void CreateDependences()
    {
        if (!_armorSettings.IsReady(_readyComponentNums) || _isLoaded || _assembled) return;
        _assembled = true;
        // _isLoaded is still false here, so the setter takes its restore path: it frees the body,
        // unmutes the engine and starts the fuel updates.
        IsPaused = false;
        var planeType = AirplaneLoadController.CurrentType;

        ArmorControllers = GetComponentsInChildren<FriendArmorController>(true);
        // Armors and components come from this airplane's children but pictures from the whole
        // scene, so the tag alone ties a picture to its armor.
        var visuals = FindObjectsOfType<GameModelArmorVisual>(true);
        var components = GetComponentsInChildren<BaseComponent>(true);
        var surfaces = new List<FriendArmorController>();
        _surfaceArmorsMaxHp = 0;

        foreach (var armor in ArmorControllers)
        {
            var tag = armor.TagName;
            if (tag == AirplaneTagName.Null) continue;
            // A tag without a picture ends the assembly with an exception before IsLoaded is set,
            // so routines waiting on LoadAwait are not released.
            var visual = visuals.Find(v => v.TagName == tag)
                ?? throw new InvalidOperationException($"No armor picture with tag [{tag}]");
            // Negative tags are surface plates: they have hit points and a picture but no
            // component to pair with.
            if (tag < 0)
            {
                int hp = SurfaceArmorUpgrade?.GetData(planeType, tag) ?? armor.HP;
                surfaces.Add(armor);
                armor.SetStartHP(hp);
                // The share is of the plates' upgraded hit points, the ones they start the flight with.
                _surfaceArmorsMaxHp += armor.MaxHp;
                // Subscribed after SetStartHP, so setting the plate's starting points does not
                // reach the texture handler.
                armor.onChangeHP += OnChangeSurfaceArmorHP;
                visual.Initialize(armor);
                continue;
            }
            var component = Array.Find(components, c => c.ComponentTag == tag)
                ?? throw new InvalidOperationException($"No component with tag [{tag}]");
            if (component.UseThisComponent)
            {
                // SetStartHP is handed over as a callback, so the component supplies the hit
                // points of the armor that covers it.
                component.RequestHp(armor.SetStartHP);
                component.Initialize(armor);
                // The handler below captures this iteration's own transform, so a damage step's
                // object lands on the part that asked for it.
                var part = component.transform;
                component.onPrefabLoad += info => SpawnOnPart(part, info);
                visual.Initialize(armor);
            }
            else
            {
                // An unused component is switched off together with its armor and picture, so all
                // three stay consistent for a part that is not fitted.
                armor.gameObject.SetActive(false);
                component.gameObject.SetActive(false);
                visual.gameObject.SetActive(false);
            }
        }
        _surfaceArmors = surfaces.ToArray();

        var b = body;
        float mass = LightWeightMaterialsUpgrade?.GetData(planeType) ?? 0f;
        // Without the upgrade object the mass is 0, and a mass of 0 leaves the body's own value in
        // place.
        if (b != null && mass > 0) b.mass = mass;

        FuelTankComponent.SortByPriorityDecreasement();
        GunMachineComponent.CreatePairs();
        if (EngineComponent.Instances.Count > 1)
        {
            // Both lists get their tag order before FindPropellerIndex runs. PropellerUpgrade also
            // matches animators to propellers by position in this list, so sorting it later would
            // pair them differently.
            EngineComponent.Instances.Sort(static (x, y) => x.ComponentTag.CompareTo(y.ComponentTag));
            PropellerComponent.Instances.Sort(static (x, y) => x.ComponentTag.CompareTo(y.ComponentTag));
        }
        foreach (var e in EngineComponent.Instances) e.FindPropellerIndex();
        // Has to be the last step: the setter calls the listeners at once, and they may use
        // anything set up above.
        IsLoaded = true;
    }

    /// <summary>A damage step's object (smoke, flame): where its record says, or riding on the part when it names no parent.</summary>
    private static void SpawnOnPart(Transform part, PrefabInfo info)
    {
        if (info.TransformInfo.parent != null && info.TransformInfo.parent) { AsyncLoader.LoadAndInstantiate(info); return; }
        AsyncLoader.LoadAndInstantiate(go =>
        {
            // The object arrives through a callback, and the part may be gone by then; the
            // newcomer is destroyed instead of being left without an owner.
            if (part == null || !part) { EngineObject.Destroy(go); return; }
            go.transform.SetParent(part, false);
            // With no parent in the record, its position is read as an offset from the part.
            go.transform.localPosition = info.TransformInfo.position;
        }, info);
    }

    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            var b = body;
            // Only a real change moves the saved velocity: a second pause would save the still
            // body's zero, and an unpause of a running airplane would throw it back to an old one.
            // The assembly's first unpause still starts the body from the saved (zero) velocity.
            bool restore = _isPaused || !_isLoaded;
            if (value)
            {
                if (b != null && !_isPaused) _lastVelocity = b.velocity;
                // Cancels a re-enable still pending from an unpause less than a second ago, which
                // would otherwise switch the check back on during the pause.
                CancelInvoke(nameof(CheckSpeedNullActivate));
                CheckSpeedNullEnabled = false;
                FuelUpgrade?.IStopUpdate();
            }
            // Changed only now because the restore flag and the velocity save above both need the
            // old value. An airplane paused at velocity (60, 5) saves that once, keeps it through
            // a repeated pause, and gets it back below.
            _isPaused = value;
            if (b != null) b.isStatic = value;
            engineSound?.Mute(value);
            if (!value)
            {
                if (b != null && restore) b.velocity = _lastVelocity;
                // The check comes back one second after the unpause, not together with it.
                Invoke(nameof(CheckSpeedNullActivate), 1f);
                FuelUpgrade?.IStartUpdate();
            }
        }
    }

    private void CheckSpeedNullActivate() => CheckSpeedNullEnabled = true;

    private void OnChangeSurfaceArmorHP(int hp)
    {
        var tex = BaseTextureController;
        if (tex == null || tex.LockSurfaceArmorTextureChange) return;
        // Once the airplane is no longer Ok its texture stays as it is. With no controller
        // instance the update still goes on.
        if (MainAirplaneController.Instance is { } c && c.AliveStatus != AliveStatus.Ok) return;
        // A float sum keeps the fraction in the division: three plates of 200 points, now at 200,
        // 100 and 0, give 300 / 600 = 0.5. A total of 0 gives 0 instead of dividing by it.
        float sum = 0;
        foreach (var s in _surfaceArmors) sum += s.HP;
        tex.EnableTexture(_surfaceArmorsMaxHp > 0 ? sum / _surfaceArmorsMaxHp : 0f);
    }

    public void IStartUpdate() => InvokeRepeating(nameof(TryUnlockAchievements), 1f, 1f);

    public void IStopUpdate() => CancelInvoke(nameof(TryUnlockAchievements));

    /// <summary>
    /// Handles at most one bound per run, once a second. With 1000, 2000 and 3000 locked and the
    /// airplane at 2500, the first run raises 1000, the next 2000, and 3000 stays in the list.
    /// </summary>
    private void TryUnlockAchievements()
    {
        if (_heightsForUnlock.Count == 0) return;
        var c = MainAirplaneController.Instance;
        if (c == null || c.Height * Controls.Controllers.Utils.Params.HEIGHT_MULTIPLIER < _heightsForUnlock[0]) return;
        int bound = _heightsForUnlock[0];
        // Removed before the event is raised, so a handler that throws cannot make the same bound
        // fire again.
        _heightsForUnlock.RemoveAt(0);
        onHeightReached?.Invoke(bound);
    }
}
