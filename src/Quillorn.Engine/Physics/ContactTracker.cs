using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quillorn.Engine;

/// <summary>A contact point as collider A of a pair sees it (normal from B towards A).</summary>
internal struct RawContactPoint
{
    public Vector2 Point;
    public Vector2 Normal;
    public float NormalImpulse;
    public float TangentImpulse;
}

/// <summary>One touching pair of colliders, whatever number of Aether contacts it is made of.</summary>
internal sealed class PairRecord
{
    public const int MaxPoints = 16;

    public Collider2D A = null!, B = null!;
    public GameObject? BodyObjectA, BodyObjectB;
    public long Key;
    public bool IsTrigger;
    public long SeenStep;
    public bool Entered;
    public int PointCount;
    public readonly RawContactPoint[] Points = new RawContactPoint[MaxPoints];
    /// <summary>Velocity of B relative to A at the first contact point, before the step.</summary>
    public Vector2 RelativeVelocity;
    public readonly Collision2D ForA = new() { ReceiverIsB = false };
    public readonly Collision2D ForB = new() { ReceiverIsB = true };

    public PairRecord()
    {
        ForA.Record = this;
        ForB.Record = this;
    }
}

/// <summary>
/// Turns Aether's contact list into enter / stay / exit callbacks. After each step the touching
/// contacts are gathered into per-collider-pair records; records seen for the first time enter,
/// records seen again stay, records no longer seen exit. Callbacks run after the step, never from
/// inside Aether, so scripts may create, move and destroy things freely. A collider that leaves
/// the simulation (disabled, deactivated, destroyed) queues exits for its pairs, delivered with
/// the next callbacks or at the end of the frame, whichever comes first. Records and their
/// Collision2D objects are pooled, so steady contact allocates nothing.
/// </summary>
internal sealed partial class ContactTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private readonly struct Pending
    {
        public readonly PairRecord Record;
        public readonly Kind Kind;
        public Pending(PairRecord r, Kind k) { Record = r; Kind = k; }
    }

    private readonly Dictionary<long, PairRecord> _index = new(256);
    private readonly List<PairRecord> _pairs = new(256);
    private readonly Stack<PairRecord> _pool = new(64);
    private readonly List<Pending> _events = new(256);
    private readonly List<PairRecord> _pendingExits = new(16);
    private readonly List<PairRecord> _exitBatch = new(16);
    private bool _dispatching;
    private long _lastStep = -1;

    // Impulses the solver reported during the step, summed per contact. The manifold only keeps
    // those of the last regular solve, which misses the first hit when continuous collision
    // caught it.
    private struct Impulses { public float N0, N1, T0, T1; }
    private readonly Dictionary<Contact, Impulses> _impulses = new(256, ReferenceEqualityComparer.Instance);
    internal readonly PostSolveDelegate PostSolve;

    internal readonly PreSolveDelegate PreSolve;

    public ContactTracker()
    {
        PostSolve = OnPostSolve;
        PreSolve = OnPreSolve;
    }

    // Triggers are solid fixtures whose contacts are switched off before each solve. Aether's own
    // sensors would do, but their overlap test allocates on every step.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is BodyProxy || contact.FixtureB.Tag is BodyProxy)
        {
            contact.Enabled = false;
            // Judged now, as Aether judges its own contacts: with the poses this contact was updated at.
            StashProxyTouches(contact);
        }
        else if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
            contact.Enabled = false;
    }

    public void BeginStep() => _impulses.Clear();

    private void OnPostSolve(Contact contact, ContactVelocityConstraint impulse)
    {
        ref var acc = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_impulses, contact, out _);
        int n = impulse.pointCount;
        if (n > 0) { acc.N0 += impulse.points[0].normalImpulse; acc.T0 += impulse.points[0].tangentImpulse; }
        if (n > 1) { acc.N1 += impulse.points[1].normalImpulse; acc.T1 += impulse.points[1].tangentImpulse; }
    }

    public int PairCount => _pairs.Count;

    private static long KeyOf(Collider2D a, Collider2D b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    public void Collect(PhysicsWorld physics, long step)
    {
        _lastStep = step;
        var head = physics.Aether.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is BodyProxy || fb.Tag is BodyProxy)
            {
                CollectThroughProxy(c, step);
                continue;
            }
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ReferenceEquals(ca, cb)) continue;
            var rec = Touch(ca, cb, step, out bool swap);
            if (rec == null) continue;

            int n = c.Manifold.PointCount;
            if (n == 0) continue;
            c.GetWorldManifold(out AVec2 normal, out FixedArray2<AVec2> points);
            bool solved = _impulses.TryGetValue(c, out var imp);
            // Aether's normal points from fixture A to fixture B; store it from our B towards our A.
            var nA = swap ? normal.ToNumerics() : -normal.ToNumerics();
            for (int k = 0; k < n && rec.PointCount < PairRecord.MaxPoints; k++)
            {
                var mp = c.Manifold.Points[k];
                var p = points[k].ToNumerics();
                if (rec.PointCount == 0)
                    rec.RelativeVelocity = PointVelocity(rec.B.AttachedInternal, p) - PointVelocity(rec.A.AttachedInternal, p);
                rec.Points[rec.PointCount++] = new RawContactPoint
                {
                    Point = p,
                    Normal = nA,
                    NormalImpulse = solved ? (k == 0 ? imp.N0 : imp.N1) : mp.NormalImpulse,
                    TangentImpulse = solved ? (k == 0 ? imp.T0 : imp.T1) : mp.TangentImpulse,
                };
            }
        }

        // Keep the order of first contact; pairs not seen this step leave.
        int j = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var rec = _pairs[i];
            if (rec.SeenStep == step)
            {
                _events.Add(new Pending(rec, rec.Entered ? Kind.Stay : Kind.Enter));
                rec.Entered = true;
                _pairs[j++] = rec;
            }
            else
            {
                _index.Remove(rec.Key);
                rec.PointCount = 0;
                _events.Add(new Pending(rec, Kind.Exit));
            }
        }
        if (j < _pairs.Count) _pairs.RemoveRange(j, _pairs.Count - j);
    }

    /// <summary>
    /// Marks the pair of <paramref name="ca"/> and <paramref name="cb"/> touching in this step (made on its
    /// first touch); returns its record when the contact's points are to be gathered (a solid contact), else null.
    /// </summary>
    private PairRecord? Touch(Collider2D ca, Collider2D cb, long step, out bool swap)
    {
        swap = ca.InstanceId > cb.InstanceId;
        var a = swap ? cb : ca;
        var b = swap ? ca : cb;
        long key = KeyOf(a, b);
        if (!_index.TryGetValue(key, out var rec))
        {
            rec = _pool.Count > 0 ? _pool.Pop() : new PairRecord();
            rec.A = a;
            rec.B = b;
            rec.Key = key;
            rec.Entered = false;
            rec.SeenStep = -1;
            _index.Add(key, rec);
            _pairs.Add(rec);
        }
        bool sensor = ca.isTrigger || cb.isTrigger;
        if (rec.SeenStep != step)
        {
            rec.SeenStep = step;
            rec.PointCount = 0;
            rec.IsTrigger = sensor;
            rec.BodyObjectA = a.AttachedInternal?.gameObject;
            rec.BodyObjectB = b.AttachedInternal?.gameObject;
            rec.RelativeVelocity = LinearOf(b.AttachedInternal) - LinearOf(a.AttachedInternal);
        }
        else if (sensor && !rec.IsTrigger) return null;
        else if (!sensor && rec.IsTrigger) rec.IsTrigger = false; // a solid contact of the pair wins
        return sensor ? null : rec;
    }

    private static Vector2 LinearOf(Rigidbody2D? rb) => rb != null && rb.IsLive ? rb.PreVelocity : Vector2.Zero;

    private static Vector2 PointVelocity(Rigidbody2D? rb, Vector2 p)
    {
        if (rb == null || !rb.IsLive) return Vector2.Zero;
        var r = p - rb.AetherBody.WorldCenter.ToNumerics();
        return rb.PreVelocity + rb.PreAngularVelocity * new Vector2(-r.Y, r.X);
    }

    /// <summary>Delivers what <see cref="Collect"/> gathered, then any exits queued meanwhile.</summary>
    public void Dispatch()
    {
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.Record, e.Kind);
                if (e.Kind == Kind.Exit) Release(e.Record);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
        FlushPendingExits();
    }

    /// <summary>Exits for pairs whose collider left the simulation outside a step.</summary>
    public void FlushPendingExits()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            while (_pendingExits.Count > 0)
            {
                _exitBatch.Clear();
                _exitBatch.AddRange(_pendingExits);
                _pendingExits.Clear();
                for (int i = 0; i < _exitBatch.Count; i++)
                {
                    Deliver(_exitBatch[i], Kind.Exit);
                    Release(_exitBatch[i]);
                }
            }
        }
        finally
        {
            _exitBatch.Clear();
            _dispatching = false;
        }
    }

    public void OnColliderRemoved(Collider2D c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var rec = _pairs[i];
            if (!ReferenceEquals(rec.A, c) && !ReferenceEquals(rec.B, c)) continue;
            _pairs.RemoveAt(i);
            _index.Remove(rec.Key);
            rec.PointCount = 0;
            // Entered records still owe their exit; the rest die quietly (their enter never went out).
            if (rec.Entered) _pendingExits.Add(rec);
            else Release(rec);
        }
    }

    public bool IsTouching(Collider2D a, Collider2D b)
    {
        var (x, y) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        return _index.TryGetValue(KeyOf(x, y), out var r) && r.SeenStep == _lastStep;
    }

    public bool IsTouchingLayers(Collider2D c, int mask)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var r = _pairs[i];
            if (r.SeenStep != _lastStep) continue;
            Collider2D? other = ReferenceEquals(r.A, c) ? r.B : ReferenceEquals(r.B, c) ? r.A : null;
            if (other == null || other.IsDestroyed) continue;
            if ((mask & (1 << (other.gameObject.layer & 31))) != 0) return true;
        }
        return false;
    }

    private void Release(PairRecord rec)
    {
        rec.A = null!;
        rec.B = null!;
        rec.BodyObjectA = rec.BodyObjectB = null;
        rec.PointCount = 0;
        _pool.Push(rec);
    }

    public void Clear()
    {
        _index.Clear();
        _pairs.Clear();
        _events.Clear();
        _pendingExits.Clear();
    }

    // ---- delivery -------------------------------------------------------------------------------

    private static void Deliver(PairRecord rec, Kind kind)
    {
        var a = rec.A;
        var b = rec.B;
        if (a is null || b is null) return;
        if (rec.IsTrigger)
        {
            SendSide(a, rec.BodyObjectA, kind, true, b, null);
            SendSide(b, rec.BodyObjectB, kind, true, a, null);
        }
        else
        {
            SendSide(a, rec.BodyObjectA, kind, false, b, rec.ForA);
            SendSide(b, rec.BodyObjectB, kind, false, a, rec.ForB);
        }
    }

    private static void SendSide(Collider2D receiver, GameObject? bodyObject, Kind kind, bool trigger, Collider2D other, Collision2D? collision)
    {
        GameObject go;
        try { go = receiver.gameObject; }
        catch (InvalidOperationException) { return; }
        if (!go.IsDestroyed) SendToObject(go, kind, trigger, other, collision);
        if (bodyObject != null && !ReferenceEquals(bodyObject, go) && !bodyObject.IsDestroyed)
            SendToObject(bodyObject, kind, trigger, other, collision);
    }

    private static void SendToObject(GameObject go, Kind kind, bool trigger, Collider2D other, Collision2D? collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case Kind.Enter: b.OnTriggerEnter2D(other); break;
                        case Kind.Stay: b.OnTriggerStay2D(other); break;
                        default: b.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case Kind.Enter: b.OnCollisionEnter2D(collision!); break;
                        case Kind.Stay: b.OnCollisionStay2D(collision!); break;
                        default: b.OnCollisionExit2D(collision!); break;
                    }
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
