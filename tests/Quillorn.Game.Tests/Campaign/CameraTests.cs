using Game.Cameras;
using Quillorn.Engine;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public class CameraTests
{
    [Theory]
    [InlineData(0f, -13f)]
    [InlineData(0.05f, -13f)]
    [InlineData(16f, -16.5f)]
    [InlineData(32f, -20f)]
    [InlineData(80f, -20f)]
    public void The_camera_stands_off_farther_with_speed(float speed, float depth) =>
        Assert.Equal(depth, new CameraScaler().Invoke(speed), 3);

    [Fact]
    public void A_jump_is_followed_at_the_step_limit_not_at_once()
    {
        var m = new MoveVector { maxDistanceDelta = new System.Numerics.Vector3(2f, 2f, 0.1f) };
        m.SetDelta(7f, -3f, 1f);
        Assert.Equal(new System.Numerics.Vector3(2f, -2f, 0.1f), m.GetValue);
        Assert.Equal(new System.Numerics.Vector3(2f, -1f, 0f), m.GetValue); // the depth's remainder was dropped
        Assert.Equal(new System.Numerics.Vector3(2f, 0f, 0f), m.GetValue);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 0f), m.GetValue);
        Assert.Equal(System.Numerics.Vector3.Zero, m.GetValue);
    }

    [Fact]
    public void An_average_starts_low_and_ramps_up()
    {
        var a = AverageData.Create(4);
        float[] seen = new float[6];
        for (int i = 0; i < 6; i++) { a.Push(8f); seen[i] = a.average; }
        Assert.Equal([2f, 4f, 6f, 8f, 8f, 8f], seen);
    }

    [Fact]
    public void The_jet_lowers_the_view_half_as_much_at_the_same_speed()
    {
        float Lowered(float maxSpeed)
        {
            var y = new CameraYMover { maxSpeed = maxSpeed, maxY = 18f, maxDeltaY = 100f, avrSpeed = AverageData.Create(1) };
            y.Step(35f);
            return y.Offset;
        }
        Assert.Equal(-18f, Lowered(35f), 3);
        Assert.Equal(-9f, Lowered(70f), 3);
    }

    /// <summary>
    /// Over flat ground at 0, at the usual view size 13 with the view just above the airplane: the ground
    /// stays above the bottom controls (35 % of the view) as long as the widening can reach, and the
    /// airplane is never pushed above 78 % of the view.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false)]   // on the runway: the usual view already shows the ground above the controls
    [InlineData(4f, 1f, true)]      // strafing at ~45 m: the view is lowered, not widened
    [InlineData(8f, 1f, true)]
    [InlineData(15f, 1.34f, true)]  // ~165 m: widened
    [InlineData(27f, 2.42f, true)]  // ~300 m: a bomb can be watched to the ground
    [InlineData(45f, 3f, true)]     // past the widest view: it looks down as far as the airplane allows
    public void The_view_keeps_the_ground_above_the_bottom_controls_and_widens_as_the_airplane_climbs(float height, float widen, bool lowered)
    {
        const float size0 = 13f, groundLine = 0.35f, airplaneLine = 0.78f;
        float w = CameraHandler.GroundWiden(size0, height, groundLine, airplaneLine, 3f);
        Assert.Equal(widen, w, 2);
        float size = size0 * w, viewY = height + 0.5f;
        float y = CameraHandler.GroundFramedY(viewY, size, height, 0f, groundLine, airplaneLine);
        float Share(float at) => (at - y + size) / (2f * size);
        Assert.Equal(lowered, y < viewY - 1e-4f);
        Assert.True(y <= viewY + 1e-4f, "the framing never lifts the view");
        Assert.InRange(Share(height), 0f, airplaneLine + 1e-4f);
        if (w < 3f) Assert.True(Share(0f) >= groundLine - 1e-4f, $"ground at {Share(0f):0.000} of the view, under the controls");
    }

    [Fact]
    public void A_one_off_shake_fades_in_over_ten_updates_then_fades_out_and_ends()
    {
        var s = new CameraShakeInstance(2f, 0.1f, 0.2f, 2f);
        for (int i = 0; i < 10; i++) { Assert.Equal(CameraShakeState.FadingIn, s.CurrentState); s.Update(0.02f); }
        Assert.True(s.NormalizedFadeTime >= 1f - 1e-4f);
        s.Update(0.02f);
        Assert.Equal(CameraShakeState.FadingOut, s.CurrentState);
        int n = 0;
        while (s.CurrentState != CameraShakeState.Inactive && n < 500) { s.Update(0.02f); n++; }
        Assert.InRange(n, 95, 101);
        Assert.False(s.IsShaking);
    }

    [Fact]
    public void Two_shakers_with_one_name_register_as_name_and_name_1()
    {
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-shake-" + Guid.NewGuid().ToString("N")) });
        BaseCameraShake.InstanceList.Clear();
        try
        {
            var a = new GameObject("Shaker").AddComponent<FixedCameraShaker>();
            var b = new GameObject("Shaker").AddComponent<FixedCameraShaker>();
            rt.Frame(0.02);
            Assert.Same(a, BaseCameraShake.InstanceList["Shaker"]);
            Assert.Same(b, BaseCameraShake.InstanceList["Shaker_1"]);
            Assert.Equal("Shaker_1", b.gameObject.name);
        }
        finally { BaseCameraShake.InstanceList.Clear(); }
    }
}

/// <summary>The flight camera keeps the ground in the picture at the height the scripted pilot cruises at, for every airplane.</summary>
public class GroundInViewTests
{
    public static TheoryData<global::Game.Airplane.Params.AirplaneType> Types => new(Enum.GetValues<global::Game.Airplane.Params.AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void At_cruise_height_the_ground_stays_above_the_bottom_controls(global::Game.Airplane.Params.AirplaneType type)
    {
        var design = Content.Airplanes.AirplaneCatalog.Get(type);
        var h = new CameraHandler { maxGroundSize = Content.Levels.CompanyScene.GroundViewSize, sizePerFarness = design.CameraSize / 13f };
        h.scaler.minFarness = -13f;
        h.scaler.maxFarness = -13f * 1.45f;
        // The usual view at full speed, and the widest the ground may ask for.
        float usual = 13f * 1.45f * h.sizePerFarness;
        float widest = MathF.Max(h.maxGroundSize, h.maxWiden * usual);
        // Cruise: the pilot's height over the highest ground ahead, plus a hill's worth below it.
        float height = new global::Game.Modes.Autopilot.ScriptedPilot().safeHeight + 6f;
        float w = CameraHandler.GroundWiden(usual, height, h.groundLine, h.airplaneLine, widest / usual);
        float size = usual * w, viewY = height;
        float y = CameraHandler.GroundFramedY(viewY, size, height, 0f, h.groundLine, h.airplaneLine);
        float groundShare = (0f - y + size) / (2f * size);
        Assert.True(groundShare >= h.groundLine - 1e-3f, $"{type}: ground at {groundShare:0.00} of the view at {height * 11:0} m");
        Assert.True((height - y + size) / (2f * size) <= h.airplaneLine + 1e-3f);
    }
}
