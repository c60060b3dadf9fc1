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

    /// <summary>The controls as the flight model reads them (the HUD's input control registers itself).</summary>
    public IFlightInput Input { get; set; } = IFlightInput.None;

    /// <summary>What the flight model measures each step, for the HUD to show.</summary>
    public readonly FlightGauges Gauges = new();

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

/// <summary>The controls as the flight model reads them: where the stick points and how far, and whether it is held.</summary>
public interface IFlightInput
{
    /// <summary>True while someone holds the stick.</summary>
    bool TouchStarted { get; }

    /// <summary>How far the stick is pushed, 0…1; the engines read it as the throttle's share.</summary>
    float Module { get; }

    /// <summary>Where the stick points (a unit vector; right when let go).</summary>
    Vector2 Direction { get; }

    /// <summary>No controls: the stick let go.</summary>
    public static readonly IFlightInput None = new NoInput();

    private sealed class NoInput : IFlightInput
    {
        public bool TouchStarted => false;
        public float Module => 0f;
        public Vector2 Direction => Vector2.UnitX;
    }
}

/// <summary>
/// The gauges of the player's airplane as the flight model last measured them; the HUD reads them
/// when it draws. Speed and height are in world units (the HUD scales them for the player).
/// </summary>
public sealed class FlightGauges
{
    public float Speed;
    public float Height;
    /// <summary>Fuel left, 0…1 of the tanks' capacity.</summary>
    public float Fuel = 1f;
    /// <summary>Counts up each time the flight model publishes, so a reader can tell a fresh value.</summary>
    public int Version;
}
