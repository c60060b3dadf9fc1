using Game.UI.EndPanels;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>The end panel and the report each say which distance they give, and give the same one where they share it.</summary>
public sealed class CampaignDistanceTests
{
    [Fact]
    public void The_end_panel_names_the_stretch_it_pays_for_and_the_report_gives_both_distances()
    {
        using var flight = new CampaignFlight();
        Quillorn.Tools.FlightRecorder? recorder = null;
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "company", Checkpoint = 1, Autopilot = true, Record = true };
        var rt = flight.Start(1, 1, autopilot: true, noPointer: true,
            beforeLoad: () => recorder = Quillorn.Tools.ModeFlight.Attach(options));
        // Half way along the first leg the flight is given up (a lost flight is paid its distance too).
        rt.RunSeconds(60, 50);
        global::Game.Airplane.Controls.MainAirplaneController.Instance!.GetComponent<global::Game.Fight.AfterEffect.AE_GameOver>()!.ForceLose();
        rt.RunFrames(5, 50);
        var r = recorder!.Result!;
        Assert.False((bool)r["success"]!);
        var panel = EngineObject.FindObjectOfType<CompanyEndPanel>()!;
        double paid = (double)r["paidDistanceKm"]!;
        Assert.Equal(Math.Round(panel.DistanceKm, 3), paid, 3);
        // The panel's line says it is the stretch from the aerodrome ...
        Assert.StartsWith(CompanyEndPanel.ToDistanceString(panel.DistanceKm, 1) + " from the aerodrome", panel.summaryText!.text, StringComparison.Ordinal);
        // ... and the report's own distance is the ground flown from where the airplane stood, a little longer.
        double flown = (double)r["distanceKm"]!;
        Assert.InRange(flown - paid, 0.05, 0.4);
    }

    [Fact]
    public void A_flight_lost_at_once_shows_its_short_distance_as_a_number_not_dashes()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(1, 1, noPointer: true);
        rt.RunSeconds(1.5, 50);
        global::Game.Airplane.Controls.MainAirplaneController.Instance!.GetComponent<global::Game.Fight.AfterEffect.AE_GameOver>()!.ForceLose();
        rt.RunFrames(5, 50);
        var panel = EngineObject.FindObjectOfType<CompanyEndPanel>()!;
        Assert.True(panel.DistanceKm < 0.1f, $"flew {panel.DistanceKm} km");
        Assert.DoesNotContain("--", panel.summaryText!.text, StringComparison.Ordinal);
        Assert.StartsWith(Common.Extensions.ToShortDistanceString(panel.DistanceKm, 1) + " from the aerodrome", panel.summaryText.text, StringComparison.Ordinal);
        Assert.DoesNotContain("--", panel.distanceMoneyText!.text, StringComparison.Ordinal);
    }
}
