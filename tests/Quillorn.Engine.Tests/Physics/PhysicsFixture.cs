/*
 * Gives physics tests a fresh engine, a few named layers and short builders for common bodies,
 * plus a behaviour that logs the callbacks it receives. A test class derives from the fixture, so
 * the engine already exists when the test body starts adding objects, and it is disposed
 * afterwards. The builders return objects that are already placed and shaped; nothing moves until
 * Steps advances the simulation. A Recorder added to one of the objects can then be read to see
 * what happened.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a fresh headless engine.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly EngineRuntime Rt = new();

    // The engine names only its own layers; these tests name a few more, as a game does at boot.
    static PhysicsFixture()
    {
        // A static constructor runs once, while each test gets its own engine. Registering the
        // same pair again is harmless, but a taken number with a new name throws, so other tests
        // must agree with these pairs.
        LayerMask.Register(8, "Ground");
        LayerMask.Register(9, "Airplane");
        LayerMask.Register(10, "Enemy");
        LayerMask.Register(14, "Debris");
    }

    public virtual void Dispose() => Rt.Dispose();

    /// <summary>A static floor whose top surface is at y = 0.</summary>
    protected static GameObject Ground(float width = 200f, int layer = 8)
    {
        var g = new GameObject("Ground") { layer = layer };
        // The box is 1 high, so a centre at -0.5 makes it span -1 to 0, and a ball of radius 0.5
        // rests with its centre at y = 0.5.
        g.transform.position = new Vector2(0, -0.5f);
        g.AddComponent<BoxCollider2D>().size = new Vector2(width, 1f);
        return g;
    }

    protected static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<CircleCollider2D>().radius = radius;
        // The body comes back with its default settings; callers change its type, velocity or
        // gravity before they step.
        return go.AddComponent<Rigidbody2D>();
    }

    protected static Rigidbody2D Box(Vector2 at, Vector2 size, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>Runs whole physics steps (50 per second of game time).</summary>
    protected void Steps(int n) => Rt.RunFrames(n, 50);
}

/// <summary>Counts and records the physics callbacks its object receives.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Log = new();
    public int CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit;
    /// <summary>
    /// The Last fields describe the latest enter callback; stay and exit leave them alone.
    /// </summary>
    public Collider2D? LastOther;
    public Vector2 LastRelativeVelocity;
    public Vector2 LastNormal;
    public float LastImpulse;
    public int LastContactCount;
    public bool Throw;

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        CollisionEnter++;
        Log.Add("enter " + c.collider?.name);
        LastOther = c.collider;
        LastRelativeVelocity = c.relativeVelocity;
        LastContactCount = c.contactCount;
        // An enter without contacts keeps the previous normal and impulse, since there is no
        // contact 0 to read.
        if (c.contactCount > 0)
        {
            LastNormal = c.GetContact(0).normal;
            LastImpulse = c.contacts[0].normalImpulse;
        }
        // Thrown last, so the count and the log are complete even when a test makes the callback
        // fail.
        if (Throw) throw new InvalidOperationException("callback failure");
    }

    protected internal override void OnCollisionStay2D(Collision2D c) => CollisionStay++;

    protected internal override void OnCollisionExit2D(Collision2D c)
    {
        CollisionExit++;
        Log.Add("exit " + c.collider?.name);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        TriggerEnter++;
        Log.Add("tenter " + other.name);
        LastOther = other;
        if (Throw) throw new InvalidOperationException("callback failure");
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => TriggerStay++;

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        TriggerExit++;
        Log.Add("texit " + other.name);
    }
}
