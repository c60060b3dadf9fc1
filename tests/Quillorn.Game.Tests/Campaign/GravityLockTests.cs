/*
 * Drops a round airplane onto a static runway carrying GravityLockEventer and reads its
 * gravityScale after repeated touches, once with the Gravitation modifier off and once with it on.
 * Statics are reset first because the modifier is set through a static call.
 */
using Game.ControlPoint;
using Game.Load;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public sealed class GravityLockTests : IDisposable
{
    public void Dispose() => FlightFixture.ResetStatics();

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.05f)]
    public void The_second_touch_of_a_landing_surface_locks_gravity_only_with_the_modifier(bool gravitation, float gravityAfter)
    {
        FlightFixture.ResetStatics();
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-gravity-" + Guid.NewGuid().ToString("N")) });
        FlightSession.SetModifier(global::Game.Params.GameModifierTypes.Gravitation, gravitation);
        var ground = new GameObject("Runway");
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        ground.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(100f, 1f);
        var lockEventer = ground.AddComponent<GravityLockEventer>();
        var plane = new GameObject("Airplane") { tag = global::Game.Params.TagInfo.airplane };
        plane.transform.position = new System.Numerics.Vector2(0, 3f);
        var body = plane.AddComponent<Rigidbody2D>();
        plane.AddComponent<CircleCollider2D>().radius = 0.5f;
        // Three touches: drop, lift off, drop again, and once more.
        for (int touch = 0; touch < 3; touch++)
        {
            // Steps 0.02 s at a time until cnt moves past this touch, for at most 100 frames (2
            // s), so a touch that never comes cannot hang the test.
            for (int i = 0; i < 100 && lockEventer.cnt == touch; i++) rt.Frame(0.02);
            // With the modifier on only the first touch gets a push; after the second the body is
            // left alone.
            if (touch == 0 || !gravitation) body.velocity = new System.Numerics.Vector2(0, 6f);
            rt.RunFrames(5, 50);
        }
        Assert.True(lockEventer.cnt >= 2);
        Assert.Equal(gravityAfter, body.gravityScale, 3);
    }
}
