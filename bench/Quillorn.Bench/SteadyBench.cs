using System.Diagnostics;
using Game.Airplane;
using Quillorn.Engine;

namespace Quillorn.Bench;

/// <summary>
/// Steady headless speed of one game mode, the way `--headless --mode` runs it (five physics steps a
/// frame, nothing drawn): the flight is built and flown past its take-off, then a stretch of steady play
/// is timed and its allocation counted. Prints one line:
///   steady MODE TYPE: G s of game in W ms = R x real time; B bytes in F of N frames, gen0 C
///   dotnet run -c Release --project bench/Quillorn.Bench -- --steady range|tutorial|company1|company19|free|airfight [TYPE] [SECONDS] [--whole]
/// With --whole the stretch is the whole flight, from the airplane's arrival to its end (at most SECONDS).
/// bench/modes.sh runs every mode a few times each and prints the table the README shows.
/// </summary>
public static class SteadyBench
{
    public static int Run(string mode, string? type, double seconds, bool whole = false)
    {
        if (mode == "airdefence") return AirDefence(seconds);
        var plane = Enum.Parse<Game.Airplane.Params.AirplaneType>(string.IsNullOrEmpty(type) ? (mode == "airfight" ? "BF109" : "SPAD_S7") : type, ignoreCase: true);
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-steady-" + Environment.ProcessId);
        try
        {
            using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true, BackgroundSaves = true });
            GameApp.Boot(rt, GameApp.FlightScene);
            rt.Input.mousePresent = false;
            Quillorn.Tools.ScriptedFlight? range = null;
            if (mode == "range")
            {
                Game.Load.AirplaneLoadController.Airplane = plane;
                range = new Quillorn.Tools.ScriptedFlight(new Quillorn.Tools.FlightReportOptions
                {
                    Type = plane, Seconds = 0, Throttle = 1f, Stick = 10f, StickAfter = 3f, Seed = 12345,
                });
            }
            else
            {
                var o = mode switch
                {
                    "tutorial" => new Quillorn.Tools.ModeFlightOptions { Mode = "tutorial" },
                    "company1" => new Quillorn.Tools.ModeFlightOptions { Mode = "company", Checkpoint = 1 },
                    "company19" => new Quillorn.Tools.ModeFlightOptions { Mode = "company", Checkpoint = 19 },
                    "free" => new Quillorn.Tools.ModeFlightOptions { Mode = "free" },
                    "airfight" => new Quillorn.Tools.ModeFlightOptions { Mode = "airfight" },
                    _ => null,
                };
                if (o == null) { Console.Error.WriteLine("--steady takes range, tutorial, company1, company19, free or airfight"); return 2; }
                if (mode.StartsWith("company", StringComparison.Ordinal))
                {
                    // The player has flown the tutorial and come as far as the leg asked for.
                    var company = Managers.MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
                    company.TutorialCheckpointNumber = 1;
                    company.CheckpointNumber = o.Checkpoint!.Value;
                }
                o = o with { Airplane = plane, Autopilot = true };
                if (Quillorn.Tools.ModeFlight.Prepare(o) is { } why) { Console.Error.WriteLine(why); return 2; }
                Quillorn.Tools.ModeFlight.Attach(o);
            }
            rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
            int frame = 0;
            void Step(double dt)
            {
                range?.BeforeFrame(rt, frame);
                rt.Frame(dt, draw: false);
                frame++;
            }
            for (int i = 0; i < 20 && !MainAirplaneControlHelper.IsLoaded; i++) Step(0.02);
            if (mode != "range") Game.Modes.Autopilot.ScriptedPilot.Current?.Engage();

            // Warm-up: the take-off and the climb, the first hits and kills of a fight.
            // A whole flight (--whole) is measured from the airplane's arrival to the flight's end instead.
            for (int i = 0; !whole && i < 30 * 10 && !Game.Controllers.SceneController.AlreadyFinished; i++) Step(0.1);
            if (Environment.GetEnvironmentVariable("QUILLORN_NO_PART_TRIGGERS") == "1" && Game.Airplane.Controls.MainAirplaneController.Instance is { } me)
            {
                int off = 0, all = 0;
                foreach (var col in me.GetComponentsInChildren<Collider2D>(true)) { all++; if (col.isTrigger && col.enabled) { col.enabled = false; off++; } }
                Console.WriteLine($"experiment: {off} of the airplane's {all} colliders (its triggers) switched off");
            }
            // QUILLORN_SPLIT=1: how much of the stretch the physics step takes (the fixed systems timed one by one).
            TimedSystem[]? timed = null;
            if (Environment.GetEnvironmentVariable("QUILLORN_SPLIT") == "1")
            {
                timed = rt.FixedSystems.Select(f => new TimedSystem(f)).ToArray();
                for (int i = 0; i < timed.Length; i++) rt.FixedSystems[i] = timed[i];
            }
            using var types = Environment.GetEnvironmentVariable("QUILLORN_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
            if (types != null) types.On = true;
            int frames = 0, allocFrames = 0;
            int gc0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread(), prev = before;
            BenchMarkers.Log.MeasureStart();
            var sw = Stopwatch.StartNew();
            // QUILLORN_FRAME_DT: frames of another length (0.02: one physics step a frame, as a window at 50 Hz).
            double dt = double.TryParse(Environment.GetEnvironmentVariable("QUILLORN_FRAME_DT"), System.Globalization.CultureInfo.InvariantCulture, out var fdt) && fdt > 0 ? fdt : 0.1;
            while (frames * dt < seconds && !Game.Controllers.SceneController.AlreadyFinished)
            {
                Step(dt);
                frames++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != prev) allocFrames++;
                prev = now;
            }
            sw.Stop();
            BenchMarkers.Log.MeasureStop();
            if (types != null) types.On = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double game = frames * dt;
            Console.WriteLine($"{(whole ? "whole" : "steady")} {mode} {plane}: {game:F0} s of game in {sw.Elapsed.TotalMilliseconds:F0} ms = {game * 1000 / sw.Elapsed.TotalMilliseconds:F0}x real time; "
                + $"{bytes} bytes in {allocFrames} of {frames} frames, gen0 {GC.CollectionCount(0) - gc0}");
            types?.Print();
            if (timed != null)
                foreach (var t in timed) Console.WriteLine($"  {t.Inner.GetType().Name}: {t.Elapsed.TotalMilliseconds:F1} ms of the {sw.Elapsed.TotalMilliseconds:F1} ms ({100 * t.Elapsed.TotalMilliseconds / sw.Elapsed.TotalMilliseconds:F0} %)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The air-defence scene as "--headless --mode airdefence --autopilot" plays it: the scripted gunner
    /// aims and fires at the stream of airplanes; after 20 s of warm-up a stretch of play is timed.
    /// </summary>
    private static int AirDefence(double seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-steady-" + Environment.ProcessId);
        try
        {
            using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true, BackgroundSaves = true });
            GameApp.Boot(rt, GameApp.AirDefenceScene);
            rt.Input.mousePresent = false;
            var o = new Quillorn.Tools.ModeFlightOptions { Mode = "airdefence", Autopilot = true };
            Quillorn.Tools.ModeFlight.Prepare(o);
            Quillorn.Tools.ModeRecorders.Attach(o);
            rt.Scenes.LoadSceneAsync(GameApp.AirDefenceScene);
            static bool Over() => Game.Modes.AirDefence.AirDefenceSceneController.Instance is { IsOver: true };
            for (int i = 0; i < 200 && !Over(); i++) rt.Frame(0.1, draw: false);
            // QUILLORN_SPLIT=1: how much of the stretch the physics step takes (the fixed systems timed one by one).
            TimedSystem[]? timed = null;
            if (Environment.GetEnvironmentVariable("QUILLORN_SPLIT") == "1")
            {
                timed = rt.FixedSystems.Select(f => new TimedSystem(f)).ToArray();
                for (int i = 0; i < timed.Length; i++) rt.FixedSystems[i] = timed[i];
            }
            using var types = Environment.GetEnvironmentVariable("QUILLORN_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
            if (types != null) types.On = true;
            var perFrame = Environment.GetEnvironmentVariable("QUILLORN_ALLOC_FRAMES") == "1" ? new List<(int, long)>() : null;
            int frames = 0, allocFrames = 0;
            int gc0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread(), prev = before;
            var sw = Stopwatch.StartNew();
            while (frames < seconds * 10 && !Over())
            {
                rt.Frame(0.1, draw: false);
                frames++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != prev) { allocFrames++; perFrame?.Add((frames, now - prev)); }
                prev = now;
            }
            sw.Stop();
            if (types != null) types.On = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double game = frames * 0.1;
            types?.Print();
            if (timed != null)
                foreach (var t in timed) Console.WriteLine($"  {t.Inner.GetType().Name}: {t.Elapsed.TotalMilliseconds:F1} ms of the {sw.Elapsed.TotalMilliseconds:F1} ms ({100 * t.Elapsed.TotalMilliseconds / sw.Elapsed.TotalMilliseconds:F0} %)");
            if (perFrame != null) Console.WriteLine("  " + string.Join(", ", perFrame.Select(f => $"{f.Item1}: {f.Item2} B")));
            var scene = Game.Modes.AirDefence.AirDefenceSceneController.Instance;
            Console.WriteLine($"steady airdefence: {game:F0} s of game in {sw.Elapsed.TotalMilliseconds:F0} ms = {game * 1000 / sw.Elapsed.TotalMilliseconds:F0}x real time; "
                + $"{bytes} bytes in {allocFrames} of {frames} frames, gen0 {GC.CollectionCount(0) - gc0}; "
                + $"{scene?._airplaneSpawner?.Kills ?? 0} kills, {scene?._airplaneSpawner?.Spawned ?? 0} airplanes, {scene?.Hp ?? 0} lives left");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB) by type while it is on: enough to see
/// what a stretch of frames allocates. QUILLORN_ALLOC_TYPES=1 prints them after a steady run.
/// </summary>
internal sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is int i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        long amount = e.PayloadNames.IndexOf("AllocationAmount64") is int j and >= 0 ? Convert.ToInt64(e.Payload[j], System.Globalization.CultureInfo.InvariantCulture) : 0;
        // The tick is raised on the allocating thread, so its stack is the allocation's.
        var frames = new StackTrace(1, false).GetFrames()
            .Select(f => f.GetMethod()).Where(m => m?.DeclaringType?.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal))
            .Take(4).Select(m => m!.DeclaringType!.Name + "." + m.Name);
        name += " @ " + string.Join(" < ", frames);
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (name, b) in _bytes.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine($"  ~{b / 1024} KB {name}");
    }
}

internal sealed class TimedSystem(IFixedStepSystem inner) : IFixedStepSystem
{
    public readonly IFixedStepSystem Inner = inner;
    private readonly Stopwatch _sw = new();
    public TimeSpan Elapsed => _sw.Elapsed;

    public void Step(float dt)
    {
        _sw.Start();
        try { Inner.Step(dt); }
        finally { _sw.Stop(); }
    }

    public void Reset() => Inner.Reset();
}

/// <summary>Marks the measured stretch in a trace (dotnet-trace --providers Quillorn-Bench), so an allocation profile can keep to it.</summary>
[System.Diagnostics.Tracing.EventSource(Name = "Quillorn-Bench")]
internal sealed class BenchMarkers : System.Diagnostics.Tracing.EventSource
{
    public static readonly BenchMarkers Log = new();
    [System.Diagnostics.Tracing.Event(1)] public void MeasureStart() => WriteEvent(1);
    [System.Diagnostics.Tracing.Event(2)] public void MeasureStop() => WriteEvent(2);
}
