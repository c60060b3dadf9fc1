using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

/// <summary>
/// Triggers kept through their body's box must be indistinguishable from triggers that are fixtures of
/// their own: the same scene is flown twice, once each way, and everything the game can observe — trigger
/// callbacks on both sides, ray hits with their distances, point and circle queries, touching tests — is
/// logged step by step and compared.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class BodyProxyTests
{
    private const int PartLayer = 9;

    private sealed class Log : Behaviour
    {
        public List<string>? Into;
        public int Entered;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Entered++;
            Into?.Add($"{name} enters {other.name}");
        }
        protected internal override void OnTriggerExit2D(Collider2D other) => Into?.Add($"{name} leaves {other.name}");
    }

    private static Collider2D Part(GameObject plane, string name, Vector2 at, bool box, bool throughBody, List<string> log)
    {
        var go = new GameObject(name, plane.transform) { layer = PartLayer };
        go.transform.localPosition = at;
        Collider2D c;
        if (box) { var b = go.AddComponent<BoxCollider2D>(); b.size = new Vector2(2.2f, 0.35f); c = b; }
        else { var k = go.AddComponent<CircleCollider2D>(); k.radius = 0.4f; c = k; }
        c.isTrigger = true;
        c.queriedThroughBody = throughBody;
        go.AddComponent<Log>().Into = log;
        return c;
    }

    private static GameObject Static(string name, Vector2 at, Vector2 size, bool trigger, List<string> log)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.isTrigger = trigger;
        go.AddComponent<Log>().Into = log;
        return go;
    }

    /// <summary>An airplane of three parts flies through a zone, over a ridge of edges, past a blast and away.</summary>
    private static List<string> Fly(bool throughBody)
    {
        using var rt = new EngineRuntime();
        var log = new List<string>();
        var plane = new GameObject("Plane");
        plane.transform.position = new Vector2(-6, 0.6f);
        plane.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f);
        var body = plane.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 3f;
        var wing = Part(plane, "Wing", new Vector2(0, 0.3f), box: true, throughBody, log);
        var engine = Part(plane, "Engine", new Vector2(1.3f, 0), box: false, throughBody, log);
        var tail = Part(plane, "Tail", new Vector2(-1.4f, 0.2f), box: false, throughBody, log);
        Static("Zone", new Vector2(0, 0), new Vector2(1f, 4f), trigger: true, log);
        var ridge = new GameObject("Ridge");
        ridge.AddComponent<EdgeCollider2D>().points = [new(2, -1), new(4, 0.15f), new(6, -1), new(8, 0.4f), new(10, -1)];
        ridge.AddComponent<Log>().Into = log;
        var hits = new List<RaycastHit2D>();
        var found = new List<Collider2D>();
        int mask = 1 << PartLayer;
        for (int step = 0; step < 150; step++)
        {
            body.velocity = new Vector2(6f, step < 80 ? -0.2f : 0.3f);
            if (step == 60) Static("Blast", plane.transform.position + new Vector2(0.5f, -0.6f), new Vector2(1.2f, 1.2f), trigger: true, log);
            if (step == 100) tail.enabled = false;
            if (step == 120) tail.enabled = true;
            rt.RunFrames(1, 50);
            var p = plane.transform.position;
            Physics2D.RaycastAll(p + new Vector2(0.2f, 5f), -Vector2.UnitY, hits, 10f, mask);
            foreach (var h in hits) log.Add($"{step} ray down {h.collider!.name} {h.distance:F4} {h.normal.Y:F2}");
            Physics2D.RaycastAll(p + new Vector2(-5f, 0.25f), Vector2.UnitX, hits, 12f, mask);
            foreach (var h in hits) log.Add($"{step} ray along {h.collider!.name} {h.distance:F4}");
            var near = Physics2D.Raycast(p + new Vector2(1.3f, 0f), Vector2.UnitX, 5f, mask);
            log.Add($"{step} first from inside {(near ? near.collider!.name + " " + near.distance.ToString("F4", System.Globalization.CultureInfo.InvariantCulture) : "none")}");
            Physics2D.OverlapCircle(p + new Vector2(1f, 0f), 0.5f, found, mask);
            log.Add($"{step} circle {string.Join(",", found.Select(c => c.name).Order())}");
            log.Add($"{step} point {Physics2D.OverlapPoint(p + new Vector2(-1.4f, 0.2f), mask)?.name ?? "none"}");
            log.Add($"{step} touching {wing.IsTouchingLayers()} {engine.IsTouchingLayers()} {tail.IsTouchingLayers()} at {engine.bounds.center.X:F3}");
        }
        return log;
    }

    [Fact]
    public void Triggers_kept_through_their_body_are_seen_as_their_own_fixtures_would_be()
    {
        var own = Fly(throughBody: false);
        var through = Fly(throughBody: true);
        // The scene does what it is meant to: parts pass the zone, touch the ridge and the blast, rays find them.
        Assert.Contains("Engine enters Zone", own);
        Assert.Contains("Zone enters Engine", own);
        Assert.Contains(own, l => l.StartsWith("Engine enters Ridge", StringComparison.Ordinal) || l.StartsWith("Wing enters Ridge", StringComparison.Ordinal));
        Assert.Contains("Wing enters Blast", own);
        Assert.Contains("Tail leaves Zone", own);
        Assert.Contains(own, l => l.Contains("ray down Wing", StringComparison.Ordinal));
        Assert.Contains(own, l => l.Contains("circle Engine", StringComparison.Ordinal));
        Assert.Equal(own, through);
    }

    [Fact]
    public void A_body_keeps_one_box_for_its_parts_in_the_world_and_its_mass_as_set()
    {
        using var rt = new EngineRuntime();
        var log = new List<string>();
        var plane = new GameObject("Plane");
        plane.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f);
        var body = plane.AddComponent<Rigidbody2D>();
        body.mass = 3f;
        for (int i = 0; i < 12; i++) Part(plane, "Part" + i, new Vector2(i * 0.2f - 1f, 0f), box: i % 2 == 0, throughBody: true, log);
        rt.RunFrames(2, 50);
        Assert.Equal(2, body.AetherBody.FixtureList.Count);
        Assert.Equal(3f, body.mass, 4);
    }

    /// <summary>
    /// A pooled airplane's armor: switched off (collider, then object) when it is shot down and on again when
    /// the airplane flies anew, while its body flies on. Its trigger leaves and enters the zone again as
    /// before, rays find it only while it is on, and after the first round nothing is built again.
    /// </summary>
    [Fact]
    public void A_trigger_switched_off_and_on_while_its_body_flies_on_comes_back_as_it_was_and_allocates_nothing()
    {
        using var rt = new EngineRuntime();
        var log = new List<string>();
        var plane = new GameObject("Plane");
        plane.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f);
        var body = plane.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var armor = new GameObject("Armor", plane.transform) { layer = PartLayer };
        var hull = armor.AddComponent<PolygonCollider2D>();
        hull.points = [new(-1.5f, -0.3f), new(1.5f, -0.3f), new(1.2f, 0.4f), new(-1.2f, 0.4f)];
        hull.isTrigger = true;
        var zone = Static("Zone", Vector2.Zero, new Vector2(6f, 6f), trigger: true, log).GetComponent<Log>()!;
        var hits = new List<RaycastHit2D>();
        int Seen() => Physics2D.RaycastAll(new Vector2(0f, 5f), -Vector2.UnitY, hits, 10f, 1 << PartLayer);
        int seenOn = 0, seenOff = 0;
        void Round()
        {
            rt.RunFrames(5, 50);
            seenOn += Seen();
            hull.enabled = false;
            armor.SetActive(false);
            rt.RunFrames(3, 50);
            seenOff += Seen();
            hull.enabled = true;
            armor.SetActive(true);
        }
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(3, log.Count(l => l == "Zone enters Armor"));
        Assert.Equal(3, log.Count(l => l == "Zone leaves Armor"));
        var kept = hull.Fixtures[0];
        float mass = body.mass;
        zone.Into = null; // the log's own strings would count
        int entered = zone.Entered;
        using (AllocationWindow.Open())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Round();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Rays saw it in every round while it was on, never while it was off; the shape is the one it was built with.
        Assert.Equal(23, seenOn);
        Assert.Equal(0, seenOff);
        Assert.Same(kept, hull.Fixtures[0]);
        Assert.Equal(entered + 20, zone.Entered);
        Assert.Equal(mass, body.mass);
    }
}
