using System.Diagnostics;
using Game.Airplane.Controls;
using Game.UI.Controls;
using Quillorn.Engine;

namespace Quillorn.Bench;

/// <summary>
/// Whole-game figures: the real flight scene (HUD, range, scenery, airplane) run headless with the
/// null renderer drawing every frame. Reports how much faster than real time it simulates and how
/// many bytes a frame of steady flight allocates.
/// </summary>
public static class FlightProbe
{
    public static void Run(string type)
    {
        var plane = Enum.Parse<Game.Airplane.Params.AirplaneType>(type, ignoreCase: true);
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-bench-" + Environment.ProcessId);
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true });
        Game.Load.AirplaneLoadController.Airplane = plane;
        GameApp.Boot(rt, GameApp.FlightScene);
        rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        const double dt = 1.0 / 60;
        for (int i = 0; i < 30; i++) rt.Frame(dt, draw: true);
        var input = InputControl.Instance!;
        input.Module = 1f;
        Game.UI.Controls.RadialSlider.EngineValue = 1f;
        rt.RunFrames(180);
        float a = 12f * MathF.PI / 180f;
        input.SetDeviceStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * input.Stick.MaxModule);
        for (int i = 0; i < 20 * 60; i++) rt.Frame(dt, draw: true); // climb out, warm up

        int frames = 60 * 60;
        var allocFrames = new List<(int Frame, long Bytes)>(64);
        int gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch(); // made before counting starts, so it is not counted as the first frame's
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        long prev = before;
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(dt, draw: true);
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != prev && allocFrames.Count < 64) allocFrames.Add((i, now - prev));
            prev = GC.GetAllocatedBytesForCurrentThread();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (Environment.GetEnvironmentVariable("QUILLORN_ALLOC_FRAMES") == "1")
            foreach (var (f, b) in allocFrames) Console.WriteLine($"  frame {f}: {b} bytes");
        var ctl = MainAirplaneController.Instance!;
        Console.WriteLine($"{plane}: {frames} frames (60 s of game) in {sw.Elapsed.TotalMilliseconds:F0} ms = {60000 / sw.Elapsed.TotalMilliseconds:F0}x real time");
        Console.WriteLine($"  allocated {bytes} bytes = {bytes / (double)frames:F1} bytes/frame in {allocFrames.Count} of {frames} frames, gen0 collections {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"  height {ctl.Height:F1}, speed {ctl.Speed.Length():F1}, status {ctl.AliveStatus}");

        // The same flight without drawing, one physics step per frame: what a headless run costs.
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < 3000; i++) rt.Frame(0.02, draw: false);
        sw2.Stop();
        Console.WriteLine($"  without drawing: 60 s of game in {sw2.Elapsed.TotalMilliseconds:F0} ms = {60000 / sw2.Elapsed.TotalMilliseconds:F0}x real time");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
