namespace Game.Load;

/// <summary>
/// The flight being flown: one object per flight scene, made when the scene is built and dropped
/// when it ends, so a second flight starts from nothing the first one left. It holds the session
/// (mode, campaign variant, modifiers), the outcome, the input the flight model reads, the gauges
/// the HUD reads, and a slot per subsystem for that subsystem's own per-flight state (the part
/// registries, the HUD's links into the airplane, the scripted pilot's ground…), each made on first
/// use. The static names the rest of the game reads (<c>EngineComponent.Instances</c>,
/// <c>AE_GameOver.GameFailed</c>, <c>FlightSession.Mode</c>…) read through to it.
/// Outside a flight scene (tests that build parts on their own, the menu) a flight is made on first
/// use and dropped by <see cref="End"/> like any other.
/// </summary>
public sealed class Flight
{
    private static Flight? _current;

    /// <summary>The flight being flown (made on first use).</summary>
    public static Flight Current => _current ??= new Flight();

    /// <summary>True while a flight object lives (between its first use or <see cref="Begin"/> and <see cref="End"/>).</summary>
    public static bool Exists => _current != null;

    /// <summary>Starts a new flight, dropping whatever the last one left; the flight scene calls it as it is built.</summary>
    public static Flight Begin()
    {
        _current = new Flight();
        _current.Session.Describe();
        return _current;
    }

    /// <summary>Drops the flight with everything it holds (the flight scene's end, tests between cases).</summary>
    public static void End() => _current = null;

    /// <summary>What was chosen for this flight.</summary>
    public readonly FlightSessionState Session = new();

    /// <summary>How the flight is ending or ended.</summary>
    public readonly FlightOutcome Outcome = new();

    private IFlightInput? _input;

    /// <summary>The controls as the flight model reads them (the HUD's input control registers itself); null without controls.</summary>
    public IFlightInput? Input
    {
        // A destroyed control answers nothing, like an empty singleton slot.
        get => _input is EngineObject { IsDestroyed: true } ? null : _input;
        set => _input = value;
    }

    /// <summary>What the flight model measures each step, for the HUD to show.</summary>
    public readonly FlightGauges Gauges = new();

    /// <summary>The airplane's guns as the HUD and the fire button see them (published when they are paired).</summary>
    public readonly FlightGuns Guns = new();

    private readonly Dictionary<Type, object> _states = new();

    /// <summary>
    /// A subsystem's own state for this flight, made on first use. The subsystem owns the type, so this
    /// object needs to know none of them.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _states[typeof(T)] = made;
        return made;
    }
}

/// <summary>How a flight ends: the lost and won flags, the reason, the record keeper, the checkpoint reached.</summary>
public sealed class FlightOutcome
{
    /// <summary>The flight has been lost.</summary>
    public bool Failed;

    /// <summary>The flight has been won by reaching its goal (free mode's end of the road).</summary>
    public bool Won;

    /// <summary>Why the flight was lost, when something other than the airplane's state says so.</summary>
    public string? FailReason;

    /// <summary>The end reason's text key, set by the system that ends the flight when it knows why.</summary>
    public string? ReasonKey;

    /// <summary>The mode's record keeper, run by the end before its panel opens.</summary>
    public Action? ModeRecordSaver;

    /// <summary>A new checkpoint was reached (the campaign's landing).</summary>
    public bool NewCheckPointAchieved;

    /// <summary>The flight is over either way.</summary>
    public bool Over => Failed || Won || NewCheckPointAchieved;
}

/// <summary>
/// The controls as the flight model reads them: where the stick points and how far, whether it is
/// held, and the buttons it answers (throttle moves, flaps and brakes, the fire button). The HUD's
/// input control is one; the flight model knows no other side of it.
/// </summary>
public interface IFlightInput
{
    /// <summary>True while someone holds the stick.</summary>
    bool TouchStarted { get; }

    /// <summary>The throttle, 0…1, as the engines read it.</summary>
    float Module { get; }

    /// <summary>Where the stick points (a unit vector).</summary>
    Vector2 Direction { get; }

    /// <summary>The stick was taken (true) or let go (false).</summary>
    event Action<bool>? onTouchJoystick;

    /// <summary>A button was pressed ("flaps", "breaks"…), with what to call once it is done.</summary>
    event Action<string, Action?>? onButtonPressed;

    /// <summary>The throttle moved (the new throttle).</summary>
    event Action<float>? onSliderValueChanged;

    /// <summary>Hooks a gun onto the fire button; the entries' positions come back for unhooking.</summary>
    void Fire_Subscribe(Action startInputAction, Action endInputAction, out int downIndex, out int upIndex);

    /// <summary>Adds the empty-gun click to the fire button.</summary>
    void Fire_EmptySoundSubscribe();
}

/// <summary>
/// The gauges of the player's airplane as the flight model publishes them: the dials every flight
/// step, the read-outs at their own pace, fuel, flaps, bombs and guns. The HUD listens and shows
/// them; the flight model knows only this model, never the HUD. Each value is kept as last
/// published, so a reader that comes later finds it. Values are as measured: speed in world units
/// per second, height in world units (the read-outs' are already scaled for the player).
/// </summary>
public sealed class FlightGauges
{
    public float SpeedDial { get; private set; }
    public float HeightDial { get; private set; }
    public float SpeedReadout { get; private set; }
    public float HeightReadout { get; private set; }
    /// <summary>The fuel gauge's share, 0…1.</summary>
    public float Fuel { get; private set; }

    public event Action<float>? onSpeedDial, onHeightDial, onSpeedReadout, onHeightReadout, onFuel;
    /// <summary>The gauge sweeps to a refuelled share from another, then calls back.</summary>
    public event Action<float, Action?, float>? onRefuel;
    /// <summary>The flaps' state (the wing's space type).</summary>
    public event Action<object>? onWingSpace;
    public event Action<int>? onBombType, onBombCount;
    /// <summary>The guns are paired and ready (the ammunition panels fill).</summary>
    public event Action? onGunsReady;

    public void PublishDials(float speed, float height)
    {
        SpeedDial = speed;
        HeightDial = height;
        onSpeedDial?.Invoke(speed);
        onHeightDial?.Invoke(height);
    }

    public void PublishReadouts(float speed, float height)
    {
        SpeedReadout = speed;
        HeightReadout = height;
        onSpeedReadout?.Invoke(speed);
        onHeightReadout?.Invoke(height);
    }

    public void PublishFuel(float share)
    {
        Fuel = share;
        onFuel?.Invoke(share);
    }

    /// <summary>Shows a refuel from <paramref name="from"/> to <paramref name="to"/>; false when no gauge shows it (the caller goes on at once).</summary>
    public bool PublishRefuel(float to, Action? then, float from)
    {
        if (onRefuel == null) return false;
        Fuel = to;
        onRefuel(to, then, from);
        return true;
    }

    public void PublishWingSpace(object status) => onWingSpace?.Invoke(status);

    public void PublishBombs(int count, int type)
    {
        onBombCount?.Invoke(count);
        onBombType?.Invoke(type);
    }

    public void PublishBombCount(int count) => onBombCount?.Invoke(count);

    public void PublishGunsReady() => onGunsReady?.Invoke();
}

/// <summary>What an ammunition panel needs of one gun pair.</summary>
public interface IGunPairInfo
{
    int GunCount { get; }
    string GunName { get; }
    event Action<int> onAmmunitionCountUpdate;
    /// <summary>Asks the pair to report its count once.</summary>
    void OnAmmunitionCountUpdate();
}

/// <summary>The airplane's gun pairs as the airplane publishes them once paired; none before.</summary>
public sealed class FlightGuns
{
    public IReadOnlyList<IGunPairInfo> Pairs { get; private set; } = Array.Empty<IGunPairInfo>();

    /// <summary>True when every gun is out of ammunition.</summary>
    public Func<bool> EveryEmpty { get; private set; } = static () => false;

    /// <summary>Plays the click of an empty gun.</summary>
    public Action PlayEmptyClick { get; private set; } = static () => { };

    /// <summary>No guns again.</summary>
    public void Clear() => Publish(Array.Empty<IGunPairInfo>(), static () => false, static () => { });

    public void Publish(IReadOnlyList<IGunPairInfo> pairs, Func<bool> everyEmpty, Action playEmptyClick)
    {
        Pairs = pairs;
        EveryEmpty = everyEmpty;
        PlayEmptyClick = playEmptyClick;
    }
}
