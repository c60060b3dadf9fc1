using Quillorn.Engine.Audio;
using Quillorn.Engine.Input;
using Quillorn.Engine.Rendering;
using Raylib_cs;

namespace Quillorn.Engine.Hosting;

/// <summary>
/// Runs the engine in a native window: each frame feeds the real frame time to
/// <see cref="EngineRuntime.Frame"/> with drawing on, paced by the target frame rate and vsync.
/// The loop ends when the window is closed, the game asks to quit, a frame or time limit is
/// reached, or SIGINT/SIGTERM arrives; every way out takes the same path — an optional picture
/// of the last frame, then <see cref="EngineRuntime.NotifyQuitting"/> so saves are written, then
/// the window and the sound device are closed.
///
/// A machine with no display gets a <see cref="HostException"/> with a message the program can
/// print, never a native crash.
/// </summary>
public static partial class WindowHost
{
    private static int _running;

    public static HostResult Run(EngineRuntime rt, HostOptions? options = null)
    {
        var o = options ?? new HostOptions();
        // Raylib has one window and one sound device per process.
        if (Interlocked.Exchange(ref _running, 1) == 1) throw new InvalidOperationException("A window is already open");
        try { CheckDisplay(); }
        catch { _running = 0; throw; }

        RaylibRenderer? renderer = null;
        IAudioBackend? audio = null;
        bool ownInput = false;
        bool looping = false, notified = false;
        var oldRenderer = rt.Renderer;
        var oldAudio = rt.Audio;
        try
        {
            WindowStartGuard.Begin(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "");
            try { OpenWindow(o); }
            finally { WindowStartGuard.End(); }
            renderer = new RaylibRenderer(rt.AssetsDir);
            rt.Renderer = renderer;
            if (rt.InputBackend == null) { rt.InputBackend = new RaylibInputBackend(); ownInput = true; }
            if (o.Audio)
            {
                audio = RaylibAudioBackend.CreateOrNull();
                rt.Audio = audio;
            }

            using var signals = new QuitSignals(o.HandleSignals);
            var limits = new RunLimits(o, rt);
            looping = true;
            int frames = 0;
            HostStopReason reason;
            double firstFrame = 1.0 / Math.Max(1, o.TargetFps);
            var trim = new NativeHeapTrim();
            // Once now: binds the C library before the first frame (the binding allocates a little)
            // and hands back what loading the scene left free.
            NativeHeapTrim.Trim();
            int appliedFps = Application.targetFrameRate;
            while (true)
            {
                if (Raylib.WindowShouldClose()) { reason = HostStopReason.WindowClosed; break; }
                if (limits.Check(frames, signals) is { } stop) { reason = stop; break; }
                o.FrameHook?.Invoke(rt, frames);
                // A scene asks for its frame rate through the application object (unless the host fixes it).
                if (o.FollowGameFrameRate && Application.targetFrameRate != appliedFps)
                {
                    appliedFps = Application.targetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, appliedFps));
                }
                ApplyWindowRequests();
                rt.Input.ScreenWidth = Raylib.GetScreenWidth();
                rt.Input.ScreenHeight = Raylib.GetScreenHeight();
                double dt = frames == 0 ? firstFrame : Raylib.GetFrameTime();
                rt.Frame(dt, draw: true);
                rt.Audio.Update();
                trim.Tick();
                frames++;
            }

            bool shot = false;
            if (o.ScreenshotPath != null)
            {
                // Draw the final state once more and capture it before it is presented: reading a
                // buffer after the swap is not reliable on every driver.
                renderer.ScreenshotBeforePresent = Path.GetFullPath(o.ScreenshotPath);
                rt.Draw();
                shot = renderer.LastScreenshotSaved;
            }
            notified = true;
            rt.NotifyQuitting();
            return new HostResult(frames, limits.Seconds, reason, shot)
            {
                ScreenshotError = o.ScreenshotPath != null && !shot ? renderer.LastScreenshotError ?? "it could not be written" : null,
            };
        }
        finally
        {
            // A failure that escapes the loop (or the last picture) still lets the saves be
            // written, once, while the window is still there for scripts that look at it.
            if (looping && !notified) rt.NotifyQuitting();
            // Keep the last window size, so screen conversions after the run still match the pictures.
            int lastW = Raylib.IsWindowReady() ? Raylib.GetScreenWidth() : o.Width, lastH = Raylib.IsWindowReady() ? Raylib.GetScreenHeight() : o.Height;
            rt.Renderer = oldRenderer is RaylibRenderer ? new NullRenderer { ScreenWidth = lastW, ScreenHeight = lastH } : oldRenderer;
            if (oldRenderer is NullRenderer nr) { nr.ScreenWidth = lastW; nr.ScreenHeight = lastH; }
            rt.Audio = oldAudio;
            if (ownInput) rt.InputBackend = null;
            renderer?.Dispose();
            (audio as IDisposable)?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            GameWindow.Reset();
            _running = 0;
        }
    }

    // Full screen takes the monitor's own size; leaving it gives back the window's last size.
    private static int _windowedW, _windowedH;

    /// <summary>Carries out what the game asked of its window, then tells it how the window is.</summary>
    private static void ApplyWindowRequests()
    {
        var (full, size, pos) = GameWindow.TakeRequests();
        bool isFull = Raylib.IsWindowFullscreen();
        if (full is bool f && f != isFull)
        {
            if (f)
            {
                _windowedW = Raylib.GetScreenWidth();
                _windowedH = Raylib.GetScreenHeight();
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
            }
            isFull = f;
        }
        if (!isFull && size is var (w, h)) Raylib.SetWindowSize(w, h);
        if (!isFull && pos is var (x, y)) Raylib.SetWindowPosition(x, y);
        var p = Raylib.GetWindowPosition();
        GameWindow.Report(true, isFull, Raylib.IsWindowFocused(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>Fails early with a clear message where a window cannot possibly open.</summary>
    private static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x11 && !wayland)
            throw new NoDisplayException("there is no display to open a window on (DISPLAY is not set); --headless runs the game without one");
        // A display that is named but cannot be reached makes the window library crash outright,
        // so ask the X server first, and keep that connection: see X11Connection.
        if (x11 && !X11Connection.Hold(Environment.GetEnvironmentVariable("DISPLAY")!))
            throw new NoDisplayException($"there is no display to open a window on (DISPLAY '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be reached); --headless runs the game without one");
        // Likewise a display without OpenGL: the window library reports it and then crashes.
        // (Where a Wayland display is named too, the window library goes there and GLX is not asked.)
        if (x11 && !wayland && X11Connection.OpenGlProblem(Environment.GetEnvironmentVariable("DISPLAY")!) is { } why)
            throw new NoDisplayException(NoOpenGlMessage(Environment.GetEnvironmentVariable("DISPLAY")!, why));
    }

    /// <summary>The line for a display that answers but has no OpenGL to draw with; <paramref name="why"/> is what it lacks.</summary>
    public static string NoOpenGlMessage(string display, string why) =>
        $"cannot open a window on display '{display}': {why}; --headless runs the game without one";

    /// <summary>Whether the last window opened with multisampling.</summary>
    public static bool LastMsaa { get; private set; }

    /// <summary>The OpenGL renderer's name of the last window ("" when the driver did not say).</summary>
    public static string LastRendererName { get; private set; } = "";

    private static void OpenWindow(HostOptions o)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        int w = Math.Max(64, o.Width), h = Math.Max(64, o.Height);
        // Multisampling is chosen when the window is made, but only a made window tells which
        // driver draws it: with no choice given, open plainly, ask, and reopen multisampled on a
        // real graphics card.
        bool msaa = o.Msaa ?? false;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(w, h, o.Title);
        if (!Raylib.IsWindowReady() && msaa)
        {
            // Some displays (virtual ones especially) offer no multisampled mode.
            msaa = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(w, h, o.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new HostException("Could not open a window: the display refused it or OpenGL 3.3 is not available. Run with --headless to play without a window.");
        LastRendererName = GraphicsDriver.RendererName();
        if (o.Msaa == null && !GraphicsDriver.IsSoftware(LastRendererName))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(w, h, o.Title);
            msaa = Raylib.IsWindowReady();
            if (!msaa)
            {
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(w, h, o.Title);
                if (!Raylib.IsWindowReady())
                    throw new HostException("Could not open a window: the display refused it or OpenGL 3.3 is not available. Run with --headless to play without a window.");
            }
        }
        LastMsaa = msaa;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause menu), not to closing
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(Math.Max(0, o.TargetFps));
    }
}

/// <summary>What the OpenGL driver says about itself.</summary>
public static class GraphicsDriver
{
    private const int GlRenderer = 0x1F01;

    /// <summary>
    /// GL_RENDERER of the current context, read through the loader raylib carries; "" when that
    /// entry is not reachable on this platform.
    /// </summary>
    public static unsafe string RendererName()
    {
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "";
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return "";
            var fn = *(delegate* unmanaged<int, byte*>*)slot;
            if (fn == null) return "";
            var s = fn(GlRenderer);
            return s == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    /// <summary>Mesa's and Microsoft's software rasterisers: every pixel costs CPU time there.</summary>
    public static bool IsSoftware(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("lavapipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// Hands the C heap's free pages back to the system now and then. The graphics driver allocates
/// and frees small blocks on every draw call; the live heap stays the same size, but glibc keeps
/// the freed pages, so a window process grew by most of a megabyte a minute while its heap did not.
/// A trim every <see cref="IntervalSeconds"/> keeps the resident size flat for well under a
/// millisecond. Does nothing where there is no glibc.
/// </summary>
public sealed class NativeHeapTrim
{
    public const double IntervalSeconds = 20;

    /// <summary>How long the last trim took (benchmarks report it).</summary>
    public static double LastTrimSeconds { get; private set; }

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private long _last = System.Diagnostics.Stopwatch.GetTimestamp();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    internal void Tick()
    {
        if (_unavailable || System.Diagnostics.Stopwatch.GetElapsedTime(_last).TotalSeconds < IntervalSeconds) return;
        _last = System.Diagnostics.Stopwatch.GetTimestamp();
        Trim();
    }

    public static void Trim()
    {
        if (_unavailable) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            _ = MallocTrim(0); // 1 when pages went back, 0 when there were none: either is fine
            LastTrimSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // musl and other C libraries: nothing to do
        }
    }
}
