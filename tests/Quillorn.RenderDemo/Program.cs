/*
 * Opens a window through WindowHost, draws a fixed scene with one hand-written pass and prints the
 * run's result. RawPass calls the renderer directly, mixing screen-space and world-space shapes
 * with text, so the screenshot shows many primitives at once.
 */
using System.Numerics;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;

// Five levels up from a build folder such as tests/Quillorn.RenderDemo/bin/Debug/<framework>/ is
// the repository root; a different output depth breaks this path.
var assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
using var rt = new EngineRuntime(new EngineOptions { Headless = false, AssetsDir = assets });
rt.DrawPasses.Add(new RawPass());
var shot = args.Length > 0 ? args[0] : "/tmp/quillorn-demo.png";
var res = WindowHost.Run(rt, new HostOptions { MaxFrames = 30, ScreenshotPath = shot });
Console.WriteLine($"{res}");

sealed class RawPass : IDrawPass
{
    public int Order => 0;
    public void Draw(IRenderer r)
    {
        r.DrawRectGradientV(new Rect(0, 0, r.ScreenWidth, r.ScreenHeight), new Color(0.35f, 0.6f, 0.9f), new Color(0.85f, 0.92f, 1f));
        r.BeginWorld(new CameraView(Vector2.Zero, 10));
        // Stack memory spares a heap array on each draw, but the points are valid only until Draw
        // returns.
        Span<Vector2> hill = stackalloc Vector2[] { new(-20, -10), new(20, -10), new(12, -4), new(0, -2), new(-12, -5) };
        r.DrawPolygon(hill, new Color(0.3f, 0.6f, 0.3f));
        r.DrawCircle(new Vector2(5, 5), 1.5f, Color.Yellow);
        r.DrawRing(new Vector2(-5, 3), 1, 1.5f, 0, 270, Color.Red);
        r.DrawLine(new Vector2(-8, 0), new Vector2(8, 2), 0.1f, Color.Black);
        r.DrawRectRounded(new Rect(-3, -1, 6, 2), 0.5f, new Color(0.8f, 0.3f, 0.2f));
        Span<Vector2> tri = stackalloc Vector2[] { new(0, 6), new(2, 8), new(-2, 8) };
        r.DrawPolyline(tri, 0.2f, Color.White, true);
        r.EndWorld();
        // Mixes Cyrillic with signs such as №, × and →, so glyphs beyond ASCII get exercised.
        r.DrawText("Quillorn — Высота 1200 м, 240 км/ч, № 5 × 2 → ° …", new Vector2(20, 20), 32, Color.Black);
        r.DrawText("Bold: Топливо 75%", new Vector2(20, 60), 24, Color.White, bold: true);
        r.DrawRectOutline(new Rect(10, 10, 300, 100), 3, Color.Red);
    }
}
