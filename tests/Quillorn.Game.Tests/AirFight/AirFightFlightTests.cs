/*
 * Flies complete air fights headless and checks the controller, the recorder's report and the save
 * against one another. Tests that need a report attach a recorder in the callback passed to Start,
 * then step virtual time in slices until its result appears or a limit is reached. Other tests put
 * the airplane or an enemy in place by hand to reach one situation quickly, such as a marker at
 * the edge of the picture or a second fight from the end panel. The controller and the airplane
 * are reached through static instances, which belong to the scene now loaded.
 */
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
        // Filled inside the callback, which has run by the time Start returns; hence the
        // null-forgiving uses below.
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
        // Running out of time is reported as no success, however many kills were scored.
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
        // The flight began without a saved record, so the kills of this one fight are the record.
        Assert.Equal(Math.Max(0, c.CurrentKillValue), info.Record);
        // On disk too, as --print-save shows it.
        rt.RunFrames(2, 50);
        var output = new StringWriter();
        Assert.Equal(0, Quillorn.Tools.SaveInspector.PrintSave(flight.DataDir, output, new StringWriter()));
        // The [^}]*? part keeps the match inside the air fight's own object, away from the _record
        // of another mode.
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
        // Both delays have to be above zero, or the novice would see and shoot as soon as it
        // could.
        Assert.True(pilot.reactionSeconds > 0 && pilot.fireDelaySeconds > 0);
        var c = AirFightController.Instance!;
        // On the runway the clock waits for the take-off.
        Assert.False(c.ClockStarted);
        // Waits up to ten seconds in quarter-second steps. The short step matters: the clock is at
        // most a quarter second old when the loop ends, so the 60 seconds below cover its first
        // minute with hardly anything over.
        for (int i = 0; i < 40 && !c.ClockStarted; i++) rt.RunSeconds(0.25, 50);
        Assert.True(c.ClockStarted);
        rt.RunSeconds(60, 50);
        // Kills are timed on the fight's own clock, so those after its first 60 seconds are left
        // out. The minute is over by now, which is why this count can still be compared with the
        // report at the end of the fight.
        int firstMinute = c.KillTimes.Count(t => t < 60f);
        Assert.True(firstMinute >= 1, $"kills in the first minute: {firstMinute}");
        for (int i = 0; i < 40 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);
        var r = recorder!.Result!;
        Assert.Equal("novice", (string?)r["pilot"]);
        Assert.Equal(firstMinute, (int)r["killsFirstMinute"]!);
        Assert.Equal(c.CurrentKillValue, ((System.Text.Json.Nodes.JsonArray)r["killTimes"]!).Count);
    }

    [Fact]
    public void TheMarkersSayHowFarEachEnemyIsAndGrowAsItNears()
    {
        using var flight = new CampaignFlight();
        // The tutorial is marked as read beforehand, because no scripted pilot flies here to deal
        // with it.
        var rt = flight.Start(0, 0, mode: "airfight", noPointer: true,
            beforeLoad: () => MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!._isTutorialCompleted = true);
        var c = AirFightController.Instance!;
        var airplane = global::Game.Airplane.Controls.MainAirplaneController.Instance!;
        rt.RunSeconds(1, 50);
        Assert.False(c.ClockStarted);
        // There is no spawner until the clock starts, so it may be used only after the climb
        // below.
        Assert.Null(c.Spawner);
        // Up in the air: the clock starts and the first enemy comes.
        var body = airplane.GetComponent<Quillorn.Engine.Rigidbody2D>()!;
        // Lifting the body 80 units replaces the take-off, which nobody flies in this test.
        body.position += new System.Numerics.Vector2(0f, 80f);
        rt.RunSeconds(0.5, 50);
        Assert.True(c.ClockStarted);
        var enemy = Assert.Single(c.Spawner!.Enemies);
        var markers = Quillorn.Engine.EngineObject.FindObjectOfType<global::Game.UI.Hud.EnemyMarkers>()!;
        Assert.True(markers.gameObject.activeInHierarchy);

        (System.Numerics.Vector2 At, float Size, bool Arrow, string Text) Seen(float dx, float dy)
        {
            // The offset is taken from where the airplane is now, since it flies on between calls.
            // The frame after it lets the markers follow the new position before they are read.
            enemy.position = airplane.transform.position + new System.Numerics.Vector2(dx, dy);
            rt.RunFrames(1, 50);
            return markers.Marker(0);
        }
        // In the clear middle of the picture: its distance over it, no arrow (20 units: 220 m on the altimeter's scale).
        var near = Seen(20f, 0f);
        Assert.False(near.Arrow);
        // The pair is arrows, then distance tags: an enemy in the picture has a tag only, one
        // outside it an arrow only.
        Assert.Equal((0, 1), (markers.ArrowsShown, markers.TagsShown));
        static int Metres(string text)
        {
            Assert.EndsWith(" m", text);
            // Cuts the two characters of " m", so "220 m" gives 220.
            return int.Parse(text[..^2], System.Globalization.CultureInfo.InvariantCulture);
        }
        // The enemy flies on for the frame: a few metres either way.
        Assert.InRange(Metres(near.Text), 200, 250);
        // Out of the picture above: an arrow at the band's top edge, larger the nearer the enemy is.
        var above = Seen(0f, 90f);
        var farAbove = Seen(0f, 150f);
        Assert.True(above.Arrow && farAbove.Arrow);
        Assert.Equal((1, 0), (markers.ArrowsShown, markers.TagsShown));
        // At 11 metres a unit, 90 units are 990 m and the 150 below are 1650 m; the ranges allow
        // 30 m either way.
        Assert.InRange(Metres(above.Text), 960, 1020);
        Assert.InRange(Metres(farAbove.Text), 1620, 1680);
        Assert.True(above.Size > farAbove.Size * 1.2f, $"sizes {above.Size} near, {farAbove.Size} far");
        // Both arrows lie on the same top edge, so the distance may change their size but not
        // their height.
        Assert.Equal(above.At.Y, farAbove.At.Y, 1);
        // Out to the right: on the band's right edge, level with the airplane's middle band.
        var right = Seen(400f, 0f);
        Assert.True(right.Arrow);
        Assert.True(right.At.X > above.At.X + 200f, $"right {right.At}, above {above.At}");
        // Two enemies flying together: their markers stand apart, not on one another.
        for (int i = 0; i < 20 && c.Spawner.SpawnedCount < 2; i++) rt.RunSeconds(0.5, 50);
        // The wait above ends after ten seconds at the latest, so a missing second enemy fails
        // here and not at the marker lookup.
        Assert.True(c.Spawner.SpawnedCount >= 2);
        // Putting the enemies on one point is the hardest case: without spreading, their markers
        // would coincide.
        foreach (var e in c.Spawner.Enemies) e.position = airplane.transform.position + new System.Numerics.Vector2(0f, 120f);
        rt.RunFrames(1, 50);
        // One unit less than the spacing is accepted, which leaves room for rounding.
        Assert.True(System.Numerics.Vector2.Distance(markers.Marker(0).At, markers.Marker(1).At) >= global::Game.UI.Hud.EnemyMarkers.Spacing - 1f,
            $"markers at {markers.Marker(0).At} and {markers.Marker(1).At}");
    }

    [Fact]
    public void TheReportOfARunCoversEveryFightFlownAgainFromTheEndPanel()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Airplane = global::Game.Airplane.Params.AirplaneType.BF109, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", noPointer: true,
            beforeLoad: () =>
            {
                MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!._isTutorialCompleted = true;
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        for (int fight = 1; fight <= 2; fight++)
        {
            // Controller and airplane are fetched again for each fight, because "Fight again"
            // loads the scene anew and replaces them.
            var c = AirFightController.Instance!;
            var airplane = global::Game.Airplane.Controls.MainAirplaneController.Instance!;
            airplane.GetComponent<Quillorn.Engine.Rigidbody2D>()!.position += new System.Numerics.Vector2(0f, 80f);
            rt.RunSeconds(0.5, 50);
            Assert.True(c.ClockStarted, $"fight {fight}: the clock started");
            // Ends the fight at once through the controller's own time-out, without flying the
            // clock down.
            c.OnTimeEnd();
            rt.RunFrames(5, 50);
            // The count goes on across the reload: the recorder attached before the first fight
            // also records the second.
            Assert.Equal(fight, recorder!.FlightsRecorded);
            if (fight == 1)
            {
                // "Fight again": the flight scene anew, a new airplane.
                var panel = Quillorn.Engine.EngineObject.FindObjectOfType<global::Game.UI.EndPanels.AirFightEndPanel>()!;
                panel.retryButton!.onClick.Invoke();
                // The reload takes some frames, so this waits until the static instance is another
                // airplane, 40 frames at most; the 20 after it let the new scene settle before it
                // is used.
                for (int i = 0; i < 40 && global::Game.Airplane.Controls.MainAirplaneController.Instance == airplane; i++) rt.RunFrames(1, 50);
                rt.RunFrames(20, 50);
                Assert.NotSame(airplane, global::Game.Airplane.Controls.MainAirplaneController.Instance);
            }
        }
        var flights = (System.Text.Json.Nodes.JsonArray)recorder!.Result!["flights"]!;
        Assert.Equal(2, flights.Count);
        foreach (var f in flights)
        {
            Assert.Equal("timeUp", (string?)f!["reason"]);
            // Record is on in the options, yet the entries of the list carry no track.
            Assert.Null(f["track"]);
        }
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
        // Five virtual minutes at most; a fight still running then leaves no result and fails the
        // check below.
        for (int i = 0; i < 30 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        // Shows that the airplane asked for in the options is the one that was flown, on which the
        // rest of this test depends.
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
        // With no autopilot, throttle and stick are fixed values, so nothing aims at the enemies
        // or earns extra time.
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Throttle = 0.8f, Stick = 0f, StickAfter = 6f, Record = true };
        var rt = flight.Start(0, 0, mode: "airfight", noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        var c = AirFightController.Instance;
        Assert.NotNull(c);
        // The limit of 120 seconds lies above the 90 allowed below, so a fight that is merely too
        // long still produces a report to check.
        for (int i = 0; i < 12 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.True(c!.TimeEnded);
        Assert.False((bool)r!["success"]!);
        Assert.Equal("timeUp", (string?)r["reason"]);
        // The clock, not the tank, ended it: a minute and a little, with fuel left.
        Assert.True((double)r["seconds"]! < 90, $"seconds: {r["seconds"]}");
        Assert.True((double)r["fuel"]! > 0);
        // Nobody pressed the button, yet the first fight's explanation has to count as read, or
        // the clock would have stayed still.
        Assert.True(MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!.IsTutorialCompleted);
    }
}
