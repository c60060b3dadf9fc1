// Window demo and frame-time probe for the renderer (built with the solution, run by hand):
//   dotnet run --project bench/Quillorn.RenderDemo -- demo  /tmp/demo.png
//   dotnet run --project bench/Quillorn.RenderDemo -- bench /tmp/bench.png [polygons] [frames]
// Run under xvfb-run -a -s "-screen 0 1280x720x24" on a machine without a display.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;

var mode = args.Length > 0 ? args[0] : "demo";
// Airplanes draw on a layer of their own, between the scenery and the effects, as in the game.
SortingLayer.Insert("Airplane", inFrontOf: "Default");
var shot = args.Length > 1 ? args[1] : $"/tmp/quillorn-{mode}.png";
// Five levels up from bin/<configuration>/<framework> is the repository root, so an output folder
// of another depth needs another path.
var assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
using var rt = new EngineRuntime(new EngineOptions { Headless = false, AssetsDir = assets });

var synth = Stopwatch.StartNew();
// The null backend keeps only a clip's name and length, so this times building the bank without
// any upload to a sound device.
_ = new SoundBank(new Quillorn.Engine.Audio.NullAudioBackend());
Console.WriteLine($"sound synthesis: {synth.Elapsed.TotalMilliseconds:F1} ms");

var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
cam.orthographicSize = 6;
cam.backgroundTopColor = new Color(0.25f, 0.5f, 0.85f);
cam.backgroundColor = new Color(0.8f, 0.9f, 0.98f);

Scene.Hills(-60, 60, 0.35f, -3.5f, new Color(0.55f, 0.68f, 0.78f), "Background", 0.6f, 11);
Scene.Hills(-60, 60, 0.0f, -5f, new Color(0.35f, 0.62f, 0.3f), "Default", 0.7f, 5);
var plane = Scene.Airplane();
plane.transform.position = new Vector2(-2, 0.5f);
plane.transform.rotation = 6;

// A child of the plane, so the trail's source moves and tilts with it; the local offset puts it at
// the tail.
var smoke = new GameObject("smoke", plane.transform).AddComponent<ParticleSystem>();
smoke.transform.localPosition = new Vector2(-2.6f, 0.1f);
smoke.transform.localRotation = 90;
smoke.ApplyPreset(ParticlePreset.Smoke);
var boom = new GameObject("boom").AddComponent<ParticleSystem>();
boom.transform.position = new Vector2(5, -2.5f);
boom.maxParticles = 64;
boom.ApplyPreset(ParticlePreset.Explosion);
boom.sortingLayerName = "Effects";
// Set after ApplyPreset, so these values stand whatever the preset wrote.
boom.looping = true;
boom.duration = 1.2f;
var fire = new GameObject("fire").AddComponent<ParticleSystem>();
fire.transform.position = new Vector2(5, -3.8f);
fire.ApplyPreset(ParticlePreset.Fire);
fire.sortingLayerName = "Effects";
for (int i = 0; i < 3; i++)
{
    var tracer = new GameObject("tracer").AddComponent<LineRenderer>();
    // The three tracers start 0.15 apart and end 0.5 apart, so they fan out from the plane.
    tracer.SetPositions(new[] { new Vector2(1.2f, 0.9f + i * 0.15f), new Vector2(7f, 1.8f + i * 0.5f) });
    tracer.startWidth = 0.06f; tracer.endWidth = 0.02f;
    tracer.startColor = new Color(1f, 0.95f, 0.6f); tracer.endColor = new Color(1f, 0.6f, 0.2f, 0f);
    tracer.sortingLayerName = "Effects";
}

int polygons = 0;
if (mode == "bench")
{
    // Bench mode reads the third and fourth arguments as numbers, so word flags such as nohud go
    // after both counts.
    polygons = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 500;
    // A fixed seed gives the same polygons on each run, which keeps timings comparable.
    var rng = new Random(3);
    for (int i = 0; i < polygons; i++)
    {
        var sr = new GameObject("p" + i).AddComponent<ShapeRenderer>();
        sr.transform.position = new Vector2(rng.NextSingle() * 20 - 10, rng.NextSingle() * 11 - 5.5f);
        // Cycles through 6 to 10 segments, so the shapes differ in vertex count.
        var pts = Geometry2D.Ellipse(Vector2.Zero, new Vector2(0.3f + rng.NextSingle() * 0.4f, 0.2f + rng.NextSingle() * 0.3f), 6 + i % 5);
        var s = sr.AddPolygon(pts, new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 0.9f));
        if (i % 2 == 0) s.Styled(0.04f);
    }
}
// The bench report spells out 30 text lines; change the two together.
if (!args.Contains("nohud")) rt.DrawPasses.Add(new Hud(mode == "bench" ? 30 : 6));
// Tracers and bench polygons are not in this list and stay visible.
if (args.Contains("noscene")) { foreach (var go in new[] { "hills-Background", "hills-Default", "airplane", "boom", "fire" }) GameObject.Find(go)?.SetActive(false); }

var frameMs = new List<double>();
long allocStart = 0, allocEnd = 0;
var sw = new Stopwatch();
int frames = mode == "bench" ? (args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 400) : 90;
var result = WindowHost.Run(rt, new HostOptions
{
    MaxFrames = frames,
    ScreenshotPath = shot,
    VSync = mode != "bench",
    TargetFps = mode == "bench" ? 100000 : 60,
    Msaa = !args.Contains("nomsaa"),
    FrameHook = (r, n) =>
    {
        // The stopwatch was restarted at the end of the previous hook, so this is the time between
        // hooks. Frame 0 has no earlier start and is skipped.
        if (n > 0) frameMs.Add(sw.Elapsed.TotalMilliseconds);
        // Counting starts at frame 100 to leave warm-up out, and covers this thread only. With 400
        // frames the window runs from 100 to 399, which is 299 frames, hence the frames - 101
        // divisor in the report.
        if (n == 100) allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (n == frames - 1) allocEnd = GC.GetAllocatedBytesForCurrentThread();
        // Needs a run longer than 250 frames, so the 90 frames of demo mode never reach it.
        if (args.Contains("probe") && n == 250)
        {
            var ib = new Quillorn.Engine.Input.RaylibInputBackend();
            // Polled once before counting, so first-use allocations stay out of the poll figure.
            ib.Poll(r.Input);
            long q0 = GC.GetAllocatedBytesForCurrentThread();
            ib.Poll(r.Input);
            long q1 = GC.GetAllocatedBytesForCurrentThread();
            r.Draw();
            long q2 = GC.GetAllocatedBytesForCurrentThread();
            r.Frame(0.016, draw: false);
            long q3 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"poll {q1 - q0} B, draw {q2 - q1} B, frame {q3 - q2} B");
        }
        sw.Restart();
        // The steps add up to a slow bob: about 0.2 units up and back down every 126 frames or so.
        plane.transform.position += new Vector2(0.0f, MathF.Sin(n * 0.05f) * 0.005f);
    },
});
long alloc = allocEnd - allocStart;
Console.WriteLine(result);
if (mode == "bench")
{
    // 400 frames give 399 times, and dropping the first 100 leaves 299, so the median is entry 149
    // and p90 entry 269 of the sorted array. At least 102 frames are needed to leave one entry.
    var steady = frameMs.Skip(100).OrderBy(x => x).ToArray();
    Console.WriteLine($"{polygons} polygons (+ scene, particles) and 30 text lines at {rt.Renderer.ScreenWidth}x{rt.Renderer.ScreenHeight}: " +
        $"median {steady[steady.Length / 2]:F2} ms, p90 {steady[steady.Length * 9 / 10]:F2} ms per frame over {steady.Length} frames; " +
        $"{alloc / Math.Max(1, frames - 101)} bytes allocated per frame");
}

if (args.Contains("probe"))
{
    long a0 = 0;
    var hsw = new Stopwatch();
    long a1 = 0;
    // Both readings are taken in the hook, at frames 100 and 299, so the totals cover 199 frames.
    HeadlessHost.Run(rt, new HostOptions { MaxFrames = 300, FrameHook = (r, n) => { if (n == 100) { a0 = GC.GetAllocatedBytesForCurrentThread(); hsw.Start(); } if (n == 299) { a1 = GC.GetAllocatedBytesForCurrentThread(); hsw.Stop(); } } });
    Console.WriteLine($"headless: {(a1 - a0) / 199} bytes per frame, {hsw.Elapsed.TotalMilliseconds / 199:F2} ms per frame (simulation + draw calls into the null renderer)");
}

/// <summary>
/// The object names given here are the ones the noscene flag looks up.
/// </summary>
static class Scene
{
    public static void Hills(float x0, float x1, float parallax, float baseY, Color color, string layer, float amp, int seed)
    {
        var go = new GameObject("hills-" + layer);
        var sr = go.AddComponent<ShapeRenderer>();
        sr.sortingLayerName = layer;
        // The two bottom corners come first, right then left, so the ridge points added from left
        // to right close the outline without crossing it.
        var pts = new List<Vector2> { new(x1, baseY - 10) , new(x0, baseY - 10) };
        var rng = new Random(seed);
        // The seed shifts the first wave as well as the noise, so two layers get different ridges.
        // From -60 to 60 this adds 81 points.
        for (float x = x0; x <= x1; x += 1.5f)
            pts.Add(new Vector2(x, baseY + amp * (MathF.Sin(x * 0.35f + seed) + 0.6f * MathF.Sin(x * 0.9f)) + rng.NextSingle() * 0.3f * amp));
        sr.AddPolygon(pts.ToArray(), color).WithOutline(FlatStyle.Darker(color, 0.2f), 0.06f);
        // A factor of 0 means no parallax component at all, as for the near hills.
        if (parallax > 0) go.AddComponent<ParallaxLayer>().factor = new Vector2(parallax, 0);
    }

    public static GameObject Airplane()
    {
        var go = new GameObject("airplane");
        var sr = go.AddComponent<ShapeRenderer>();
        sr.sortingLayerName = "Airplane";
        var body = new Color(0.78f, 0.32f, 0.22f);
        var wing = new Color(0.86f, 0.72f, 0.3f);
        sr.AddPolygon(new Vector2[] { new(-2.6f, 0.15f), new(-2.9f, 0.9f), new(-2.4f, 0.95f), new(-1.8f, 0.35f) }, body).Styled(0.05f); // fin
        sr.AddPolygon(new Vector2[] { new(-2.7f, 0f), new(-1f, -0.35f), new(1.2f, -0.4f), new(1.9f, -0.2f), new(2f, 0.25f), new(1.1f, 0.45f), new(0.2f, 0.5f), new(-0.3f, 0.35f), new(-2.7f, 0.25f) }, body).Styled(0.06f);
        sr.AddEllipse(new Vector2(0f, 0.55f), new Vector2(0.45f, 0.22f), new Color(0.6f, 0.85f, 0.95f, 0.9f)).Styled(0.04f, highlight: false); // canopy
        sr.AddRoundedRect(new Vector2(0.2f, -0.1f), new Vector2(2.2f, 0.28f), 0.14f, wing).Styled(0.05f);
        sr.AddPolygon(new Vector2[] { new(-2.5f, 0.05f), new(-1.6f, 0.05f), new(-1.7f, 0.2f), new(-2.5f, 0.2f) }, wing).Styled(0.04f);
        sr.AddLine(new Vector2[] { new(0.6f, -0.35f), new(0.75f, -0.9f) }, 0.07f, new Color(0.2f, 0.2f, 0.2f));
        sr.AddCircle(new Vector2(0.75f, -0.95f), 0.16f, new Color(0.15f, 0.15f, 0.15f)).WithOutline(Color.Black, 0.03f);
        sr.AddCapsule(new Vector2(2f, 0f), new Vector2(2.25f, 0f), 0.12f, new Color(0.3f, 0.3f, 0.32f)).Styled(0.03f); // spinner

        // A separate child, so the animation can scale the blade without touching the airframe.
        var prop = new GameObject("propeller", go.transform);
        prop.transform.localPosition = new Vector2(2.3f, 0f);
        var blade = prop.AddComponent<ShapeRenderer>();
        blade.sortingLayerName = "Airplane";
        blade.sortingOrder = 1;
        blade.AddEllipse(Vector2.Zero, new Vector2(0.07f, 0.85f), new Color(0.35f, 0.3f, 0.28f, 0.85f)).Styled(0.02f, highlight: false);
        var anim = prop.AddComponent<Animator>();
        // Fakes the spin by squashing the blade: as t goes 0, 0.5, 1 the height scale goes 1, -1,
        // 1. The 0.1 offset takes the cosine's sign, so the size never drops below 0.1 and the
        // blade never vanishes edge-on.
        anim.AddState("Rotate", 0.12f, loop: true).onUpdate = (a, t) => a.transform.localScale = new Vector2(1f, MathF.Cos(t * MathF.Tau) * 0.9f + (MathF.Cos(t * MathF.Tau) >= 0 ? 0.1f : -0.1f));
        anim.AddState("Stop", 1f);
        anim.AddTransition("Rotate", "Stop").When("Stop");
        return go;
    }
}

sealed class Hud(int lines) : IDrawPass
{
    /// <summary>
    /// Reused for each line, so drawing text from it creates no strings. Every entry of Texts must
    /// fit in 64 characters, or CopyTo throws.
    /// </summary>
    private readonly char[] _buf = new char[64];
    private static readonly string[] Texts = { "Speed 243 km/h · Altitude 1 320 m", "Скорость 243 км/ч · Высота 1 320 м", "Топливо 75 % · № 3 · 5 × 2 → 20°…", "Fuel ▲ ▼ ← → ★ ✓" };
    public int Order => 100;
    public void Draw(IRenderer r)
    {
        // The panel grows by 26 per line, the same step as the rows below: 6 lines make it 190
        // high.
        r.DrawRectRounded(new Rect(14, 12, 560, 34 + lines * 26), 0.15f, new Color(0, 0, 0, 0.35f));
        r.DrawText("Quillorn — flight demo", new Vector2(26, 20), 28, Color.White, bold: true);
        var texts = Texts;
        for (int i = 0; i < lines; i++)
        {
            var t = texts[i % texts.Length].AsSpan();
            t.CopyTo(_buf);
            r.DrawText(_buf.AsSpan(0, t.Length), new Vector2(26, 56 + i * 26), 20, i % 2 == 0 ? Color.White : new Color(1f, 0.9f, 0.5f));
        }
        // Placed from the current screen size, so it keeps to the corner; the circle below shares
        // its centre.
        r.DrawRing(new Vector2(r.ScreenWidth - 90, r.ScreenHeight - 90), 50, 62, -90, 180, new Color(1, 1, 1, 0.8f));
        r.DrawCircle(new Vector2(r.ScreenWidth - 90, r.ScreenHeight - 90), 22, new Color(1, 1, 1, 0.5f));
    }
}
