/*
 * Boots test flights in constructor mode and checks that a wing and rudder set-up is saved,
 * reaches the airplane and changes how it flies, and that the distance flown goes into the
 * lifetime total. Start prepares the options and attaches a recorder before the flight scene
 * loads; the test then runs the engine for a fixed game time, and End forces the game over after
 * which recorder.Result is read. The command-line tests cover two stages of refusal:
 * LaunchOptions.Parse throws on malformed or misplaced flags, while ModeFlight.Prepare returns a
 * message for numbers beyond the sliders. Settings and controllers are reached through statics, so
 * they are read only while an engine is running.
 */
using Game.Airplane;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Game.Modes.Constructor;
using Game.UI.EndPanels;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Campaign;
using System.Numerics;

namespace Quillorn.Game.Tests.Constructor;

/// <summary>A constructor test flight booted headless as "--mode constructor" starts one.</summary>
public sealed class ConstructorFlightTests
{
    /// <summary>
    /// The recorder is created inside beforeLoad, so the null-forgiving return relies on
    /// flight.Start having run that callback. Prepare comes first and must return null: any other
    /// result is the reason the set-up was refused.
    /// </summary>
    private static (EngineRuntime Rt, Quillorn.Tools.FlightRecorder Recorder) Start(CampaignFlight flight, Quillorn.Tools.ModeFlightOptions options)
    {
        Quillorn.Tools.FlightRecorder? recorder = null;
        var rt = flight.Start(0, 0, mode: "constructor", autopilot: options.Autopilot, noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
            });
        return (rt, recorder!);
    }

    /// <summary>
    /// Read from the live settings at each use, so a test has to copy the value before End if it
    /// wants to compare the total with what it was.
    /// </summary>
    private static float TotalKm => MainSettingsManager.GameSettings!.statistics!.TotalDistance;

    /// <summary>Ends the flight the way every flight ends: the game-over routine, here forced.</summary>
    private static void End(EngineRuntime rt)
    {
        // Losing by force ends the flight at a moment the test picks. The four seconds that follow
        // let the end routine play out, since callers read recorder.Result and the new total
        // straight after this returns.
        MainAirplaneControlHelper.Instance!.gameOverController!.ForceLose();
        rt.RunSeconds(4, 50);
    }

    [Fact]
    public void TheSetUpIsSavedAppliedAndTheFlightEndsAsAConstructorFlightAddingItsDistance()
    {
        using var flight = new CampaignFlight();
        // In both vectors X and Y are the position as shares of the slider ranges and Z is the
        // angle in degrees, so the wing's 0.2, 0, 10 is saved as deltaPosition (0.2, 0) and euler
        // 10.
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "constructor", Throttle = 1f, Wing = new Vector3(0.2f, 0f, 10f), Rudder = new Vector3(0f, 0.1f, -5f), Record = true };
        var (rt, recorder) = Start(flight, options);
        var info = MainSettingsManager.GameSettings!.gameModeInfos!.constructorModeInfo!;
        Assert.Equal(new Vector2(0.2f, 0f), info.wingSetUpInfo!.deltaPosition);
        Assert.Equal(-5f, info.rudderSetUpInfo!.euler);
        rt.RunSeconds(1, 50);
        var applied = ConstructorModeController.Instance!.Applied!;
        // Shares of the sliders' ranges (wing x 3 units wide, rudder y 1), angles from the base.
        Assert.Equal(0.6f, applied.WingShift.X, 3);
        Assert.Equal(0.1f, applied.RudderShift.Y, 3);
        // The wing's angle is kept as the difference from its base of 8.71, so a saved 10 is
        // applied as 1.29. The rudder's base is 0, so its -5 arrives unchanged, as the rotation of
        // the mount it hangs from.
        Assert.Equal(10f - 8.71f, applied.WingAngle, 3);
        Assert.Equal(ConstructorSetUp.MountName, applied.Rudder!.parent!.name);
        Assert.Equal(-5f, applied.Rudder.parent.localRotation, 3);
        rt.RunSeconds(15, 50);
        // Taken before End, because ending the flight is what adds the distance. The flown figure
        // only proves that the airplane moved; the sum below uses the recorder's own distance,
        // which also covers the seconds End runs.
        float before = TotalKm;
        float flown = DistanceController.Instance!.GetDistance;
        Assert.True(flown > 0.1f, $"flew {flown} km");
        End(rt);
        var r = recorder.Result!;
        Assert.Equal("Constructor", (string?)r["endType"]);
        Assert.Equal(before + (double)r["distanceKm"]!, TotalKm, 3);
        Assert.Equal(TotalKm, (double)r["totalDistanceKm"]!, 3);
        // On disk too, as --print-save shows it.
        rt.RunFrames(3, 50);
        var output = new StringWriter();
        Assert.Equal(0, Quillorn.Tools.SaveInspector.PrintSave(flight.DataDir, output, new StringWriter()));
        // Digits, sign and exponent are captured as text and parsed with the invariant culture, so
        // a machine whose locale writes a decimal comma reads the same number.
        var saved = System.Text.RegularExpressions.Regex.Match(output.ToString(), "\"_totalDistance\":\\s*([0-9.eE+-]+)");
        Assert.True(saved.Success, "the printed save has the lifetime total");
        Assert.Equal((double)r["totalDistanceKm"]!, double.Parse(saved.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.Equal(global::Menu.Settings.MenuLoadParams.MenuLoadPoint.Constructor, PanelsControl.LoadPointOnQuit(global::Game.Params.GameMode.Constructor));
    }

    [Fact]
    public void FlyingBackwardsPastTheStartAddsNothing()
    {
        using var flight = new CampaignFlight();
        var (rt, _) = Start(flight, new Quillorn.Tools.ModeFlightOptions { Mode = "constructor", Throttle = 0f, Record = true });
        rt.RunSeconds(1, 50);
        float before = TotalKm;
        var airplane = MainAirplaneController.Instance!.transform;
        // Moves the airplane 500 units behind where it was after a second at zero throttle. The
        // distance must stop at 0 rather than go negative, or ending the flight would take
        // kilometres off the lifetime total; hence the exact comparison after End.
        airplane.position = airplane.position - new Vector2(500f, 0f);
        Assert.Equal(0f, DistanceController.Instance!.GetDistance);
        End(rt);
        Assert.Equal(before, TotalKm);
    }

    [Fact]
    public void TwoFlightsEachAddTheirOwnDistance()
    {
        using var flight = new CampaignFlight();
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "constructor", Throttle = 1f, Record = true };
        var (rt, recorder) = Start(flight, options);
        float total = TotalKm;
        // The expected total is built up from each recorder's distance, so a flight counted twice,
        // or the first one added again by the second, would show. The flights last 6 and 10
        // seconds to give them different distances.
        for (int i = 0; i < 2; i++)
        {
            if (i == 1)
            {
                // The second one in the same session, as the constructor panel starts it again.
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                // A new recorder is needed because the old one still holds the first flight's
                // result. Prepare and Attach again come before the scene load, the same order as
                // in Start.
                recorder = Quillorn.Tools.ModeFlight.Attach(options);
                rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
                rt.RunFrames(20, 50);
            }
            rt.RunSeconds(6 + 4 * i, 50);
            End(rt);
            float d = (float)(double)recorder.Result!["distanceKm"]!;
            Assert.True(d > 0.02f);
            total += d;
            Assert.Equal(total, TotalKm, 3);
        }
    }

    /// <summary>Heights over a minute of the scripted pilot with the set-up given.</summary>
    private static (double Max, double Final) Fly(Vector3? wing)
    {
        // Each call has its own CampaignFlight, so the set-up saved by one run cannot reach the
        // next. A null wing leaves the base set-up in place.
        using var flight = new CampaignFlight();
        var (rt, recorder) = Start(flight, new Quillorn.Tools.ModeFlightOptions { Mode = "constructor", Autopilot = true, Wing = wing, Record = true });
        rt.RunSeconds(60, 50);
        // The scripted flight may already have ended within the minute, in which case its result
        // stands. Ended runs only when there is none yet, and forces the game over to get one.
        var r = recorder.Result ?? Ended(rt, recorder);
        return ((double)r["maxHeight"]!, (double)r["finalHeight"]!);
    }

    private static System.Text.Json.Nodes.JsonObject Ended(EngineRuntime rt, Quillorn.Tools.FlightRecorder recorder)
    {
        End(rt);
        return recorder.Result!;
    }

    [Fact]
    public void AWingMovedBackFliesMeasurablyDifferentlyFromTheBaseSetUp()
    {
        var baseline = Fly(null);
        // A share of -0.5 is the rear end of the slider, 1.5 units back on its range of 3. The
        // angle stays at the base 8.71, so position alone separates the two flights.
        var back = Fly(new Vector3(-0.5f, 0f, 8.71f));
        Assert.True(baseline.Max > 40, $"the base set-up climbs out ({baseline.Max})");
        // The lift behind the balance point holds the nose down: it never gets off the ground.
        Assert.True(back.Max < baseline.Max / 4, $"wing back: max height {back.Max} against {baseline.Max}");
    }
}

/// <summary>
/// Parsing checks the form of a flag and the mode it goes with, not its range: 0,0,19 parses
/// without complaint and is refused only by Prepare. That is why the range cases need a booted game
/// and the malformed ones do not.
/// </summary>
public sealed class ConstructorCommandLineTests
{
    // the flag's value → refused (outside the sliders: wing x ±0.5 of its range, angle 0…18; rudder angle ±20)
    [Theory]
    [InlineData("--wing", "0.6,0,8")]
    [InlineData("--wing", "0,0,19")]
    [InlineData("--rudder", "0,0.51,0")]
    [InlineData("--rudder", "0,0,-21")]
    public void ASetUpOutsideTheSlidersIsRefusedInOneLine(string flag, string value)
    {
        using var flight = new CampaignFlight();
        var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = flight.DataDir });
        try
        {
            GameApp.Boot(rt, GameApp.FlightScene);
            var o = Quillorn.Launch.LaunchOptions.Parse(["--mode", "constructor", flag, value]);
            // The reason comes back as a string, not an exception. It must begin with the
            // offending flag and hold no line break, so that it can be printed as a single line.
            var why = Quillorn.Tools.ModeFlight.Prepare(new Quillorn.Tools.ModeFlightOptions { Mode = "constructor", Wing = o.Wing, Rudder = o.Rudder });
            Assert.NotNull(why);
            Assert.StartsWith(flag, why);
            Assert.Contains("outside the editor's sliders", why);
            Assert.DoesNotContain('\n', why);
            // Nothing saved from a refused set-up.
            var info = MainSettingsManager.GameSettings!.gameModeInfos!.constructorModeInfo!;
            Assert.Equal(Vector2.Zero, (flag == "--wing" ? info.wingSetUpInfo : info.rudderSetUpInfo)!.deltaPosition);
        }
        // Closed as the game closes: its scripts let go of the log and the other process-wide events.
        finally { rt.NotifyQuitting(); rt.Dispose(); }
    }

    [Theory]
    [InlineData("--mode constructor --wing 1,2", "--wing needs three numbers")]
    [InlineData("--mode constructor --rudder a,b,c", "--rudder needs three numbers")]
    [InlineData("--mode free --wing 0,0,8", "--wing needs --mode constructor")]
    [InlineData("--fly SPAD_S7 --rudder 0,0,0", "--rudder needs --mode constructor")]
    [InlineData("--mode constructor --airplane BF109", "--airplane: the constructor test-flies its own airplane")]
    public void BadConstructorFlags(string line, string expected)
    {
        // The line is cut at spaces, so a case cannot hold a value with a space in it. Two numbers
        // and three non-numbers give the same message.
        var ex = Assert.Throws<Quillorn.Launch.LaunchOptionsException>(() => Quillorn.Launch.LaunchOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AGoodSetUpIsRead()
    {
        // Covers both spellings, the value as the next argument and the value after an equals
        // sign. The first also shows that a value starting with a minus is not taken for another
        // flag.
        var o = Quillorn.Launch.LaunchOptions.Parse(["--mode", "constructor", "--wing", "-0.3,0.1,12.5", "--rudder=0,0,-4"]);
        Assert.Equal(new Vector3(-0.3f, 0.1f, 12.5f), o.Wing);
        Assert.Equal(new Vector3(0f, 0f, -4f), o.Rudder);
        Assert.Equal(1, o.StartScene);
    }
}
