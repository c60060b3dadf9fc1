namespace Quillorn.Engine.Hosting;

/// <summary>How a host runs the engine: the window it opens and when it stops.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Quillorn";
    /// <summary>Initial window size in pixels (also the screen size the headless host reports).</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    /// <summary>Frames a second the window paces itself to; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>A later change of <see cref="Application.targetFrameRate"/> (a scene asking for its rate) takes effect; off for benchmarks that fix the rate.</summary>
    public bool FollowGameFrameRate { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>
    /// 4× multisampling: true on, false off, null decides by the graphics driver — on with a real
    /// graphics card, off on a software rasteriser, where it costs several milliseconds a frame.
    /// Dropped silently when the display offers no multisampled mode.
    /// </summary>
    public bool? Msaa { get; init; }
    /// <summary>Open the sound device (window host only); without one, sound is silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Stop after this many frames (null: no limit).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Stop after this much game time in seconds, counted on the unscaled clock so a pause cannot hold it (null: no limit).</summary>
    public double? MaxSeconds { get; init; }
    /// <summary>Write the last frame as PNG here on exit (window host).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Called before each frame with the number of frames already run (scripted input, probes).</summary>
    public Action<EngineRuntime, int>? FrameHook { get; init; }
    /// <summary>Length of a headless frame in seconds of virtual time.</summary>
    public double HeadlessFrameSeconds { get; init; } = 1.0 / 60.0;
    /// <summary>Run the draw passes against the null renderer in headless runs, so drawing code is exercised too.</summary>
    public bool HeadlessDraw { get; init; } = true;
    /// <summary>Turn SIGINT/SIGTERM into a graceful quit (saves are written).</summary>
    public bool HandleSignals { get; init; } = true;
}

public enum HostStopReason { FrameLimit, TimeLimit, QuitRequested, WindowClosed, Signal }

/// <summary>What a host run did.</summary>
public sealed record HostResult(int Frames, double Seconds, HostStopReason Reason, bool ScreenshotSaved)
{
    /// <summary>Why the asked-for screenshot was not written; null when it was or none was asked for.</summary>
    public string? ScreenshotError { get; init; }
}

/// <summary>A host could not start (no display, no OpenGL); the message says what to do.</summary>
public class HostException(string message) : Exception(message);

/// <summary>There is no display to open a window on: a matter of how the game was started, not a failure of the game.</summary>
public sealed class NoDisplayException(string message) : HostException(message);

/// <summary>
/// Turns SIGINT and SIGTERM into a flag the frame loop polls. The handlers run on a runtime
/// thread, so they only set the flag; the loop quits on the main thread and the quitting
/// handlers (the save store) run there as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _regs = new();
    private volatile bool _fired;

    public bool Fired => _fired;

    public QuitSignals(bool enabled)
    {
        if (!enabled) return;
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            try
            {
                _regs.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    _fired = true;
                }));
            }
            catch (PlatformNotSupportedException) { /* that signal does not exist here */ }
        }
    }

    public void Dispose()
    {
        foreach (var r in _regs) r.Dispose();
        _regs.Clear();
    }
}

/// <summary>The stop rules both hosts share.</summary>
internal struct RunLimits(HostOptions o, EngineRuntime rt)
{
    private readonly long _startUs = rt.Clock.UnscaledTimeUs;
    private readonly long _limitUs = o.MaxSeconds is { } s && double.IsFinite(s) ? (long)Math.Round(Math.Max(0, s) * 1e6) : long.MaxValue;

    public double Seconds => (rt.Clock.UnscaledTimeUs - _startUs) / 1e6;

    public HostStopReason? Check(int frames, QuitSignals signals)
    {
        if (signals.Fired) return HostStopReason.Signal;
        if (rt.QuitRequested) return HostStopReason.QuitRequested;
        if (o.MaxFrames is { } mf && frames >= mf) return HostStopReason.FrameLimit;
        // A couple of microseconds of slack: frame lengths are rounded to whole microseconds.
        if (_limitUs != long.MaxValue && rt.Clock.UnscaledTimeUs - _startUs >= _limitUs - 2) return HostStopReason.TimeLimit;
        return null;
    }
}
