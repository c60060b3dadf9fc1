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
        return 0;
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
        global::Game.FlightState.Reset();
        AirplaneLoadController.ClearAirplane();
    }

    /// <summary>Flies the already loaded flight range in <paramref name="rt"/>.</summary>
    public static FlightReportResult Fly(EngineRuntime rt, FlightReportOptions o)
    {
        // The airplane arrives through the asynchronous loader; wait for its assembly.
        for (int i = 0; i < 50 && !MainAirplaneControlHelper.IsLoaded; i++) rt.Frame(1 / Fps);
        var ctl = MainAirplaneController.Instance ?? throw new InvalidOperationException("The airplane did not load");
        var input = InputControl.Instance ?? throw new InvalidOperationException("No flight controls in the scene");
        var body = ctl.GetComponent<Rigidbody2D>();
        var colliders = ctl.GetComponentsInChildren<Collider2D>();
        int groundMask = 1 << FlightRangeScene.GroundLayer;

        RadialSlider.EngineValue = o.Throttle;
        input.Module = o.Throttle;

        var track = new List<FlightTrackPoint>();
        float maxH = 0, maxV = 0;
        double? airborne = null, h100 = null;
        int touches = 0;
        bool wasTouching = true;
        double? leftAt = null; // start of the current time off the ground
        float? currentStick = null;
        float currentThrottle = o.Throttle;
        double t0 = rt.Clock.TimeUs / 1e6;
        double nextSample = 0;
        float startX = ctl.transform.position.X;
        int steps = (int)Math.Round(o.Seconds * Fps);
        for (int step = 0; step <= steps; step++)
        {
            double t = step / Fps;
            float? want = t >= o.StickAfter ? o.Stick : null;
            foreach (var (at, deg) in o.StickChanges) if (t >= at) want = deg;
            if (want != currentStick)
            {
                currentStick = want;
                if (want is float d)
                {
                    float a = d * MathF.PI / 180f;
                    input.SetDeviceStick(new Vector2(MathF.Cos(a), MathF.Sin(a)) * input.Stick.MaxModule);
                }
                else input.SetDeviceStick(null);
            }

            float wantThrottle = o.Throttle;
            foreach (var (at, th) in o.ThrottleChanges) if (t >= at) wantThrottle = Math.Clamp(th, 0f, 1f);
            if (wantThrottle != currentThrottle)
            {
                currentThrottle = wantThrottle;
                RadialSlider.EngineValue = wantThrottle;
                input.Module = wantThrottle;
            }

            var p = ctl.transform.position;
            float h = p.Y - FlightRangeScene.GroundY - ctl.groundClearance;
            float v = body != null ? body.velocity.Length() : 0f;
            bool touching = false;
            foreach (var c in colliders) if (c != null && c.IsTouchingLayers(groundMask)) { touching = true; break; }
            // A hop of the wheels is not a take-off: the airplane must stay off the ground for a while.
            if (!touching && wasTouching) leftAt = t;
            if (!touching && airborne == null && leftAt is double l && t - l >= AirborneHold) airborne = l;
            if (touching && !wasTouching && airborne != null) touches++;
            wasTouching = touching;
            maxH = MathF.Max(maxH, h);
            maxV = MathF.Max(maxV, v);
            if (h100 == null && h >= 100) h100 = t;
            if (t + 1e-9 >= nextSample)
            {
                track.Add(new FlightTrackPoint(Math.Round(t, 3), p.X - startX, h, NoseAngle(ctl.transform), v));
                nextSample += o.TrackStep;
            }
            if (step < steps) rt.Frame(1 / Fps);
        }
        var last = ctl.transform.position;
        return new FlightReportResult
        {
            Type = o.Type,
            Seconds = o.Seconds,
            Throttle = o.Throttle,
            Stick = o.Stick,
            StickAfter = o.StickAfter,
            MaxHeight = maxH,
            FinalHeight = last.Y - FlightRangeScene.GroundY - ctl.groundClearance,
            MaxSpeed = maxV,
            FinalSpeed = body != null ? body.velocity.Length() : 0f,
            AirborneAt = airborne,
            Height100At = h100,
            GroundTouchesAfterAirborne = touches,
            AliveStatus = ctl.AliveStatus.ToString(),
            GameFailed = AE_GameOver.GameFailed,
            Fuel = FuelTankComponent.ActiveCapacityAtAll,
            StartX = startX,
            FinalVelocity = body != null ? body.velocity : Vector2.Zero,
            Rolls = ctl.GetComponent<HalfRoll>()?.RollCount ?? 0,
            Track = track,
        };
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
