using System.Diagnostics;
using Content;
using Content.Bots;
using Game.Airplane.Bots;
using Quillorn.Engine;

namespace Quillorn.Bench;

/// <summary>
/// Computer airplanes alone, headless: <c>count</c> bots of every model flying for a minute of game
/// time after a warm-up, handed out again from the pool twice. Reports the simulation speed, the
/// cost of one bot's step and the bytes allocated by the steady minute.
/// </summary>
public static class BotProbe
{
    public static void Run(int count)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-bench-bots-" + Environment.ProcessId);
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true });
        var content = GameContent.Current;
        BotBuilder.Register(rt.Resources, content.Bots);
        foreach (var fx in Content.Airplanes.AirplaneBuilder.EffectPrefabs()) rt.Resources.Register(fx.Name, fx);
        var pool = BotPool.FromContent(content);
        var ids = pool.ModelIds.OrderBy(x => x, StringComparer.Ordinal).ToArray();
        var bots = new List<SimpleAirplaneController>();
        void Spawn()
        {
            for (int i = 0; i < count; i++)
            {
                var d = pool.Design(ids[i % ids.Length]);
                var b = pool.Take(d.Id);
                b.Initialize(new SimpleAirplaneSettings(d.Side, new System.Numerics.Vector2(i * 30f, (d.Height.Min + d.Height.Max) / 2)));
                bots.Add(b);
            }
        }
        const double dt = 1.0 / 60;
        for (int round = 0; round < 3; round++)
        {
            Spawn();
            for (int i = 0; i < 600; i++) rt.Frame(dt, draw: true);
            if (round == 2) break;
            foreach (var b in bots) pool.Return(b);
            bots.Clear();
        }
        int gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch(); // made before counting starts
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < 3600; i++) rt.Frame(dt, draw: true);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double speed = 60.0 / sw.Elapsed.TotalSeconds;
        double perBotStep = sw.Elapsed.TotalMilliseconds * 1000 / (3000.0 * count);
        Console.WriteLine(FormattableString.Invariant(
            $"{count} bots, 60 s of flight: {sw.Elapsed.TotalMilliseconds:0} ms ({speed:0}x real time), about {perBotStep:0.0} us per bot per physics step, {bytes} bytes allocated, {GC.CollectionCount(0) - gc0} collections; pool built {pool.Created} airplanes for {3 * count} hand-outs"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
