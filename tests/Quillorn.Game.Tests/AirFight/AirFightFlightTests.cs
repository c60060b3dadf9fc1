using Game.Modes.AirFight;
using Managers;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>An air fight booted headless as "--mode airfight --autopilot" starts one, flown to its end.</summary>
public sealed class AirFightFlightTests
{
    [Fact]
    public void TheScriptedPilotFightsUntilTheClockRunsOutAndTheFlightIsLost()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var rt = flight.Start(0, 0, mode: "airfight", autopilot: true, noPointer: true,
            beforeLoad: () => recorder = Quillorn.Tools.ModeFlight.Attach(new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Autopilot = true }));
        var c = AirFightController.Instance;
        Assert.NotNull(c);
        rt.RunSeconds(75, 50);

        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.Equal("AirFight", (string?)r!["endType"]);
        Assert.False((bool)r["success"]!);
        Assert.True(c!.TimeEnded);
        Assert.True((double)r["maxHeight"]! > 20, "the pilot took off and climbed");
        Assert.Equal(0, (int)r["groundTouchesAfterAirborne"]!);
        // The first fight explained itself and the pilot read it; the record is the saved one after the flight.
        var info = MainSettingsManager.GameSettings!.gameModeInfos!.airFightModeInfo!;
        Assert.True(info.IsTutorialCompleted);
        Assert.Equal(info.Record, (int)r["record"]!);
        Assert.Equal((int)r["kills"]!, c.CurrentKillValue);
        Assert.Equal(Math.Max(0, c.CurrentKillValue), info.Record);
    }
}
