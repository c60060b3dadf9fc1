using Frame;
using Game.Airplane.Controls;
using Game.Airplane.Controls.Forcers;
using Game.Fight.Armor;
using static Game.Airplane.Params;

namespace Game.Airplane.Bots;

/// <summary>
/// A computer-flown airplane: a constant engine factor pushes it through the same forcer the
/// player's airplane has, its surfaces follow the height keeper's wanted direction, and when its
/// armor is destroyed the wreck drops. The spawner calls <see cref="Initialize"/>, before or after
/// the airplane's start; either way the flight starts exactly once.
/// </summary>
public class SimpleAirplaneController : Behaviour, IUpdatable
{
    public event Action onInitialize = delegate { };

    /// <summary>The computer airplanes in flight now, both sides (gunners pick their targets here).</summary>
    public static readonly List<SimpleAirplaneController> Flying = new();

    public bool isInitialized;
    public AliveStatus aliveStatus = AliveStatus.Ok;
    /// <summary>The engine factor the damage part sets: 1 whole, 0.1 with the engine gone.</summary>
    public float engineForce = 1f;
    public HeightSaver heightSaver;
    public SimpleAirplaneSettings settings;

    private IAirplaneControlHelper? _helper;
    private IForcer? _forcer;
    private SimpleArmorController? _armor;
    private HeightSaver _model;
    private bool _started;
    private bool _flying;
    private int _starts;
    private Action? _startHandler;
    private Action? _destroyHandler;
    // Listeners are added once and then only switched: adding one to an event builds a new delegate
    // list, which a pooled airplane would do on every flight.
    private bool _waitingForSettings;
    private SimpleArmorController? _destroyListened;
    private Controls.Wings.AdvancedWingsController[]? _tails;
    // Reused every step so the engine loop allocates nothing.
    private readonly float[] _factors = new float[4];

    public IAirplaneControlHelper? Helper => _helper ??= GetComponent<IAirplaneControlHelper>();
    public IForcer? Forcer => _forcer;
    public SimpleArmorController? Armor => _armor ??= GetComponentInChildren<SimpleArmorController>(true);
    /// <summary>True from the flight's start until its wreck drops or it is stopped.</summary>
    public bool IsFlying => _flying;
    /// <summary>How many times a flight was started on this airplane (each hand-out is one).</summary>
    public int StartCount => _starts;
    public Vector2 Position => transform.position;

    protected override void Start()
    {
        SetForcer();
        _started = true;
        Arm();
    }

    private void SetForcer()
    {
        if (_forcer != null) return;
        _forcer = controltype switch
        {
            ControlType.Beginner => gameObject.AddComponent<TransformForcer>(),
            ControlType.Null => gameObject.AddComponent<NullForcer>(),
            _ => gameObject.AddComponent<RigitForcer>(),
        };
    }

    // Starts now when the spawner has already spoken, or waits for it.
    private void Arm()
    {
        if (isInitialized) { IStartUpdate(); return; }
        _waitingForSettings = true;
        if (_startHandler != null) return;
        _startHandler = OnSettingsGiven;
        onInitialize += _startHandler;
    }

    public void Initialize(SimpleAirplaneSettings value)
    {
        isInitialized = true;
        settings = value;
        onInitialize();
    }

    public void IStartUpdate()
    {
        _waitingForSettings = false;
        if (_flying) return;
        _flying = true;
        if (!Flying.Contains(this)) Flying.Add(this);
        // The model's values as the asset gives them: every later hand-out starts from these.
        if (_starts == 0) _model = heightSaver;
        _starts++;
        float y = heightSaver.SetNewHeight(settings.loadPosition.Y);
        var body = Helper?.body;
        heightSaver.SetStart(new Vector2(settings.loadPosition.X, y), transform, body, settings.type == SimpleAirplaneTypes.Friend);
        if (body != null) body.gravityScale = 1f;
        var armor = Armor;
        if (armor != null)
        {
            _destroyHandler ??= OnDestroyCall;
            if (_destroyListened != armor)
            {
                if (_destroyListened != null) _destroyListened.onDestroy -= _destroyHandler;
                armor.onDestroy += _destroyHandler;
                _destroyListened = armor;
            }
        }
        InvokeRepeating(nameof(IUpdate), 0.02f, 0.02f);
        float t = heightSaver.t_change > 0 ? heightSaver.t_change : 1f;
        InvokeRepeating(nameof(_SetNewHeight), t, t);
    }

    private void OnSettingsGiven()
    {
        if (_waitingForSettings) IStartUpdate();
    }

    public void IStopUpdate()
    {
        _flying = false;
        Flying.Remove(this);
        CancelInvoke();
    }

    protected override void OnDestroy() => Flying.Remove(this);

    private void IUpdate()
    {
        if (_forcer == null) return;
        _factors[0] = _forcer.aspect;
        _factors[1] = Air.Dencity;
        _factors[2] = engineForce;
        _factors[3] = heightSaver.engineKoeff;
        var v = _forcer.Module(_factors);
        // The forcer pushes along the drawn nose, which mirroring turns round; the engine factor's
        // sign already says which way, so a mirrored airplane's push is turned back.
        if (transform.lossyScale.X < 0) v = -v;
        _forcer.AddForce(v);
        // The one air density of the scene follows the player's height, and with it the bot's lift and
        // thrust; its weight follows too, so the bot keeps the band it was made for wherever the
        // player flies instead of sinking into the ground while the player climbs.
        var body = Helper?.body;
        if (body != null) body.gravityScale = Air.Dencity / Air.baseDencity;
    }

    private void _SetNewHeight() => heightSaver.SetNewHeight(-1f);

    public void OnEngineForceChange(float value) => engineForce = value;

    public void OnCrash() => aliveStatus = AliveStatus.Crashed;

    /// <summary>The armor is destroyed: every loop stops and the wreck drops at ten times gravity.</summary>
    public void OnDestroyCall()
    {
        var body = Helper?.body;
        if (body != null) body.gravityScale = 10f;
        IStopUpdate();
    }

    /// <summary>
    /// Back to the state it was built in, to be handed out again: loops stopped, no settings, the
    /// model's height keeper, whole and level. The next <see cref="Initialize"/> starts a new flight.
    /// </summary>
    public void Recycle()
    {
        IStopUpdate();
        isInitialized = false;
        aliveStatus = AliveStatus.Ok;
        engineForce = 1f;
        // One never started still holds the model's own values.
        if (_starts > 0) heightSaver = _model;
        var body = Helper?.body;
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.gravityScale = 1f;
        }
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null) rb.angularVelocity = 0f;
        foreach (var tail in _tails ??= GetComponentsInChildren<Controls.Wings.AdvancedWingsController>(true)) tail.regualtor.Clear();
        if (_started) Arm();
    }
}
