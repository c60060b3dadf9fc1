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
        for (int i = 0; i < 200 && !GpgsManager.IsConnected; i++)
        {
            ServiceCalls.WaitIdle(TimeSpan.FromMilliseconds(50));
            rt.RunFrames(1, 60);
        }
        Console.WriteLine($"frames: signed in {GpgsManager.IsConnected}, on {GameServices.Client.Where}");
        var idle = Time(rt, frames, busy: false, out _);
        var busy = Time(rt, frames, busy: true, out int answered);
        Console.WriteLine($"frames: {frames} each; idle median {Q(idle, 0.5):F3} ms p99 {Q(idle, 0.99):F3} ms; busy median {Q(busy, 0.5):F3} ms p99 {Q(busy, 0.99):F3} ms ({answered} board answers while busy)");
        rt.NotifyQuitting();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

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
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1.0 / 60.0);
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        answered = done;
        Array.Sort(t);
        return t;
    }
}
