using Content.Airplanes;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Quillorn.Engine;
using System.Numerics;
using static Game.Airplane.Params;
using Outcome = Game.Fight.AfterEffect.GroundImpact.Outcome;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// One rule for the ground, the same for every airplane: a touch is judged by the speed into the
/// ground and the attitude it is met in.
/// </summary>
public sealed class CrashRuleTests
{
    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    // nose angle, path angle, speed (units/s), on the wheels, difficulty multiplier → outcome
    [Theory]
    [InlineData(8f, -3f, 15f, true, 1f, Outcome.None)]            // a gentle three-point landing
    [InlineData(2f, -4f, 25f, true, 1f, Outcome.None)]            // a wheel landing of a fast airplane
    [InlineData(-12f, -9f, 17f, true, 1f, Outcome.None)]          // nose a little down on the main wheels, firm but whole
    [InlineData(8f, -20f, 16f, true, 1f, Outcome.HardLanding)]    // dropped in: 5.5 units/s of sink
    [InlineData(8f, -35f, 16f, true, 1f, Outcome.Crash)]          // dropped from too high: 9.2 units/s
    [InlineData(8f, -35f, 16f, true, 0.2f, Outcome.None)]         // the same on Easy counts a fifth
    [InlineData(2f, -4f, 18f, false, 1f, Outcome.None)]           // a belly landing with the gear up
    [InlineData(2f, -20f, 18f, false, 1f, Outcome.HardLanding)]   // a heavy belly landing
    [InlineData(-40f, -40f, 28f, false, 1f, Outcome.Crash)]       // a 40° dive at cruise speed, nose first
    [InlineData(-40f, -40f, 28f, true, 1f, Outcome.Crash)]        // ... or on the nose wheel
    [InlineData(-40f, -40f, 12f, false, 1f, Outcome.Crash)]       // even slowly
    [InlineData(-90f, -90f, 25f, false, 1f, Outcome.Crash)]       // a vertical dive
    [InlineData(0f, -12f, 30f, false, 1f, Outcome.HardLanding)]   // flat and fast onto the belly: hard, but no wreck
    [InlineData(-15f, -2f, 6f, false, 1f, Outcome.None)]          // a slow nose-over on the roll-out
    [InlineData(-15f, -2f, 14f, false, 1f, Outcome.Crash)]        // nosed over at flying speed
    public void A_touch_of_flat_ground_is_judged_by_its_speed_and_attitude(float nose, float path, float speed, bool wheels, float multiplier, Outcome expected)
    {
        var v = Dir(path) * speed;
        var n = Dir(nose);
        var up = Dir(nose + 90f);
        Assert.Equal(expected, GroundImpact.Judge(v, Vector2.UnitY, n, up, wheels, multiplier, out _, out _));
    }

    [Theory]
    [InlineData(true, 180f, 0f)]   // flying left right side up (the half roll's mirror): a gentle landing
    [InlineData(false, 180f, 0f)]  // flying left on its back: a wreck
    [InlineData(true, 0f, 180f)]   // sliding tail first at landing speed: a wreck
    public void Which_way_up_and_which_way_round_count(bool upright, float noseDegrees, float pathDegrees)
    {
        var v = Dir(pathDegrees) * 15f + new Vector2(0f, -1f);
        var nose = Dir(noseDegrees);
        var up = upright ? Vector2.UnitY : -Vector2.UnitY;
        var outcome = GroundImpact.Judge(v, Vector2.UnitY, nose, up, true, 1f, out _, out bool attitude);
        bool landing = upright && pathDegrees == noseDegrees;
        Assert.Equal(landing, attitude);
        Assert.Equal(landing ? Outcome.None : Outcome.Crash, outcome);
    }

    [Fact]
    public void A_hill_slope_is_the_ground_the_attitude_is_measured_against()
    {
        // Climbing a 15° slope nose up 15°: level with the ground, gliding along it.
        var slope = Dir(15f);
        var normal = Dir(105f);
        Assert.Equal(Outcome.None, GroundImpact.Judge(slope * 15f - normal * 1f, normal, slope, normal, true, 1f, out float sink, out bool attitude));
        Assert.True(attitude);
        Assert.Equal(1f, sink, 3);
        // Flying level into the same slope at speed: the nose is 15° into it and the hull strikes.
        Assert.Equal(Outcome.Crash, GroundImpact.Judge(new Vector2(20f, 0f), normal, Vector2.UnitX, Vector2.UnitY, false, 1f, out _, out _));
    }

    /// <summary>How fast each airplane cruises (units/s, the scripted pilot's cruise in free mode).</summary>
    private static readonly Dictionary<AirplaneType, float> Cruise = new()
    {
        [AirplaneType.SPAD_S7] = 20.3f, [AirplaneType.IL_2] = 24.4f, [AirplaneType.BF109] = 28.9f, [AirplaneType.PE2] = 29f,
        [AirplaneType.JU88] = 31f, [AirplaneType.FW190] = 33.5f, [AirplaneType.B29] = 33.1f, [AirplaneType.JetFight] = 48.4f,
    };

    public enum Case { GentleLanding, HardLanding, BellyLanding, Dive40AtCruise, VerticalDive }

    public static TheoryData<AirplaneType, Case> Table()
    {
        var d = new TheoryData<AirplaneType, Case>();
        foreach (var t in Enum.GetValues<AirplaneType>())
            foreach (var c in Enum.GetValues<Case>())
                d.Add(t, c);
        return d;
    }

    /// <summary>
    /// Each airplane of the game set just above the flight range's ground in each case, moving as
    /// it says, and flown on for a second and a half: what the ground did to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Every_airplane_meets_the_ground_by_the_same_rule(AirplaneType type, Case c)
    {
        var design = AirplaneCatalog.Get(type);
        var rt = FlightFixture.StartOnRange(type, "quillorn-crash-rule");
        try
        {
            var controller = MainAirplaneController.Instance!;
            var rb = controller.GetComponent<Rigidbody2D>()!;
            var impact = controller.GetComponent<AE_OnCollideWithObjects>()!;
            bool belly = c == Case.BellyLanding && type != AirplaneType.SPAD_S7; // the SPAD's gear is fixed: it lands on it
            if (belly)
            {
                GearComponent.EnableStatus = GearComponent.GearEnableStatus.Off;
                rt.RunFrames(10, 50);
            }
            // Up in the air first, so that every touch after this is a new one.
            rb.position += new Vector2(0f, 30f);
            rb.velocity = Vector2.Zero;
            rt.RunFrames(2, 50);
            var (nose, path, speed) = c switch
            {
                Case.GentleLanding => (design.RestAngle, -4f, 14f),
                Case.HardLanding => (design.RestAngle, -25f, 14f),      // 5.9 units/s of sink
                Case.BellyLanding => (2f, -4f, 16f),
                Case.Dive40AtCruise => (-40f, -40f, Cruise[type]),
                _ => (-90f, -90f, 0.8f * Cruise[type]),
            };
            Place(rb, design, nose, belly);
            rb.velocity = Dir(path) * speed;
            // Less than the two seconds a wreck takes to end the flight: what the ground did shows at once.
            rt.RunSeconds(1.5, 50);

            bool crashed = controller.AliveStatus == AliveStatus.Crashed;
            bool hard = impact.effectedIndex.Contains(0);
            string seen = $"{type} {c}: {controller.AliveStatus}, gear {GearComponent.AliveStatus}, levels hard={hard} crash={impact.isDestroyed}, last sink {impact.LastGroundSink:F1}";
            Assert.True(impact.GroundTouches > 0, seen);
            switch (c)
            {
                case Case.GentleLanding:
                case Case.BellyLanding:
                    Assert.False(crashed || hard, seen);
                    Assert.Equal(GearComponent.GearAliveStatus.Normal, GearComponent.AliveStatus);
                    break;
                case Case.HardLanding:
                    Assert.False(crashed, seen);
                    Assert.True(hard, seen);
                    Assert.Equal(GearComponent.GearAliveStatus.Damaged, GearComponent.AliveStatus);
                    break;
                default:
                    // A dive into the ground wrecks the airplane, and "Hard landing!" is no word for it.
                    Assert.True(crashed, seen);
                    Assert.False(hard, seen);
                    break;
            }
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    /// <summary>Sets the airplane at <paramref name="nose"/>° with its lowest point a hand's breadth over the range's ground.</summary>
    private static void Place(Rigidbody2D rb, AirplaneDesign design, float nose, bool gearUp)
    {
        var rot = Matrix3x2.CreateRotation(nose * MathF.PI / 180f);
        float lowest = float.MaxValue;
        foreach (var p in AirplaneBuilder.LookOutline(design)) lowest = MathF.Min(lowest, Vector2.Transform(p, rot).Y);
        if (!gearUp)
        {
            lowest = MathF.Min(lowest, Vector2.Transform(design.GearPosition, rot).Y - design.WheelRadius);
            lowest = MathF.Min(lowest, Vector2.Transform(AirplaneBuilder.SecondWheel(design), rot).Y - design.TailWheelRadius);
        }
        rb.position = new Vector2(rb.position.X + 40f, Content.Scenes.FlightRangeScene.GroundY - lowest + 0.15f);
        rb.rotation = nose;
        rb.angularVelocity = 0f;
    }
}
