/*
 * Checks what rays, line casts, overlap tests and distance queries report about colliders, and the
 * layer names and masks that filter them. Most tests place a few walls along the x axis, query
 * from the origin and compare the result with distances worked out by hand. Queries are mostly
 * made straight after the objects are built or changed, without a physics step between, so they
 * also require the world to be up to date at that moment. Query settings are static on Physics2D,
 * so the tests that depend on one set it before they query.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// The box is 1 wide and 4 high around (x, 0), so a ray from the origin along +x meets its face
    /// at x - 0.5: a wall at 5 is hit at 4.5.
    /// </summary>
    private static BoxCollider2D Wall(string name, float x, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector2(x, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 4);
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Layer names to include, and the wall that must be hit; null means that the ray finds
    /// nothing.
    /// </summary>
    public static TheoryData<string, string?> Masks => new()
    {
        { "Enemy", "Near" },
        { "Ground", "Far" },
        { "Enemy,Ground", "Near" },
        { "Airplane", null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void RayHitsTheNearestColliderInsideItsMask(string layers, string? expected)
    {
        Wall("Far", 10, LayerMask.NameToLayer("Ground"));
        Wall("Near", 5, LayerMask.NameToLayer("Enemy"));
        // Shares a layer with Near and is just as far away, but behind the origin, so a ray that
        // ignored its direction could pick it.
        Wall("Behind", -5, LayerMask.NameToLayer("Enemy"));
        // The direction has length 2 on purpose: the distance must still come out as 4.5 world
        // units, not 2.25. The fraction is measured against the maximum distance, 4.5 / 100 =
        // 0.045.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 100, LayerMask.GetMask(layers.Split(',')));
        Assert.Equal(expected, hit ? hit.collider!.name : null);
        if (expected == "Near")
        {
            Assert.Equal(4.5f, hit.distance, 3);
            Assert.Equal(new Vector2(4.5f, 0), hit.point);
            Assert.Equal(new Vector2(-1, 0), hit.normal);
            Assert.Equal(0.045f, hit.fraction, 4);
        }
    }

    [Fact]
    public void RayStopsAtItsDistance()
    {
        // The near face is at 4.5, so a length of 4 falls short and 5 reaches it. The line casts
        // end at x = 6, past the face, and at x = 4, before it.
        Wall("Near", 5, 0);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5f));
        Assert.True(Physics2D.Linecast(Vector2.Zero, new Vector2(6, 0)));
        Assert.False(Physics2D.Linecast(Vector2.Zero, new Vector2(4, 0)));
    }

    [Fact]
    public void RaycastAllIsSortedAndReportsEachColliderOnce()
    {
        // Created out of distance order, so returning hits in creation order would fail.
        Wall("C", 9, 0);
        Wall("A", 3, 0);
        Wall("B", 6, 0);
        // A concave collider made of several pieces still counts once.
        var go = new GameObject("U");
        go.transform.position = new Vector2(12, 0);
        go.AddComponent<PolygonCollider2D>().points = new[]
        {
            new Vector2(0, -1), new Vector2(3, -1), new Vector2(3, 1), new Vector2(2, 1),
            new Vector2(2, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1),
        };
        // At y = -0.5 the ray runs through the bottom bar of the U, below the notch that starts at
        // y = 0, and can cross more than one of its pieces. The first wall's face is at 3 - 0.5 =
        // 2.5.
        var hits = Physics2D.RaycastAll(new Vector2(0, -0.5f), Vector2.UnitX, 50);
        Assert.Equal(new[] { "A", "B", "C", "U" }, hits.Select(h => h.collider!.name));
        Assert.Equal(2.5f, hits[0].distance, 3);
    }

    [Theory]
    [InlineData(true, "Zone")]
    [InlineData(false, "Wall")]
    public void TriggersAreHitOnlyWhenQueriesHitTriggers(bool hitTriggers, string expected)
    {
        Wall("Zone", 3, 0, trigger: true);
        Wall("Wall", 6, 0);
        // The zone stands in front of the wall, so it hides the wall when triggers count and is
        // passed through when they don't.
        Physics2D.queriesHitTriggers = hitTriggers;
        Assert.Equal(expected, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider!.name);
        // Only the zone covers (3, 0), since the wall starts at 5.5; the point query must
        // therefore follow the same setting as the ray.
        Assert.Equal(hitTriggers, Physics2D.OverlapPoint(new Vector2(3, 0)) != null);
    }

    [Theory]
    [InlineData(true, "Inside", 0f)]
    [InlineData(false, "Wall", 5.5f)]
    public void RayFromInsideAColliderReportsItAtZeroUnlessTurnedOff(bool startIn, string expected, float distance)
    {
        Wall("Inside", 0, 0);
        Wall("Wall", 6, 0);
        // The first box covers the origin from -0.5 to 0.5. When starting inside counts, it is hit
        // at distance 0; otherwise it is skipped and the next face, at 6 - 0.5 = 5.5, is reported.
        Physics2D.queriesStartInColliders = startIn;
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(distance, hit.distance, 3);
    }

    [Fact]
    public void DisabledCollidersAreNotFound()
    {
        var w = Wall("Wall", 3, 0);
        w.enabled = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        w.enabled = true;
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        // Deactivating the object must hide the collider as well, even though the component itself
        // is still enabled.
        w.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 0), 1));
    }

    // A collider switched off with its object (or its parent) keeps its shape for a cheap switch-on: it
    // must still be out of the world while off, and back where the object is now, with its new size.
    [Theory]
    [InlineData(false, false)] // on its own static body
    [InlineData(true, false)]  // on a static rigidbody of the same object
    [InlineData(false, true)]  // the parent is switched off
    [InlineData(true, true)]
    public void A_collider_switched_off_and_on_is_gone_meanwhile_and_back_where_its_object_is(bool withBody, bool viaParent)
    {
        var root = new GameObject("Piece");
        var w = Wall("Wall", 3, 0);
        // The root is still at the origin here, so the wall stays at x = 3 and later follows the
        // root when that moves.
        w.transform.SetParent(root.transform);
        if (withBody) w.gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var off = viaParent ? root : w.gameObject;
        // The second round starts from a collider that has already been off and on once, which
        // catches state left behind by the first switch.
        for (int round = 0; round < 2; round++)
        {
            off.SetActive(false);
            Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
            Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 0), 1));
            off.SetActive(true);
            Assert.Equal(2.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 3);
        }
        // Moved or resized while off: found at the new place and size.
        off.SetActive(false);
        // Moving the root by 2 carries the wall's centre from 3 to 5, so its face is at 4.5. The
        // later width of 3 puts the face at 5 - 1.5 = 3.5.
        root.transform.position = new Vector2(2, 0);
        off.SetActive(true);
        Assert.Equal(5f - 0.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 3);
        off.SetActive(false);
        w.size = new Vector2(3, 4);
        off.SetActive(true);
        Assert.Equal(5f - 1.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 3);
    }

    [Theory]
    [InlineData(1.5f, 0f, 0.9f, false)]   // box: beside its side
    [InlineData(1.5f, 0f, 1.1f, true)]
    [InlineData(0.4f, 0f, 0.01f, true)]   // box: inside
    [InlineData(10.45f, 10.45f, 0.1f, false)] // circle: in the corner of its bounding box only
    [InlineData(10.45f, 10.45f, 0.2f, true)]
    public void OverlapCircleTestsTheShapeNotItsBox(float x, float y, float radius, bool expected)
    {
        var c = new GameObject("C").AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.transform.position = new Vector2(10, 10);
        // The box's right side is at 0.5, so a circle at x = 1.5 needs a radius of at least 1 to
        // touch it. The point (10.45, 10.45) is about 0.636 from the other circle's centre,
        // leaving a gap of about 0.136: a radius of 0.1 misses and 0.2 touches.
        Wall("B", 0, 0); // 1 × 4 box at the origin
        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector2(x, y), radius) != null);
    }

    [Fact]
    public void RaycastHitNamesTheBodyItsColliderBelongsTo()
    {
        var plane = new GameObject("Plane") { layer = 9 };
        plane.transform.position = new Vector2(5, 0);
        var rb = plane.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        // The wing has no body of its own, so its collider belongs to the parent's. The hit then
        // gives the plane's body and transform, while the collider is still the wing's.
        var wing = new GameObject("Wing", plane.transform) { layer = 9 };
        wing.AddComponent<BoxCollider2D>();
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, 1 << 9);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(plane.transform, hit.transform);
        Assert.Equal("Wing", hit.collider!.name);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // Each name contributes the bit of its layer number, here 256 | 1024 = 1280.
        Assert.Equal((1 << 8) | (1 << 10), LayerMask.GetMask("Ground", "Enemy"));
        Assert.Equal("Airplane", LayerMask.LayerToName(9));
        Assert.False(Physics2D.Raycast(new Vector2(-10, 0), Vector2.UnitX, 20, 0));
        Assert.Equal("", LayerMask.LayerToName(20));
        LayerMask.Register(9, "Airplane"); // the same name again changes nothing
        // A number keeps its first name and a name keeps its first number, so a clash in either
        // direction throws. Numbers end at 31 because a mask is a 32-bit int.
        Assert.Throws<ArgumentException>(() => LayerMask.Register(9, "Boat"));
        Assert.Throws<ArgumentException>(() => LayerMask.Register(21, "Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Register(32, "Far"));
    }

    public static TheoryData<string, Vector2, float> Distances => new()
    {
        { "box", new Vector2(5, 0), 0f },        // the centre, inside
        { "box", new Vector2(8, 0), 2.5f },      // beside the box's right face at x 5.5
        { "box", new Vector2(8.5f, 6), 5f },     // off the corner (5.5, 2): a 3-4-5 triangle
        { "circle", new Vector2(0, 10), 9f },    // a circle of radius 1 at (0, 0)
        { "circle", new Vector2(0.5f, 0), 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void DistanceIsToTheNearestPointOfTheShape(string kind, Vector2 point, float expected)
    {
        Collider2D c;
        if (kind == "box") c = Wall("Box", 5, 0);
        else
        {
            var ball = Ball(Vector2.Zero, 1f);
            // A dynamic ball would start to fall during the step below and shift the expected
            // distances.
            ball.bodyType = RigidbodyType2D.Static;
            c = ball.GetComponent<CircleCollider2D>()!;
        }
        Steps(1);
        Assert.Equal(expected, c.Distance(point), 3);
    }
}
