namespace Quillorn.Engine;

/// <summary>
/// The one virtual clock. Frame time advances by the (capped, scaled) frame delta; the fixed clock
/// advances in whole 0.02 s steps that catch up with it. Both are kept in microseconds so that
/// routine due times compare exactly and a run is repeatable bit for bit.
/// </summary>
public sealed class Clock
{
    public const long FixedStepUs = 20_000;
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this is clipped, so a stall never makes the world jump.</summary>
    public double MaxFrameDelta { get; set; } = 0.1;

    // Frame times are summed in double seconds and rounded to microseconds; this tolerance lets
    // thirty frames of 1/30 s land exactly on 1 s instead of a hair short of it.
    private const long StepToleranceUs = 2;

    private double _scaledExact;
    private double _unscaledExact;
    private float _timeScale = 1f;

    public long TimeUs { get; private set; }
    public long FixedTimeUs { get; private set; }
    public long UnscaledTimeUs { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public long StepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>How far the frame time is past the last physics step, 0..1 of a step (for drawing).</summary>
    public float InterpolationAlpha => Math.Clamp((TimeUs - FixedTimeUs) / (float)FixedStepUs, 0f, 1f);

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxFrameDelta) realDelta = MaxFrameDelta;
        _unscaledExact += realDelta;
        _scaledExact += realDelta * _timeScale;
        long newUnscaled = (long)Math.Round(_unscaledExact * 1e6);
        long newScaled = (long)Math.Round(_scaledExact * 1e6);
        UnscaledDeltaTime = (newUnscaled - UnscaledTimeUs) / 1e6f;
        DeltaTime = (newScaled - TimeUs) / 1e6f;
        UnscaledTimeUs = newUnscaled;
        TimeUs = newScaled;
        FrameCount++;
    }

    /// <summary>Advances the fixed clock by one step if the frame time has reached it.</summary>
    internal bool TryBeginStep()
    {
        if (FixedTimeUs + FixedStepUs > TimeUs + StepToleranceUs) return false;
        FixedTimeUs += FixedStepUs;
        StepCount++;
        return true;
    }

    /// <summary>The time new routines are scheduled from: the step time inside a step, the frame time outside.</summary>
    internal long NowUs => InFixedStep ? FixedTimeUs : Math.Max(TimeUs, FixedTimeUs);

    public static long ToUs(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentException("Time must be finite");
        return (long)Math.Round(seconds * 1e6);
    }
}

/// <summary>Unity-style static view of the clock of the running engine.</summary>
public static class Time
{
    private static Clock C => EngineRuntime.Current.Clock;

    /// <summary>Game time in seconds: the step time inside a fixed step, the frame time otherwise.</summary>
    public static float time => (C.InFixedStep ? C.FixedTimeUs : C.TimeUs) / 1e6f;
    public static double timeAsDouble => (C.InFixedStep ? C.FixedTimeUs : C.TimeUs) / 1e6;
    public static float deltaTime => C.InFixedStep ? Clock.FixedStep * (C.TimeScale > 0 ? 1 : 0) : C.DeltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float fixedTime => C.FixedTimeUs / 1e6f;
    public static float unscaledTime => C.UnscaledTimeUs / 1e6f;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float realtimeSinceStartup => C.UnscaledTimeUs / 1e6f;
    public static int frameCount => C.FrameCount;
    public static bool inFixedTimeStep => C.InFixedStep;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
