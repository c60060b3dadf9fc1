using Game.Airplane.Controls;
using Game.UI.Hud;
using Quillorn.Engine;
using System.Numerics;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// The markers of what lies on the ground: the runway to land on is marked once it is near, inside the
/// picture; the ground's own marker shows only when the airplane is higher than the view can follow,
/// and the progress bar marks the landing runway.
/// </summary>
public sealed class GroundMarkersTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    private static void Put(EngineRuntime rt, Vector2 at, float seconds)
    {
        var body = MainAirplaneController.Instance!.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < (int)(seconds * 50); i++)
        {
            body.position = at + new Vector2(i * 0.4f, 0);
            body.velocity = new Vector2(20f, 0f);
            body.rotation = 0f;
            rt.Frame(0.02);
        }
    }

    [Fact]
    public void The_runway_is_marked_when_near_and_the_ground_only_when_it_is_out_of_sight()
    {
        var rt = _flight.Start(checkpoint: 1, reached: 1);
        var markers = EngineObject.FindObjectOfType<GroundMarkers>()!;
        Assert.Equal(2650f, markers.runwayFrom);

        // Far from the runway, low over the ground: nothing to mark.
        Put(rt, new Vector2(600f, 25f), 3f);
        Assert.False(markers.RunwayShown);
        Assert.False(markers.GroundShown);

        // High up near the runway: the runway marked inside the picture, the ground marked too.
        Put(rt, new Vector2(2300f, 160f), 3f);
        Assert.True(markers.RunwayShown);
        Assert.InRange(markers.RunwayViewport.X, 0f, 1f);
        Assert.InRange(markers.RunwayViewport.Y, 0f, 1f);
        Assert.True(markers.GroundShown);

        // The progress bar's green stretch for the landing runway sits on the track.
        var flag = global::Game.Modes.Company.LevelDuration.Instance!.flagInfo.landingFlag!;
        Assert.True(flag.gameObject.activeSelf);
        Assert.InRange(flag.anchoredPosition.X, -300f, 300f);
    }
}
