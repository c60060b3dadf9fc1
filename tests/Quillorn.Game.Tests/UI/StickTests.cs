/*
 * Pins down the on-screen stick, the throttle value copied from the dial, and the fire button.
 * Some tests call StickModel directly with plain vectors and touches to check its arithmetic for
 * turning, travel and capture. Others go through an input control, where frames feed in the
 * touches and the pointer calls take or release the stick. A touch has to be set in a frame before
 * DirectionPointerDown, which picks its finger from those present. Fingers are given in screen
 * pixels and the knob in canvas units, so expected values often need a conversion.
 */
using System.Numerics;
using Game.UI.Controls;
using Quillorn.Engine.Input;

namespace Quillorn.Game.Tests.UI;

public class StickTests
{
    private static Touch T(int id, TouchPhase phase, float x, float y) => new() { fingerId = id, phase = phase, position = new Vector2(x, y) };

    /// <summary>
    /// The rows close in on the dead angle from both sides: 1.9 degrees away from the present
    /// direction is too little, 2.1 is enough.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]  // inside the dead angle: the knob follows, the direction stays
    [InlineData(2.1, true)]
    [InlineData(90, true)]
    [InlineData(179.5, true)]
    public void Direction_turns_only_past_the_dead_angle(double degrees, bool turns)
    {
        var dir = new Vector2(1, 0);
        float r = (float)(degrees * Math.PI / 180);
        // The knob vector is 50 long, so a direction of length 1 afterwards shows that TryTurn
        // stores it normalised.
        var k = new Vector2(MathF.Cos(r), MathF.Sin(r)) * 50;
        Assert.Equal(turns, StickModel.TryTurn(k, ref dir));
        if (turns) Assert.Equal(1f, dir.Length(), 4);
        else Assert.Equal(new Vector2(1, 0), dir);
    }

    [Fact]
    public void Zero_knob_keeps_the_direction()
    {
        // A zero vector has no angle, and normalising it would give NaN. TryTurn has to refuse it
        // and leave dir as it was.
        var dir = new Vector2(0, 1);
        Assert.False(StickModel.TryTurn(Vector2.Zero, ref dir));
        Assert.Equal(new Vector2(0, 1), dir);
    }

    [Fact]
    public void Knob_stops_at_the_travel_limit_but_direction_follows_the_finger()
    {
        var m = new StickModel { Resolution = new Vector2(1920, 1080), ThresholdViewPortPosition = new Vector2(0.5f, 0.5f) };
        // The travel is 0.9 of half the second argument: 0.9 * 300 / 2 = 135. The third argument
        // works by its half too, as the capture radius of 50.
        m.Setup(0.9f, 300f, 100f);
        Assert.Equal(135f, m.MaxModule, 3);
        var dir = new Vector2(1, 0);
        // Far up and to the left of the base.
        Assert.True(m.Sample(new Vector2(0, 720), new Vector2(1280, 720), ref dir));
        Assert.Equal(135f, m.Knob.Length(), 2);
        // The base is in the middle of the screen, at (640, 360), so the finger is (-640, 360) px
        // away from it. With 1920 / 1280 = 1.5 canvas units to the pixel that makes (-960, 540),
        // about 1101 long. The knob is cut to 135, and the angle stays that of the finger.
        var expected = Vector2.Normalize(new Vector2(-960, 540));
        Assert.Equal(expected.X, dir.X, 4);
        Assert.Equal(expected.Y, dir.Y, 4);
        // The same point again is no new sample.
        Assert.False(m.Sample(new Vector2(0, 720), new Vector2(1280, 720), ref dir));
    }

    /// <summary>
    /// A screen side of zero can't be divided by, and a NaN would spread into whatever is worked
    /// out from it. Sample has to return false before it writes to the knob or the direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f)]       // minimised
    [InlineData(0f, 720f, 10f, 10f)]     // no width
    [InlineData(1280f, 0f, 10f, 10f)]    // no height
    [InlineData(1280f, 720f, float.NaN, 10f)]
    public void A_sample_with_no_screen_to_measure_on_keeps_knob_and_direction(float w, float h, float x, float y)
    {
        var m = new StickModel { Resolution = new Vector2(1920, 1080), ThresholdViewPortPosition = new Vector2(0.5f, 0.5f) };
        m.Setup(0.9f, 300f, 100f);
        var dir = new Vector2(1, 0);
        // A good sample comes first, so that there is something to lose: 100 px above the base
        // turns the direction from (1, 0) to (0, 1). The refused sample must leave that and the
        // knob alone.
        Assert.True(m.Sample(new Vector2(640, 460), new Vector2(1280, 720), ref dir)); // straight up
        var knob = m.Knob;
        Assert.False(m.Sample(new Vector2(x, y), new Vector2(w, h), ref dir));
        Assert.Equal(knob, m.Knob);
        Assert.Equal(0f, dir.X, 4);
        Assert.Equal(1f, dir.Y, 4);
    }

    /// <summary>
    /// Distance is measured from the knob's position. When no finger qualifies the answer is null
    /// and not a number, since 0 can be a finger's id.
    /// </summary>
    [Fact]
    public void Capture_takes_the_nearest_new_finger_inside_the_radius()
    {
        var m = new StickModel();
        m.Setup(0.9f, 300f, 100f); // capture radius 50 px
        var knob = new Vector2(200, 200);
        var touches = new[]
        {
            T(3, TouchPhase.Began, 240, 200),   // 40 px
            T(4, TouchPhase.Moved, 201, 200),   // nearest, but not new
            T(5, TouchPhase.Began, 210, 200),   // 10 px: wins
            T(6, TouchPhase.Began, 260, 200),   // outside
        };
        Assert.Equal(5, m.Capture(touches, knob));
        Assert.Null(m.Capture(new[] { T(1, TouchPhase.Began, 250, 200) }, knob)); // exactly on the radius is outside
        Assert.Equal(7, m.Capture(new[] { T(7, TouchPhase.Began, 230, 200), T(8, TouchPhase.Began, 170, 200) }, knob)); // tie: first
    }

    [Theory]
    [InlineData(TouchPhase.Began, true)]
    [InlineData(TouchPhase.Moved, true)]
    [InlineData(TouchPhase.Stationary, false)]
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Canceled, false)]
    public void Only_a_new_or_moving_owner_finger_gives_a_sample(TouchPhase phase, bool found)
    {
        // Finger 0 is moving in all the rows, so a search that ignored the id would find it and
        // fail the rows that expect nothing.
        var touches = new[] { T(0, TouchPhase.Moved, 1, 1), T(2, phase, 5, 6) };
        Assert.Equal(found, StickModel.FindTouchPoint(touches, 2).HasValue);
        // Having no owner, and having one that is not among the touches, both give null.
        Assert.Null(StickModel.FindTouchPoint(touches, null));
        Assert.Null(StickModel.FindTouchPoint(touches, 9));
    }

    [Fact]
    public void Flight_stick_follows_its_own_finger_and_ignores_a_second_one()
    {
        using var rig = new HudRig();
        var view = new FakeStickView();
        var ic = rig.NewInputControl(view);
        var heard = new List<bool>();
        ic.AddTouchJoystickListener(heard.Add);
        rig.Frame();
        Assert.False(ic.TouchStarted);
        Assert.Equal(new Vector2(1, 0), ic.Direction);
        Assert.Equal(0f, ic.Module);

        // Finger 1 lands on the knob, finger 2 elsewhere in the stick area.
        rig.Frame(s => { s.SetTouch(1, new Vector2(205, 200), true); s.SetTouch(2, new Vector2(600, 600), true); });
        ic.DirectionPointerDown();
        Assert.True(ic.TouchStarted);
        Assert.Equal(1, ic.Stick.TouchId);

        // Finger 1 moves straight up from the base; finger 2 wanders about.
        rig.Frame(s => { s.SetTouch(1, new Vector2(200, 300), true); s.SetTouch(2, new Vector2(900, 100), true); });
        Assert.Equal(0f, ic.Direction.X, 4);
        Assert.Equal(1f, ic.Direction.Y, 4);
        // At 1.5 units to the pixel the ring's radius of 100 px is 150 units and the knob's 50 px
        // are 75. That leaves 150 - 75 = 75 for the knob's centre.
        Assert.Equal(75f, view.Knob.Y, 2); // 150 canvas units asked; the knob's edge stops on the ring

        // A second press while held changes nothing.
        ic.DirectionPointerDown();
        Assert.Equal(1, ic.Stick.TouchId);

        ic.DirectionPointerUp();
        Assert.False(ic.TouchStarted);
        Assert.Equal(new Vector2(0, 75), view.Knob);   // the knob stays
        Assert.Equal(1f, ic.Direction.Y, 4);             // and so does the direction
        // The listener hears false before the press, true with it and false with the release. The
        // second press while held adds no entry.
        Assert.Equal(new[] { false, true, false }, heard);
    }

    [Theory]
    [InlineData(280f, 200f, true)]    // on the ring, 80 px from the knob (its radius is 50): takes the stick
    [InlineData(200f, 290f, true)]    // near the ring's edge (radius 100)
    [InlineData(320f, 200f, false)]   // beside the ring: holds it, but never moves it
    public void A_press_anywhere_on_the_ring_takes_the_stick(float x, float y, bool takes)
    {
        using var rig = new HudRig();
        var view = new FakeStickView();
        var ic = rig.NewInputControl(view);
        rig.Frame();
        rig.Frame(s => s.SetTouch(1, new Vector2(x, y), true));
        ic.DirectionPointerDown();
        // TouchStarted says that the stick area is pressed, TouchId which finger drives the knob.
        // A press 120 px from the centre sets the first and leaves the second null, so that
        // finger's later move changes neither direction nor knob.
        Assert.True(ic.TouchStarted);
        Assert.Equal(takes ? 1 : null, ic.Stick.TouchId);
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 320), true));
        if (takes)
        {
            Assert.Equal(1f, ic.Direction.Y, 3);
            Assert.True(view.Knob.Y > 0);
        }
        else
        {
            Assert.Equal(new Vector2(1, 0), ic.Direction);
            Assert.Equal(Vector2.Zero, view.Knob);
        }
    }

    /// <summary>
    /// Assigning the static EngineValue calls the listeners at once, but with the value sampled in
    /// the last frame; the next frame copies the new one into Module. So setting 0.7 is heard as 0,
    /// and setting 2 is heard as 0.7 while the stored value is held to 1.
    /// </summary>
    [Fact]
    public void Throttle_is_copied_every_tick_and_listeners_get_the_last_sampled_value()
    {
        using var rig = new HudRig();
        var ic = rig.NewInputControl();
        var heard = new List<float>();
        ic.AddSliderValueChangedListener(heard.Add);
        rig.Frame();
        RadialSlider.EngineValue = 0.7f;   // listeners hear the value sampled before: 0
        Assert.Equal(0f, heard[^1]);
        rig.Frame();
        Assert.Equal(0.7f, ic.Module, 5);
        RadialSlider.EngineValue = 2f;
        Assert.Equal(0.7f, heard[^1], 5);
        Assert.Equal(1f, RadialSlider.EngineValue);
    }

    [Fact]
    public void Fire_entries_run_in_order_and_unsubscribe_by_index()
    {
        using var rig = new HudRig();
        var ic = rig.NewInputControl();
        var log = new List<string>();
        ic.Fire_Subscribe(() => log.Add("down0"), () => log.Add("up0"), out int d0, out int u0);
        ic.Fire_Subscribe(() => log.Add("down1"), () => log.Add("up1"), out int d1, out int u1);
        // Down and up handlers share one run of indexes, so a pair takes two of them. Whoever
        // subscribes has to keep both numbers to be able to take both handlers off.
        Assert.Equal((0, 1, 2, 3), (d0, u0, d1, u1));
        ic.FirePointerDown();
        ic.FirePointerUp();
        Assert.Equal(new[] { "down0", "down1", "up0", "up1" }, log);
        ic.Fire_UnSubscribe(99); // past the end: nothing
        Assert.Equal(4, ic.FireEntryCount);

        bool empty = true;
        int clicks = 0;
        // The lambda reads the local variable whenever it is called, so changing empty later
        // changes what the next press finds: the first press clicks, the second does not.
        FlightLinksScope.Set(() => empty, () => clicks++);
        ic.Fire_EmptySoundSubscribe();
        ic.FirePointerDown();
        empty = false;
        ic.FirePointerDown();
        Assert.Equal(1, clicks);
        ic.Fire_EmptySoundUnsubscribe(); // removes the first entry
        Assert.Equal(4, ic.FireEntryCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(270f)]
    [InlineData(315f)]
    public void The_knob_stays_inside_its_ring_on_the_flight_hud(float degrees)
    {
        using var rig = new HudRig();
        var hud = global::Game.UI.FlightHud.Build();
        rig.Frame();
        var ic = hud.Controls;
        float a = degrees * MathF.PI / 180f;
        // Pushed far past the travel: the knob stops at the edge, its disc still inside the ring.
        ic.SetDeviceStick(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10_000f);
        for (int i = 0; i < 3; i++) rig.Frame();
        var view = ic.stickView!;
        // How far the knob's outer edge gets from the ring's centre: the distance between the
        // centres plus half the knob's width. It may not pass half the ring's width, with 0.5 px
        // allowed for rounding.
        float reach = Vector2.Distance(view.KnobScreenCentre, view.BaseScreenCentre) + view.KnobScreenWidth * 0.5f;
        // Checked by itself, because a large knob could meet the lower bound below by its own
        // radius while still sitting in the middle.
        Assert.True(view.KnobScreenCentre != view.BaseScreenCentre, "the knob moved");
        Assert.InRange(reach, view.BaseScreenWidth * 0.25f, view.BaseScreenWidth * 0.5f + 0.5f);
    }

    /// <summary>
    /// The result is the smaller of the asked travel and ring less knob, and not below 0. 150 - 50
    /// = 100 is under 135 and wins; 150 - 10 = 140 is not, so 135 stays; 40 - 50 = -10 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(135f, 150f, 50f, 100f)]  // a big knob: the ring less the knob
    [InlineData(135f, 150f, 10f, 135f)]  // a small knob: the asked travel
    [InlineData(135f, 40f, 50f, 0f)]     // a knob wider than the ring stays in the middle
    public void Knob_travel_keeps_the_knob_inside_the_ring(float travel, float ring, float knob, float expected) =>
        Assert.Equal(expected, StickModel.InsideRing(travel, ring, knob), 3);
}

/// <summary>
/// Points the two static links behind the empty-gun sound at a test's own delegates. They have to
/// be in place before the fire press that consults them.
/// </summary>
internal static class FlightLinksScope
{
    public static void Set(Func<bool> everyEmpty, Action click)
    {
        global::Game.UI.FlightLinks.IsEveryGunEmpty = everyEmpty;
        global::Game.UI.FlightLinks.PlayEmptyGunSound = click;
    }
}
