using System.Text.Json;
using System.Text.Json.Nodes;
using Content.Airplanes;
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Load;
using Game.UI.Controls;
using static Game.Airplane.Params;

namespace Quillorn.Tools;

/// <summary>What a scripted report flight does.</summary>
public sealed record FlightReportOptions
{
    public AirplaneType Type { get; init; } = AirplaneType.SPAD_S7;
    /// <summary>Game time to fly, seconds.</summary>
    public double Seconds { get; init; } = 60;
    /// <summary>Throttle, 0…1.</summary>
    public float Throttle { get; init; } = 1f;
    /// <summary>Stick direction in degrees (0 right, 90 up, 180 left, -90 down), held from <see cref="StickAfter"/> on; null: never touched.</summary>
    public float? Stick { get; init; }
    public double StickAfter { get; init; }
    /// <summary>Optional later stick changes: (from time, degrees; null releases the stick).</summary>
    public IReadOnlyList<(double At, float? Degrees)> StickChanges { get; init; } = [];
    /// <summary>Optional later throttle changes: (from time, throttle 0…1).</summary>
    public IReadOnlyList<(double At, float Throttle)> ThrottleChanges { get; init; } = [];
    public int Seed { get; init; } = 12345;
    /// <summary>Track sample period, seconds.</summary>
    public double TrackStep { get; init; } = 0.5;
}

public sealed record FlightTrackPoint(double t, float x, float y, float angle, float speed);

/// <summary>The outcome of a report flight, in world units and seconds.</summary>
public sealed record FlightReportResult
{
    public AirplaneType Type { get; init; }
    public double Seconds { get; init; }
    public float Throttle { get; init; }
    public float? Stick { get; init; }
    public double StickAfter { get; init; }
    public float MaxHeight { get; init; }
    public float FinalHeight { get; init; }
    public float MaxSpeed { get; init; }
    public float FinalSpeed { get; init; }
    public double? AirborneAt { get; init; }
    /// <summary>First time the airplane passed height 100, or null.</summary>
    public double? Height100At { get; init; }
    /// <summary>Times the airplane touched the ground again after it first left it.</summary>
    public int GroundTouchesAfterAirborne { get; init; }
    public string AliveStatus { get; init; } = "";
    public bool GameFailed { get; init; }
    public float Fuel { get; init; }
    public float StartX { get; init; }
    /// <summary>Velocity at the end (negative x: flying left).</summary>
    public Vector2 FinalVelocity { get; init; }
    /// <summary>Half-rolls flown.</summary>
    public int Rolls { get; init; }
    public IReadOnlyList<FlightTrackPoint> Track { get; init; } = [];

    public JsonObject ToJson()
    {
        var track = new JsonArray();
        foreach (var p in Track)
            track.Add(new JsonObject { ["t"] = Math.Round(p.t, 3), ["x"] = R(p.x), ["y"] = R(p.y), ["angle"] = R(p.angle), ["speed"] = R(p.speed) });
        return new JsonObject
        {
            ["type"] = Type.ToString(),
            ["seconds"] = Seconds,
            ["throttle"] = Throttle,
            ["stick"] = Stick,
            ["stickAfter"] = StickAfter,
            ["maxHeight"] = R(MaxHeight),
            ["finalHeight"] = R(FinalHeight),
            ["maxSpeed"] = R(MaxSpeed),
            ["finalSpeed"] = R(FinalSpeed),
            ["airborneAt"] = AirborneAt is double a ? Math.Round(a, 2) : null,
            ["height100At"] = Height100At is double h ? Math.Round(h, 2) : null,
            ["groundTouchesAfterAirborne"] = GroundTouchesAfterAirborne,
            ["aliveStatus"] = AliveStatus,
            ["gameFailed"] = GameFailed,
            ["fuel"] = R(Fuel),
            ["finalVelocity"] = new JsonArray(R(FinalVelocity.X), R(FinalVelocity.Y)),
            ["rolls"] = Rolls,
            ["track"] = track,
        };
    }

    private static double R(float v) => Math.Round(v, 3);
}

/// <summary>
/// A headless scripted flight on the flight range: the chosen airplane, a fixed throttle and a stick
/// held at an angle from some time on, with a track and the figures a tuner needs. It runs in an
/// engine of its own, so call it instead of starting a host.
/// </summary>
public static class FlightReport
{
    private const double Fps = 50;

    /// <summary>Seconds off the ground that count as having taken off.</summary>
    public const double AirborneHold = 1.0;

    public static FlightReportResult Run(FlightReportOptions o)
    {
        if (!(o.Seconds >= 0) || double.IsInfinity(o.Seconds)) throw new ArgumentOutOfRangeException(nameof(o), "seconds must be a finite number ≥ 0");
        if (!(o.Throttle >= 0 && o.Throttle <= 1)) throw new ArgumentOutOfRangeException(nameof(o), "throttle must be within 0…1");
        if (o.Stick is float st && !(st >= -180 && st <= 180)) throw new ArgumentOutOfRangeException(nameof(o), "stick must be within -180…180 degrees");

        ResetFlightState();
        AirplaneLoadController.Airplane = o.Type;
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, Seed = o.Seed, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-flight-report") });
        try
        {
            rt.Scenes.Register(1, "Game", FlightRangeScene.BuildWithHud);
            rt.Scenes.LoadSceneAsync(1);
            rt.Frame(1 / Fps);
            return Fly(rt, o);
        }
        finally
        {
            ResetFlightState();
        }
    }

    /// <summary>The command-line entry: runs the flight, writes the JSON report; 0 on success, 2 on bad input.</summary>
    public static int Run(AirplaneType type, double seconds, float throttle, float? stick, double stickAfter, string reportPath)
    {
        FlightReportResult r;
        try { r = Run(new FlightReportOptions { Type = type, Seconds = seconds, Throttle = throttle, Stick = stick, StickAfter = stickAfter }); }
        catch (ArgumentOutOfRangeException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        Write(r, reportPath);
        Console.Out.WriteLine(SummaryLine(r, reportPath));
        return 0;
    }

    /// <summary>The one line a headless report run prints: where the report went and how the flight ended.</summary>
    public static string SummaryLine(FlightReportResult r, string path)
    {
        ArgumentNullException.ThrowIfNull(r);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string airborne = r.AirborneAt is double a ? string.Format(c, "airborne at {0:0.0} s", a) : "never airborne";
        return string.Format(c, "quillorn: report written to '{0}': {1}, {2:0.#} s, {3}, max height {4:0.0}, final speed {5:0.0}, {6}",
            path, r.Type, r.Seconds, airborne, r.MaxHeight, r.FinalSpeed, r.AliveStatus);
    }

    public static void Write(FlightReportResult r, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, r.ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void ResetFlightState()
    {
        Game.FlightState.Reset();
        AirplaneLoadController.ClearAirplane();
    }

    /// <summary>Flies the already loaded flight range in <paramref name="rt"/>.</summary>
    public static FlightReportResult Fly(EngineRuntime rt, FlightReportOptions o)
    {
        // The airplane arrives through the asynchronous loader; wait for its assembly.
        for (int i = 0; i < 50 && !MainAirplaneControlHelper.IsLoaded; i++) rt.Frame(1 / Fps);
        var rec = new RangeFlightRecorder(o);
        int steps = (int)Math.Round(o.Seconds * Fps);
        for (int step = 0; step <= steps; step++)
        {
            rec.Step(step / Fps);
            if (step < steps) rt.Frame(1 / Fps);
        }
        return rec.Result() with { Seconds = o.Seconds };
    }

    /// <summary>Where the nose points, degrees (0 right, 90 up, 180 left), mirrored or not.</summary>
    public static float NoseAngle(Transform airplane)
    {
        var r = airplane.right;
        return MathF.Atan2(r.Y, r.X) * 180f / MathF.PI;
    }

    /// <summary>Angle in −180…180.</summary>
    public static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}

/// <summary>
/// What both flight recorders keep of a flight's climb-out: the highest height and speed, when the
/// airplane left the ground for good (a hop of the wheels is not a take-off) and how often it came
/// back down afterwards.
/// </summary>
public struct TakeOffWatch
{
    public float MaxHeight, MaxSpeed;
    public double? AirborneAt, Height100At;
    public int TouchesAfterAirborne;
    private double? _leftAt;
    private bool _wasInAir; // a flight starts on its wheels

    /// <summary>One sample at time <paramref name="t"/>: height above the wheels at rest, speed, and whether a wheel or the hull touches the ground.</summary>
    public void Sample(double t, float height, float speed, bool touching)
    {
        if (!touching && !_wasInAir) _leftAt = t;
        if (!touching && AirborneAt == null && _leftAt is double l && t - l >= FlightReport.AirborneHold) AirborneAt = l;
        if (touching && _wasInAir && AirborneAt != null) TouchesAfterAirborne++;
        _wasInAir = !touching;
        MaxHeight = MathF.Max(MaxHeight, height);
        MaxSpeed = MathF.Max(MaxSpeed, speed);
        if (Height100At == null && height >= 100) Height100At = t;
    }
}

/// <summary>
/// Flies a scripted flight frame by frame (throttle, stick from some time on) and keeps its track
/// and figures. The headless report drives it with its own frames; a flight in the game's own host
/// (in the window, or headless without a report) drives it from the host's frame hook.
/// </summary>
public sealed class RangeFlightRecorder
{
    private readonly FlightReportOptions _o;
    private readonly MainAirplaneController _ctl;
    private readonly InputControl _input;
    private readonly Rigidbody2D? _body;
    private readonly Collider2D[] _colliders;
    private readonly int _groundMask = 1 << FlightRangeScene.GroundLayer;
    private readonly List<FlightTrackPoint> _track = new();
    private readonly float _startX;
    private TakeOffWatch _watch;
    private float? _currentStick;
    private float _currentThrottle;
    private double _nextSample, _lastT;

    /// <summary>Starts recording the airplane of the loaded flight; throws when there is none yet.</summary>
    public RangeFlightRecorder(FlightReportOptions o)
    {
        _o = o;
        _ctl = MainAirplaneController.Instance ?? throw new InvalidOperationException("The airplane did not load");
        _input = InputControl.Instance ?? throw new InvalidOperationException("No flight controls in the scene");
        _body = _ctl.GetComponent<Rigidbody2D>();
        _colliders = _ctl.GetComponentsInChildren<Collider2D>();
        _startX = _ctl.transform.position.X;
        RadialSlider.EngineValue = o.Throttle;
        _input.Module = o.Throttle;
        _currentThrottle = o.Throttle;
    }

    /// <summary>Whether a flight is far enough along to record: the airplane is assembled and its controls are there.</summary>
    public static bool CanStart => MainAirplaneControlHelper.IsLoaded && MainAirplaneController.Instance != null && InputControl.Instance != null;

    /// <summary>Sets the controls for flight time <paramref name="t"/> (seconds since the recording began) and samples the airplane.</summary>
    public void Step(double t)
    {
        _lastT = t;
        float? want = t >= _o.StickAfter ? _o.Stick : null;
        foreach (var (at, deg) in _o.StickChanges) if (t >= at) want = deg;
        if (want != _currentStick)
        {
            _currentStick = want;
            if (want is float d)
            {
                float a = d * MathF.PI / 180f;
                _input.SetDeviceStick(new Vector2(MathF.Cos(a), MathF.Sin(a)) * _input.Stick.MaxModule);
            }
            else _input.SetDeviceStick(null);
        }

        float wantThrottle = _o.Throttle;
        foreach (var (at, th) in _o.ThrottleChanges) if (t >= at) wantThrottle = Math.Clamp(th, 0f, 1f);
        if (wantThrottle != _currentThrottle)
        {
            _currentThrottle = wantThrottle;
            RadialSlider.EngineValue = wantThrottle;
            _input.Module = wantThrottle;
        }

        var p = _ctl.transform.position;
        float h = p.Y - FlightRangeScene.GroundY - _ctl.groundClearance;
        float v = _body != null ? _body.velocity.Length() : 0f;
        bool touching = false;
        foreach (var c in _colliders) if (c != null && c.IsTouchingLayers(_groundMask)) { touching = true; break; }
        _watch.Sample(t, h, v, touching);
        if (t + 1e-9 >= _nextSample)
        {
            _track.Add(new FlightTrackPoint(Math.Round(t, 3), p.X - _startX, h, FlightReport.NoseAngle(_ctl.transform), v));
            _nextSample += _o.TrackStep;
        }
    }

    public FlightReportResult Result()
    {
        var last = _ctl.transform.position;
        return new FlightReportResult
        {
            Type = _o.Type,
            Seconds = Math.Round(_lastT, 3),
            Throttle = _o.Throttle,
            Stick = _o.Stick,
            StickAfter = _o.StickAfter,
            MaxHeight = _watch.MaxHeight,
            FinalHeight = last.Y - FlightRangeScene.GroundY - _ctl.groundClearance,
            MaxSpeed = _watch.MaxSpeed,
            FinalSpeed = _body != null ? _body.velocity.Length() : 0f,
            AirborneAt = _watch.AirborneAt,
            Height100At = _watch.Height100At,
            GroundTouchesAfterAirborne = _watch.TouchesAfterAirborne,
            AliveStatus = _ctl.AliveStatus.ToString(),
            GameFailed = AE_GameOver.GameFailed,
            Fuel = FuelTankComponent.ActiveCapacityAtAll,
            StartX = _startX,
            FinalVelocity = _body != null ? _body.velocity : Vector2.Zero,
            Rolls = _ctl.GetComponent<HalfRoll>()?.RollCount ?? 0,
            Track = _track,
        };
    }
}

/// <summary>
/// A command-line flight in the game's own host: the recorder starts once the airplane is
/// assembled and is stepped before every frame with the flight time since then.
/// </summary>
public sealed class ScriptedFlight(FlightReportOptions options)
{
    private long _startUs;

    /// <summary>The recording, once the airplane is there; null before.</summary>
    public RangeFlightRecorder? Recorder { get; private set; }

    /// <summary>The host's frame hook.</summary>
    public void BeforeFrame(EngineRuntime rt, int frame)
    {
        _ = frame;
        if (Recorder == null)
        {
            if (!RangeFlightRecorder.CanStart) return;
            Recorder = new RangeFlightRecorder(options);
            _startUs = rt.Clock.TimeUs;
        }
        Recorder.Step((rt.Clock.TimeUs - _startUs) / 1e6);
    }
}
