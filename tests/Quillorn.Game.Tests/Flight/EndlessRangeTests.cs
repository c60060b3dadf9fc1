using Content.Scenes;
using Game.Airplane.Controls;
using Game.UI.Controls;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>The flight range goes on both ways: wherever the airplane gets to, there is ground under it.</summary>
public class EndlessRangeTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Far_left_and_far_right_the_ground_is_under_the_airplane(int direction)
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-endless-range");
        try
        {
            FlightFixture.FullThrottle();
            rt.RunSeconds(8, 50);
            var ctl = MainAirplaneController.Instance!;
            Assert.True(ctl.Height > 20, "the airplane should be flying");
            var body = ctl.GetComponent<Rigidbody2D>()!;
            var streamer = GameObject.Find("GroundStreamer")!.GetComponent<PieceStreamer>()!;
            int groundMask = 1 << FlightRangeScene.GroundLayer;

            // Thirty kilometres of range in jumps longer than the ground collider's own steps.
            for (int jump = 1; jump <= 12; jump++)
            {
                body.position += new System.Numerics.Vector2(direction * 2500f, 0);
                rt.RunSeconds(0.1, 50);
                var hit0 = Physics2D.Raycast(body.position, new System.Numerics.Vector2(0, -1), 10_000f, groundMask);
                Assert.True(hit0, $"no ground collider under x={body.position.X:F0} right after the jump");
                rt.RunSeconds(3, 50); // the camera glides after the airplane
                var at = body.position;
                var hit = Physics2D.Raycast(at, new System.Numerics.Vector2(0, -1), 10_000f, groundMask);
                Assert.True(hit, $"no ground collider under x={at.X:F0}");
                Assert.InRange(hit.point.Y, FlightRangeScene.GroundY - 0.01f, FlightRangeScene.GroundY + 0.01f);
                var piece = streamer.PieceObject(streamer.PieceAt(at.X));
                Assert.True(piece != null && piece.activeInHierarchy, $"no ground drawn under x={at.X:F0}");
                float x0 = piece!.transform.position.X;
                Assert.InRange(at.X, x0, x0 + FlightRangeScenery.GroundPiece);
            }

            // Out there, with the engine off, it comes down onto the ground and stays on it.
            RadialSlider.EngineValue = 0f;
            InputControl.Instance!.Module = 0f;
            rt.RunSeconds(60, 50);
            Assert.True(float.IsFinite(ctl.Height) && ctl.Height > -1f && ctl.Height < 1000f, $"height {ctl.Height}");
            Assert.True(MathF.Abs(body.position.X) > 25_000f);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
