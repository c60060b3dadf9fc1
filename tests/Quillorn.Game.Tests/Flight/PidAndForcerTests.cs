/*
 * Checks the numbers of the flight model: the pitch regulator, engine thrust, gauge read-outs,
 * tail deflection, wing forces and flaps. The fixture's airplane has a RecordingBody, which
 * collects forces without moving, so position, rotation and velocity stay as a test sets them. A
 * test runs a few frames first so that assembly finishes, then sets the state and either calls the
 * calculation directly or lets more frames carry it to the body or the HUD. Throttle, pilot status
 * and air density are static and are shared by these calculations.
 */
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Controls.Forcers;
using Game.Airplane.Controls.Wings;
using Quillorn.Engine;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class PidAndForcerTests
{
    /// <summary>
    /// The integral gain is 0, so the output depends only on the current error and its change since
    /// the last push.
    /// </summary>
    private static PID PitchRegulator(IPIDSaturatedValue sat)
    {
        var pid = new PID();
        pid.Create(new PIDSettings { Kp = 0.8f, Ki = 0f, Kd = 0.5f, maxOutput = Pitch.PitchAngle, iSaturatedValue = sat });
        return pid;
    }

    [Fact]
    public void Three_equal_errors_give_the_derivative_kick_then_the_proportional_value_capped_at_40()
    {
        using var f = new FlightFixture();
        var pid = PitchRegulator(new MainPIDSaturatedValue());
        var raw = new List<float>();
        var sat = new List<float>();
        // The proportional part is 0.8 × 10 = 8. On the first push the error jumps from 0 to 10
        // within a 0.02 s step, which adds 0.5 × 10 / 0.02 = 250 and gives 258. Later pushes see
        // no change, so 8 remains; only the first value reaches the limit of 40.
        for (int i = 0; i < 3; i++) { pid.PushError(10); raw.Add(pid.lastValue); sat.Add(pid.saturatedValue); }
        Assert.Equal([258f, 8f, 8f], raw.Select(v => MathF.Round(v, 3)));
        Assert.Equal([40f, 8f, 8f], sat.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_dead_pilot_leaves_no_deflection()
    {
        using var f = new FlightFixture();
        PilotComponent.IsAlive = false;
        var pid = PitchRegulator(new MainPIDSaturatedValue());
        // The saturation object brings the pilot into the limit, so a dead pilot makes it 0 and
        // the regulator's output is clamped to nothing.
        Assert.Equal(0f, pid.MaxOutput);
        pid.PushError(10);
        Assert.Equal(0f, pid.saturatedValue);
    }

    [Theory]
    // throttle, height (sets the density), alive status, expected push along the nose
    [InlineData(1f, 0f, AliveStatus.Ok, 8f)]
    [InlineData(0.5f, 300f, AliveStatus.Ok, 2f)]
    [InlineData(0f, 0f, AliveStatus.Ok, 0f)]
    [InlineData(1f, 600f, AliveStatus.Ok, 0f)]
    [InlineData(1f, 900f, AliveStatus.Ok, 0f)]
    [InlineData(1f, 0f, AliveStatus.Damaged, 0f)]
    [InlineData(1f, 0f, AliveStatus.Crashed, 0f)]
    public void Thrust_is_the_product_of_its_factors(float throttle, float height, AliveStatus status, float expected)
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(3);
        // The status is set after assembly has run, because the controller has to exist and be
        // loaded before it is overridden.
        plane.Controller.AliveStatus = status;
        f.Throttle(throttle);
        plane.Root.transform.position = new Vector2(0, height);
        f.Frames(2); // the first step after a move still uses the old density
        // Clearing here leaves the push of exactly one step in TotalForce, which can then be
        // compared with the directly computed value.
        plane.Body.ClearForces();
        f.Frames(1);
        var forcer = (RigitForcer)plane.Controller.Forcer!;
        var push = forcer.Module(forcer.baseKoeffs);
        // Full throttle at the ground gives 8. At half throttle and height 300, half of 600, it is
        // 8 × 0.5 × 0.5 = 2. From 600 upwards the density factor is 0 and does not go negative.
        Assert.Equal(expected, push.X, 4);
        Assert.Equal(0f, push.Y, 4);
        Assert.Equal(expected, plane.Body.TotalForce.X, 4);
    }

    [Fact]
    public void Forward_thrust_follows_the_nose()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(3);
        f.Throttle(1f);
        // No frame runs after the turn, so Module must read the current rotation: at 90 degrees
        // the whole push of 8 moves from X to Y.
        plane.Root.transform.rotation = 90f;
        var forcer = (RigitForcer)plane.Controller.Forcer!;
        var push = forcer.Module(forcer.baseKoeffs);
        Assert.Equal(0f, push.X, 4);
        Assert.Equal(8f, push.Y, 4);
    }

    [Fact]
    public void Read_outs_use_the_display_multipliers_and_clamp_the_height()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(3);
        plane.Body.velocity = new Vector2(6, 8);
        plane.Root.transform.position = new Vector2(0, 50);
        f.Seconds(0.4);
        // The velocity (6, 8) has length 10, shown as 97.2, a multiplier of 9.72. Height 50 is
        // shown as 550, a multiplier of 11.
        Assert.Equal(97.2f, f.Ui.LastSpeed, 3);
        Assert.Equal(550f, f.Ui.LastHeight, 3);
        plane.Root.transform.position = new Vector2(0, -3);
        f.Seconds(0.4);
        Assert.Equal(0f, plane.Controller.Height);
        // Below the ground the density stays at its ground value of 0.04, as the height is clamped
        // to 0.
        Assert.Equal(0.04f, Air.Dencity, 5);
    }

    [Fact]
    public void The_gauges_freeze_with_the_flight_under_a_page()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(3);
        plane.Body.velocity = new Vector2(6, 8);
        plane.Root.transform.position = new Vector2(0, 20);
        f.Seconds(0.4);
        float fill = f.Ui.SpeedDialFill;
        plane.Helper.IsPaused = true;
        plane.Body.velocity = Vector2.Zero; // what the standing (static) body reports
        f.Seconds(1.0);
        Assert.Equal(97.2f, f.Ui.LastSpeed, 3);
        Assert.Equal(fill, f.Ui.SpeedDialFill);
        // The controller keeps the speed from before the pause, although the body now reports
        // zero.
        Assert.Equal(10f, plane.Controller.Speed.Length(), 4);
        plane.Helper.IsPaused = false;
        f.Seconds(0.4);
        Assert.True(f.Ui.LastSpeed > 0f);
    }

    [Fact]
    public void Damage_states_only_get_worse()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        // The worse state is set first, so the later, milder call has to be ignored.
        plane.Controller.CrashAirplane();
        plane.Controller.DamageAirplane();
        Assert.Equal(AliveStatus.Crashed, plane.Controller.AliveStatus);
    }

    [Fact]
    public void The_tail_sits_level_when_the_nose_is_four_degrees_above_the_stick()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        var ctl = f.AddTail(plane);
        var tail = ctl.gameObject;
        plane.Root.transform.rotation = 4f; // stick direction is (1, 0)
        f.Frames(2);
        // The deflection is zero at 4 degrees above the stick, not at the stick direction itself.
        Assert.Equal(0f, tail.transform.localRotation);
        plane.Root.transform.rotation = -10f; // nose below: tail pushes the nose up (negative deflection)
        f.Frames(2);
        Assert.True(tail.transform.localRotation < 0);
        Assert.Same(ctl, tail.GetComponent<IWingsContol>());
    }

    [Fact]
    public void Surface_forces_straight_along_the_chord_are_drag_only_and_vanish_at_600()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        var wing = new GameObject("Wing", plane.Root.transform);
        var data = wing.AddComponent<WingData>();
        data.spaces = [new Space(new Vector3(2, 0.3f, 4))];
        wing.AddComponent<WingController>();
        f.Frames(2);
        var ctl = wing.GetComponent<StatickWingsController>()!;
        var v = new Velocity(new Vector2(-30, 0));
        var force = ctl.Force(v, data, SpaceType.Normal);
        float density = 0.04f;
        // The first term is 30² × frontal area (0.3 × 4) × density × 0.2 = 8.64, the second 0.0054
        // × density × 30³ = 5.832. Both point against the nose, so X is about -14.47.
        float expectedX = -900 * (0.3f * 4) * density * 0.2f + 0.0054f * density * -27000f;
        Assert.Equal(expectedX, force.X, 3);
        Assert.Equal(5.4f * density * 30, force.Y, 3); // profile lift only
        // A ratio of 1 takes away all density, as at height 600, without having to move the
        // airplane.
        Air.AttenuateRatio = 1f;
        Assert.Equal(Vector3.Zero, ctl.Force(v, data, SpaceType.Normal));
    }
}

/// <summary>
/// Presses the flaps button on wings with different settings and checks the surface type, the area
/// in use and whether the press was confirmed.
/// </summary>
public class FlapTests
{
    [Theory]
    // rotatable, changeable areas → changes on "flaps", area used afterwards (x·z of the flap set or of the normal set)
    [InlineData(false, true, true, 2.4f * 8f)]
    [InlineData(false, false, true, 1.8f * 8f)]
    [InlineData(true, true, false, 1.8f * 8f)]
    public void The_flaps_button_switches_only_fixed_surfaces(bool rotatable, bool changeable, bool changes, float areaAfter)
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        var wing = new GameObject("Wing", plane.Root.transform);
        var data = wing.AddComponent<WingData>();
        data.b_rotatable = rotatable;
        data.b_changableSpace = changeable;
        // The first entry is the normal set with area 1.8 × 8 = 14.4, the second the flap set with
        // 2.4 × 8 = 19.2. A fixed wing without changeable areas still switches to Flap and
        // confirms, but keeps using 14.4.
        data.spaces = [new Space(new Vector3(1.8f, 0.01f, 8f)), new Space(new Vector3(2.4f, 0.03f, 8f))];
        var wc = wing.AddComponent<WingController>();
        f.Frames(2);
        bool confirmed = false;
        f.Input.RaiseButtonPressed("flaps", () => confirmed = true);
        Assert.Equal(changes, confirmed);
        Assert.Equal(changes ? SpaceType.Flap : SpaceType.Normal, wc.WingSpaceType);
        Assert.Equal(areaAfter, data.Get(wc.WingSpaceType).xz, 3);
        // Another button goes through the same input event and must leave the flaps as they are.
        f.Input.RaiseButtonPressed("breaks", null);
        Assert.Equal(changes ? SpaceType.Flap : SpaceType.Normal, wc.WingSpaceType);
    }
}
