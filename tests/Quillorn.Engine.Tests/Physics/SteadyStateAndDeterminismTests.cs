/*
 * Checks two promises of the physics loop: the same scene run twice ends in exactly the same
 * state, and a settled scene allocates nothing per step. Both tests create an engine first and
 * then call BuildPile, which adds its objects without being handed an engine. Counter components
 * read the callbacks' data and the Prober runs queries, so those paths are covered by the
 * allocation count too. Neither may allocate once warmed up, or the measurement would blame the
 * engine for it.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other, so their measuring windows
/// can't overlap.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class SteadyStateAndDeterminismTests
{
    /// <summary>A pile of ~50 bodies of mixed shapes on a ground, a trigger zone, a pushed body.</summary>
    private static List<Rigidbody2D> BuildPile(int count = 50)
    {
        var ground = new GameObject("Ground") { layer = 8 };
        ground.transform.position = new Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(400, 1);
        ground.AddComponent<Counter>();

        var zone = new GameObject("Zone") { layer = 12 };
        zone.transform.position = new Vector2(0, 1);
        var z = zone.AddComponent<BoxCollider2D>();
        z.size = new Vector2(6, 2);
        z.isTrigger = true;
        zone.AddComponent<Counter>();

        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("B" + i);
            // Places and angles come from the index alone, so each build is identical. Rows hold
            // ten bodies and shift by 0.17, which keeps the columns from standing straight: body
            // 23 is in column 3 of row 2, at x = 3.9 - 6 + 0.34 = -1.76 and y = 3.8.
            go.transform.position = new Vector2((i % 10) * 1.3f - 6f + (i / 10) * 0.17f, 1f + (i / 10) * 1.4f);
            go.transform.rotation = i * 7f;
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.8f); break;
                case 1: go.AddComponent<CircleCollider2D>().radius = 0.5f; break;
                default:
                    go.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(-0.5f, -0.4f), new Vector2(0.5f, -0.4f), new Vector2(0.1f, 0.5f) };
                    break;
            }
            var rb = go.AddComponent<Rigidbody2D>();
            rb.mass = 1f + i % 4;
            if (i % 5 == 0) go.AddComponent<Counter>();
            if (i == 7) go.AddComponent<ConstantForce2D>().force = new Vector2(3, 0);
            bodies.Add(rb);
        }
        return bodies;
    }

    private static ulong StateHash(List<Rigidbody2D> bodies)
    {
        // Hashes the raw bits of each float in list order, so a difference in the last bit, or
        // even 0 against -0, changes the result. The product overflows and keeps its low 64 bits;
        // in a checked context it would throw instead.
        ulong h = 1469598103934665603UL;
        void Mix(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        foreach (var b in bodies)
        {
            Mix(b.position.X); Mix(b.position.Y); Mix(b.rotation);
            Mix(b.velocity.X); Mix(b.velocity.Y); Mix(b.angularVelocity);
        }
        return h;
    }

    [Fact]
    public void TheSameSceneRunTwiceEndsInBitIdenticalState()
    {
        ulong Run()
        {
            // Disposed when Run returns, so the second run starts on a new engine with the same
            // seed.
            using var rt = new EngineRuntime(new EngineOptions { Seed = 3 });
            var bodies = BuildPile();
            // Mixed frame rates give the same steps: physics runs on the fixed clock.
            rt.RunFrames(200, 60);
            // Pushing away from the centre adds spin as well as speed. It must come after the same
            // number of frames in both runs.
            bodies[3].AddForceAtPosition(new Vector2(40, 10), bodies[3].position + Vector2.One, ForceMode2D.Impulse);
            rt.RunFrames(200, 144);
            return StateHash(bodies);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SteadySteppingAllocatesNothing()
    {
        using var rt = new EngineRuntime();
        var bodies = BuildPile();
        var world = PhysicsWorld.Current;
        // Also a query per frame, as guns and altimeters do.
        var prober = new GameObject("Prober").AddComponent<Prober>();
        rt.RunFrames(600, 60); // settle the pile and warm up pools and JIT
        // Guards against an empty success: a pile that had fallen apart would allocate nothing and
        // prove little.
        Assert.True(world.ContactPairCount > 40);
        using var allocationWindow = AllocationWindow.Open();
        // Counts this thread only, so work done on other threads would not be seen here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.RunFrames(300, 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(prober.Hits > 0);
    }

    /// <summary>Takes every callback and reads the contacts, allocating nothing itself.</summary>
    private sealed class Counter : Behaviour
    {
        public int Events;
        public float Sum;

        /// <summary>
        /// Touches the contact array on each collision callback, so an array built on demand would
        /// show up in the allocation count.
        /// </summary>
        private void Read(Collision2D c)
        {
            Events++;
            var pts = c.contacts;
            for (int i = 0; i < pts.Length; i++) Sum += pts[i].normalImpulse;
            Sum += c.relativeVelocity.X;
        }

        protected internal override void OnCollisionEnter2D(Collision2D c) => Read(c);
        protected internal override void OnCollisionStay2D(Collision2D c) => Read(c);
        protected internal override void OnCollisionExit2D(Collision2D c) => Read(c);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Events++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Events++;
    }

    private sealed class Prober : Behaviour
    {
        public int Hits;
        /// <summary>
        /// Reused for each query, so that its storage can grow during the warm-up and then stay.
        /// </summary>
        private readonly List<Collider2D> _found = new();

        protected internal override void FixedUpdate()
        {
            // The ray goes 50 down from y = 20 and the ground's top is at 0, so it hits something
            // even where no body lies. A mask of -1 has all bits set and so includes each layer.
            if (Physics2D.Raycast(new Vector2(-3, 20), new Vector2(0, -1), 50, -1)) Hits++;
            Physics2D.OverlapCircle(new Vector2(0, 1), 2f, _found);
        }
    }
}

