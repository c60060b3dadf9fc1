using Game.Airplane.Controls;
using Game.Cameras;
using Game.Load;
using Quillorn.Engine;
using System.Numerics;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// Wherever the camera looks, the ground under it is there: every streamed piece the view overlaps is
/// switched on and drawn, flying right or left, with the camera lagging behind the airplane (after a
/// turn, or at speed) or running ahead of it (the look-ahead), in the usual view and in a wide one.
/// The pieces used to be dropped as soon as the airplane crossed their far edge, and the ground went
/// missing left of a vertical line while the view still showed it.
/// </summary>
public sealed class GroundStreamingTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_ground_piece_in_view_is_drawn_wherever_the_camera_looks(bool flyingRight)
    {
        _flight.Start(checkpoint: 1, reached: 1);
        var streamers = EngineObject.FindObjectsOfType<RuntimeLoadController>();
        var streamer = Assert.Single(streamers, s => s.isActiveAndEnabled);
        var airplane = MainAirplaneController.Instance!.transform;
        var cam = Camera.main!;
        // The test places the view itself.
        cam.GetComponent<CameraHandler>()!.enabled = false;
        float first = streamer.levelsToLoad.Min(d => d.x_load), last = streamer.levelsToLoad.Max(d => d.x_remove);
        airplane.rotation = flyingRight ? 0f : 180f;
        float dir = flyingRight ? 1f : -1f;
        var missing = new List<string>();
        foreach (float size in new[] { 8f, 30f })
            foreach (float lead in new[] { -70f, -25f, 0f, 25f, 70f })
            {
                cam.orthographicSize = size;
                for (float t = 0; t <= last - first - 200f; t += 10f)
                {
                    float x = flyingRight ? first + 100f + t : last - 100f - t;
                    airplane.position = new Vector2(x, 60f);
                    cam.transform.position = new Vector2(x + dir * lead, 60f);
                    streamer.Tick();
                    var view = cam.worldRect;
                    foreach (var d in streamer.levelsToLoad)
                    {
                        if (d.x_remove <= view.xMin || d.x_load >= view.xMax) continue;
                        bool drawn = d.isExisted && d.currentInstance!.activeInHierarchy
                            && d.currentInstance.GetComponentsInChildren<ShapeRenderer>().Any(r => r.isActiveAndEnabled);
                        if (!drawn) missing.Add($"{d.obj_name} at airplane x {x:0}, view {view.xMin:0}…{view.xMax:0}");
                    }
                }
            }
        Assert.True(missing.Count == 0, $"{missing.Count} pieces in view not drawn, e.g. {string.Join("; ", missing.Take(4))}");
    }
}
