using Game.Modes.AirFight;
using Managers;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>An air fight booted headless as "--mode airfight --autopilot" starts one, flown to its end.</summary>
public sealed class AirFightFlightTests
{
    [Fact]
    public void TheScriptedPilotScoresKillsUntilTheClockRunsOutAndTheRecordIsSaved()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Autopilot = true, Airplane = global::Game.Airplane.Params.AirplaneType.BF109, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", autopilot: true, noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        var c = AirFightController.Instance;
        Assert.NotNull(c);
        // Every kill adds time: fly until the clock has run out (or the fuel, in a long fight).
        for (int i = 0; i < 60 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.Equal("AirFight", (string?)r!["endType"]);
        Assert.False((bool)r["success"]!);
        Assert.True(c!.CurrentKillValue >= 3, $"kills: {c.CurrentKillValue}");
        Assert.Equal("timeUp", (string?)r["reason"]);
        Assert.Equal("Time ran out.", (string?)r["reasonText"]);
        Assert.True(c.TimeEnded);
        Assert.True((int)r["shotsFired"]! > 0 && (int)r["hits"]! > 0);
        Assert.True((double)r["maxHeight"]! > 20, "the pilot took off and climbed");
        // The first fight explained itself and the pilot read it; the record is the saved one after the flight.
        var info = MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!;
        Assert.True(info.IsTutorialCompleted);
        Assert.Equal(info.Record, (int)r["record"]!);
        Assert.Equal((int)r["kills"]!, c.CurrentKillValue);
        Assert.Equal(Math.Max(0, c.CurrentKillValue), info.Record);
        // On disk too, as --print-save shows it.
        rt.RunFrames(2, 50);
        var output = new StringWriter();
        Assert.Equal(0, Quillorn.Tools.SaveInspector.PrintSave(flight.DataDir, output, new StringWriter()));
        var saved = System.Text.RegularExpressions.Regex.Match(output.ToString(), "\"airFightModeInfo\":\\s*\\{[^}]*?\"_record\":\\s*(\\d+)");
        Assert.True(saved.Success, "the printed save has the air fight's record");
        Assert.Equal(info.Record.ToString(System.Globalization.CultureInfo.InvariantCulture), saved.Groups[1].Value);
    }

    [Fact]
    public void TheNovicePilotSeesLateAndFiresLateAndStillScoresInItsFirstMinute()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Autopilot = true, Pilot = "novice", Airplane = global::Game.Airplane.Params.AirplaneType.IL_2, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", autopilot: true, noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        var pilot = Assert.IsType<global::Game.Modes.Autopilot.AirFightPilot>(global::Game.Modes.Autopilot.ScriptedPilot.Current!.modePilot);
        Assert.True(pilot.IsNovice);
        Assert.True(pilot.reactionSeconds > 0 && pilot.fireDelaySeconds > 0);
        var c = AirFightController.Instance!;
        // On the runway the clock waits for the take-off.
        Assert.False(c.ClockStarted);
        for (int i = 0; i < 40 && !c.ClockStarted; i++) rt.RunSeconds(0.25, 50);
        Assert.True(c.ClockStarted);
        rt.RunSeconds(60, 50);
        int firstMinute = c.KillTimes.Count(t => t < 60f);
        Assert.True(firstMinute >= 1, $"kills in the first minute: {firstMinute}");
        for (int i = 0; i < 40 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);
        var r = recorder!.Result!;
        Assert.Equal("novice", (string?)r["pilot"]);
        Assert.Equal(firstMinute, (int)r["killsFirstMinute"]!);
        Assert.Equal(c.CurrentKillValue, ((System.Text.Json.Nodes.JsonArray)r["killTimes"]!).Count);
    }

    [Fact]
    public void InTheSpadSlowerThanTheEnemiesTheScriptedPilotIsFiredOnAndStillScores()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Autopilot = true, Airplane = global::Game.Airplane.Params.AirplaneType.SPAD_S7, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", autopilot: true, noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        // The first enemies of a fight are slower than the player and never get behind it: this is about the later ones.
        Quillorn.Engine.EngineObject.FindObjectOfType<AirFightAirplaneSpawner>()!.easyKills = 0;
        for (int i = 0; i < 30 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.Equal("SPAD_S7", (string?)r!["type"]);
        Assert.Equal("timeUp", (string?)r["reason"]);
        Assert.True((int)r["kills"]! >= 1, $"kills: {r["kills"]}");
        Assert.True((int)r["damageTaken"]! > 0, "the enemies never fired on the slow airplane");
    }

    [Fact]
    public void AFightFlownByFixedControlsStartsAndIsLostWhenTheClockRunsOut()
    {
        // Headless there is nobody to press the first fight's "Fight!": the clock must start anyway.
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Throttle = 0.8f, Stick = 0f, StickAfter = 6f, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        var c = AirFightController.Instance;
        Assert.NotNull(c);
        for (int i = 0; i < 12 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.True(c!.TimeEnded);
        Assert.False((bool)r!["success"]!);
        Assert.Equal("timeUp", (string?)r["reason"]);
        // The clock, not the tank, ended it: a minute and a little, with fuel left.
        Assert.True((double)r["seconds"]! < 90, $"seconds: {r["seconds"]}");
        Assert.True((double)r["fuel"]! > 0);
        Assert.True(MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!.IsTutorialCompleted);
    }
}
