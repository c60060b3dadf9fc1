/*
 * Checks that keyboard, gamepad, finger and on-screen buttons all act on the same flight controls,
 * and which of them wins when they compete. Most tests build a Rig, feed input changes through its
 * HUD frame by frame, and read the result from the input control, the throttle dial or recording
 * delegates placed in FlightLinks. Input set in one frame stays down until a later frame releases
 * it, so a press, a hold and a release are separate steps. The bindings table and the stick's
 * turning rule are tested directly, without a Rig.
 */
using System.Numerics;
using Game.UI;
using Game.UI.Controls;
using Game.UI.Desktop;
using Quillorn.Engine;
using Quillorn.Engine.Input;

namespace Quillorn.Game.Tests.UI;

public class DesktopControlsTests
{
    /// <summary>
    /// Joins an input control and the desktop input on one game object, with a fake stick view and
    /// a log of the stick being taken (true) and let go (false). Dispose passes on to the HUD rig,
    /// so tests hold it in a using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HudRig Hud = new();
        public readonly InputControl Ic;
        public readonly DesktopFlightInput Desk;
        public readonly FakeStickView View = new();
        public readonly List<bool> Touch = new();

        public Rig()
        {
            Ic = Hud.NewInputControl(View);
            Desk = Ic.gameObject.AddComponent<DesktopFlightInput>();
            Ic.AddTouchJoystickListener(Touch.Add);
            Hud.Frame();
            // Drops anything reported while the controls started up, so a test sees only the
            // changes it causes.
            Touch.Clear();
        }

        public void Dispose() => Hud.Dispose();
    }

    [Fact]
    public void Every_action_has_one_binding_and_no_key_does_two_things()
    {
        // Looks up every enum value, so a new FlightAction without a binding fails here.
        foreach (var a in Enum.GetValues<FlightAction>()) Assert.Equal(a, KeyBindings.Of(a).Action);
        var keys = KeyBindings.Table.SelectMany(b => b.Keys).ToList();
        // A key listed under two actions makes the distinct count smaller: 20 entries with one
        // repeated give 19.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var pads = KeyBindings.Table.SelectMany(b => b.PadButtons).ToList();
        Assert.Equal(pads.Count, pads.Distinct().Count());
        var md = KeyBindings.MarkdownTable();
        Assert.Contains("| Fire (hold) | Space / Ctrl | RB |", md);
        Assert.Contains("| Drop bomb | X | LB |", md);
        // The two extra lines are the header and the separator row of a Markdown table, so 12
        // display rows make 14 lines.
        Assert.Equal(KeyBindings.DisplayRows.Count + 2, md.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_held_key_holds_the_stick_and_swings_it_towards_the_key()
    {
        using var r = new Rig();
        r.Hud.Frame(s => s.SetKey(Key.W, true));
        Assert.True(r.Ic.TouchStarted);
        Assert.Equal(StickHolder.Device, r.Ic.Holder);
        // 120 degrees a second: half a second of W swings the nose from level to 60 degrees up.
        for (int i = 0; i < 29; i++) r.Hud.Frame();
        // With the first frame that makes 30 frames at 2 degrees each, so about 60 degrees. The
        // range leaves room for a frame or two of difference at either end.
        float deg = MathF.Atan2(r.Ic.Direction.Y, r.Ic.Direction.X) * 180 / MathF.PI;
        Assert.InRange(deg, 56f, 62f);
        // A key has no half-way position, so the knob is drawn at its full travel.
        Assert.Equal(r.Ic.Stick.DrawnTravel, r.View.Knob.Length(), 2);
        r.Hud.Frame(s => s.SetKey(Key.W, false));
        Assert.False(r.Ic.TouchStarted);
        Assert.Equal(new[] { true, false }, r.Touch);
        // The direction stays where the keys left it, as after a finger leaves the stick.
        float after = MathF.Atan2(r.Ic.Direction.Y, r.Ic.Direction.X) * 180 / MathF.PI;
        Assert.InRange(after, 56f, 62f);
    }

    [Theory]
    [InlineData(0.1f, 0f, false)]           // inside the dead zone
    [InlineData(0.8f, 0f, true)]
    [InlineData(0f, 0.9f, true)]            // pushed up: the engine's axes point y up
    [InlineData(0.6f, -0.6f, true)]         // down and right
    public void Gamepad_left_stick_is_the_stick(float x, float y, bool held)
    {
        using var r = new Rig();
        r.Hud.Frame(s => { s.SetGamepad(true, "pad"); s.SetGamepadAxis(GamepadAxis.LeftX, x); s.SetGamepadAxis(GamepadAxis.LeftY, y); });
        r.Hud.Frame();
        // The second frame above leaves the axes unchanged, so this is the state of a stick held
        // still.
        Assert.Equal(held, r.Ic.TouchStarted);
        if (held)
        {
            // Only the direction is compared, so the deflection is normalised away: (0.6, -0.6)
            // becomes about (0.707, -0.707), and (0.8, 0) becomes (1, 0).
            var want = Vector2.Normalize(new Vector2(x, y));
            Assert.Equal(want.X, r.Ic.Direction.X, 3);
            Assert.Equal(want.Y, r.Ic.Direction.Y, 3);
        }
    }

    [Fact]
    public void A_finger_on_the_stick_wins_over_the_keys()
    {
        using var r = new Rig();
        // The finger goes down at (200, 200) and then moves 120 up while S asks for down. A
        // direction of exactly 1 on Y shows that the key had no share in it.
        r.Hud.Frame(s => s.SetTouch(0, new Vector2(200, 200), true));
        r.Ic.DirectionPointerDown();
        r.Hud.Frame(s => { s.SetKey(Key.S, true); s.SetTouch(0, new Vector2(200, 320), true); });
        r.Hud.Frame();
        Assert.Equal(StickHolder.Pointer, r.Ic.Holder);
        Assert.Equal(1f, r.Ic.Direction.Y, 3);
        r.Hud.Frame(s => s.SetKey(Key.S, false));
        Assert.True(r.Ic.TouchStarted); // letting go of the key does not let go of the finger
    }

    [Fact]
    public void Throttle_keys_move_the_same_throttle_as_the_dial()
    {
        using var r = new Rig();
        r.Hud.Frame(s => s.SetKey(Key.E, true));
        for (int i = 0; i < 59; i++) r.Hud.Frame();      // one second of E: +0.5
        Assert.Equal(0.5f, RadialSlider.EngineValue, 2);
        r.Hud.Frame(s => s.SetKey(Key.E, false));
        r.Hud.Frame();
        Assert.Equal(0.5f, r.Ic.Module, 2);                // the flight controls sampled it
        // At the keys' rate of 0.5 a second, half throttle would be gone after 60 frames. The many
        // frames beyond that check that the value stops at exactly 0 and does not turn negative.
        r.Hud.Frame(s => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.LeftTrigger, true); });
        for (int i = 0; i < 180; i++) r.Hud.Frame();
        Assert.Equal(0f, RadialSlider.EngineValue);
    }

    [Fact]
    public void Buttons_and_held_fire_and_boost_reach_the_same_handlers()
    {
        using var r = new Rig();
        var ui = new GameObject("hud").AddComponent<UIController>();
        var boosts = new List<BoostEngineInfo.EventType>();
        // Recording delegates take the place of a flying airplane. BombCount answers 3, so a bomb
        // that fails to drop cannot be blamed on an empty rack.
        FlightLinks.BoostEvent = boosts.Add;
        FlightLinks.CurrentAirplaneType = () => global::Game.Airplane.Params.AirplaneType.BF109;
        int bombs = 0;
        FlightLinks.CreateBomb = () => bombs++;
        FlightLinks.BombCount = () => 3;
        var buttons = new List<string>();
        r.Ic.AddButtonPressedListener((name, done) => { buttons.Add(name); done?.Invoke(); });
        var fire = new List<string>();
        r.Ic.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);

        // Four actions start in the same frame, which also shows that none of them swallows
        // another. F and X are never released in this test, so their counts must stay at one
        // press.
        r.Hud.Frame(s => { s.SetKey(Key.F, true); s.SetKey(Key.Space, true); s.SetKey(Key.LeftShift, true); s.SetKey(Key.X, true); });
        r.Hud.Frame();  // held keys do not repeat the presses
        r.Hud.Frame(s => { s.SetKey(Key.Space, false); s.SetKey(Key.LeftShift, false); });
        Assert.Equal(new[] { "flaps" }, buttons);
        Assert.Equal(new[] { "down", "up" }, fire);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter, BoostEngineInfo.EventType.Exit }, boosts);
        Assert.Equal(1, bombs);

        // The lists keep growing, so the pad's fire shows up as a second down and up pair after
        // the one from Space.
        r.Hud.Frame(s => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.RightBumper, true); });
        r.Hud.Frame(s => s.SetGamepadButton(GamepadButton.RightBumper, false));
        Assert.Equal(new[] { "down", "up", "down", "up" }, fire);
        // X is still held here, so the second bomb can only come from the bumper.
        r.Hud.Frame(s => s.SetGamepadButton(GamepadButton.LeftBumper, true));
        r.Hud.Frame(s => s.SetGamepadButton(GamepadButton.LeftBumper, false));
        Assert.Equal(2, bombs);
    }

    /// <summary>The keys and buttons that choose or go back on a panel.</summary>
    public static TheoryData<string> PanelInputs => new() { "Enter", "Esc", "pad A", "pad B" };

    [Theory]
    [MemberData(nameof(PanelInputs))]
    public void A_panel_key_pressed_in_flight_neither_bombs_nor_fires(string which)
    {
        using var r = new Rig();
        int bombs = 0;
        FlightLinks.CreateBomb = () => bombs++;
        FlightLinks.BombCount = () => 3;
        var fire = new List<string>();
        r.Ic.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        // Turns a case name into a function that sets the input down or up. The pad cases report
        // the gamepad as connected on each call, and the last arm serves "pad B".
        Action<InputState, bool> press = which switch
        {
            "Enter" => (s, d) => s.SetKey(Key.Enter, d),
            "Esc" => (s, d) => s.SetKey(Key.Escape, d),
            "pad A" => (s, d) => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.FaceDown, d); },
            _ => (s, d) => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.FaceRight, d); },
        };
        // Press, hold and release each get a frame, so an action wrongly tied to any of the three
        // would be caught.
        r.Hud.Frame(s => press(s, true));
        r.Hud.Frame();
        r.Hud.Frame(s => press(s, false));
        Assert.Equal(0, bombs);
        Assert.Empty(fire);
        // No flight action is bound to a panel key at all.
        Assert.DoesNotContain(KeyBindings.Table.Where(b => b.Action != FlightAction.Pause).SelectMany(b => b.Keys), KeyBindings.PanelKeys.Contains);
        // Pause was exempt from the key check above, but not from this one: even Pause may not use
        // a panel's pad button.
        Assert.DoesNotContain(KeyBindings.Table.SelectMany(b => b.PadButtons), KeyBindings.PanelButtons.Contains);
    }

    [Fact]
    public void The_autopilot_key_says_on_the_hud_who_flies()
    {
        using var r = new Rig();
        var texts = new GameObject("texts").AddComponent<BtnPressTextManager>();
        texts.dictionary = HudTexts.Templates(HudTexts.ButtonIds, global::Game.UI.Kit.GameTheme.Cream);
        new GameObject("pilot").AddComponent<global::Game.Modes.Autopilot.ScriptedPilot>();
        r.Hud.Frame();
        // Compares the start of the name only, so a text object may carry more after the id.
        bool Shows(string id) => texts.LiveTexts.Any(t => t.name.StartsWith(id, StringComparison.Ordinal));

        // The key is a toggle that acts on the press, so it must be released before the second
        // press can switch the pilot off again.
        r.Hud.Frame(s => s.SetKey(Key.O, true));
        r.Hud.Frame(s => s.SetKey(Key.O, false));
        Assert.True(global::Game.Modes.Autopilot.ScriptedPilot.Flying);
        Assert.True(Shows("AutopilotOn"));
        r.Hud.Frame(s => s.SetKey(Key.O, true));
        r.Hud.Frame(s => s.SetKey(Key.O, false));
        Assert.False(global::Game.Modes.Autopilot.ScriptedPilot.Flying);
        Assert.True(Shows("AutopilotOff"));
    }

    [Fact]
    public void While_the_scripted_pilot_steers_space_still_fires_x_still_bombs_and_the_stick_keys_do_nothing()
    {
        using var r = new Rig();
        int bombs = 0;
        FlightLinks.CreateBomb = () => bombs++;
        FlightLinks.BombCount = () => 3;
        var fire = new List<string>();
        r.Ic.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        new GameObject("pilot").AddComponent<global::Game.Modes.Autopilot.ScriptedPilot>();
        r.Hud.Frame();
        r.Hud.Frame(s => s.SetKey(Key.O, true));
        r.Hud.Frame(s => s.SetKey(Key.O, false));
        Assert.True(global::Game.Modes.Autopilot.ScriptedPilot.Flying);
        try
        {
            r.Hud.Frame(s => s.SetKey(Key.Space, true));
            // Space is still down when W is added, so fire must carry on with a single "down"
            // while the stick refuses the key.
            r.Hud.Frame(s => s.SetKey(Key.W, true));
            Assert.Equal(["down"], fire);
            Assert.NotEqual(StickHolder.Device, r.Ic.Holder);
            r.Hud.Frame(s => { s.SetKey(Key.Space, false); s.SetKey(Key.W, false); });
            Assert.Equal(["down", "up"], fire);
            // One bomb a press, held or not.
            r.Hud.Frame(s => s.SetKey(Key.X, true));
            r.Hud.Frame();
            r.Hud.Frame(s => s.SetKey(Key.X, false));
            Assert.Equal(1, bombs);
        }
        finally
        {
            // Flying is static, so the pilot is switched off again even when an assertion fails;
            // otherwise the next test could start with the pilot steering.
            r.Hud.Frame(s => s.SetKey(Key.O, true));
            r.Hud.Frame(s => s.SetKey(Key.O, false));
        }
    }

    [Fact]
    public void A_modal_panel_takes_the_keys_and_the_flight_controls_stay_still_behind_it()
    {
        using var r = new Rig();
        int bombs = 0;
        FlightLinks.CreateBomb = () => bombs++;
        FlightLinks.BombCount = () => 3;
        var modal = new GameObject("page");
        // The panel component is added while the object is inactive, so the page does not open
        // before SetActive(true) below.
        modal.SetActive(false);
        modal.AddComponent<global::Game.UI.Kit.NavigablePanel>();
        r.Hud.Frame();
        var before = r.Ic.Direction;
        modal.SetActive(true);
        // Held before and through the page: the stick, the throttle and the bomb key all stay put.
        r.Hud.Frame(s => { s.SetKey(Key.W, true); s.SetKey(Key.E, true); s.SetKey(Key.X, true); });
        // Without the page, these 41 frames would turn the stick by about 82 degrees and raise the
        // throttle by about 0.34, so unchanged values mean that the keys really were blocked.
        for (int i = 0; i < 40; i++) r.Hud.Frame();
        Assert.Equal(before, r.Ic.Direction);
        Assert.False(r.Ic.TouchStarted);
        Assert.Equal(0f, RadialSlider.EngineValue);
        Assert.Equal(0, bombs);
        // The keys are released while the page is still up. Closing it with W held would leave a
        // live key, and the check for an unchanged direction would mean nothing.
        r.Hud.Frame(s => { s.SetKey(Key.W, false); s.SetKey(Key.E, false); s.SetKey(Key.X, false); });
        modal.SetActive(false);
        r.Hud.Frame();
        r.Hud.Frame();
        Assert.Equal(before, r.Ic.Direction);
        // Once the page is gone the keys fly again.
        r.Hud.Frame(s => s.SetKey(Key.W, true));
        // Eleven frames at 2 degrees make about 22 degrees, plainly different from the direction
        // before.
        for (int i = 0; i < 10; i++) r.Hud.Frame();
        Assert.NotEqual(before, r.Ic.Direction);
    }

    [Fact]
    public void The_roll_key_the_pad_button_and_the_roll_button_all_roll()
    {
        using var r = new Rig();
        int rolls = 0;
        // One counter serves all three ways of rolling, so each step below must raise it by
        // exactly one.
        FlightLinks.HalfRoll = () => { rolls++; return true; };
        r.Hud.Frame(s => s.SetKey(Key.R, true));
        r.Hud.Frame();  // a held key rolls once
        r.Hud.Frame(s => s.SetKey(Key.R, false));
        Assert.Equal(1, rolls);
        r.Hud.Frame(s => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.RightThumb, true); });
        r.Hud.Frame(s => s.SetGamepadButton(GamepadButton.RightThumb, false));
        Assert.Equal(2, rolls);
        var (_, area) = HalfRollButton.Build(new GameObject("hud root").transform, r.Ic);
        // The on-screen button calls the handler during the click itself, so no frame is run
        // before the count is read.
        area.SimulateClick();
        Assert.Equal(3, rolls);
        // The links are static, and the delegate would otherwise go on counting into this test's
        // local variable.
        FlightLinks.Reset();
    }

    [Fact]
    public void Pause_lets_go_of_everything_and_blocks_flight_keys()
    {
        using var r = new Rig();
        int pauses = 0;
        // The test supplies the pause itself: each call switches the time scale between 0 and 1,
        // and the desktop input has to notice the stopped time.
        r.Desk.onPause = () => { pauses++; Time.timeScale = Time.timeScale == 0 ? 1 : 0; };
        var fire = new List<string>();
        r.Ic.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        r.Hud.Frame(s => { s.SetKey(Key.Space, true); s.SetKey(Key.W, true); });
        Assert.True(r.Ic.TouchStarted);
        r.Hud.Frame(s => s.SetKey(Key.P, true));
        Assert.Equal(1, pauses);
        // Space and W are still physically down. The frame after the pause must let go of both,
        // which is why "up" arrives without a key release.
        r.Hud.Frame();
        Assert.False(r.Ic.TouchStarted);
        Assert.Equal(new[] { "down", "up" }, fire);
        // A new key pressed while time stands still must not reach the throttle.
        r.Hud.Frame(s => s.SetKey(Key.E, true));
        Assert.Equal(0f, RadialSlider.EngineValue);
        r.Hud.Frame(s => { s.SetKey(Key.P, false); });
        // P has to work during the pause, or the player could not resume. The second call also
        // puts the time scale back to 1.
        r.Hud.Frame(s => s.SetKey(Key.P, true));
        Assert.Equal(2, pauses);
    }

    /// <summary>
    /// Angles are in degrees, counter-clockwise from the right: from, target, largest step,
    /// expected result. The short way is normal, but a turn to the opposite side goes over the top
    /// even when that is longer. From -25 to 180 the short way is 155 degrees through the ground,
    /// yet the result is 5, the first step of the 205 degree way over the top. From -90 to 180 is a
    /// quarter turn, so it takes the short way to -120.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 30, 30)]
    [InlineData(0, 20, 30, 20)]      // reaches the target, no overshoot
    [InlineData(0, 180, 30, 30)]     // opposite: over the top (counter-clockwise from the right)
    [InlineData(-2, 180, 30, 28)]    // a little below the horizon still swings up, not through the ground
    [InlineData(180, 0, 30, 150)]    // flying left: over the top is clockwise
    [InlineData(182, 0, 30, 152)]
    [InlineData(170, -170, 30, -170)] // the short way across ±180
    [InlineData(-15, 180, 30, 15)]   // from the level key's nose-down trim: back still goes over the top
    [InlineData(-25, 180, 30, 5)]
    [InlineData(-165, 0, 30, 165)]   // the same flying left
    [InlineData(-15, 0, 30, 0)]      // a small correction up stays small
    [InlineData(0, -135, 30, -30)]   // a target below the horizon is reached the short way
    [InlineData(-60, -150, 30, -90)]
    [InlineData(-90, 0, 30, -60)]     // out of a straight dive: the short way up
    [InlineData(-90, 180, 30, -120)]
    public void Keys_swing_the_short_way(float from, float to, float step, float expected)
    {
        // Comparing unit vectors avoids the jump at half a turn: 180 and -180 give the same
        // vector, and so do 182 and -178.
        static Vector2 V(float d) => new(MathF.Cos(d * MathF.PI / 180), MathF.Sin(d * MathF.PI / 180));
        var v = DesktopFlightInput.RotateTowards(V(from), V(to), step);
        var e = V(expected);
        Assert.Equal(e.X, v.X, 4);
        Assert.Equal(e.Y, v.Y, 4);
    }
}
