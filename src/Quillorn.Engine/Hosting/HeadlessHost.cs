using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no sound: frames of fixed virtual length (1/60 s by
/// default) back to back, as fast as the CPU allows. Tests, benchmarks and --headless runs use
/// it; a run is repeatable because nothing here reads the wall clock.
/// </summary>
public static class HeadlessHost
{
    public static HostResult Run(EngineRuntime rt, HostOptions? options = null)
    {
        var o = options ?? new HostOptions();
        if (!(o.HeadlessFrameSeconds > 0) || !double.IsFinite(o.HeadlessFrameSeconds))
            throw new ArgumentOutOfRangeException(nameof(options), "Headless frame length must be a positive number of seconds");
        if (rt.Renderer is not NullRenderer) rt.Renderer = new NullRenderer();
        if (rt.Renderer is NullRenderer nr) { nr.ScreenWidth = o.Width; nr.ScreenHeight = o.Height; }
        rt.Input.ScreenWidth = o.Width;
        rt.Input.ScreenHeight = o.Height;
        // No window, no pointer: a mouse parked at the corner would only cost a hover ray through the
        // whole HUD every frame. A frame hook that scripts the mouse switches it back on.
        rt.Input.mousePresent = false;

        using var signals = new QuitSignals(o.HandleSignals);
        var limits = new RunLimits(o, rt);
        int frames = 0;
        HostStopReason reason;
        bool notified = false;
        try
        {
            while (true)
            {
                if (limits.Check(frames, signals) is { } stop) { reason = stop; break; }
                o.FrameHook?.Invoke(rt, frames);
                rt.Frame(o.HeadlessFrameSeconds, draw: o.HeadlessDraw);
                frames++;
            }
            if (o.ScreenshotPath != null) Debug.LogWarning("No screenshot in a headless run: there is no picture to save");
            notified = true;
            rt.NotifyQuitting();
            return new HostResult(frames, limits.Seconds, reason, false);
        }
        finally
        {
            // A failure that escapes the loop still lets the saves be written, once.
            if (!notified) rt.NotifyQuitting();
        }
    }
}
