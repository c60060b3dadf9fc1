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
