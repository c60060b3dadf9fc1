/*
 * Drives a JoystickControl with simulated fingers and checks the knob position, the reported
 * direction and what its listeners hear. Build wires the stick to a FakeStickView with fixed
 * geometry and to a recorder. Each test then sets touches through a rig frame, presses or releases
 * the pointer area, and moves the finger in a further frame. The touch has to be in place before
 * SimulateDown, because the press picks its finger from the current touches.
 */
using System.Numerics;
using Game.UI;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Keeps each notification in order of arrival, so tests can check the number of reports as
    /// well as their values.
    /// </summary>
    private sealed class Rec
    {
        public readonly List<Vector2> Directions = new();
        public readonly List<bool> Touches = new();
    }

    private static (JoystickControl Stick, FakeStickView View, Rec Heard, PointerArea Area) Build(HudRig rig)
    {
        var go = new GameObject("joystick");
        // The pointer area goes on a child before the first frame, since the stick looks for it
        // among its children.
        var area = new GameObject("area", go.transform).AddComponent<PointerArea>();
        var view = new FakeStickView();
        var js = go.AddComponent<JoystickControl>();
        js.stickView = view;
        var heard = new Rec();
        js.AddDirectionUpdateListener(heard.Directions.Add);
        js.AddTouchStartedListener(heard.Touches.Add);
        rig.Frame();
        return (js, view, heard, area);
    }

    [Fact]
    public void Starts_centred_with_no_direction_and_reports_the_first_deflection()
    {
        using var rig = new HudRig();
        var (js, view, heard, area) = Build(rig);
        Assert.Equal(Vector2.Zero, js.Direction);
        // Set-up alone gives the touch listener one false, so later expected lists begin with it.
        Assert.Equal(new[] { false }, heard.Touches);

        // The finger grabs the knob through the pointer area found among the children.
        rig.Frame(s => s.SetTouch(1, new Vector2(205, 200), true));
        area.SimulateDown();
        Assert.True(js.TouchStarted);
        Assert.Equal(1, js.Stick.TouchId);
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 250), true));
        // From no direction at all, the first deflection is reported (straight up).
        Assert.Single(heard.Directions);
        Assert.Equal(0f, heard.Directions[0].X, 4);
        Assert.Equal(1f, heard.Directions[0].Y, 4);
        // 50 px on screen is 50 × 1920 / 1280 = 75 canvas units. The grab was 5 px off centre, yet
        // the direction is straight up, so the knob follows the finger's place relative to the
        // base and not to the grab point.
        Assert.Equal(75f, view.Knob.Y, 2);
    }

    [Fact]
    public void Knob_clamps_dead_angle_holds_and_release_recentres_quietly()
    {
        using var rig = new HudRig();
        var (js, view, heard, area) = Build(rig);
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 200), true));
        area.SimulateDown();
        // Far to the right: the knob (75 canvas units across its half) stops with its edge on the 150 radius.
        rig.Frame(s => s.SetTouch(1, new Vector2(600, 200), true));
        Assert.Equal(new Vector2(75, 0), view.Knob);
        Assert.Equal(new Vector2(1, 0), js.Direction);
        int reports = heard.Directions.Count;

        // One degree round the base: the knob follows, the direction (and its listeners) do not.
        float r = MathF.PI / 180f;
        rig.Frame(s => s.SetTouch(1, new Vector2(200 + 400 * MathF.Cos(r), 200 + 400 * MathF.Sin(r)), true));
        // The knob rises by about 75 × sin 1° = 1.3 units, while the direction keeps its last
        // reported value until the turn is large enough.
        Assert.True(view.Knob.Y > 0);
        Assert.Equal(new Vector2(1, 0), js.Direction);
        Assert.Equal(reports, heard.Directions.Count);

        // Straight up: a real turn is reported.
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 600), true));
        int afterUp = heard.Directions.Count;
        Assert.Equal(reports + 1, afterUp);

        area.SimulateUp();
        Assert.False(js.TouchStarted);
        Assert.Equal(Vector2.Zero, view.Knob);
        Assert.Equal(Vector2.Zero, js.Direction);
        Assert.Equal(afterUp, heard.Directions.Count); // cleared without a notification
        // The first false comes from set-up, the other two entries from the press and the release.
        Assert.Equal(new[] { false, true, false }, heard.Touches);
        Assert.Null(js.Stick.TouchId);
    }

    [Fact]
    public void Only_the_owning_finger_steers_and_a_press_off_the_knob_is_inert()
    {
        using var rig = new HudRig();
        var (js, view, heard, area) = Build(rig);
        var locked = new List<int>();
        FlightLinks.LockSwipeFinger = locked.Add;
        // Finger 2 is off the knob (80 px, radius 50), finger 3 on it.
        rig.Frame(s => { s.SetTouch(2, new Vector2(280, 200), true); s.SetTouch(3, new Vector2(190, 200), true); });
        area.SimulateDown();
        Assert.Equal(3, js.Stick.TouchId);
        Assert.Equal(new[] { 3 }, locked);
        // Finger 2 moves straight up and finger 3 straight left, so a direction of (-1, 0) can
        // come just from finger 3.
        rig.Frame(s => { s.SetTouch(2, new Vector2(200, 500), true); s.SetTouch(3, new Vector2(100, 200), true); });
        Assert.Equal(new Vector2(-1, 0), js.Direction);
        area.SimulateDown(); // a second press while held changes nothing
        Assert.Equal(3, js.Stick.TouchId);
        area.SimulateUp();

        // Every finger off the knob: held, but never moves.
        rig.Frame(s => { s.SetTouch(3, new Vector2(100, 300), false); s.SetTouch(4, new Vector2(200, 280), true); });
        area.SimulateDown();
        Assert.True(js.TouchStarted);
        Assert.Null(js.Stick.TouchId);
        int n = heard.Directions.Count;
        rig.Frame(s => s.SetTouch(4, new Vector2(200, 500), true));
        Assert.Equal(n, heard.Directions.Count);
        Assert.Equal(Vector2.Zero, view.Knob);
    }

    [Fact]
    public void Stopped_sampling_ignores_the_finger_until_restarted()
    {
        using var rig = new HudRig();
        var (js, _, heard, area) = Build(rig);
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 200), true));
        area.SimulateDown();
        // Stopping pauses the sampling but does not end the touch: after IStartUpdate the same
        // finger steers again without a new press.
        js.IStopUpdate();
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 300), true));
        Assert.Empty(heard.Directions);
        js.IStartUpdate();
        rig.Frame(s => s.SetTouch(1, new Vector2(200, 320), true));
        Assert.Single(heard.Directions);
    }
}
