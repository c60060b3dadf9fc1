/*
 * Runs a whole air-defence game in which nobody fires and compares three places that hold the
 * result: the recorder's report, the settings in memory and the save printed from disk. The
 * recorder is attached before the scene is loaded, and the game is stepped until a result appears.
 */
using Game.Modes.AirDefence;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.AirDefence;

/// <summary>Air defence booted headless as "--headless --mode airdefence" starts it, played to its end, its report against the save on disk.</summary>
public sealed class AirDefenceReportTests : IDisposable
{
    /// <summary>
    /// A new directory for each test instance, so no earlier record can be the one the report
    /// shows.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-adreport-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        CampaignFlight.ResetAll();
        // A directory that was never made, or a file still in use, raises an IOException and must
        // not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheReportsRecordIsTheSavedOneThatPrintSaveShows()
    {
        CampaignFlight.ResetAll();
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = _dir });
        GameApp.Boot(rt, GameApp.AirDefenceScene);
        rt.Input.mousePresent = false;
        var o = new Quillorn.Tools.ModeFlightOptions { Mode = "airdefence" };
        Assert.Null(Quillorn.Tools.ModeFlight.Prepare(o));
        var recorder = (Quillorn.Tools.AirDefenceRecorder)Quillorn.Tools.ModeRecorders.Attach(o);
        rt.Scenes.LoadSceneAsync(GameApp.AirDefenceScene);
        // Nobody fires: fifteen airplanes get through within a couple of minutes.
        for (int i = 0; i < 60 && recorder.Result == null; i++) rt.RunSeconds(5, 10);
        var r = recorder.Result;
        Assert.NotNull(r);
        Assert.Equal("AntiAirCraft", (string?)r!["endType"]);
        Assert.Equal(0, (int)r["livesLeft"]!);
        Assert.Equal(15, (int)r["through"]!);
        int seconds = (int)r["seconds"]!;
        Assert.InRange(seconds, 20, 200);
        // The save started without a record, so the time held out becomes the record.
        Assert.Equal(seconds, (int)r["record"]!);
        Assert.True(AirDefenceSceneController.AntiAircraftModeInfo!.IsTutorialCompleted, "the headless run read the first visit's panel");
        rt.RunFrames(3, 10);
        var output = new StringWriter();
        Assert.Equal(0, Quillorn.Tools.SaveInspector.PrintSave(_dir, output, new StringWriter()));
        // The [^}]*? part cannot cross a closing brace, so a _record belonging to another mode is
        // not picked up.
        var saved = System.Text.RegularExpressions.Regex.Match(output.ToString(), "\"antiAircraftModeInfo\":\\s*\\{[^}]*?\"_record\":\\s*(\\d+)");
        Assert.True(saved.Success, "the printed save has the air defence's record");
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), saved.Groups[1].Value);
    }
}
