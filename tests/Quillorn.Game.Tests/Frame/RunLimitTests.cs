using Game.Airplane;
using Managers;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Game.Tests.Campaign;
using Quillorn.Tools;

namespace Quillorn.Game.Tests.Frame;

/// <summary>
/// A headless --mode run always ends: with a clear failure when its level cannot be set up or its
/// airplane cannot make progress, and at its limit of game time otherwise.
/// </summary>
// Whole flights that reset the process-wide flight statics: run alone, after the others.
[Collection(AllocationCounting.Name)]
public sealed class RunLimitTests
{
    /// <summary>Boots a campaign flight headless as the command line does; <paramref name="tweak"/> runs just before the scene loads.</summary>
    private static (EngineRuntime Rt, FlightRecorder Recorder) Boot(CampaignFlight flight, ModeFlightOptions options, Action? tweak = null)
    {
        CampaignFlight.ResetAll();
        var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = flight.DataDir });
        GameApp.Boot(rt, GameApp.FlightScene);
        rt.Input.mousePresent = false;
        var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        company.TutorialCheckpointNumber = 1;
        company.CheckpointNumber = 3;
        Assert.Null(ModeFlight.Prepare(options));
        tweak?.Invoke();
        var recorder = ModeFlight.Attach(options);
        rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        return (rt, recorder);
    }

    /// <summary>Runs 0.1 s frames (as a headless --mode run does) until the run asks to quit, or gives up.</summary>
    private static double RunUntilQuit(EngineRuntime rt, double maxSeconds)
    {
        double t = 0;
        while (!rt.QuitRequested && t < maxSeconds) { rt.Frame(0.1); t += 0.1; }
        Assert.True(rt.QuitRequested, $"the run was still going after {maxSeconds} s of game time");
        return t;
    }

    [Fact]
    public void A_level_that_cannot_be_set_up_ends_the_headless_run_with_its_reason()
    {
        using var flight = new CampaignFlight();
        var (rt, _) = Boot(flight, new ModeFlightOptions { Mode = "company", Checkpoint = 3, Autopilot = true, QuitWhenOver = true },
            // No control point has this number: the level cannot be set up.
            () => GameLoadParams.Settings.storyMode = new StoryMode(global::Game.Params.CompanyMode.Base, 99));
        try
        {
            double t = RunUntilQuit(rt, 60);
            Assert.InRange(t, ModeFlight.SET_UP_SECONDS, ModeFlight.SET_UP_SECONDS + 2);
            var why = ModeFlight.Failure!;
            Assert.StartsWith("--mode company: the flight could not be set up: ", why);
            Assert.Contains("Can't find checkpoint [99]", why);
            Assert.DoesNotContain('\n', why);
            Assert.False(MainAirplaneControlHelper.IsLoaded);
        }
        finally { rt.NotifyQuitting(); rt.Dispose(); }
    }

    [Fact]
    public void An_airplane_that_cannot_move_ends_the_headless_run_as_stuck()
    {
        using var flight = new CampaignFlight();
        // The throttle closed and nobody at the controls: the airplane stands on its runway for good.
        var (rt, _) = Boot(flight, new ModeFlightOptions { Mode = "company", Checkpoint = 3, Throttle = 0f, QuitWhenOver = true });
        try
        {
            double t = RunUntilQuit(rt, ModeFlight.STILL_SECONDS + 30);
            Assert.True(t > ModeFlight.STILL_SECONDS);
            Assert.Contains("--mode company: the flight cannot make progress: the airplane has not moved for 120 s", ModeFlight.Failure);
        }
        finally { rt.NotifyQuitting(); rt.Dispose(); }
    }

    [Fact]
    public void Every_mode_run_ends_at_its_limit_of_game_time()
    {
        using var flight = new CampaignFlight();
        var (rt, recorder) = Boot(flight, new ModeFlightOptions { Mode = "company", Checkpoint = 3, Autopilot = true, MaxSeconds = 20, Record = true });
        try
        {
            double t = RunUntilQuit(rt, 60);
            Assert.InRange(t, 20, 22);
            Assert.Equal("--mode company: the flight had not ended after 20 s of game time (--max-seconds raises the limit)", ModeFlight.Failure);
        }
        finally { rt.NotifyQuitting(); rt.Dispose(); }
    }
}
