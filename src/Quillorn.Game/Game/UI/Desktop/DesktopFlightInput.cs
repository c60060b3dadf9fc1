using Game.UI.Controls;
using Quillorn.Engine.Input;

namespace Game.UI.Desktop;

/// <summary>
/// Flies with the keyboard and a gamepad through the same doors as the on-screen controls: the
/// stick (<see cref="InputControl.SetDeviceStick"/>), the throttle (<see cref="RadialSlider.EngineValue"/>)
/// and the buttons' own handlers. A held key holds the stick; letting go releases it, and the
/// airplane keeps the last direction, as after a finger leaves the stick.
/// </summary>
public sealed class DesktopFlightInput : Behaviour
{
    /// <summary>What the pause binding does (the HUD's pause button).</summary>
    public Action? onPause;

    private Vector2 _aim = new(1, 0);
    private bool _keysHeld;
    private bool _fireHeld;
    private bool _boostHeld;

    /// <summary>The way the keys swing the stick to, for tests and the knob.</summary>
    public Vector2 Aim => _aim;

    protected override void Update()
    {
        if (!EngineRuntime.HasCurrent) return;
        Step(EngineRuntime.Current.Input, Time.unscaledDeltaTime, Time.timeScale == 0f);
    }

    /// <summary>One frame of desktop input; <paramref name="paused"/> lets only the pause binding through.</summary>
    public void Step(InputState input, float dt, bool paused)
    {
        // An open panel (pause, key bindings, end of the flight) answers its own keys: Esc there goes back.
        bool panel = Game.UI.Kit.NavigablePanel.AnyOpen;
        if (!panel && !Game.UI.Kit.NavigablePanel.ChangedThisFrame && KeyBindings.WasPressed(input, FlightAction.Pause)) onPause?.Invoke();
        var ic = InputControl.Instance;
        if (ic == null) return;
        if (!paused && !panel && KeyBindings.WasPressed(input, FlightAction.Autopilot))
        {
            bool was = Game.Modes.Autopilot.ScriptedPilot.Flying;
            Game.Modes.Autopilot.ScriptedPilot.Toggle();
            // Each switch says so: otherwise only the stick moving by itself tells who flies.
            bool now = Game.Modes.Autopilot.ScriptedPilot.Flying;
            if (now != was) InputControl.Autopilot_Switched(now);
        }
        // The key that closed a panel (Enter on "Continue" is also the bomb key) must not act in the flight too.
        bool blocked = paused || panel || Game.UI.Kit.NavigablePanel.ChangedThisFrame;
        // While the scripted pilot flies, the player's keys stay off the controls (pressing O takes over);
        // the guns and the bombs stay the player's.
        if (Game.Modes.Autopilot.ScriptedPilot.Flying)
        {
            ReleaseHeld(ic, keepFire: !blocked);
            if (blocked) return;
            Fire(input, ic);
            if (KeyBindings.WasPressed(input, FlightAction.Bomb)) ic.Bomb_Click();
            return;
        }
        if (blocked)
        {
            // Nothing may stay pressed behind the pause menu.
            ReleaseHeld(ic);
            return;
        }

        if (KeyBindings.WasPressed(input, FlightAction.Level))
        {
            // Level at once, whatever the keys had swung the stick to; a key still held swings on from level.
            ic.PointLevel();
            _aim = ic.Direction;
        }
        SteerStick(input, ic, dt);

        float throttle = (KeyBindings.IsHeld(input, FlightAction.ThrottleUp) ? 1f : 0f) - (KeyBindings.IsHeld(input, FlightAction.ThrottleDown) ? 1f : 0f);
        if (throttle != 0f) RadialSlider.EngineValue = RadialSlider.EngineValue + throttle * KeyBindings.ThrottleRate * dt;

        if (KeyBindings.WasPressed(input, FlightAction.Flaps)) ic.Flaps_StatusChange();
        if (KeyBindings.WasPressed(input, FlightAction.Gear)) ic.Gear_StatusChange();
        if (KeyBindings.WasPressed(input, FlightAction.Brakes)) ic.Break_StatusChange();
        if (KeyBindings.WasPressed(input, FlightAction.Bomb)) ic.Bomb_Click();
        if (KeyBindings.WasPressed(input, FlightAction.HalfRoll)) ic.HalfRoll_Click();

        Fire(input, ic);
        bool boost = KeyBindings.IsHeld(input, FlightAction.Boost);
        if (boost != _boostHeld)
        {
            _boostHeld = boost;
            if (boost) ic.BoostEngine_PointerDown(); else ic.BoostEngine_PointerUp();
        }
    }

    private void Fire(InputState input, InputControl ic)
    {
        bool fire = KeyBindings.IsHeld(input, FlightAction.Fire);
        if (fire == _fireHeld) return;
        _fireHeld = fire;
        if (fire) ic.FirePointerDown(); else ic.FirePointerUp();
    }

    private void ReleaseHeld(InputControl ic, bool keepFire = false)
    {
        if (_fireHeld && !keepFire) { _fireHeld = false; ic.FirePointerUp(); }
        if (_boostHeld) { _boostHeld = false; ic.BoostEngine_PointerUp(); }
        if (_keysHeld) { _keysHeld = false; ic.SetDeviceStick(null); }
    }

    private void SteerStick(InputState input, InputControl ic, float dt)
    {
        var keys = new Vector2(
            (KeyBindings.IsHeld(input, FlightAction.StickRight) ? 1f : 0f) - (KeyBindings.IsHeld(input, FlightAction.StickLeft) ? 1f : 0f),
            (KeyBindings.IsHeld(input, FlightAction.StickUp) ? 1f : 0f) - (KeyBindings.IsHeld(input, FlightAction.StickDown) ? 1f : 0f));
        // The engine's stick axes already point y up (the backend turns the pad's y-down round).
        var pad = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        float max = ic.Stick.MaxModule;

        if (keys != Vector2.Zero)
        {
            // Keys swing the stick from where the nose is asked to point now, so a short tap is a
            // small correction and a long hold goes all the way round to the keys' direction.
            if (!_keysHeld) _aim = ic.Direction.LengthSquared() > 0f ? Vector2.Normalize(ic.Direction) : new Vector2(1, 0);
            // The level key's trim is its own (up to 25° off the horizon); the pilot asked for level, so the keys swing from there.
            if (!_keysHeld && ic.LevelHold) _aim = new Vector2(_aim.X < 0f ? -1f : 1f, 0f);
            _keysHeld = true;
            _aim = RotateTowards(_aim, Vector2.Normalize(keys), KeyBindings.KeyTurnRate * dt);
            ic.SetDeviceStick(_aim * max);
        }
        else if (pad.Length() > KeyBindings.PadDeadZone)
        {
            _keysHeld = true;
            _aim = Vector2.Normalize(pad);
            float reach = Math.Clamp((pad.Length() - KeyBindings.PadDeadZone) / (1f - KeyBindings.PadDeadZone), 0f, 1f);
            ic.SetDeviceStick(_aim * MathF.Max(reach, 0.05f) * max);
        }
        else if (_keysHeld)
        {
            _keysHeld = false;
            ic.SetDeviceStick(null);
        }
    }

    /// <summary>
    /// Turns unit vector <paramref name="from"/> towards <paramref name="to"/> by at most
    /// <paramref name="maxDegrees"/>, the short way; a target (nearly) behind is swung round over the
    /// top, never through the ground: the stick pointed back asks the airplane to pull up and round,
    /// and a degree below the horizon must not turn that into a dive. Nor may a swing to a target at or
    /// above the horizon pass straight down on its way: the level key trims the stick up to 25° below
    /// the horizon, and the short way from there to "back" would push the nose over into the ground.
    /// </summary>
    public static Vector2 RotateTowards(Vector2 from, Vector2 to, float maxDegrees)
    {
        float a = MathF.Atan2(from.Y, from.X);
        float b = MathF.Atan2(to.Y, to.X);
        float diff = b - a;
        while (diff > MathF.PI) diff -= 2 * MathF.PI;
        while (diff <= -MathF.PI) diff += 2 * MathF.PI;
        if (MathF.Abs(diff) > OverTheTop * MathF.PI / 180f || (to.Y > -0.02f && PassesStraightDown(a, diff)))
        {
            // Of the two ways round, take the one whose middle points up.
            float ccw = diff > 0 ? diff : diff + 2 * MathF.PI;
            diff = MathF.Sin(a + ccw / 2) >= 0 ? ccw : ccw - 2 * MathF.PI;
        }
        float step = maxDegrees * MathF.PI / 180f;
        if (MathF.Abs(diff) <= step) return to;
        float r = a + MathF.Sign(diff) * step;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    // True when the swing from angle a by diff (radians, signed) goes through straight down, not just
    // starting there (a stick held straight down pulls out the short way).
    private static bool PassesStraightDown(float a, float diff)
    {
        float toDown = (-MathF.PI / 2 - a) * MathF.Sign(diff);
        while (toDown < 0f) toDown += 2 * MathF.PI;
        while (toDown >= 2 * MathF.PI) toDown -= 2 * MathF.PI;
        return toDown > 0.02f && toDown < MathF.Abs(diff);
    }

    /// <summary>A target this far round (degrees) or more counts as behind and is swung to over the top.</summary>
    public const float OverTheTop = 170f;
}
