using Game.Airplane.Components;
using Game.Airplane.Controls.Wings;

namespace Game.Airplane.Controls;

/// <summary>
/// The half-roll: the airplane turns about its own length, so that after a half loop it flies the
/// other way right side up. In the side view that is a mirror image, as bots flying left are placed
/// mirrored: the nose keeps its direction, the belly turns over. The body is mirrored at once (so the
/// wings lift the right way from the next step on); the drawing then rolls through edge-on in
/// <see cref="RollTime"/> seconds, so the eye sees a roll, not a jump.
///
/// With the automatic roll on (a player option), an airplane that has flown belly up for
/// <see cref="t_autoRoll"/> seconds rolls by itself, unless the pilot is pulling through towards a
/// direction the pull itself will reach right side up (the second half of a loop, a pull-through).
/// And when the stick asks to turn round while the airplane is too slow for a half loop, it rolls
/// first and pulls through downwards.
/// </summary>
public class HalfRoll : Behaviour
{
    public const string UpdateRoutine = "RollUpdate";

    /// <summary>Height (world units, above the wheels at rest) below which the airplane does not roll.</summary>
    public const float MinRollHeight = 3f;

    /// <summary>Seconds belly up before the automatic roll.</summary>
    public float t_autoRoll = 0.6f;
    /// <summary>Seconds the drawing takes to roll over.</summary>
    public float RollTime = 0.5f;
    /// <summary>The airplane counts as belly up while its top points this far below the horizon (y of its up axis).</summary>
    public float invertedUp = -0.25f;
    /// <summary>A pull towards a direction more than this far above the nose (degrees) is a pull-through, not inverted flight.</summary>
    public float pullThroughAngle = 30f;
    /// <summary>
    /// Thrust over weight an airplane needs to turn round through a half loop (it must be able to
    /// pull itself up the vertical part); with less, it rolls and pulls through downwards.
    /// </summary>
    public float loopThrustRatio = 1.5f;
    /// <summary>How much higher (world units) the top of a half loop lies: the power must last up there, in thinner air.</summary>
    public float loopRise = 120f;
    /// <summary>
    /// Height an airplane needs under it to pull through downwards: a margin (world units) plus what
    /// the pull-through costs, which grows with the airplane's mass and speed
    /// (<see cref="pullThroughPerMass"/> × mass + <see cref="pullThroughPerSpeed"/> × speed, measured on all eight models).
    /// </summary>
    public float pullThroughHeight = 20f;
    public float pullThroughPerMass = 60f;
    public float pullThroughPerSpeed = 2.5f;
    /// <summary>How steeply (degrees) an airplane too low and too weak to turn round climbs until it may pull through.</summary>
    public float climbAngle = 15f;
    /// <summary>A wanted direction more than this far round from the nose (degrees, pulling) means "turn round".</summary>
    public float TurnRoundAngle = 120f;
    /// <summary>The pull-through starts (with a roll) only with the wanted direction this far round, degrees: nearly straight behind, so the pull goes down.</summary>
    public const float SplitSAngle = 160f;
    /// <summary>Without the power for a half loop the nose is not held higher than this (degrees) while the stick points behind: the airplane would hang there.</summary>
    public float maxClimbWithoutPower = 45f;
    /// <summary>Seconds between two rolls the airplane decides on by itself, so it never rolls to and fro.</summary>
    public float t_rollLock = 1.5f;

    /// <summary>Where the automatic roll reads its switch (the player's option); tests set it directly.</summary>
    public static Func<bool> AutoRollEnabled = DefaultAutoRollEnabled;

    /// <summary>The player's option from the saved game (on when there is no save).</summary>
    public static bool DefaultAutoRollEnabled() => Managers.MainSettingsManager.GameSettings?.playerInfo?.IsAutoRollActive ?? true;

    /// <summary>The visual pieces that roll over; found on start (the airplane's look and wheel looks).</summary>
    public readonly List<Transform> looks = new(3);

    private MainAirplaneController? _controller;
    private MainAirplaneControlHelper? _helper;
    private Rigidbody2D? _rb;
    private AdvancedWingsController? _tail;
    private float _invertedTime;
    private bool _levelling;
    private float _sinceRoll = 10f;
    private float _rollShown = 1f;
    private float _rollClock = -1f;
    private Action? _update;

    /// <summary>Rolls done in this flight.</summary>
    public int RollCount { get; private set; }

    /// <summary>True while the airplane flies mirrored (its belly towards its own mirrored top).</summary>
    public bool IsMirrored => WingMath.MirrorSign(transform) < 0;

    /// <summary>True while the airplane's top points below the horizon.</summary>
    public bool IsInverted => transform.up.Y < invertedUp;

    /// <summary>The drawing's roll: 1 upright, -1 just rolled, passing 0 edge-on.</summary>
    public float RollShown => _rollShown;

    protected override void Start()
    {
        _controller = GetComponent<MainAirplaneController>();
        _helper = GetComponent<MainAirplaneControlHelper>();
        _rb = GetComponent<Rigidbody2D>();
        foreach (var t in transform.Children)
            if (Array.IndexOf(LookNames, t.gameObject.name) >= 0 || t.gameObject.name.EndsWith("Look", StringComparison.Ordinal)) looks.Add(t);
        _update = RollUpdate;
        InvokeRepeating(UpdateRoutine, _update, 0.02f, 0.02f);
    }

    /// <summary>Children that draw the airplane and turn over with the roll (and any other child named "…Look").</summary>
    public static readonly string[] LookNames = ["Look", "GearLook", "SecondWheelLook"];

    /// <summary>
    /// Turns the airplane over about its length: same nose direction, belly the other way. The pilot
    /// must be alive (a dead pilot rolls nothing) and the airplane must not be paused. Returns true
    /// when it rolled.
    /// </summary>
    public bool Roll()
    {
        if (PilotComponent.MainControlValue == 0) return false;
        // On (or just over) the runway a roll would put the wheels up and the airplane on its back.
        if (_controller != null && _controller.Height < MinRollHeight) return false;
        if (_helper != null && _helper.IsPaused) return false;
        var rb = _rb;
        float spin = rb != null ? rb.angularVelocity : 0f;
        var s = transform.localScale;
        float r = transform.localRotation + 180f;
        if (r > 180f) r -= 360f;
        transform.localScale = new Vector2(-s.X, s.Y);
        transform.localRotation = r;
        // The tail keeps the pitch rate it had relative to the airplane, which is the other way round in the world now.
        if (rb != null) rb.angularVelocity = -spin;
        RollCount++;
        _sinceRoll = 0f;
        _invertedTime = 0f;
        // The drawing starts where the eye left it (belly up) and rolls through to upright.
        _rollClock = 0f;
        SetShown(-1f);
        return true;
    }

    private void RollUpdate()
    {
        const float dt = 0.02f;
        _sinceRoll += dt;
        if (!AutoRollEnabled() || !InFlight())
        {
            _invertedTime = 0f;
            SetHold(null);
            return;
        }
        float e = CurrentPitchError();
        bool behind = !IsInverted && e > TurnRoundAngle;
        bool canLoop = PowerForLoop();
        AnnounceTurn(behind, e, canLoop);
        bool noseHigh = transform.right.Y > MathF.Sin(maxClimbWithoutPower * MathF.PI / 180f);
        if (!canLoop && !IsInverted && e > 60f && (noseHigh || _levelling))
        {
            // No power for the vertical: the airplane would hang on its propeller. Back to level first.
            _levelling = transform.right.Y > MathF.Sin(10f * MathF.PI / 180f);
            SetHold(0f);
        }
        else if (!canLoop && behind)
        {
            _levelling = false;
            if (!HighEnoughToPullThrough()) SetHold(climbAngle); // too low to pull through: climb first
            else
            {
                SetHold(null);
                // Roll only when the pull will then go down and round (the nose near level), not back up.
                if (e > SplitSAngle && _sinceRoll >= t_rollLock) Roll();
            }
        }
        else
        {
            _levelling = false;
            SetHold(null);
        }
        if (IsInverted && e <= pullThroughAngle) _invertedTime += dt;
        else _invertedTime = 0f;
        if (_invertedTime >= t_autoRoll && _sinceRoll >= t_rollLock) Roll();
    }

    private bool _turnAnnounced;

    /// <summary>Times a turn round was announced this flight.</summary>
    public int TurnsAnnounced { get; private set; }

    /// <summary>
    /// A turn round can take many seconds before the airplane visibly answers (climbing for room, or
    /// the long pull of a loop); the moment the stick asks for it, a notice says how it will go.
    /// </summary>
    private void AnnounceTurn(bool behind, float error, bool canLoop)
    {
        if (_turnAnnounced)
        {
            // Done or given up: the stick no longer points far round from the nose.
            if (error < 90f) _turnAnnounced = false;
            return;
        }
        if (!behind) return;
        _turnAnnounced = true;
        TurnsAnnounced++;
        string id = canLoop ? "TurnLoop" : HighEnoughToPullThrough() ? "TurnPullThrough" : "TurnClimb";
        AirplaneMessages.AddButtonText(id);
    }

    protected override void Update()
    {
        if (_rollClock < 0f) return;
        _rollClock += Time.deltaTime;
        float k = RollTime > 0 ? Math.Clamp(_rollClock / RollTime, 0f, 1f) : 1f;
        SetShown(-MathF.Cos(MathF.PI * k));
        if (k >= 1f) _rollClock = -1f;
    }

    private void SetShown(float y)
    {
        _rollShown = y;
        // Never exactly 0: a flat matrix cannot be inverted.
        float v = MathF.Abs(y) < 0.02f ? (y < 0 ? -0.02f : 0.02f) : y;
        foreach (var t in looks)
        {
            if (t == null) continue;
            if (t.GetComponent<IRollLook>() is { } own) own.Roll = v;
            else t.localScale = new Vector2(t.localScale.X, v);
        }
    }

    /// <summary>In the air, flying under its own control (not on the ground, not wrecked).</summary>
    private bool InFlight()
    {
        if (PilotComponent.MainControlValue == 0) return false;
        var c = _controller;
        if (c != null && c.AliveStatus == AliveStatus.Crashed) return false;
        if (_helper != null && (_helper.IsPaused || !MainAirplaneControlHelper.IsLoaded)) return false;
        return c == null || c.Height > MinRollHeight;
    }

    /// <summary>Steers the tail to a climb of <paramref name="degrees"/> ahead instead of the stick (null: the stick again).</summary>
    private void SetHold(float? degrees)
    {
        var tail = _tail ??= GetComponentInChildren<AdvancedWingsController>();
        if (tail == null) return;
        if (degrees is not float d) { tail.holdDirection = null; return; }
        float a = d * MathF.PI / 180f;
        float side = transform.right.X < 0 ? -1f : 1f;
        tail.holdDirection = new Vector2(side * MathF.Cos(a), MathF.Sin(a));
    }

    private float CurrentPitchError()
    {
        var tail = _tail ??= GetComponentInChildren<AdvancedWingsController>();
        Vector2 wanted = tail != null ? tail.OldDirection : Game.Load.Flight.Current.Input?.Direction ?? transform.right;
        return WingMath.PitchError(transform.right, wanted, WingMath.MirrorSign(transform));
    }

    /// <summary>The engines pull harder than the airplane weighs by <see cref="loopThrustRatio"/>, still at the top of the loop (thin air at height pulls less).</summary>
    public bool PowerForLoop()
    {
        float y = transform.position.Y;
        float here = 1f - Math.Clamp(y / Params.Air.maxHeight, 0f, 1f);
        float top = 1f - Math.Clamp((y + loopRise) / Params.Air.maxHeight, 0f, 1f);
        return here > 0 && ThrustRatio() * top / here >= loopThrustRatio;
    }

    /// <summary>This step's thrust over the airplane's weight.</summary>
    public float ThrustRatio()
    {
        var forcer = _controller?.Forcer;
        var body = _helper?.body;
        if (forcer == null || body == null || body.mass <= 0) return 0f;
        float thrust = forcer.Module(forcer.baseKoeffs).Length();
        return thrust / (body.mass * 9.81f);
    }

    private bool HighEnoughToPullThrough()
    {
        var body = _helper?.body;
        if (_controller == null || body == null) return false;
        return _controller.Height >= pullThroughHeight + pullThroughPerMass * body.mass + pullThroughPerSpeed * body.velocity.Length();
    }
}

/// <summary>A look that scales itself (the folding gear) and takes the half-roll's turn through this instead.</summary>
public interface IRollLook
{
    /// <summary>1 upright, -1 belly up.</summary>
    float Roll { get; set; }
}
