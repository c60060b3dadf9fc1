using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

/// <summary>
/// Swept collision is asked for only in the steps where it can matter: fast things still stop at
/// thin walls, while a body rolling slowly on the ground costs no sweep (and no allocation).
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class SweptCollisionTests : PhysicsFixture
{
    private static GameObject Wall(float x, float thickness, RigidbodyType2D type)
    {
        var w = new GameObject("Wall");
        w.transform.position = new Vector2(x, 2f);
        w.AddComponent<BoxCollider2D>().size = new Vector2(thickness, 6f);
        if (type != RigidbodyType2D.Static) w.AddComponent<Rigidbody2D>().bodyType = type;
        return w;
    }

    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, RigidbodyType2D.Static)]
    [InlineData(CollisionDetectionMode2D.Continuous, RigidbodyType2D.Static)]
    [InlineData(CollisionDetectionMode2D.Discrete, RigidbodyType2D.Kinematic)]
    [InlineData(CollisionDetectionMode2D.Continuous, RigidbodyType2D.Kinematic)]
    public void A_fast_small_body_stops_at_a_thin_wall(CollisionDetectionMode2D mode, RigidbodyType2D wallType)
    {
        Wall(5f, 0.05f, wallType);
        var ball = Ball(new Vector2(0, 2f), 0.1f);
        ball.gravityScale = 0;
        ball.collisionDetectionMode = mode;
        ball.velocity = new Vector2(60f, 0); // 1.2 units a step: ten times the ball, twenty times the wall
        Steps(25);
        Assert.True(ball.position.X < 5f, $"the ball went through the wall to x={ball.position.X:F2}");
    }

    [Fact]
    public void A_continuous_body_rolling_slowly_on_the_ground_allocates_nothing()
    {
        Ground();
        var wheel = Ball(new Vector2(0, 0.5f), 0.5f);
        wheel.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        Steps(25);
        wheel.velocity = new Vector2(8f, 0);
        Steps(25);
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(100);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(wheel.velocity.X > 1f && MathF.Abs(wheel.position.Y - 0.5f) < 0.05f, $"the wheel should roll ({wheel.velocity}, {wheel.position})");
        Assert.Equal(0, bytes);
    }
}
