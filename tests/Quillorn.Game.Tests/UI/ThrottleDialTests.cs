/*
 * Checks the round throttle dial, from the arithmetic that turns a point into a throttle value to
 * a finger holding the dial. A point becomes a fraction of a turn, the fraction becomes a throttle
 * between 0 and 1, and the result lands in the static RadialSlider.EngineValue, which the tests
 * read back.
 */
using System.Numerics;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Input;

namespace Quillorn.Game.Tests.UI;

public class ThrottleDialTests
{
    [Theory]
    [InlineData(-1, 0, 0.0)]    // left
    [InlineData(0, 1, 0.25)]    // top
    [InlineData(1, 0, 0.5)]     // right
    [InlineData(0, -1, 0.75)]   // bottom
    public void Turn_grows_clockwise_from_the_left(float x, float y, double turn)
        => Assert.Equal(turn, RadialSlider.TurnFraction(new Vector2(x, y)), 4);

    /// <summary>
    /// Throttle falls as the turn grows: it is (0.741 - turn) / 0.29, so 0.596 gives 0.145 / 0.29 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.451, 1.0)]
    [InlineData(0.741, 0.0)]
    [InlineData(0.596, 0.5)]
    public void Turn_maps_to_throttle(double turn, double throttle)
        => Assert.Equal(throttle, RadialSlider.ThrottleOfTurn((float)turn), 3);

    /// <summary>
    /// The upper right is 0.375 of a turn, before the full end at 0.451, and gives 1. The lower
    /// left is 0.875, beyond idle at 0.741, and gives 0. The lower right gives 0.116 / 0.29 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f)]     // upper right: past full, stops at the range end
    [InlineData(-1, -1, 0f)]   // lower left: past idle
    [InlineData(1, -1, 0.4f)]     // lower right: 0.625 of a turn
    public void Dial_clamps_to_its_range_and_throttle_stays_in_0_1(float x, float y, float throttle)
    {
        using var rig = new HudRig();
        var dial = new GameObject("dial").AddComponent<RadialSlider>();
        rig.Frame();
        dial.SetFromLocal(new Vector2(x, y));
        Assert.InRange(dial.m_targetAngle, dial.minAngle, dial.maxAngle);
        Assert.Equal(throttle, RadialSlider.EngineValue, 3);
    }

    [Fact]
    public void The_nearest_new_finger_holds_the_dial_and_drives_the_throttle()
    {
        using var rig = new HudRig();
        var dial = new GameObject("dial").AddComponent<RadialSlider>();
        var centre = new Vector2(1000, 150);
        dial.screenPosition = () => centre;
        dial.screenToLocal = p => p - centre;
        rig.Frame();
        Assert.Equal(0f, RadialSlider.EngineValue);
        // At idle the arc is not empty: a throttle of 0 is shown as a fill of 0.1.
        Assert.Equal(0.1f, dial.Value, 5);

        rig.Frame(s => { s.SetTouch(3, new Vector2(1080, 150), true); s.SetTouch(4, new Vector2(100, 100), true); });
        // Finger 3 is 80 px from the centre and finger 4 about 900 px, so the dial takes finger 3.
        dial.OnPointerDown(rig.Rt.Input.touches);
        Assert.Equal(3, dial.fingerID);
        // Straight right of the centre: a half turn, just under full throttle.
        rig.Frame(s => s.SetTouch(3, new Vector2(1100, 150), true));
        Assert.Equal(RadialSlider.ThrottleOfTurn(0.5f), RadialSlider.EngineValue, 3);
        Assert.Equal(RadialSlider.ArcFill(RadialSlider.EngineValue), dial.Value, 4);

        dial.OnPointerUp();
        Assert.False(dial.isPointerDown);
        float kept = RadialSlider.EngineValue;
        // Straight below the centre is 0.75 of a turn, which would give a throttle of 0 if the
        // finger still held the dial. The kept value shows that it was let go.
        rig.Frame(s => s.SetTouch(3, new Vector2(1000, 50), true));
        Assert.Equal(kept, RadialSlider.EngineValue);
    }
}
