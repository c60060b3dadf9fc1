using System.Numerics;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;
using Raylib_cs;

namespace Quillorn.Engine.Tests.Rendering;

/// <summary>Runs only where a display exists (a desktop, or xvfb-run); skipped elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (run under xvfb-run to include window tests)";
    }
}

[Trait("Category", "window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-window-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    public WindowTests()
    {
        _rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = _dir, AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
    }

    public void Dispose()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void WorldAndTextAreDrawnWhereTheCameraSaysAndTheLastFrameIsSaved()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(0, 0, 1);
        cam.orthographicSize = 5;
        var box = new GameObject("box").AddComponent<ShapeRenderer>();
        box.transform.position = new Vector2(4, 2);
        box.AddRect(Vector2.Zero, new Vector2(1, 1), new Color(1, 0, 0));
        _rt.DrawPasses.Add(new TextPass());

        var png = Path.Combine(_dir, "shots", "last.png");
        var result = WindowHost.Run(_rt, new HostOptions { Width = 640, Height = 360, MaxFrames = 5, ScreenshotPath = png, Audio = false, Msaa = false, HandleSignals = false });
        Assert.Equal(5, result.Frames);
        Assert.True(result.ScreenshotSaved);
        Assert.IsType<NullRenderer>(_rt.Renderer); // the dead window is not drawn to afterwards

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(640, img.Width);
            Assert.Equal(360, img.Height);
            var p = cam.WorldToScreenPoint(new Vector2(4, 2)); // bottom-left origin
            var red = Raylib.GetImageColor(img, (int)p.X, 360 - (int)p.Y);
            Assert.True(red.R > 200 && red.B < 50, $"box pixel {red.R},{red.G},{red.B}");
            var sky = Raylib.GetImageColor(img, 320, 180);
            Assert.True(sky.B > 200 && sky.R < 50, $"sky pixel {sky.R},{sky.G},{sky.B}");
            int white = 0; // glyphs of the Cyrillic line
            for (int x = 10; x < 300; x++)
                for (int y = 10; y < 40; y++)
                    if (Raylib.GetImageColor(img, x, y).G > 200) white++;
            Assert.True(white > 100, "text is drawn");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void A_failure_that_escapes_the_window_loop_still_tells_the_quitting_listeners_once()
    {
        int quitting = 0;
        _rt.Quitting += () => quitting++;
        var o = new HostOptions
        {
            Width = 320, Height = 180, MaxFrames = 10, Audio = false, Msaa = false, HandleSignals = false,
            FrameHook = (rt, n) => { if (n == 2) throw new InvalidOperationException("a script broke the loop"); },
        };
        Assert.Throws<InvalidOperationException>(() => WindowHost.Run(_rt, o));
        Assert.Equal(1, quitting);
        Assert.IsType<NullRenderer>(_rt.Renderer);
    }

    private sealed class TextPass : IDrawPass
    {
        public int Order => 100;
        public void Draw(IRenderer r) => r.DrawText("Высота 1200 м", new Vector2(10, 10), 28, Color.White);
    }
}
