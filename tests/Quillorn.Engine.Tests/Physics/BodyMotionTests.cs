/*
 * Verifies how rigid bodies move and how they stay in step with transforms, colliders and parents.
 * Tests build bodies with the fixture's Ball, Box and Ground helpers or by hand, advance with
 * Steps, where 50 steps make one second, and compare with hand-worked physics. Ground's top lies
 * at y = 0, which the resting heights rely on. Many tests set gravity scale to zero so that only
 * the motion under test remains.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

public sealed class BodyMotionTests : PhysicsFixture
{
    /// <summary>
    /// Exact free fall over one second is 4.905 units at scale 1. Updating velocity before position
    /// in 50 steps of 0.02 s gives 9.81 × 0.0004 × 1275 = 5.003, about 0.098 further, so the range
    /// is widened downwards only. The slack grows with the scale, leaving almost none at zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void FreeBodyFallsByHalfGTSquaredTimesItsGravityScale(float scale)
    {
        var rb = Ball(new Vector2(0, 100));
        rb.gravityScale = scale;
        Steps(50); // one second
        float expected = 100f - 0.5f * 9.81f * scale;
        Assert.InRange(rb.position.Y, expected - 0.12f * scale - 1e-4f, expected + 1e-4f);
        // The transform follows the body.
        Assert.Equal(rb.position.Y, rb.transform.position.Y, 4);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
    }

    /// <summary>
    /// An upward force of 5 applied one unit to the right of the centre gives a positive,
    /// counter-clockwise torque; through the centre it gives none.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void ForceAtAPointOffTheCentreTurnsTheBody(bool offCentre, float expectedTurnSign)
    {
        var rb = Box(new Vector2(0, 10), new Vector2(2, 1));
        rb.gravityScale = 0;
        for (int i = 0; i < 10; i++)
        {
            // Rebuilt on each pass because the body moves and turns: the local offset is rotated
            // into world space so that the force keeps acting on the same spot of the box.
            var at = rb.worldCenterOfMass + (offCentre ? rb.GetRelativeVector(new Vector2(1, 0)) : Vector2.Zero);
            rb.AddForceAtPosition(new Vector2(0, 5), at);
            Steps(1);
        }
        Assert.Equal(expectedTurnSign, MathF.Sign(rb.angularVelocity));
        Assert.True(rb.velocity.Y > 0);
        if (!offCentre) Assert.Equal(0f, rb.rotation, 5);
        else Assert.True(rb.rotation > 1f);
    }

    /// <summary>
    /// The impulse shows before any step: 4 / 2 = 2. The force needs the step: 100 / 2 × 0.02 adds
    /// 1, making 3.
    /// </summary>
    [Fact]
    public void ImpulseChangesVelocityAtOnceAndForceOverAStep()
    {
        var rb = Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        rb.mass = 2;
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.AddForce(new Vector2(100, 0));
        Steps(1);
        Assert.Equal(2f + 100f / 2f * 0.02f, rb.velocity.X, 3);
    }

    /// <summary>
    /// Equal boxes centred at x = 0 and x = 4 put the centre of mass at 2, and setting the mass by
    /// hand must not move it.
    /// </summary>
    [Fact]
    public void SetMassOverridesButKeepsTheCentreFromTheShapes()
    {
        var go = new GameObject("Plane");
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var tail = go.AddComponent<BoxCollider2D>();
        tail.size = new Vector2(2, 2);
        tail.offset = new Vector2(4, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Equal(1f, rb.mass, 4); // a body weighs 1 kg until told otherwise
        rb.mass = 50;
        Assert.Equal(50f, rb.mass, 3);
        Assert.Equal(2f, rb.centerOfMass.X, 3);
        float inertia = rb.inertia;
        rb.useAutoMass = true;
        Assert.Equal(8f, rb.mass, 3); // two 2×2 boxes at density 1
        Assert.Equal(2f, rb.centerOfMass.X, 3);
        // With the shapes unchanged, inertia is proportional to mass, so going from 50 kg to 8 kg
        // scales it by 8 / 50.
        Assert.Equal(inertia * 8f / 50f, rb.inertia, 2);
    }

    [Fact]
    public void ConstantForceWorksEveryStep()
    {
        var rb = Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        rb.gameObject.AddComponent<ConstantForce2D>().force = new Vector2(1, 0);
        Steps(50);
        Assert.Equal(1f, rb.velocity.X, 2); // 1 N on 1 kg for 1 s
    }

    /// <summary>
    /// Each case wraps one call in a delegate so that the exception surfaces inside Assert.Throws,
    /// which accepts exactly ArgumentException and no subclass. The steps afterwards show that the
    /// refused value left no trace in the body's state.
    /// </summary>
    [Theory]
    [InlineData("velocity")]
    [InlineData("angularVelocity")]
    [InlineData("position")]
    [InlineData("AddForce")]
    [InlineData("AddForceAtPosition")]
    [InlineData("mass")]
    [InlineData("gravityScale")]
    [InlineData("MovePosition")]
    public void NonFiniteValuesAreRefusedBeforeTheyReachTheBody(string member)
    {
        var rb = Ball(new Vector2(0, 10));
        var before = rb.position;
        Action set = member switch
        {
            "velocity" => () => rb.velocity = new Vector2(float.NaN, 0),
            "angularVelocity" => () => rb.angularVelocity = float.PositiveInfinity,
            "position" => () => rb.position = new Vector2(0, float.NaN),
            "AddForce" => () => rb.AddForce(new Vector2(float.NaN, 1)),
            "AddForceAtPosition" => () => rb.AddForceAtPosition(Vector2.One, new Vector2(float.NegativeInfinity, 0)),
            "mass" => () => rb.mass = float.NaN,
            "gravityScale" => () => rb.gravityScale = float.NaN,
            _ => () => rb.MovePosition(new Vector2(float.NaN, float.NaN)),
        };
        Assert.Throws<ArgumentException>(set);
        Steps(5);
        Assert.True(float.IsFinite(rb.position.X) && float.IsFinite(rb.position.Y));
        Assert.True(float.IsFinite(rb.velocity.X) && float.IsFinite(rb.velocity.Y));
        Assert.NotEqual(before, rb.position); // still simulating: it fell
    }

    /// <summary>
    /// Both position and rotation must be readable from the body at once, before a step. One step
    /// at 1 unit per second then adds 0.02 to x, which shows the velocity survived the teleport.
    /// </summary>
    [Fact]
    public void MovingTheTransformByHandTeleportsTheBodyAndKeepsItsVelocity()
    {
        var rb = Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        rb.velocity = new Vector2(1, 0);
        Steps(10);
        rb.transform.position = new Vector2(50, 20);
        rb.transform.rotation = 30;
        Assert.Equal(new Vector2(50, 20), rb.position);
        Assert.Equal(30f, rb.rotation, 3);
        Steps(1);
        Assert.Equal(50.02f, rb.position.X, 3);
        Assert.Equal(20f, rb.position.Y, 3);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
    }

    [Fact]
    public void MovingAParentTeleportsTheBodyBelowIt()
    {
        var holder = new GameObject("Holder");
        var rb = Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        // The holder sits at the origin, so the ball's local position becomes (0, 10); shifting
        // the holder by 5 then moves the ball to (5, 10) in world space without touching that
        // local value.
        rb.transform.SetParent(holder.transform);
        holder.transform.position = new Vector2(5, 0);
        Assert.Equal(new Vector2(5, 10), rb.position);
        Steps(3);
        Assert.Equal(new Vector2(5, 10), rb.transform.position);
        Assert.Equal(new Vector2(0, 10), rb.transform.localPosition);
    }

    /// <summary>
    /// The wing starts at world (3, 5), and 10 units per second for one second brings it to (13,
    /// 5). Point queries at both places prove that the collision shape itself moved and left
    /// nothing behind.
    /// </summary>
    [Fact]
    public void ColliderOnAChildMovesWithTheParentBody()
    {
        Ground();
        var plane = new GameObject("Plane");
        plane.transform.position = new Vector2(0, 5);
        var rb = plane.AddComponent<Rigidbody2D>();
        var wing = new GameObject("Wing", plane.transform);
        wing.transform.localPosition = new Vector2(3, 0);
        var wingBox = wing.AddComponent<BoxCollider2D>();
        Assert.Same(rb, wingBox.attachedRigidbody);
        rb.gravityScale = 0;
        rb.velocity = new Vector2(10, 0);
        Steps(50);
        Assert.Equal(13f, wingBox.bounds.center.X, 1);
        Assert.Equal(5f, wingBox.bounds.center.Y, 1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(13, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 5)));
        Assert.Equal(13f, wing.transform.position.X, 3);
        Assert.Equal(5f, wing.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-2f, 1f)]
    public void MirroredConcaveChildOutlineLandsWhereItsTransformPutsIt(float sx, float sy)
    {
        // An L-shaped outline on a mirrored child: concave, so it must be split, and mirrored,
        // so its winding must be turned back.
        var body = new GameObject("Body");
        var rb = body.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var part = new GameObject("Part", body.transform);
        part.transform.localPosition = new Vector2(10, 0);
        part.transform.localScale = new Vector2(sx, sy);
        var poly = part.AddComponent<PolygonCollider2D>();
        // The L fills a 2×2 square except its upper right quarter, so (1.5, 1.5) lies in the notch
        // and must miss although it is within the bounds.
        poly.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.True(poly.Fixtures.Count >= 2);
        foreach (var (local, inside) in new[] { (new Vector2(0.5f, 0.5f), true), (new Vector2(1.5f, 0.5f), true), (new Vector2(0.5f, 1.5f), true), (new Vector2(1.5f, 1.5f), false) })
        {
            // Sample points go through the same transform as the outline. With scale (-2, 1), for
            // example, the notch point lands at world (7, 1.5).
            var world = part.transform.TransformPoint(local);
            Assert.Equal(inside, poly.OverlapPoint(world));
        }
    }

    /// <summary>
    /// A regular 24-sided outline of radius 2 comes no nearer the centre than 2 × cos(7.5°) = 1.98,
    /// so 1.8 is inside in any direction and 2.2 is outside. The centre query would catch a hole
    /// left by the split.
    /// </summary>
    [Fact]
    public void ManyCornersAreSplitUnderAethersVertexLimit()
    {
        var go = new GameObject("Gear");
        var poly = go.AddComponent<PolygonCollider2D>();
        var pts = new Vector2[24];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f;
        }
        poly.points = pts;
        Assert.True(poly.Fixtures.Count > 1);
        Assert.True(poly.OverlapPoint(Vector2.Zero));
        Assert.True(poly.OverlapPoint(new Vector2(1.8f, 0)));
        Assert.False(poly.OverlapPoint(new Vector2(2.2f, 0)));
    }

    /// <summary>
    /// The extra 0.01 s frame is too short for another step, so drawing falls halfway between the
    /// last two poses. At 1 unit per step that is 0.5 behind the body's own position.
    /// </summary>
    [Fact]
    public void DrawingBlendsTheLastTwoStepPoses()
    {
        var rb = Ball(new Vector2(0, 10));
        rb.gravityScale = 0;
        rb.velocity = new Vector2(50, 0); // 1 unit per step
        Rt.RunFrames(10, 50);
        Rt.Frame(0.01); // half a step past the last one
        var m = rb.transform.RenderMatrix;
        Assert.Equal(rb.position.X - 0.5f, m.M31, 3);
        Assert.Equal(10f, m.M32, 3);
    }

    /// <summary>
    /// Exact equality is intended: a body out of the simulation must not drift at all, whether its
    /// object is inactive or simulation is turned off.
    /// </summary>
    [Fact]
    public void DeactivatedOrUnsimulatedBodyStopsAndResumes()
    {
        var rb = Ball(new Vector2(0, 10));
        Steps(10);
        float y = rb.position.Y;
        rb.gameObject.SetActive(false);
        Steps(10);
        Assert.Equal(y, rb.position.Y);
        rb.gameObject.SetActive(true);
        Steps(1);
        Assert.True(rb.position.Y < y);
        y = rb.position.Y;
        rb.simulated = false;
        Steps(10);
        Assert.Equal(y, rb.position.Y);
    }

    [Fact]
    public void DestroyingTheBodyLeavesItsCollidersStatic()
    {
        var rb = Ball(new Vector2(0, 10));
        var col = rb.GetComponent<CircleCollider2D>()!;
        EngineObject.Destroy(rb);
        Steps(1); // the destroy lands at the end of this frame
        // Read only after the destroy has landed, since the ball can still fall during that frame.
        // From here the collider must stay put, remain findable by queries and belong to no body.
        var at = col.transform.position;
        Steps(10);
        Assert.Null(col.attachedRigidbody);
        Assert.Equal(at, col.transform.position);
        Assert.NotNull(Physics2D.OverlapPoint(at));
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
    }

    /// <summary>
    /// The 2×2 box hangs on a child, so the body has no collider of its own object and must pick up
    /// the child's. Resting on ground at y = 0 puts its centre at 1; the 3 unit drop takes about
    /// 0.8 s of the 3 s simulated.
    /// </summary>
    [Fact]
    public void PrefabBuiltBodyWithChildColliderLandsWhereItIsPlaced()
    {
        Ground();
        var prefab = new Prefab("Crate", go =>
        {
            // Body before collider here; the other order is covered by the helpers above.
            go.AddComponent<Rigidbody2D>().mass = 5;
            var skin = new GameObject("Skin", go.transform);
            skin.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        });
        var crate = EngineObject.Instantiate(prefab, new Vector2(7, 4), 0);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(7, 4), rb.position);
        Assert.Same(rb, crate.GetComponentInChildren<BoxCollider2D>()!.attachedRigidbody);
        Steps(150);
        Assert.Equal(1f, rb.position.Y, 1); // resting on the ground, not through it
        Assert.Equal(7f, rb.position.X, 1);
    }

    [Fact]
    public void ReparentedColliderJoinsTheNewBody()
    {
        var a = Box(new Vector2(0, 10), Vector2.One, "A");
        var b = Box(new Vector2(20, 10), Vector2.One, "B");
        a.gravityScale = b.gravityScale = 0;
        var part = new GameObject("Part", a.transform);
        var col = part.AddComponent<CircleCollider2D>();
        Assert.Same(a, col.attachedRigidbody);
        // Keeping the local position rather than the world one puts the part at the new body's
        // centre, (20, 10). Rising at 5 units per second for one second then takes it to y = 15.
        part.transform.SetParent(b.transform, worldPositionStays: false);
        Assert.Same(b, col.attachedRigidbody);
        // One is the box's own collider; the moved circle must have left this count and joined the
        // other.
        Assert.Equal(1, a.attachedColliderCount);
        Assert.Equal(2, b.attachedColliderCount);
        b.velocity = new Vector2(0, 5);
        Steps(50);
        Assert.Equal(15f, col.bounds.center.Y, 1);
    }

    /// <summary>
    /// Four seconds at rest let the box fall asleep. Disabling the ground collider has to wake it,
    /// otherwise it would hang in the air. Half a second of free fall is about 1.2 units, taking it
    /// from 0.5 to roughly -0.7, past the limit of -0.5.
    /// </summary>
    [Fact]
    public void ASleepingBodyFallsWhenItsSupportGoesAway()
    {
        var ground = Ground();
        var rb = Box(new Vector2(0, 0.5f), Vector2.One);
        Steps(200);
        Assert.True(rb.IsSleeping());
        ground.GetComponent<BoxCollider2D>()!.enabled = false;
        Steps(25);
        Assert.True(rb.position.Y < -0.5f, $"still at {rb.position.Y}");
    }
}
