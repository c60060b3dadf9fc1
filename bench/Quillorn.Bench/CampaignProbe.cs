/*
 * Measures a long campaign flight with no window and nothing drawn. Run boots the game on a
 * temporary data folder, selects checkpoint 19, loads the flight scene and hands the airplane to
 * the scripted pilot. After 40 s of warm-up it times 300 coarse frames and counts the bytes this
 * thread allocates. Then it either flies on to the landing or, with QUILLORN_PROBE_SPLIT=1,
 * switches parts of the game off one after another and times what is left. The order matters:
 * settings exist only after the boot, and the pilot only once the scene has loaded.
 */
using System.Diagnostics;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.Modes.Autopilot;
using Quillorn.Engine;

namespace Quillorn.Bench;

/// <summary>
/// A campaign flight headless: the first level's first leg from a fresh data folder, flown by the
/// scripted pilot. Reports how much faster than real time the whole flight simulates and how many
/// bytes a frame of steady cruise allocates.
///   dotnet run -c Release --project bench/Quillorn.Bench -- --campaign [TYPE]
/// </summary>
public static class CampaignProbe
{
    /// <summary>
    /// An unknown type name makes Enum.Parse throw before the runtime or the data folder is made.
    /// </summary>
    public static void Run(string type)
    {
        var plane = Enum.Parse<Game.Airplane.Params.AirplaneType>(type, ignoreCase: true);
        // The process id keeps runs going on at the same time out of each other's folders.
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-campaign-bench-" + Environment.ProcessId);
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true });
        GameApp.Boot(rt, GameApp.FlightScene);
        // As the headless host: no window, so no pointer.
        rt.Input.mousePresent = false;
        // The last level's first leg, the longest: the player has come that far.
        var company = Managers.MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        // Set after the boot, which fills GameSettings, and before the scene is loaded.
        company.TutorialCheckpointNumber = 1;
        company.CheckpointNumber = 19;
        Quillorn.Tools.ModeFlight.Prepare(new Quillorn.Tools.ModeFlightOptions { Mode = "company", Checkpoint = 19, Airplane = plane, Autopilot = true });
        // This only starts the load; the frames below carry it through, ten at most, stopping as
        // soon as the airplane controls report loaded.
        rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        for (int i = 0; i < 10 && !MainAirplaneControlHelper.IsLoaded; i++) rt.Frame(0.02, draw: false);
        // If the scene has not come up within those frames, Current may still be null and the run
        // ends here with an exception.
        ScriptedPilot.Current!.Engage();

        // Warm up: take off and climb to cruise.
        for (int i = 0; i < 40 * 50; i++) rt.Frame(0.02, draw: false);
        // 300 frames of 0.1 s are 30 s of game, which is where the 30000 ms in the speed figure
        // comes from.
        int frames = 30 * 10;
        // The capacity equals the cap in the loop, so adding an entry never grows the list and the
        // probe adds no bytes of its own there.
        var allocFrames = new List<(int Frame, long Bytes)>(64);
        int gc0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread(), prev = before;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(0.1, draw: false);
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != prev && allocFrames.Count < 64) allocFrames.Add((i, now - prev));
            // Read again instead of copying now, so that whatever the bookkeeping allocates is not
            // charged to the next frame.
            prev = GC.GetAllocatedBytesForCurrentThread();
        }
        sw.Stop();
        // Taken before the report is put together, since building those strings allocates too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var ctl = MainAirplaneController.Instance!;
        // Game milliseconds over real ones: 30000 ms flown in 150 ms prints 200x.
        Console.WriteLine($"{plane}, last level, cruise: {frames} frames of 0.1 s (30 s of game, five physics steps a frame as --headless --mode runs) in {sw.Elapsed.TotalMilliseconds:F0} ms = {30000 / sw.Elapsed.TotalMilliseconds:F0}x real time");
        Console.WriteLine($"  allocated {bytes} bytes in {allocFrames.Count} of {frames} frames, gen0 collections {GC.CollectionCount(0) - gc0}; pilot {ScriptedPilot.Current?.CurrentPhase}, x {ctl.transform.position.X:F0}, height {ctl.Height:F1}");
        // The per-frame list is printed only on request; it shows whether allocations come at a
        // steady interval or in a burst.
        if (Environment.GetEnvironmentVariable("QUILLORN_ALLOC_FRAMES") == "1")
            foreach (var (f, b) in allocFrames) Console.WriteLine($"  frame {f}: {b} bytes");

        // Parts switched off in this series stay off, so the cost of one part is the difference
        // between its line and the line before. Moving a step changes what its figure means.
        if (Environment.GetEnvironmentVariable("QUILLORN_PROBE_SPLIT") == "1")
        {
            // Runs 100 frames of 0.1 s, which is 10000 ms of game, and prints the ratio to real
            // time: 250 ms gives 40x.
            void Time(string what)
            {
                var w = Stopwatch.StartNew();
                for (int i = 0; i < 100; i++) rt.Frame(0.1, draw: false);
                Console.WriteLine($"  {what}: {10000 / w.Elapsed.TotalMilliseconds:F0}x");
            }
            // The runtime keeps compiling hotter code better during the first seconds, so a part switched
            // off late in the series looks dearer than it is; with DOTNET_TieredCompilation=0 every part is
            // measured on finished code, and QUILLORN_PROBE_AB=1 switches the HUD parts off and on again in turn.
            if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0")
                Console.WriteLine("  (tiered compilation on: later parts include the warm-up; DOTNET_TieredCompilation=0 for a fair split)");
            // Here a part is switched on again before the next is measured, so B, C and D compare
            // with the A of the same round, and four rounds show how far the figures drift.
            if (Environment.GetEnvironmentVariable("QUILLORN_PROBE_AB") == "1")
            {
                var hud = EngineObject.FindObjectOfType<Game.UI.FlightHud>()!;
                // Found once while enabled; the same array serves to switch the texts back on.
                var tms = EngineObject.FindObjectsOfType<Game.UI.TextManager>();
                for (int k = 0; k < 4; k++)
                {
                    Time("A as is");
                    hud.enabled = false; Time("B hud sync off"); hud.enabled = true;
                    foreach (var t in tms) t.enabled = false; Time("C texts off"); foreach (var t in tms) t.enabled = true;
                    var ui = Game.UI.UIController.Instance!; ui.enabled = false; Time("D ui ctl disabled"); ui.enabled = true;
                }
                return;
            }
            Time("as is");
            foreach (var st in EngineObject.FindObjectsOfType<Game.Load.RuntimeLoadController>())
            {
                // Ticks the streamer directly, outside a frame. Total milliseconds times 1000 over
                // 2000 ticks gives microseconds per tick: 5 ms in all is 2.5 us.
                var w0 = Stopwatch.StartNew();
                for (int i = 0; i < 2000; i++) st.Tick();
                Console.WriteLine($"  streamer tick: {w0.Elapsed.TotalMilliseconds * 1000 / 2000:F1} us, live {st.LiveCount} of {st.levelsToLoad.Length}");
            }
            // A second baseline, after the 2000 extra ticks; the parts below compare with this
            // one.
            Time("as is");
            var cam = EngineObject.FindObjectOfType<Game.Cameras.CameraHandler>();
            cam?.IStopUpdate();
            if (cam != null) cam.enabled = false;
            Time("camera off");
            foreach (var ae in EngineObject.FindObjectsOfType<Game.Fight.AfterEffect.AE_OnCollideWithObjects>()) ae.enabled = false;
            Time("impact watch off");
            var ld = EngineObject.FindObjectOfType<Game.Modes.Company.LevelDuration>();
            ld?.CancelInvoke();
            Time("progress bar off");
            // The flight goes on without the scripted pilot from here, for the later parts as
            // well.
            ScriptedPilot.Current!.Disengage();
            Time("pilot off");
            foreach (var s in EngineObject.FindObjectsOfType<Game.Load.RuntimeLoadController>()) s.IStopUpdate();
            Time("streaming off");
            foreach (var j in EngineObject.FindObjectsOfType<Game.UI.Controls.JoystickControl>()) j.CancelInvoke();
            Time("joystick sampling off");
            var uic = Game.UI.UIController.Instance;
            if (uic != null) { uic.CancelInvoke(); uic.enabled = false; }
            Time("ui controller off");
            foreach (var e in EngineObject.FindObjectsOfType<Quillorn.Engine.UI.EventSystem>()) e.enabled = false;
            Time("event system off");
            foreach (var c in EngineObject.FindObjectsOfType<Quillorn.Engine.UI.Canvas>()) c.enabled = false;
            Time("canvases off");
            // Kept in a variable because the last step needs the same object again, after its
            // component has been disabled.
            var h = EngineObject.FindObjectOfType<Game.UI.FlightHud>();
            if (h != null) h.enabled = false;
            Time("hud sync off");
            foreach (var r in EngineObject.FindObjectsOfType<Game.UI.Controls.RadialSlider>()) r.enabled = false;
            foreach (var r in EngineObject.FindObjectsOfType<Game.UI.Controls.RadialSlider>()) r.CancelInvoke();
            Time("throttle dial off");
            foreach (var r in EngineObject.FindObjectsOfType<Game.UI.TextManager>()) r.enabled = false;
            Time("texts off");
            // Deactivates the whole game object, where the earlier step disabled only the
            // FlightHud component.
            if (h != null) h.gameObject.SetActive(false);
            Time("hud off");
            return;
        }
        // The rest of the flight to the landing, timed as a whole.
        var sw2 = Stopwatch.StartNew();
        // Counts physics steps of 0.02 s, so a frame of 0.1 s adds 5. The limit of 30000 steps
        // ends a flight that never finishes after 600 s of game.
        int steps = 0;
        while (!Game.Controllers.SceneController.AlreadyFinished && steps < 600 * 50) { rt.Frame(0.1, draw: false); steps += 5; }
        // Ten more short frames pass between the finish and the reading of the outcome.
        for (int i = 0; i < 10; i++) rt.Frame(0.02, draw: false);
        sw2.Stop();
        // A step is 20 ms of game: 5000 steps are 100 s, and flown in 500 ms they print 200x.
        Console.WriteLine($"  to the landing: {steps * 0.02:F0} s of game in {sw2.Elapsed.TotalMilliseconds:F0} ms = {steps * 20 / sw2.Elapsed.TotalMilliseconds:F0}x real time; finished {Game.Controllers.SceneController.AlreadyFinished}, failed {Game.Fight.AfterEffect.AE_GameOver.GameFailed}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
