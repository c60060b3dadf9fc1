/*
 * Opens real raylib windows through WindowHost and judges them by the frame count, the state left
 * in the runtime and the pixels of the saved screenshot. Each test case gets its own runtime and a
 * temporary folder, both removed in Dispose. Two small draw passes supply content whose place and
 * colour are known beforehand. Window tests are skipped on Linux without a display, while the
 * socket path cases need none and run regardless.
 */
using System.Numerics;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;
using Raylib_cs;

namespace Quillorn.Engine.Tests.Rendering;

/// <summary>Runs only where a display exists (a desktop, or xvfb-run); skipped elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// On Linux one of the two variables is enough, and an empty one counts as missing. Other
    /// systems are not checked, so the tests run there.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (run under xvfb-run to include window tests)";
    }
}

/// <summary>
/// Raylib's window and sound device, and the DISPLAY variable, belong to the whole process:
/// tests that touch them never run beside each other, whatever the assembly's parallel setting.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    /// <summary>
    /// Test classes join the collection through this constant; one that used another name would
    /// lose the protection against running in parallel.
    /// </summary>
    public const string Name = "window";
}

[Trait("Category", "window")]
[Collection(OneWindowAtATime.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps simultaneous or aborted runs from finding each other's screenshots.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-window-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    public WindowTests()
    {
        _rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = _dir, AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
    }

    public void Dispose()
    {
        _rt.Dispose();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that wrote no files still ends quietly, as does one whose files are still in use.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void WorldAndTextAreDrawnWhereTheCameraSaysAndTheLastFrameIsSaved()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(0, 0, 1);
        // Half the height of the view: 10 units over 360 pixels make 36 pixels per unit. The box
        // at (4, 2) is therefore centred 144 pixels right of the middle and 72 above it, at column
        // 464 and row 108 from the top, clear of both the sky sample and the text.
        cam.orthographicSize = 5;
        var box = new GameObject("box").AddComponent<ShapeRenderer>();
        box.transform.position = new Vector2(4, 2);
        box.AddRect(Vector2.Zero, new Vector2(1, 1), new Color(1, 0, 0));
        _rt.DrawPasses.Add(new TextPass());

        // Neither this folder nor its parent is made here, so the host has to create the path
        // before it saves.
        var png = Path.Combine(_dir, "shots", "last.png");
        var result = WindowHost.Run(_rt, new HostOptions { Width = 640, Height = 360, MaxFrames = 5, ScreenshotPath = png, Audio = false, Msaa = false, HandleSignals = false });
        Assert.Equal(5, result.Frames);
        Assert.True(result.ScreenshotSaved);
        Assert.IsType<NullRenderer>(_rt.Renderer); // the dead window is not drawn to afterwards

        var img = Raylib.LoadImage(png);
        // LoadImage returns native memory that the garbage collector does not know, so it is
        // released in finally, even when an assertion fails.
        try
        {
            Assert.Equal(640, img.Width);
            Assert.Equal(360, img.Height);
            var p = cam.WorldToScreenPoint(new Vector2(4, 2)); // bottom-left origin
            // Image rows count from the top and screen points from the bottom, hence the flip.
            var red = Raylib.GetImageColor(img, (int)p.X, 360 - (int)p.Y);
            Assert.True(red.R > 200 && red.B < 50, $"box pixel {red.R},{red.G},{red.B}");
            var sky = Raylib.GetImageColor(img, 320, 180);
            Assert.True(sky.B > 200 && sky.R < 50, $"sky pixel {sky.R},{sky.G},{sky.B}");
            // Green tells the white glyphs from both the blue background and the red box, which
            // have next to none.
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
        // The runtime must be left with a renderer that needs no window, after a failure just as
        // after a normal end.
        Assert.IsType<NullRenderer>(_rt.Renderer);
    }

    /// <summary>
    /// One runtime serves all four windows, so each run must also leave it fit for the next.
    /// </summary>
    [WindowFact]
    public void Windows_opened_one_after_another_each_find_the_display()
    {
        // Closing a window drops the process's link to the display; an X server left without
        // clients resets and refuses connections for a moment, and a window started in that
        // moment took the whole process down in native code.
        for (int i = 0; i < 4; i++)
        {
            var result = WindowHost.Run(_rt, new HostOptions { Width = 320, Height = 180, MaxFrames = 2, Audio = false, Msaa = false, HandleSignals = false });
            Assert.Equal(2, result.Frames);
        }
    }

    /// <summary>
    /// Null leaves the choice to the host. The expected value comes from the driver name the host
    /// read, so the same test holds on a software rasteriser and on a graphics card.
    /// </summary>
    [WindowFact]
    public void Multisampling_left_to_the_driver_is_off_on_a_software_rasteriser_and_on_with_a_card()
    {
        var result = WindowHost.Run(_rt, new HostOptions { Width = 320, Height = 180, MaxFrames = 2, Audio = false, Msaa = null, HandleSignals = false });
        Assert.Equal(2, result.Frames);
        Assert.False(string.IsNullOrEmpty(WindowHost.LastRendererName), "the driver's name should be readable");
        Assert.Equal(!GraphicsDriver.IsSoftware(WindowHost.LastRendererName), WindowHost.LastMsaa);
    }

    [WindowFact]
    public void Large_opaque_fills_and_translucent_ones_after_them_look_as_if_all_were_blended()
    {
        _rt.DrawPasses.Add(new BlendPass());
        var png = Path.Combine(_dir, "shots", "blend.png");
        var result = WindowHost.Run(_rt, new HostOptions { Width = 640, Height = 360, MaxFrames = 3, ScreenshotPath = png, Audio = false, Msaa = false, HandleSignals = false });
        Assert.True(result.ScreenshotSaved);
        var img = Raylib.LoadImage(png);
        try
        {
            // Half transparency lands on 127.5, which may round either way, so each channel may be
            // off by 3.
            void Expect(int x, int y, int r, int g, int b)
            {
                var c = Raylib.GetImageColor(img, x, y);
                Assert.True(Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3, $"pixel {x},{y} is {c.R},{c.G},{c.B}, not {r},{g},{b}");
            }
            Expect(100, 180, 128, 0, 127);   // half-transparent blue over the opaque red
            Expect(400, 180, 255, 0, 0);     // the red alone
            Expect(520, 180, 0, 255, 0);     // a large opaque green over the red replaces it
            Expect(600, 180, 128, 255, 128); // half-transparent white over the green
            Expect(400, 20, 128, 128, 128);  // a small opaque grey square, then text-sized translucency over nothing
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// The part before the colon must be empty or "unix" for a local display. Of the number, only
    /// what stands before the dot counts: ":12.0" is screen 0 of display 12, so its socket is X12.
    /// Without a number there is no path.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99", "/tmp/.X11-unix/X99")]
    [InlineData(":12.0", "/tmp/.X11-unix/X12")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    [InlineData("localhost:10.0", null)] // over the network: no socket file to look at
    [InlineData("remote.example:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("", null)]
    public void A_local_display_is_known_by_its_socket(string display, string? socket) =>
        Assert.Equal(socket, X11Connection.LocalSocketPath(display));

    [WindowFact]
    public void A_display_with_opengl_passes_the_glx_check_and_the_refusal_names_the_display()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // A session with only Wayland has no X display to ask.
        if (string.IsNullOrEmpty(display)) return;
        // Has to come first: OpenGlProblem also returns null for a display that is not held, so
        // the null below means "passed" only because the connection is known to be held.
        Assert.True(X11Connection.Hold(display));
        Assert.Null(X11Connection.OpenGlProblem(display));    // the test display draws these tests' windows
        Assert.Null(X11Connection.OpenGlProblem(":424242"));  // not held: cannot say, so the window library tries
        var line = WindowHost.NoOpenGlMessage(":871", "the display offers no OpenGL (its X server has no GLX extension)");
        Assert.Contains("':871'", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Paints overlapping areas whose order decides the result. Red fills everything;
    /// half-transparent blue covers columns 0 to 319, opaque green starts at 480, half-transparent
    /// white covers the green from 560, and a small grey square comes last. The sample points in
    /// the test depend on these numbers, so change both together.
    /// </summary>
    private sealed class BlendPass : IDrawPass
    {
        public int Order => 100;
        /// <summary>
        /// True to what Draw does: its first rectangle fills the whole 640 by 360 window.
        /// </summary>
        public bool CoversScreen => true;

        public void Draw(IRenderer r)
        {
            r.DrawRect(new Rect(0, 0, 640, 360), new Color(1, 0, 0));
            r.DrawRect(new Rect(0, 0, 320, 360), new Color(0, 0, 1, 0.5f));
            r.DrawRect(new Rect(480, 0, 160, 360), new Color(0, 1, 0));
            r.DrawRect(new Rect(560, 0, 80, 360), new Color(1, 1, 1, 0.5f));
            r.DrawRect(new Rect(390, 10, 20, 20), new Color(0.5f, 0.5f, 0.5f));
        }
    }

    /// <summary>
    /// Writes non-Latin text, so the glyphs appear only if the font holds them. The test counts
    /// white pixels in columns 10 to 299 and rows 10 to 39, so the position and size must stay
    /// within that area.
    /// </summary>
    private sealed class TextPass : IDrawPass
    {
        public int Order => 100;
        public void Draw(IRenderer r) => r.DrawText("Высота 1200 м", new Vector2(10, 10), 28, Color.White);
    }
}
