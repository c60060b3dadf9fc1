using Game.Airplane.Controls;
using Game.Airplane.Controls.Wings;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Tools;
using System.Numerics;
using Xunit.Abstractions;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>Flying both ways: the half-roll, the automatic roll and turning round with the stick pointed left.</summary>
public class TurnRoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// Read from the enum, so a new airplane type is tested without an edit here.
    /// </summary>
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void With_the_stick_pointed_left_every_airplane_turns_round_and_flies_level_to_the_left(AirplaneType type)
    {
        // Climb out, level off, then the stick straight back (180°); cruise power once round.
        var r = FlightReport.Run(new FlightReportOptions
        {
            Type = type, Seconds = 110, Throttle = 1, Stick = 15, StickAfter = 3,
            StickChanges = [(14.0, 0f), (25.0, 180f)], ThrottleChanges = [(50.0, 0.7f)],
        });
        // The stick goes left at 25 s and power drops at 50 s, so by 80 s the airplane has had
        // half a minute at cruise power to settle.
        var level = r.Track.Where(p => p.t >= 80 && p.t <= 110).ToList();
        output.WriteLine($"{type}: {r.Rolls} roll(s), lowest {r.Track.Where(p => p.t > 25).Min(p => p.y):0}, then height {level.Min(p => p.y):0}…{level.Max(p => p.y):0}, nose {level.Min(p => MathF.Abs(p.angle)):0}…{level.Max(p => MathF.Abs(p.angle)):0}°");
        Assert.Equal("Ok", r.AliveStatus);
        Assert.Equal(0, r.GroundTouchesAfterAirborne);
        Assert.True(r.Rolls >= 1, "turning round takes a half-roll");
        // Thirty seconds with both ends included make 61 points at one every half second. The
        // count also guards the checks below, since Assert.All passes on an empty list. They use
        // the absolute angle because straight left is both 180° and -180°: 175° and -175° are
        // equally good.
        Assert.Equal(61, level.Count);
        // Thirty seconds of level flight to the left: the nose within 10° of straight left, the
        // height steady, the track going left all the time.
        Assert.All(level, p => Assert.True(MathF.Abs(p.angle) >= 170f, $"nose at {p.angle}° at {p.t} s"));
        Assert.True(level.Max(p => p.y) - level.Min(p => p.y) <= 25f, "height not steady");
        Assert.All(level, p => Assert.True(p.y > 30f, $"down to {p.y} at {p.t} s"));
        // Each point must lie strictly left of the one before, so even a short stop or a step back
        // fails.
        for (int i = 1; i < level.Count; i++) Assert.True(level[i].x < level[i - 1].x, $"not flying left at {level[i].t} s");
        Assert.True(r.FinalVelocity.X < -15f);
    }

    [Theory]
    [InlineData(AirplaneType.JetFight, true)]   // power to spare low down: up and over, then the roll
    [InlineData(AirplaneType.BF109, false)]     // less: the roll first, then down and round
    public void Turning_round_goes_over_the_top_only_with_the_power_for_it(AirplaneType type, bool overTheTop)
    {
        // Both airplanes climb from 3 s and get the stick to the left at 20 s; the jet levels off
        // at 5 s, the other at 9 s.
        var r = FlightReport.Run(new FlightReportOptions
        {
            Type = type, Seconds = 45, Throttle = 1, Stick = 15, StickAfter = 3,
            StickChanges = [(type == AirplaneType.JetFight ? 5.0 : 9.0, 0f), (20.0, 180f)],
        });
        // The height at the start of the turn is the yardstick for the next twelve seconds. From
        // 200, say, the jet must rise above 240 and the BF109 must sink below 160.
        float start = r.Track.First(p => p.t >= 20).y;
        var turn = r.Track.Where(p => p.t >= 20 && p.t <= 32).ToList();
        output.WriteLine($"{type}: turn from {start:0}, {turn.Min(p => p.y):0}…{turn.Max(p => p.y):0}, {r.Rolls} roll(s)");
        // Exactly one roll either way: a second would put the airplane on its back again.
        Assert.Equal(1, r.Rolls);
        if (overTheTop) Assert.True(turn.Max(p => p.y) > start + 40, "a half loop climbs");
        else Assert.True(turn.Min(p => p.y) < start - 40, "a pull-through goes down");
        Assert.True(r.FinalVelocity.X < 0, "flies left after the turn");
    }

    /// <summary>
    /// Calls Roll directly and compares the airplane just before and just after, with no frame in
    /// between, so that flight itself cannot move the values. First the roll is refused on the
    /// runway, then it is done in the air, then it is done again to undo it.
    /// </summary>
    [Fact]
    public void A_half_roll_keeps_the_nose_and_the_speed_and_turns_the_belly_over()
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-roll-test");
        try
        {
            var ctl = MainAirplaneController.Instance!;
            var roll = ctl.GetComponent<HalfRoll>()!;
            Assert.False(roll.Roll()); // on the runway: no roll onto the airplane's back
            Assert.False(roll.IsMirrored);
            FlightFixture.FullThrottle();
            rt.RunSeconds(10, 50);
            var body = ctl.GetComponent<Rigidbody2D>()!;
            // These are copies of value types, so they keep the state from before the roll while
            // the airplane changes.
            Vector2 nose = ctl.transform.right, top = ctl.transform.up, v = body.velocity;
            Assert.False(roll.IsMirrored);

            Assert.True(roll.Roll());
            Assert.True(roll.IsMirrored);
            AssertClose(nose, ctl.transform.right);
            // Only the top is reversed while the nose holds, which tells a mirroring from a half
            // turn in the plane, where both would reverse.
            AssertClose(-top, ctl.transform.up);
            AssertClose(v, body.velocity);
            // The drawing starts belly up as the eye last saw it, then rolls through to upright.
            Assert.Equal(-1f, roll.RollShown);
            // The shown roll runs from -1 to 1 and must be finished within this second.
            rt.RunSeconds(1, 50);
            Assert.Equal(1f, roll.RollShown, 3);

            // The nose is read afresh because the airplane has flown on for a second. A second
            // roll takes the mirroring back. The count is 2 and not 3, as the roll refused on the
            // runway does not count.
            nose = ctl.transform.right;
            Assert.True(roll.Roll());
            Assert.False(roll.IsMirrored);
            AssertClose(nose, ctl.transform.right);
            Assert.Equal(2, roll.RollCount);
        }
        finally { FlightFixture.ResetStatics(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flying_belly_up_to_the_left_rolls_right_side_up_only_with_the_option_on(bool autoRoll)
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.FW190, "quillorn-roll-test");
        // The option is read through a static delegate, replaced here to keep the player's
        // settings out of the test. It must be put back in the finally block, or later tests would
        // inherit this answer.
        HalfRoll.AutoRollEnabled = () => autoRoll;
        try
        {
            FlightFixture.FullThrottle();
            var input = InputControl.Instance!;
            // This points about 75° up at full stick. Eighteen seconds of climb and four of
            // levelling off give the height needed for three seconds on the airplane's back.
            input.SetDeviceStick(new Vector2(0.26f, 0.97f) * input.Stick.MaxModule);
            rt.RunSeconds(18, 50);
            input.SetDeviceStick(new Vector2(1, 0) * input.Stick.MaxModule);
            rt.RunSeconds(4, 50);
            var ctl = MainAirplaneController.Instance!;
            Assert.True(ctl.Height > 100, $"at {ctl.Height}");
            // Belly up to the left, as after a half loop, with the stick pointed left.
            var body = ctl.GetComponent<Rigidbody2D>()!;
            // The airplane is turned by hand, so speed and spin have to be made to match: the same
            // speed now runs along the new nose, and the old rotation is stopped. Otherwise it
            // would fly tail first or go on turning.
            float speed = body.velocity.Length();
            ctl.transform.localRotation = 180f;
            body.velocity = new Vector2(-speed, 0);
            body.angularVelocity = 0;
            input.SetDeviceStick(new Vector2(-1, 0) * input.Stick.MaxModule);
            var roll = ctl.GetComponent<HalfRoll>()!;
            // Confirms the starting state: turned 180° without mirroring, the belly is up.
            Assert.True(roll.IsInverted);
            rt.RunSeconds(3, 50);
            // With the option on the airplane ends mirrored and upright; with it off it stays
            // unmirrored and belly up.
            Assert.Equal(autoRoll, roll.IsMirrored);
            Assert.Equal(autoRoll, !roll.IsInverted);
            // The nose must stay within about 26° of straight left in both cases, so righting the
            // airplane must not turn it round.
            Assert.True(ctl.transform.right.X < -0.9f, "still flying left");
        }
        finally
        {
            HalfRoll.AutoRollEnabled = HalfRoll.DefaultAutoRollEnabled;
            FlightFixture.ResetStatics();
        }
    }

    [Fact]
    public void Mirrored_the_tail_pulls_the_nose_towards_the_airplane_own_top()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        var ctl = f.AddTail(plane);
        var tail = ctl.gameObject;

        // Flying right, stick 30° up: pull (negative tail deflection lifts the nose).
        ctl.Rotate(true, new Vector2(MathF.Cos(0.52f), MathF.Sin(0.52f)));
        // The tail's rotation is measured within the airplane, which carries the mirroring, so an
        // equal pull gives the same number and sign on both sides.
        float right = tail.transform.localRotation;
        Assert.True(right < 0);

        // The mirror image: flying left right side up (mirrored), stick 30° up to the left: the same pull.
        plane.Root.transform.localScale = new Vector2(-1, 1);
        // The regulator is cleared so that the second call starts without anything kept from the
        // first.
        ctl.regualtor.Clear();
        ctl.Rotate(true, new Vector2(-MathF.Cos(0.52f), MathF.Sin(0.52f)));
        Assert.Equal(right, tail.transform.localRotation, 3);

        // Stick straight behind: pull round the long way, never push over.
        plane.Root.transform.localScale = Vector2.One;
        // The nose is 0.05 rad, about 3°, below level and the target lies straight behind. Going
        // down would take about 177° and going up about 183°, yet the error must be positive, a
        // pull. The second line is the mirror image and must be positive too, so the sign is
        // relative to the airplane's own top.
        Assert.True(WingMath.PitchError(new Vector2(MathF.Cos(-0.05f), MathF.Sin(-0.05f)), new Vector2(-1, 0), 1f) > 0);
        Assert.True(WingMath.PitchError(new Vector2(-MathF.Cos(-0.05f), MathF.Sin(-0.05f)), new Vector2(1, 0), -1f) > 0);
    }

    [Fact]
    public void Mirrored_surfaces_push_the_mirror_image_of_their_forces()
    {
        // Builds a fresh airplane with one wing for each call, so the two results share nothing,
        // and returns the single force that the wing put on the body.
        Vector2 Push(float mirror, Vector2 velocity)
        {
            using var f = new FlightFixture();
            var plane = f.BuildFighter();
            plane.Root.transform.localScale = new Vector2(mirror, 1);
            var wing = new GameObject("Wing", plane.Root.transform);
            wing.transform.localPosition = new Vector2(0.5f, 0.2f);
            wing.transform.localRotation = 5f;
            var data = wing.AddComponent<WingData>();
            data.spaces = [new Space(new Vector3(2, 0.1f, 6))];
            var wc = wing.AddComponent<WingController>();
            f.Frames(2);
            // Velocity is set after the two frames, and the forces those frames gathered are
            // cleared, so the one entry expected in AtPosition comes from the push below.
            plane.Body.velocity = velocity;
            plane.Body.ClearForces();
            // One force step, as the surface's loop runs it: airflow in its own axes, force, push.
            wc.MeasureVelocity();
            var local = wc.wingcontroller!.Force(wc.velocity, data, SpaceType.Normal);
            wc.wingcontroller.AddForce(new Vector2(local.X, local.Y));
            Assert.Single(plane.Body.AtPosition);
            return plane.Body.AtPosition[0].Force;
        }

        // The two velocities differ only in the sign of x, so the forces should too: (a, b) on one
        // side must give (-a, b) on the other. The check for upward lift rules out two zero forces
        // matching.
        var normal = Push(1, new Vector2(30, -3));
        var mirrored = Push(-1, new Vector2(-30, -3));
        Assert.True(normal.Y > 0, $"lift upwards: {normal}");
        AssertClose(new Vector2(-normal.X, normal.Y), mirrored, 1e-3f);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector but never falls below the plain
    /// value: 0.02 for a direction of length 1, and 1 for a velocity of 50.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.02f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}

/// <summary>
/// The option has to default to on both for a new player and for a save that lacks the key; only a
/// stored false turns it off.
/// </summary>
public class AutoRollOptionTests
{
    [Theory]
    [InlineData("{}", true)]                                   // a save from before the option
    [InlineData("{\"_money\":5}", true)]
    [InlineData("{\"_isAutoRollActive\":false}", false)]      // the player switched it off
    public void The_automatic_roll_is_on_unless_the_player_switched_it_off(string json, bool expected)
    {
        // A new player is made by New and a saved one by Json.NET, two separate paths, so the
        // default is checked on each.
        Assert.True(global::Settings.Game.Models.PlayerInfo.New().IsAutoRollActive);
        var p = Newtonsoft.Json.JsonConvert.DeserializeObject<global::Settings.Game.Models.PlayerInfo>(json)!;
        Assert.Equal(expected, p.IsAutoRollActive);
    }
}

/// <summary>
/// Compares the drawn outline, not the physics shapes, with the height of the runway, first on the
/// wheels and then with the gear switched off.
/// </summary>
public class GroundContactTests
{
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void No_drawn_part_sinks_into_the_runway_even_on_the_belly(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-ground-test");
        try
        {
            var ctl = MainAirplaneController.Instance!;
            var design = Content.Airplanes.AirplaneCatalog.Get(type);
            // Takes each point of the design through the airplane's current position and rotation,
            // so the result follows it as it settles. Parts whose names start with "Gear" are left
            // out; a part of the landing gear with another name would be counted.
            float Lowest()
            {
                float low = float.MaxValue;
                foreach (var part in design.Look)
                    if (!part.Name.StartsWith("Gear", StringComparison.Ordinal))
                        foreach (var p in part.Points) low = MathF.Min(low, ctl.transform.TransformPoint(p).Y);
                return low;
            }
            rt.RunSeconds(1, 50);
            // After one second to settle, parts may dip 0.02 below the ground line; on the belly,
            // after three more seconds, 0.05 is allowed.
            Assert.True(Lowest() >= Content.Scenes.FlightRangeScene.GroundY - 0.02f, $"{type} on its wheels: a part at {Lowest()}");
            // Gear up on the ground: the airplane settles on its belly, and its picture stays above the runway.
            global::Game.Airplane.Components.GearComponent.EnableStatus = global::Game.Airplane.Components.GearComponent.GearEnableStatus.Off;
            rt.RunSeconds(3, 50);
            Assert.True(Lowest() >= Content.Scenes.FlightRangeScene.GroundY - 0.05f, $"{type} on its belly: a part at {Lowest()}");
        }
        finally { FlightFixture.ResetStatics(); }
    }
}

public class TurnRoundByKeysTests(ITestOutputHelper output)
{
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    /// <summary>The stick swung from level over the top to straight back at the keys' rate, then let go, as holding the "back" key does.</summary>
    private static List<(double At, float? Degrees)> KeySwing(double at, double held, float fromDegrees)
    {
        var list = new List<(double, float?)>();
        float r = fromDegrees * MathF.PI / 180f;
        var aim = new Vector2(MathF.Cos(r), MathF.Sin(r));
        for (double t = at; t < at + held - 1e-9; t += 0.02)
        {
            aim = global::Game.UI.Desktop.DesktopFlightInput.RotateTowards(aim, new Vector2(-1, 0), global::Game.UI.Desktop.KeyBindings.KeyTurnRate * 0.02f);
            list.Add((t, MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI));
        }
        list.Add((at + held, null));
        return list;
    }

    public static TheoryData<AirplaneType, float, double> Swings()
    {
        var d = new TheoryData<AirplaneType, float, double>();
        foreach (var t in Enum.GetValues<AirplaneType>())
        {
            d.Add(t, 0f, 1.5);    // from level: the keys' swing starts level after the level key
            d.Add(t, -15f, 2.0);  // from a stick trimmed below the horizon, held till it points back
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Swings))]
    public void Holding_the_back_key_at_cruise_turns_round_over_the_top_of_the_swing_and_flies_left(AirplaneType type, float from, double held)
    {
        // Climb out, level off low (the height a newcomer cruises at), stick where the swing starts,
        // then the keys' swing to straight back and let go.
        var changes = new List<(double, float?)> { (6.0, 0f), (19.0, from) };
        changes.AddRange(KeySwing(20, held, from));
        var r = FlightReport.Run(new FlightReportOptions
        {
            Type = type, Seconds = 80, Throttle = 1, Stick = 15, StickAfter = 3, StickChanges = changes,
            ThrottleChanges = [(45.0, 0.7f)],
        });
        float start = r.Track.First(p => p.t >= 20).y;
        var late = r.Track.Where(p => p.t >= 65).ToList();
        output.WriteLine($"{type} from {from}° for {held} s: start {start:0}, lowest {r.Track.Where(p => p.t > 20).Min(p => p.y):0}, {r.Rolls} roll(s), then {late.Min(p => p.y):0}…{late.Max(p => p.y):0}, nose {late.Min(p => MathF.Abs(p.angle)):0}…{late.Max(p => MathF.Abs(p.angle)):0}°");
        Assert.Equal("Ok", r.AliveStatus);
        Assert.Equal(0, r.GroundTouchesAfterAirborne);
        Assert.All(r.Track.Where(p => p.t > 20), p => Assert.True(p.y > 15f, $"down to {p.y} at {p.t} s"));
        // Round and flying left, the nose near level.
        Assert.All(late, p => Assert.True(MathF.Abs(p.angle) >= 160f, $"nose at {p.angle}° at {p.t} s"));
        for (int i = 1; i < late.Count; i++) Assert.True(late[i].x < late[i - 1].x, $"not flying left at {late[i].t} s");
    }
}
