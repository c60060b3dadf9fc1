using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Platform;
using Quillorn.Launch;

namespace Quillorn.App;

/// <summary>
/// The desktop head: reads the command line, creates the engine, runs a window or a headless host.
/// Exit codes: 0 done; 1 the run failed (progress, picture or report could not be written, an
/// unexpected failure); 2 the game could not start (a bad flag, a data folder it cannot use or that
/// another running game holds, no display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions o;
        try { o = LaunchOptions.Parse(args); }
        catch (LaunchOptionsException ex)
        {
            Console.Error.WriteLine($"quillorn: {ex.Message}");
            Console.Error.WriteLine(LaunchOptions.HelpHint);
            return 2;
        }
        if (o.Help)
        {
            Console.Out.Write(LaunchOptions.HelpText);
            return 0;
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(o.DataDir ?? DataFolders.UserDataFolder());
            // Looking at a save must not create anything.
            if (o.PrintSave) return Quillorn.Tools.SaveInspector.PrintSave(dataDir, Console.Out, Console.Error);
            if (Quillorn.Launch.DataFolder.Prepare(dataDir) is { } why)
            {
                Console.Error.WriteLine($"quillorn: cannot use the data folder '{dataDir}': {why}");
                return 2;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"quillorn: cannot use the data folder '{o.DataDir ?? DataFolders.UserDataFolder()}': {ex.Message}");
            return 2;
        }

        // One data folder belongs to one running game: a second one would write over its saves.
        using var folderLock = DataFolderLock.Acquire(dataDir, out var lockProblem);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"quillorn: {lockProblem ?? DataFolderLock.BusyMessage(dataDir)}");
            return 2;
        }
        foreach (var (flag, file) in new[] { ("--screenshot", o.Screenshot), ("--report", o.Report) })
        {
            if (file != null && Quillorn.Launch.DataFolder.CheckOutputFile(file) is { } cannot)
            {
                Console.Error.WriteLine($"quillorn: {flag}: cannot write '{file}': {cannot}");
                return 2;
            }
        }

        // Every table is read and checked before anything runs: a mistake in a file stops here, in one line.
        if (GameApp.LoadContent(DataFolders.FindAssets()) is { } mistake)
        {
            Console.Error.WriteLine($"quillorn: {mistake}");
            return 2;
        }

        Quillorn.Tools.ScriptedFlight? scripted = null;
        if (o.Fly is { } plane)
        {
            if (o.Headless && o.Report != null)
            {
                try { return Quillorn.Tools.FlightReport.Run(plane, o.Seconds ?? 60, o.Throttle ?? 1f, o.Stick, o.StickAfter ?? 0, o.Report); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"quillorn: cannot write the report '{o.Report}': {ex.Message}");
                    return 2;
                }
            }
            // A flight in the window (or headless without a report) flies the given airplane; the
            // throttle, stick and report flags fly it there the same way.
            Game.Load.AirplaneLoadController.Airplane = plane;
            if (o.ScriptedFlight)
                scripted = new Quillorn.Tools.ScriptedFlight(new Quillorn.Tools.FlightReportOptions
                {
                    Type = plane, Seconds = o.Seconds ?? 0, Throttle = o.Throttle ?? 1f, Stick = o.Stick, StickAfter = o.StickAfter ?? 0,
                    Seed = o.Seed ?? 12345,
                });
        }

        Services.GameServices.ServerUrl = o.Server;
        if (o.CloudDir != null)
        {
            try { Services.GameServices.CloudDir = Path.GetFullPath(o.CloudDir); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Console.Error.WriteLine($"quillorn: --cloud-dir: cannot use '{o.CloudDir}': {ex.Message}");
                return 2;
            }
        }
        // Saves go to disk on the store's writer thread: the frame only builds their text.
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dataDir, Headless = o.Headless, Seed = o.Seed ?? 12345, BackgroundSaves = true });
        try { GameApp.Boot(rt, o.StartScene); }
        catch (GameTextsException ex)
        {
            Console.Error.WriteLine($"quillorn: {ex.Message}");
            return 2;
        }
        // The language the player chose in the settings, else the system's.
        var desktop = global::Game.UI.Desktop.DesktopPrefs.Current;
        Localization.CurrentLanguage = desktop.language is { } chosen && (chosen == GameTexts.English || chosen == GameTexts.Russian) ? chosen : Localization.DetectSystemLanguage();
        if (o.Menu != null) global::Menu.MenuNavigator.StartOverride = o.Menu;
        if (o.Mode != null)
        {
            var flight = new Quillorn.Tools.ModeFlightOptions
            {
                Mode = o.Mode,
                Checkpoint = o.Checkpoint,
                Variant = o.Variant,
                Airplane = o.Airplane,
                Autopilot = o.Autopilot,
                Pilot = o.Pilot,
                Throttle = o.Throttle,
                Stick = o.Stick,
                StickAfter = o.StickAfter ?? 0f,
                Report = o.Report,
                Wing = o.Wing,
                Rudder = o.Rudder,
                QuitWhenOver = o.Headless,
                MaxSeconds = o.MaxSeconds ?? Quillorn.Tools.ModeFlight.DEFAULT_MAX_SECONDS,
                Shop = o.ShopAuto,
            };
            if (Quillorn.Tools.ModeFlight.Prepare(flight) is { } why)
            {
                Console.Error.WriteLine($"quillorn: {why}");
                return 2;
            }
            Quillorn.Tools.ModeRecorders.Attach(flight);
        }
        rt.Scenes.LoadSceneAsync(o.StartScene);

        var host = new HostOptions
        {
            MaxFrames = o.Frames,
            MaxSeconds = o.Seconds,
            ScreenshotPath = o.Screenshot,
            Msaa = o.Msaa,
            // The window opens at the size it had when the game last closed.
            Width = desktop.width >= 320 && desktop.height >= 180 ? desktop.width : 1280,
            Height = desktop.width >= 320 && desktop.height >= 180 ? desktop.height : 720,
            // Nobody sees a headless frame; skipping the draw passes makes a headless run several times faster.
            HeadlessDraw = false,
            // A headless campaign flight takes five physics steps a frame: the simulation runs the
            // same 0.02 s steps, and the per-frame work (HUD, input, end-of-frame saves) runs a fifth as often.
            HeadlessFrameSeconds = o.Mode != null ? 0.1 : 1.0 / 60.0,
            FrameHook = scripted == null ? null : scripted.BeforeFrame,
        };
        int rc = 0;
        try
        {
            var result = o.Headless ? HeadlessHost.Run(rt, host) : WindowHost.Run(rt, host);
            if (o.Frames != null || o.Seconds != null)
                Console.WriteLine($"quillorn: {result.Frames} frames in {result.Seconds:F1} s ({(result.Seconds > 0 ? result.Frames / result.Seconds : 0):F0} per second), stopped by {result.Reason}");
            if (result.ScreenshotError is { } shotWhy)
            {
                Console.Error.WriteLine($"quillorn: --screenshot: cannot write '{o.Screenshot}': {shotWhy}");
                rc = 1;
            }
            // A mode flight's recorder writes its own report when the flight ends.
            if (o.Report != null && o.Mode == null && WriteReport(scripted, o.Report) is { } reportWhy)
            {
                Console.Error.WriteLine($"quillorn: --report: {reportWhy}");
                rc = 1;
            }
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine($"quillorn: {ex.Message}");
            return 2;
        }
        catch (HostException ex)
        {
            Console.Error.WriteLine($"quillorn: {ex.Message}");
            return 1;
        }
        catch (Exception ex)
        {
            // The hosts have already told the quitting listeners, so the saves are written; say what
            // happened in one line instead of a stack dump, and keep the details in the log file.
            Debug.LogException(ex);
            Console.Error.WriteLine($"quillorn: stopped by an unexpected failure: {ex.Message} (details in {Path.Combine(dataDir, Frame.MainDebugController.FileName)})");
            return 1;
        }
        // The failing save has said why in its one line; what was saved before is still there.
        if (Managers.MainSettingsManager.SaveFailure != null) rc = 1;
        // A run that could not end (never set up, stuck, past its limit) says why in one line.
        if (Quillorn.Tools.ModeFlight.Failure is { } stuck)
        {
            Console.Error.WriteLine($"quillorn: {stuck}");
            rc = 1;
        }
        return rc;
    }

    /// <summary>Writes the report of a flight flown in the host; null when done, else why not.</summary>
    private static string? WriteReport(Quillorn.Tools.ScriptedFlight? scripted, string path)
    {
        if (scripted?.Recorder is not { } rec) return "the airplane never came to fly, so there is nothing to report";
        try
        {
            Quillorn.Tools.FlightReport.Write(rec.Result(), path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write '{path}': {ex.Message}";
        }
    }
}
