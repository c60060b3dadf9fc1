using Game.Airplane.Controls;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.TestSupport;
using Xunit.Abstractions;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// The level key: a newcomer who held the climb key keeps climbing once it is let go (the stick keeps
/// its direction); one press of L points the stick level at once and every airplane settles into
/// level flight.
/// </summary>
public class LevelKeyTests(ITestOutputHelper output)
{
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void The_level_key_brings_every_airplane_to_level_flight(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-level-" + type);
        var input = new ScriptedInput();
        rt.InputBackend = input;
        try
        {
            var ctl = MainAirplaneController.Instance!;
            var body = ctl.GetComponent<Rigidbody2D>()!;
            FlightFixture.FullThrottle();
            var ic = InputControl.Instance!;
            // W held until the stick points 30° up, then let go: the climb goes on by itself.
            rt.RunSeconds(3, 50);
            input.Next = s => s.SetKey(Key.W, true);
            rt.RunFrames(1, 50);
            rt.RunSeconds(0.25f, 50);
            input.Next = s => s.SetKey(Key.W, false);
            rt.RunFrames(1, 50);
            float stick = MathF.Atan2(ic.Direction.Y, ic.Direction.X) * 180f / MathF.PI;
            Assert.InRange(stick, 20f, 40f);
            rt.RunSeconds(12, 50);
            Assert.True(body.velocity.Y > 2f, $"still climbing after the key was let go ({body.velocity.Y:0.0})");

            input.Next = s => s.SetKey(Key.L, true);
            rt.RunFrames(1, 50);
            input.Next = s => s.SetKey(Key.L, false);
            rt.RunFrames(1, 50);
            // At once: the stick points level (and is then trimmed to hold the height).
            Assert.True(ic.LevelHold);
            Assert.InRange(MathF.Atan2(ic.Direction.Y, ic.Direction.X) * 180f / MathF.PI, -25.01f, 25.01f);
            // The climb dies away within seconds, not half a minute: a newcomer reads the climb mark.
            rt.RunSeconds(8, 50);
            float vy8 = MathF.Abs(body.velocity.Y);
            rt.RunSeconds(12, 50);
            float vy = 0f, nose = 0f, y0 = ctl.transform.position.Y;
            for (int i = 0; i < 20; i++)
            {
                rt.RunSeconds(0.5f, 50);
                vy = MathF.Max(vy, MathF.Abs(body.velocity.Y));
                nose = MathF.Max(nose, MathF.Abs(ctl.transform.rotation));
            }
            float dy = ctl.transform.position.Y - y0;
            output.WriteLine($"{type}: stick {stick:0}°, |vy| {vy8:0.00} 8 s after L, then |vy| ≤ {vy:0.00}, |nose| ≤ {nose:0.0}°, height change {dy:0.0} in 10 s");
            Assert.True(vy8 < 1.5f, $"vertical speed {vy8:0.00} 8 s after L");
            Assert.True(vy < 1f, $"vertical speed {vy:0.00} after levelling");
            Assert.True(MathF.Abs(dy) < 8f, $"height changed {dy:0.0} in 10 s of level flight");
            Assert.True(nose < 12f, $"nose at {nose:0.0}° after levelling");
            Assert.Equal(AliveStatus.Ok, ctl.AliveStatus);
        }
        finally { rt.Dispose(); }
    }
}
