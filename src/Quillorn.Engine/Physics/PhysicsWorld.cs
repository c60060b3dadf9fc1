using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Quillorn.Engine;

/// <summary>
/// The 2D physics of one engine, stepped once per fixed step after FixedUpdate.
///
/// One step: queued exits go out → colliders pick up layer and material changes → constant
/// forces and per-body gravity are applied → Aether steps → body poses are written back to their
/// transforms (parents before children) → touching contacts are gathered → enter / stay / exit
/// callbacks run. Gravity is applied per body as a force (scaled by each body's gravityScale),
/// so the Aether world itself has none.
///
/// Layers map to Aether collision categories: a collider on layer L is in category 1&lt;&lt;L and
/// collides with the layers of row L of the collision matrix.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    /// <summary>Longest ray cast: an "infinite" ray stops here (90 km of level is more than a flight needs).</summary>
    public const float MaxRayDistance = 100_000f;

    // Aether caps a body's travel per step (2 units: 100 m/s at 50 Hz). When something flies
    // faster, the step is split into sub-steps short enough for it.
    private const float SafeTravelPerStep = 0.8f * AetherSettings.MaxTranslation;
    private const int MaxSubSteps = 8;

    // Swept (continuous) collision costs Aether an allocation per contact and step, and only
    // matters for fast things; below this travel per step the plain solver is kept. This holds per
    // body too: an airplane rolling on the runway keeps touching the ground, and sweeping that
    // contact every step would only find what the plain solver already has.
    private const float ContinuousTravelPerStep = 0.25f;

    public static PhysicsWorld Current => For(EngineRuntime.Current);

    public static PhysicsWorld For(EngineRuntime rt)
    {
        // Look up first, and keep the capturing factory in its own method: its closure would
        // otherwise be allocated on every call, and queries come here every call.
        return rt.TryGetService<PhysicsWorld>() ?? Create(rt);
    }

    private static PhysicsWorld Create(EngineRuntime rt) => rt.GetService(() => new PhysicsWorld(rt));

    internal readonly World Aether;
    internal readonly EngineRuntime Runtime;
    internal readonly ShapeSink Sink = new();
    internal readonly ContactTracker Contacts = new();
    internal bool WritingBack;

    private readonly List<Rigidbody2D> _bodies = new(64);
    private readonly List<Collider2D> _colliders = new(128);
    private readonly List<ConstantForce2D> _constantForces = new(8);
    private readonly int[] _layerMasks = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private Vector2 _gravity = new(0f, -9.81f);
    private SolverIterations _iterations = new()
    {
        VelocityIterations = AetherSettings.VelocityIterations,
        PositionIterations = AetherSettings.PositionIterations,
        TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
        TOIPositionIterations = AetherSettings.TOIPositionIterations,
        AutoClearForces = false,
    };

    private PhysicsWorld(EngineRuntime rt)
    {
        Runtime = rt;
        Aether = new World(new AVec2(0, 0));
        Array.Fill(_layerMasks, -1);
        Aether.ContactManager.ContactFilter = FilterPair;
        Aether.ContactManager.PostSolve = Contacts.PostSolve;
        Aether.ContactManager.PreSolve = Contacts.PreSolve;
        Contacts.Physics = this;
        _rayClosest = RayClosest;
        _rayAll = RayAll;
        _queryPoint = QueryPoint;
        _queryCircle = QueryCircle;
        _broadPhaseQuery = BroadPhaseQuery;
        rt.FixedSystems.Add(this);
        rt.EndOfFrame += Contacts.FlushPendingExits;
    }

    /// <summary>World gravity in units/s² (default (0, -9.81)).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set { PhysicsConvert.Finite(value, nameof(Gravity)); _gravity = value; WakeAll(); }
    }

    /// <summary>Whether queries report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0 (default true).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public long StepCount { get; private set; }
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    public int ContactPairCount => Contacts.PairCount;

    // ---- registry -------------------------------------------------------------------------------

    private bool _depthsValid;
    private int _depthVersion;

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.LiveIndex >= 0) return;
        rb.LiveIndex = _bodies.Count;
        rb.Depth = rb.ComputeDepth();
        _bodies.Add(rb);
        _depthsValid = false;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        SwapRemove(_bodies, rb, rb.LiveIndex, static (x, i) => x.LiveIndex = i);
        _depthsValid = false;
    }

    internal void AddLiveCollider(Collider2D c)
    {
        if (c.LiveIndex >= 0) return;
        c.LiveIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void RemoveLiveCollider(Collider2D c) => SwapRemove(_colliders, c, c.LiveIndex, static (x, i) => x.LiveIndex = i);

    internal void AddConstantForce(ConstantForce2D f) { if (!_constantForces.Contains(f)) _constantForces.Add(f); }

    internal void RemoveConstantForce(ConstantForce2D f) => _constantForces.Remove(f);

    private static void SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        setIndex(item, -1);
    }

    // ---- stepping -------------------------------------------------------------------------------

    public void Step(float dt)
    {
        Contacts.FlushPendingExits();

        for (int i = 0; i < _colliders.Count; i++) _colliders[i].SyncFilterAndMaterial();
        RebuildDirtyProxies();
        for (int i = 0; i < _constantForces.Count; i++) _constantForces[i].Apply();

        SortBodiesByDepth();
        float maxSpeedSq = 0f;
        bool fastDiscrete = false;
        float sweepSpeedSq = ContinuousTravelPerStep * ContinuousTravelPerStep / MathF.Max(dt * dt, 1e-12f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            float speedSq = b.PreStep(dt, _gravity);
            maxSpeedSq = MathF.Max(maxSpeedSq, speedSq);
            // Aether sweeps a pair when either side asks: a bullet, or a static/kinematic body.
            // A body asks only in the steps it is fast; the ground asks only while some fast body
            // is not a bullet itself (a bullet's own sweep covers the ground).
            bool fast = speedSq > sweepSpeedSq && b.isSimulating && b.IsAwake();
            if (b.bodyType != RigidbodyType2D.Static) b.AetherBody.IgnoreCCD = !fast;
            fastDiscrete |= fast && b.collisionDetectionMode == CollisionDetectionMode2D.Discrete;
        }
        // Static and kinematic bodies are what a fast non-bullet body is swept against.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.bodyType == RigidbodyType2D.Static) b.AetherBody.IgnoreCCD = !fastDiscrete;
            else if (fastDiscrete && b.bodyType == RigidbodyType2D.Kinematic) b.AetherBody.IgnoreCCD = false;
        }

        Contacts.BeginStep();
        float travel = MathF.Sqrt(maxSpeedSq) * dt;
        int subSteps = travel > SafeTravelPerStep ? Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / SafeTravelPerStep)) : 1;
        AetherSettings.ContinuousPhysics = travel > ContinuousTravelPerStep;
        if (subSteps == 1)
        {
            Contacts.BeginSubStep();
            Aether.Step(dt, ref _iterations);
        }
        else
        {
            float h = dt / subSteps;
            for (int i = 0; i < subSteps; i++)
            {
                Contacts.BeginSubStep();
                Aether.Step(h, ref _iterations);
            }
        }
        // Forces are kept through the sub-steps and dropped once the whole step is done.
        Aether.ClearForces();
        StepCount++;

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        WritingBack = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.bodyType != RigidbodyType2D.Static) b.WriteBack();
            }
        }
        finally { WritingBack = false; }

        Contacts.Collect(this, StepCount);
        Contacts.Dispatch();
    }

    /// <summary>Parents first, so a child body's write-back lands on its parent's new pose.</summary>
    private void SortBodiesByDepth()
    {
        // The order only changes when a body comes or goes or some transform is re-parented; walking
        // every body's parents each step would redo the same sort.
        if (_depthsValid && _depthVersion == Volatile.Read(ref Transform.HierarchyVersion)) return;
        _depthsValid = true;
        _depthVersion = Volatile.Read(ref Transform.HierarchyVersion);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Depth = _bodies[i].ComputeDepth();
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            if (_bodies[j].Depth <= x.Depth) continue;
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                _bodies[j + 1].LiveIndex = j + 1;
                j--;
            }
            _bodies[j + 1] = x;
            x.LiveIndex = j + 1;
        }
    }

    private void WakeAll()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
    }

    public void Reset()
    {
        Contacts.Clear();
        _bodies.Clear();
        _depthsValid = false;
        _colliders.Clear();
        _constantForces.Clear();
        _ignoredPairs.Clear();
        Aether.Clear();
    }

    // ---- filtering ------------------------------------------------------------------------------

    internal int CollisionMaskOf(int layer) => _layerMasks[layer & 31];

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
        RefilterAll();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < 32; other++)
            IgnoreLayerCollisionNoRefilter(layer, other, (mask & (1 << other)) == 0);
        RefilterAll();
    }

    private void IgnoreLayerCollisionNoRefilter(int a, int b, bool ignore)
    {
        if (ignore) { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
        else { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31");
    }

    private void RefilterAll()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].InvalidateFilter();
            _colliders[i].SyncFilterAndMaterial();
        }
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        var (x, y) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        return ((long)x.InstanceId << 32) | (uint)y.InstanceId;
    }

    /// <summary>Stops (or restarts) collisions between two particular colliders.</summary>
    public void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        bool changed = ignore ? _ignoredPairs.Add(PairKey(collider1, collider2)) : _ignoredPairs.Remove(PairKey(collider1, collider2));
        if (!changed) return;
        // Make Aether ask the filter again about contacts that already exist.
        foreach (var f in collider1.Fixtures)
        {
            var with = f.CollidesWith;
            f.CollidesWith = with == Category.None ? Category.All : Category.None;
            f.CollidesWith = with;
        }
    }

    public bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => _ignoredPairs.Contains(PairKey(collider1, collider2));

    private bool FilterPair(Fixture a, Fixture b)
    {
        if (_ignoredPairs.Count == 0) return true;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return !_ignoredPairs.Contains(PairKey(ca, cb));
    }

    // ---- queries --------------------------------------------------------------------------------
    // Query state lives in fields and the Aether callbacks are made once, so a query allocates nothing.

    private readonly RayCastReportFixtureDelegate _rayClosest;
    private readonly RayCastReportFixtureDelegate _rayAll;
    private readonly Func<Fixture, int, bool> _queryPoint;
    private readonly Func<Fixture, int, bool> _queryCircle;
    private readonly BroadPhaseQueryCallback _broadPhaseQuery;
    private Func<Fixture, int, bool>? _qVisit;
    private readonly List<RaycastHit2D> _hits = new(16);
    private readonly List<Collider2D> _found = new(16);
    private float _qRadius;
    private int _qMask;
    private float _qLength;
    private RaycastHit2D _qBest;
    private float _qBestFraction;
    private AVec2 _qPoint;
    private bool _qFirstOnly;

    // World.QueryAABB wraps its callback anew on every call; asking the broad phase directly does not.
    private void QueryBox(Func<Fixture, int, bool> visit, AVec2 lo, AVec2 hi)
    {
        RebuildDirtyProxies();
        var box = new AABB(lo, hi);
        _qVisit = visit;
        try { Aether.ContactManager.BroadPhase.Query(_broadPhaseQuery, ref box); }
        finally { _qVisit = null; }
    }

    private bool BroadPhaseQuery(int proxyId)
    {
        var proxy = Aether.ContactManager.BroadPhase.GetProxy(proxyId);
        return _qVisit!(proxy.Fixture, proxy.ChildIndex);
    }

    private bool Accept(Fixture f, out Collider2D c)
    {
        if (f.Tag is not Collider2D col || col.IsDestroyed) { c = null!; return false; }
        c = col;
        if ((_qMask & (1 << (col.gameObject.layer & 31))) == 0) return false;
        if (col.isTrigger && !QueriesHitTriggers) return false;
        return true;
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out Vector2 dir, out float length)
    {
        PhysicsConvert.Finite(origin, "origin");
        PhysicsConvert.Finite(direction, "direction");
        if (float.IsNaN(distance)) throw new ArgumentException("distance must be a number", nameof(distance));
        length = MathF.Min(distance, MaxRayDistance);
        float dl = direction.Length();
        dir = dl > 1e-12f ? direction / dl : Vector2.Zero;
        return dl > 1e-12f && length >= 0;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!PrepareRay(origin, direction, distance, out var dir, out float length)) return default;
        _qMask = layerMask;
        _qLength = length;
        if (QueriesStartInColliders && StartsInside(origin, dir, out var inside)) return inside;
        _qBest = default;
        _qBestFraction = float.MaxValue;
        if (length <= 0) return default;
        Aether.RayCast(_rayClosest, origin.ToAether(), (origin + dir * length).ToAether());
        RayThroughProxies(origin, dir, length, closest: true);
        return _qBest;
    }

    private float RayClosest(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var c)) return -1f;
        RayClosestHit(c, point, normal, fraction);
        return fraction;
    }

    private void RayClosestHit(Collider2D c, AVec2 point, AVec2 normal, float fraction)
    {
        if (fraction >= _qBestFraction) return;
        _qBestFraction = fraction;
        _qBest = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength, fraction);
    }

    /// <summary>Every collider along the ray, nearest first, each once.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, distance, out var dir, out float length)) return 0;
        _qMask = layerMask;
        _qLength = length;
        _hits.Clear();
        if (QueriesStartInColliders) CollectInside(origin, dir);
        if (length > 0) Aether.RayCast(_rayAll, origin.ToAether(), (origin + dir * length).ToAether());
        RayThroughProxies(origin, dir, length, closest: false);
        // Insertion sort: the lists are short, and this keeps ties in a fixed order.
        for (int i = 1; i < _hits.Count; i++)
        {
            var x = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].distance > x.distance) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = x;
        }
        results.AddRange(_hits);
        _hits.Clear();
        return results.Count;
    }

    private float RayAll(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var c)) return -1f;
        RayAllHit(c, point, normal, fraction);
        return 1f;
    }

    private void RayAllHit(Collider2D c, AVec2 point, AVec2 normal, float fraction)
    {
        var hit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength, fraction);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!ReferenceEquals(_hits[i].collider, c)) continue;
            // A collider split into pieces is reported once, at its nearest piece.
            if (hit.distance < _hits[i].distance) _hits[i] = hit;
            return;
        }
        _hits.Add(hit);
    }

    private bool StartsInside(Vector2 origin, Vector2 dir, out RaycastHit2D hit)
    {
        _found.Clear();
        QueryPointInto(origin, firstOnly: true);
        if (_found.Count == 0) { hit = default; return false; }
        hit = new RaycastHit2D(_found[0], origin, -dir, 0f, 0f);
        _found.Clear();
        return true;
    }

    private void CollectInside(Vector2 origin, Vector2 dir)
    {
        _found.Clear();
        QueryPointInto(origin, firstOnly: false);
        for (int i = 0; i < _found.Count; i++) _hits.Add(new RaycastHit2D(_found[i], origin, -dir, 0f, 0f));
        _found.Clear();
    }

    private void QueryPointInto(Vector2 point, bool firstOnly)
    {
        _qPoint = point.ToAether();
        _qFirstOnly = firstOnly;
        var e = new AVec2(1e-4f, 1e-4f);
        QueryBox(_queryPoint, _qPoint - e, _qPoint + e);
    }

    private bool QueryPoint(Fixture f, int child)
    {
        if (f.Tag is BodyProxy proxy) return QueryPointMembers(proxy);
        if (!Accept(f, out var c)) return true;
        if (!f.TestPoint(ref _qPoint)) return true;
        if (!_found.Contains(c)) _found.Add(c);
        return !_qFirstOnly;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        PhysicsConvert.Finite(point, nameof(point));
        _qMask = layerMask;
        _found.Clear();
        QueryPointInto(point, firstOnly: true);
        var c = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return c;
    }

    public int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        PhysicsConvert.Finite(point, nameof(point));
        _qMask = layerMask;
        _found.Clear();
        QueryPointInto(point, firstOnly: false);
        results.Clear();
        results.AddRange(_found);
        _found.Clear();
        return results.Count;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        _found.Clear();
        OverlapCircleInto(point, radius, layerMask, firstOnly: true);
        var c = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return c;
    }

    public int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        _found.Clear();
        OverlapCircleInto(point, radius, layerMask, firstOnly: false);
        results.Clear();
        results.AddRange(_found);
        _found.Clear();
        return results.Count;
    }

    private void OverlapCircleInto(Vector2 point, float radius, int layerMask, bool firstOnly)
    {
        PhysicsConvert.Finite(point, nameof(point));
        PhysicsConvert.FiniteNonNegative(radius, nameof(radius));
        _qMask = layerMask;
        _qFirstOnly = firstOnly;
        _qPoint = point.ToAether();
        _qRadius = radius;
        var e = new AVec2(radius, radius);
        QueryBox(_queryCircle, _qPoint - e, _qPoint + e);
    }

    private bool QueryCircle(Fixture f, int child)
    {
        if (f.Tag is BodyProxy proxy) return QueryCircleMembers(proxy);
        if (!Accept(f, out var c)) return true;
        if (_found.Contains(c)) return true;
        f.Body.GetTransform(out AXf xf);
        // Aether's general overlap test allocates; a circle against our shapes is simple enough.
        var local = AXf.Divide(ref _qPoint, ref xf);
        if (!ShapeGeometry.CircleOverlaps(f.Shape, child, local, _qRadius)) return true;
        _found.Add(c);
        return !_qFirstOnly;
    }
}
