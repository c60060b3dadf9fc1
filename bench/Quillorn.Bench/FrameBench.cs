using System.Diagnostics;
using Game.Airplane.Controls;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;

namespace Quillorn.Bench;

/// <summary>
/// Window frame time of the real game: the menu, or a flight (full throttle, a gentle climb),
/// drawn uncapped in a window at 1280×720. Every frame is timed from one frame start to the next,
/// so the figure is what a player waits for (game, drawing, the driver and the present). Prints
/// the median, p90, p99 and worst over the measured frames and the bytes the measured frames
/// allocated. Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" Quillorn.Bench --frames menu
/// </summary>
public static class FrameBench
{
    public static int Run(string what, int frames, string? plane, bool? msaa)
    {
        // "campaign": the tutorial level from a fresh data folder, flown by the scripted pilot.
        bool campaign = what == "campaign";
        // "airfight": an air fight from a fresh data folder, the scripted pilot fighting the enemies the arena sends.
        bool airfight = what == "airfight";
        // "airdefence": the air-defence scene, the scripted gunner firing at the stream of airplanes.
        bool airdefence = what == "airdefence";
        bool flight = what == "flight" || campaign || airfight;
        if (!flight && !airdefence && what != "menu") { Console.Error.WriteLine("--frames takes menu, flight, campaign, airfight or airdefence"); return 2; }
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-frames-" + Environment.ProcessId);
        try
        {
            using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, BackgroundSaves = true });
            if (flight) Game.Load.AirplaneLoadController.Airplane = Enum.Parse<Game.Airplane.Params.AirplaneType>(plane ?? "BF109", ignoreCase: true);
            int scene = airdefence ? GameApp.AirDefenceScene : flight ? GameApp.FlightScene : GameApp.MenuScene;
            GameApp.Boot(rt, scene);
            if (campaign || airfight)
            {
                var o = new Quillorn.Tools.ModeFlightOptions { Mode = airfight ? "airfight" : "tutorial", Autopilot = true, Airplane = Game.Load.AirplaneLoadController.Airplane };
                Quillorn.Tools.ModeFlight.Prepare(o);
                Quillorn.Tools.ModeFlight.Attach(o);
            }
            if (airdefence)
            {
                var o = new Quillorn.Tools.ModeFlightOptions { Mode = "airdefence", Autopilot = true };
                Quillorn.Tools.ModeFlight.Prepare(o);
                Quillorn.Tools.ModeRecorders.Attach(o);
            }
            rt.Scenes.LoadSceneAsync(scene);

            // Warm-up: the first seconds build the scene, fill caches and (in a flight) take off.
            double warmUp = flight || airdefence ? 12.0 : 3.0;
            var times = new double[frames];
            var present = new double[frames];
            var allocating = new List<(int Frame, long Bytes)>(16);
            long lastAlloc = 0;
            int measured = -1;
            long alloc0 = 0, alloc1 = 0;
            int gc0 = 0, gc1 = 0;
            var sw = new Stopwatch();

            bool throttled = false, stick = false;
            // In an air fight: how many enemies were up over the measured frames, and the kills made meanwhile.
            long enemyFrames = 0;
            int maxEnemies = 0, killsAtStart = -1;
            var result = WindowHost.Run(rt, new HostOptions
            {
                Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, FollowGameFrameRate = false, Msaa = msaa, Audio = true,
                HandleSignals = true,
                FrameHook = (r, n) =>
                {
                    double now = sw.Elapsed.TotalMilliseconds;
                    sw.Restart();
                    // The air fight kept at its limit of three enemies: a lost one is replaced within half a
                    // second and none flies out of the fight, so the frames always carry three bots.
                    if (airfight && Game.Modes.AirFight.AirFightController.Instance?.Spawner is { } spawner && spawner.escapeDistance < 1e6f)
                    {
                        spawner.escapeDistance = 1e9f;
                        spawner.timeSpawnCurve = AnimationCurve.Constant(0f, 1f, 0.5f);
                    }
                    if (flight && !campaign && !airfight && InputControl.Instance is { } input)
                    {
                        if (!throttled && r.Clock.UnscaledTimeUs > 500_000) { RadialSlider.EngineValue = 1f; throttled = true; }
                        if (!stick && r.Clock.UnscaledTimeUs > 3_000_000)
                        {
                            float a = 10f * MathF.PI / 180f;
                            input.SetDeviceStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * input.Stick.MaxModule);
                            stick = true;
                        }
                    }
                    if (measured < 0)
                    {
                        if (r.Clock.UnscaledTimeUs >= warmUp * 1e6)
                        {
                            measured = 0;
                            alloc0 = GC.GetAllocatedBytesForCurrentThread();
                            lastAlloc = alloc0;
                            gc0 = GC.CollectionCount(0);
                        }
                        return;
                    }
                    if (measured > 0)
                    {
                        long a = GC.GetAllocatedBytesForCurrentThread();
                        if (a != lastAlloc && allocating.Count < allocating.Capacity) allocating.Add((measured - 1, a - lastAlloc));
                        lastAlloc = GC.GetAllocatedBytesForCurrentThread();
                        times[measured - 1] = now;
                        if (airfight && Game.Modes.AirFight.AirFightController.Instance is { } fight)
                        {
                            int up = fight.Spawner?.SpawnedCount ?? 0;
                            enemyFrames += up;
                            maxEnemies = Math.Max(maxEnemies, up);
                            if (killsAtStart < 0) killsAtStart = fight.CurrentKillValue;
                        }
                        var rr = r.Renderer as Quillorn.Engine.Rendering.RaylibRenderer;
                        present[measured - 1] = rr?.LastPresentSeconds * 1000 ?? 0;

                    }
                    if (measured == frames)
                    {
                        alloc1 = GC.GetAllocatedBytesForCurrentThread();
                        gc1 = GC.CollectionCount(0);
                        r.RequestQuit();
                    }
                    measured++;
                },
            });
            if (measured <= frames)
            {
                Console.Error.WriteLine($"stopped early ({result.Reason}) after {Math.Max(0, measured)} measured frames");
                return 1;
            }
            Array.Sort(times);
            Array.Sort(present);
            double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Floor(q * times.Length))];
            var ad = Game.Modes.AirDefence.AirDefenceSceneController.Instance;
            string where = airdefence ? $"air defence, scripted gunner ({ad?._airplaneSpawner?.Alive.Count ?? 0} airplanes up, {ad?._airplaneSpawner?.Kills ?? 0} kills, {ad?.Hp ?? 0} lives, {ad?.AliveSeconds ?? 0} s)" : airfight ? $"air fight, scripted pilot ({Game.Load.AirplaneLoadController.CurrentType}, {Game.Modes.AirFight.AirFightController.Instance?.Spawner?.SpawnedCount ?? 0} enemies up, {Game.Modes.AirFight.AirFightController.Instance?.CurrentKillValue ?? 0} kills, clock {Game.Modes.AirFight.AirFightController.Instance?.aliveTimer?.Seconds ?? 0} s)" : campaign ? $"campaign, tutorial level, scripted pilot ({Game.Load.AirplaneLoadController.CurrentType}, x {MainAirplaneController.Instance?.transform.position.X:F0}, height {MainAirplaneController.Instance?.Height:F0})" : flight ? $"flight ({Game.Load.AirplaneLoadController.Airplane}, height {MainAirplaneController.Instance?.Height:F0})" : "menu";
            Console.WriteLine($"{where} at {rt.Renderer.ScreenWidth}x{rt.Renderer.ScreenHeight}, multisampling {(WindowHost.LastMsaa ? "on" : "off")}, renderer '{WindowHost.LastRendererName}'");
            if (airfight)
                Console.WriteLine($"  enemies up over the measured frames: {(double)enemyFrames / frames:F2} on average, {maxEnemies} at most; {(Game.Modes.AirFight.AirFightController.Instance?.CurrentKillValue ?? 0) - Math.Max(0, killsAtStart)} kills meanwhile, {Game.Fight.Fire.FireStats.ShotsFired} shots so far");
            Console.WriteLine($"  {frames} frames: median {P(0.5):F2} ms, p90 {P(0.9):F2} ms, p99 {P(0.99):F2} ms, worst {times[^1]:F2} ms");
            Console.WriteLine($"  of which handing the frame to the driver (flush, rasterise, swap): median {present[present.Length / 2]:F2} ms, p99 {present[Math.Min(present.Length - 1, (int)(0.99 * present.Length))]:F2} ms");
            Console.WriteLine($"  allocated {alloc1 - alloc0} bytes over the measured frames{(allocating.Count > 0 ? " (" + string.Join(", ", allocating.Select(f => $"frame {f.Frame}: {f.Bytes} B")) + ")" : "")}, gen0 collections {gc1 - gc0}");
            Console.WriteLine($"  the last trim of the C heap took {NativeHeapTrim.LastTrimSeconds * 1000:F2} ms");
            Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Trim()}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
