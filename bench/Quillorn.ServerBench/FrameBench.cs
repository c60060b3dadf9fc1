/*
 * Measures whether requests to the game server slow down the game's frames, by comparing a stretch
 * without them to one with up to four score-board requests open at once. Run and Window both boot
 * the flight scene, but Run times calls to rt.Frame through Time, while Window takes the gaps
 * between calls of the window host's frame hook. In both, the quiet stretch comes first, so no
 * request started here overlaps it. The times are sorted before Q reads the median and p99 from
 * them.
 */
using System.Diagnostics;
using Frame;
using Managers;
using Quillorn.Engine;
using Services;

namespace Quillorn.ServerBench;

/// <summary>
/// A flight's frames headless, timed one by one: first with the game-services client idle, then
/// with it kept busy (a board request always in flight against the server). The client's work runs
/// off the main thread, so the two should not differ.
/// </summary>
public static class FrameBench
{
    public static int Run(string url, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-framebench-" + Environment.ProcessId);
        GameServices.ServerUrl = url;
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = dir });
        GameApp.Boot(rt, GameApp.FlightScene);
        Game.Load.AirplaneLoadController.Airplane = Game.Airplane.Params.AirplaneType.BF109;
        rt.Scenes.Register(1, "Game", Content.Scenes.FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        rt.RunFrames(120, 60);
        // Up to 200 rounds with a 50 ms limit each, so about 10 s of waiting besides the frames.
        // The run goes on without a sign-in too, and the line printed next tells which case the
        // figures belong to.
        for (int i = 0; i < 200 && !GpgsManager.IsConnected; i++)
        {
            ServiceCalls.WaitIdle(TimeSpan.FromMilliseconds(50));
            rt.RunFrames(1, 60);
        }
        Console.WriteLine($"frames: signed in {GpgsManager.IsConnected}, on {GameServices.Client.Where}");
        int gc0 = GC.CollectionCount(0);
        var idle = Time(rt, frames, busy: false, out _);
        // Collection counts cover the whole process, so work done on other threads during a
        // stretch is included in its difference.
        int gc1 = GC.CollectionCount(0);
        var busy = Time(rt, frames, busy: true, out int answered);
        int gc2 = GC.CollectionCount(0);
        Console.WriteLine($"frames: {frames} each; idle median {Q(idle, 0.5):F3} ms p99 {Q(idle, 0.99):F3} ms ({gc1 - gc0} collections); busy median {Q(busy, 0.5):F3} ms p99 {Q(busy, 0.99):F3} ms ({gc2 - gc1} collections, {answered} board answers)");
        rt.NotifyQuitting();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The same in the real window, drawn and uncapped: frame-to-frame times, idle then busy.</summary>
    public static int Window(string url, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-framebench-w-" + Environment.ProcessId);
        GameServices.ServerUrl = url;
        using var rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = dir });
        GameApp.Boot(rt, GameApp.FlightScene);
        Game.Load.AirplaneLoadController.Airplane = Game.Airplane.Params.AirplaneType.BF109;
        rt.Scenes.Register(1, "Game", Content.Scenes.FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        const int warm = 240;
        // The first half holds the idle gaps, the second half the busy ones.
        var t = new double[2 * frames];
        long last = 0;
        int inFlight = 0, done = 0;
        var client = GameServices.Client;
        Quillorn.Engine.Hosting.WindowHost.Run(rt, new Quillorn.Engine.Hosting.HostOptions
        {
            Width = 1280, Height = 720, TargetFps = 0, VSync = false, FollowGameFrameRate = false, Audio = false, Resizable = false, Msaa = false,
            MaxFrames = warm + 2 * frames,
            FrameHook = (r, frame) =>
            {
                long now = Stopwatch.GetTimestamp();
                int i = frame - warm;
                // A gap needs an earlier timestamp, so storing starts at i = 1. With frames = 600,
                // the hook at frame 840 has i = 600 and fills t[599], the last idle gap; only then
                // does it start the first request, whose cost falls in t[600].
                if (i > 0 && i <= t.Length) t[i - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
                if (i >= frames && inFlight < 4)
                {
                    inFlight++;
                    // A failed request frees its slot but is not counted as an answer.
                    ServiceCalls.Run(client, ct => client.LoadScoresAsync(BoardPage.Around, 25, ct), _ => { inFlight--; done++; }, _ => inFlight--);
                }
            },
        });
        // Array ranges copy, so sorting one half leaves the other alone.
        var idle = t[..frames];
        var busy = t[frames..];
        Array.Sort(idle);
        Array.Sort(busy);
        Console.WriteLine($"window: {frames} frames each, 1280x720 uncapped; idle median {Q(idle, 0.5):F2} ms p99 {Q(idle, 0.99):F2} ms; busy median {Q(busy, 0.5):F2} ms p99 {Q(busy, 0.99):F2} ms ({done} board answers while busy)");
        rt.NotifyQuitting();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Expects ascending, non-empty input: an empty array gives index -1 and throws. For 600
    /// values, 0.5 picks index 300 and 0.99 index 594; the cap keeps q = 1 on the last value.
    /// </summary>
    private static double Q(double[] xs, double q) => xs[Math.Min(xs.Length - 1, (int)(q * xs.Length))];

    private static double[] Time(EngineRuntime rt, int frames, bool busy, out int answered)
    {
        var client = GameServices.Client;
        var t = new double[frames];
        int inFlight = 0, done = 0;
        for (int i = 0; i < frames; i++)
        {
            if (busy && Volatile.Read(ref inFlight) < 4)
            {
                Interlocked.Increment(ref inFlight);
                ServiceCalls.Run(client, ct => client.LoadScoresAsync(BoardPage.Around, 25, ct), _ => { inFlight--; done++; }, _ => { inFlight--; });
            }
            // The clock starts after the request is issued, so the cost of issuing it stays out of
            // the frame's time.
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1.0 / 60.0);
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        answered = done;
        Array.Sort(t);
        return t;
    }
}
