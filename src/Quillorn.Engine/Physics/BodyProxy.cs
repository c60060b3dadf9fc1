using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Quillorn.Engine;

/// <summary>
/// One box in the physics world for the many small triggers of one moving body.
///
/// An airplane carries a dozen trigger areas, one per part, so that rounds and blasts find the part
/// they reach. As fixtures of their own they were a dozen proxies that the broad phase moved, paired
/// with each other and sorted every step: nearly half the cost of a steady flight. A trigger marked
/// <see cref="Collider2D.queriedThroughBody"/> keeps its shapes off the world instead; its body holds
/// one trigger fixture, a box round all such shapes (layers and masks the union of theirs). Whatever
/// reaches the box is resolved against each shape with the same narrow-phase tests Aether runs for a
/// contact of its own, so callbacks, ray hits and query results are the ones the shapes would have
/// given as fixtures:
/// - contacts: a touching contact of the box is expanded into a touching pair per member shape that
///   Aether's collide functions find touching (layer matrix and ignored pairs applied per member);
/// - ray casts: after Aether's own cast, each box the ray crosses has its members' shapes cast;
/// - point and circle queries: a box the query reaches tests its members.
/// The box is rebuilt before the next step whenever a member joins, leaves or changes its layer.
/// </summary>
internal sealed class BodyProxy(Rigidbody2D body)
{
    public readonly Rigidbody2D Body = body;
    public readonly List<Collider2D> Members = new(16);
    public Fixture? Fixture;
    public bool Dirty;
}

public sealed partial class Rigidbody2D
{
    internal BodyProxy? Proxy;
}

public abstract partial class Collider2D
{
    private bool _throughBody;

    /// <summary>The body whose box stands for this trigger in the world (null: the shape is a fixture of its own).</summary>
    internal Rigidbody2D? ProxiedOn;
    /// <summary>The shape in its host body's space, while <see cref="ProxiedOn"/> is set.</summary>
    internal readonly List<AShape> ProxyShapes = new(0);
    internal Category ProxyCategory, ProxyCollidesWith;

    /// <summary>
    /// For the many small triggers of one moving body (an airplane's parts): the world keeps one box
    /// for the body round all such shapes instead of a fixture for each, and contacts, ray casts and
    /// queries that reach the box are tested against each shape. Callbacks and hits are the same; a
    /// step moves one proxy for the body instead of one per shape. Only a trigger on a rigidbody is
    /// kept this way; on anything else the setting changes nothing.
    /// </summary>
    public bool queriedThroughBody
    {
        get => _throughBody;
        set
        {
            if (_throughBody == value) return;
            _throughBody = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Whether a rebuild keeps the shape through the body's box (see <see cref="queriedThroughBody"/>).</summary>
    private bool KeptThroughBody(Rigidbody2D? rb) => rb != null && _throughBody && _isTrigger;

    /// <summary>The shape's pieces in its body's space, fixtures or kept through the box alike.</summary>
    internal int ShapeCount => ProxiedOn != null ? ProxyShapes.Count : Fixtures.Count;

    internal AShape ShapeAt(int i) => ProxiedOn != null ? ProxyShapes[i] : Fixtures[i].Shape;
}

public sealed partial class PhysicsWorld
{
    private readonly List<BodyProxy> _proxies = new(8);
    private readonly List<BodyProxy> _dirtyProxies = new(8);

    internal void JoinProxy(Collider2D c, Rigidbody2D rb)
    {
        var p = rb.Proxy ??= new BodyProxy(rb);
        if (p.Members.Count == 0) _proxies.Add(p);
        if (!p.Members.Contains(c)) p.Members.Add(c);
        MarkProxyDirty(p);
    }

    internal void LeaveProxy(Collider2D c, Rigidbody2D rb)
    {
        var p = rb.Proxy;
        if (p == null || !p.Members.Remove(c)) return;
        if (p.Members.Count == 0) _proxies.Remove(p);
        MarkProxyDirty(p);
    }

    internal void MarkProxyDirty(BodyProxy p)
    {
        if (p.Dirty) return;
        p.Dirty = true;
        _dirtyProxies.Add(p);
    }

    /// <summary>Builds the boxes whose members changed; before each step and before a query that needs them.</summary>
    private void RebuildDirtyProxies()
    {
        for (int i = 0; i < _dirtyProxies.Count; i++)
        {
            var p = _dirtyProxies[i];
            p.Dirty = false;
            RebuildProxy(p);
        }
        _dirtyProxies.Clear();
    }

    private static void RebuildProxy(BodyProxy p)
    {
        var rb = p.Body;
        if (p.Fixture?.Body is { World: not null } old)
        {
            old.Remove(p.Fixture);
            // Aether works the body's mass out afresh when a fixture comes or goes: the body's own settings go back on.
            if (rb.IsLive && ReferenceEquals(old, rb.AetherBody)) rb.OnShapesChanged();
        }
        p.Fixture = null;
        if (p.Members.Count == 0 || !rb.IsLive) return;
        var id = AXf.Identity;
        bool any = false;
        AVec2 lo = default, hi = default;
        Category cat = Category.None, with = Category.None;
        foreach (var m in p.Members)
        {
            cat |= m.ProxyCategory;
            with |= m.ProxyCollidesWith;
            foreach (var s in m.ProxyShapes)
            {
                for (int c = 0; c < s.ChildCount; c++)
                {
                    s.ComputeAABB(out AABB box, ref id, c);
                    if (!any) { lo = box.LowerBound; hi = box.UpperBound; any = true; continue; }
                    lo = new AVec2(MathF.Min(lo.X, box.LowerBound.X), MathF.Min(lo.Y, box.LowerBound.Y));
                    hi = new AVec2(MathF.Max(hi.X, box.UpperBound.X), MathF.Max(hi.Y, box.UpperBound.Y));
                }
            }
        }
        if (!any) return;
        var half = (hi - lo) * 0.5f;
        var rect = PolygonTools.CreateRectangle(MathF.Max(half.X, 0.01f), MathF.Max(half.Y, 0.01f), (lo + hi) * 0.5f, 0f);
        // No mass: the members are triggers and weigh nothing either.
        var f = rb.AetherBody.CreateFixture(new PolygonShape(rect, 0f));
        f.Tag = p;
        f.CollisionCategories = cat;
        f.CollidesWith = with;
        p.Fixture = f;
        rb.OnShapesChanged();
    }

    /// <summary>A member passes a query as a fixture of its own would (layer mask, triggers asked for).</summary>
    private bool AcceptMember(Collider2D m)
    {
        if (m.IsDestroyed) return false;
        if ((_qMask & (1 << (m.gameObject.layer & 31))) == 0) return false;
        return QueriesHitTriggers;
    }

    /// <summary>The members of the boxes a ray crosses, cast one shape at a time; <paramref name="closest"/> keeps only the nearest hit.</summary>
    private void RayThroughProxies(System.Numerics.Vector2 origin, System.Numerics.Vector2 dir, float length, bool closest)
    {
        if (_proxies.Count == 0 || length <= 0) return;
        RebuildDirtyProxies();
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + dir * length).ToAether(), MaxFraction = 1f };
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            var f = p.Fixture;
            if (f?.Body == null || !f.Body.Enabled) continue;
            if ((f.CollisionCategories & (Category)_qMask) == 0) continue;
            f.Body.GetTransform(out AXf xf);
            // The box where the body is now (the fixture's broad-phase box is not kept current).
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            if (!SegmentTouchesBox(input.Point1, input.Point2, box)) continue;
            foreach (var m in p.Members)
            {
                if (!AcceptMember(m)) continue;
                foreach (var s in m.ProxyShapes)
                {
                    for (int c = 0; c < s.ChildCount; c++)
                    {
                        if (!s.RayCast(out RayCastOutput o, ref input, ref xf, c)) continue;
                        var point = input.Point1 + o.Fraction * (input.Point2 - input.Point1);
                        if (closest) RayClosestHit(m, point, o.Normal, o.Fraction);
                        else RayAllHit(m, point, o.Normal, o.Fraction);
                    }
                }
            }
        }
    }

    private static bool SegmentTouchesBox(AVec2 a, AVec2 b, in AABB box)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, box.LowerBound.X, box.UpperBound.X, ref t0, ref t1)
            && Slab(a.Y, d.Y, box.LowerBound.Y, box.UpperBound.Y, ref t0, ref t1);
    }

    private static bool Slab(float a, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return a >= lo && a <= hi;
        float u = (lo - a) / d, v = (hi - a) / d;
        if (u > v) (u, v) = (v, u);
        t0 = MathF.Max(t0, u);
        t1 = MathF.Min(t1, v);
        return t0 <= t1;
    }

    /// <summary>A point query that reached a box: its members containing the point.</summary>
    private bool QueryPointMembers(BodyProxy p)
    {
        var body = p.Fixture?.Body;
        if (body == null) return true;
        body.GetTransform(out AXf xf);
        foreach (var m in p.Members)
        {
            if (!AcceptMember(m) || _found.Contains(m)) continue;
            foreach (var s in m.ProxyShapes)
            {
                if (!s.TestPoint(ref xf, ref _qPoint)) continue;
                _found.Add(m);
                if (_qFirstOnly) return false;
                break;
            }
        }
        return true;
    }

    /// <summary>A circle query that reached a box: its members the circle overlaps.</summary>
    private bool QueryCircleMembers(BodyProxy p)
    {
        var body = p.Fixture?.Body;
        if (body == null) return true;
        body.GetTransform(out AXf xf);
        var local = AXf.Divide(ref _qPoint, ref xf);
        foreach (var m in p.Members)
        {
            if (!AcceptMember(m) || _found.Contains(m)) continue;
            foreach (var s in m.ProxyShapes)
            {
                bool hit = false;
                for (int c = 0; c < s.ChildCount && !hit; c++) hit = ShapeGeometry.CircleOverlaps(s, c, local, _qRadius);
                if (!hit) continue;
                _found.Add(m);
                if (_qFirstOnly) return false;
                break;
            }
        }
        return true;
    }

    internal bool IgnoresPair(Collider2D a, Collider2D b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));
}

internal sealed partial class ContactTracker
{
    // The edges of a chain, made once per chain and child: Aether's own accessor makes a new edge per call.
    private readonly ConditionalWeakTable<ChainShape, EdgeShape?[]> _chainEdges = new();

    /// <summary>The world whose ignored pairs the members of a box obey.</summary>
    internal PhysicsWorld? Physics;

    // The member pairs that touch through a box contact, as judged when Aether last updated the contact
    // (its pre-solve): a run of entries per contact, the latest run the one that counts.
    private readonly List<(Collider2D A, Collider2D B)> _proxyTouches = new(64);
    private readonly Dictionary<nkast.Aether.Physics2D.Dynamics.Contacts.Contact, (int Start, int Count)> _proxyRuns = new(32, ReferenceEqualityComparer.Instance);

    /// <summary>Before each Aether step: the runs of the step before are done with.</summary>
    public void BeginSubStep()
    {
        _proxyTouches.Clear();
        _proxyRuns.Clear();
    }

    /// <summary>A touching contact of a body's box: the member pairs found touching when Aether updated it.</summary>
    private void CollectThroughProxy(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, long step)
    {
        if (!_proxyRuns.TryGetValue(c, out var run)) return;
        for (int i = run.Start; i < run.Start + run.Count; i++) Touch(_proxyTouches[i].A, _proxyTouches[i].B, step, out _);
    }

    /// <summary>
    /// A box contact Aether found touching: a pair for each member shape that touches the other side, found
    /// with the collide function Aether would have run for the member as a fixture of its own.
    /// </summary>
    private void StashProxyTouches(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c)
    {
        var world = Physics;
        if (world == null) return;
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        fa.Body.GetTransform(out AXf xfA);
        fb.Body.GetTransform(out AXf xfB);
        int start = _proxyTouches.Count;
        if (fa.Tag is BodyProxy pa)
        {
            if (fb.Tag is BodyProxy pb)
            {
                foreach (var ma in pa.Members)
                    foreach (var mb in pb.Members)
                        if (Admits(world, ma, ma.ProxyCategory, ma.ProxyCollidesWith, mb, mb.ProxyCategory, mb.ProxyCollidesWith) && MembersTouch(ma, xfA, mb, xfB))
                            _proxyTouches.Add((ma, mb));
            }
            else if (fb.Tag is Collider2D cb)
            {
                foreach (var ma in pa.Members)
                    if (Admits(world, ma, ma.ProxyCategory, ma.ProxyCollidesWith, cb, fb.CollisionCategories, fb.CollidesWith) && MemberTouches(ma, xfA, fb.Shape, c.ChildIndexB, xfB))
                        _proxyTouches.Add((ma, cb));
            }
        }
        else if (fa.Tag is Collider2D ca && fb.Tag is BodyProxy pb)
        {
            foreach (var mb in pb.Members)
                if (Admits(world, mb, mb.ProxyCategory, mb.ProxyCollidesWith, ca, fa.CollisionCategories, fa.CollidesWith) && MemberTouches(mb, xfB, fa.Shape, c.ChildIndexA, xfA))
                    _proxyTouches.Add((ca, mb));
        }
        _proxyRuns[c] = (start, _proxyTouches.Count - start);
    }

    private static bool Admits(PhysicsWorld world, Collider2D m, Category mCat, Category mWith, Collider2D other, Category oCat, Category oWith)
    {
        if (ReferenceEquals(m, other) || m.IsDestroyed || other.IsDestroyed) return false;
        if ((mWith & oCat) == 0 || (mCat & oWith) == 0) return false;
        return !world.IgnoresPair(m, other);
    }

    private bool MembersTouch(Collider2D a, in AXf xfA, Collider2D b, in AXf xfB)
    {
        foreach (var s in b.ProxyShapes)
            for (int c = 0; c < s.ChildCount; c++)
                if (MemberTouches(a, xfA, s, c, xfB)) return true;
        return false;
    }

    private bool MemberTouches(Collider2D m, in AXf xfM, AShape other, int child, in AXf xfO)
    {
        foreach (var s in m.ProxyShapes)
            if (ShapesTouch(s, xfM, other, child, xfO)) return true;
        return false;
    }

    /// <summary>The manifold Aether's contact of these two shapes would have: touching when it has points.</summary>
    private bool ShapesTouch(AShape a, AXf xfA, AShape b, int childB, AXf xfB)
    {
        var m = new Manifold();
        if (b is ChainShape chain) b = ChildEdge(chain, childB);
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb): Collision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB); break;
            case (PolygonShape pa, CircleShape cb): Collision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB); break;
            case (CircleShape ca, PolygonShape pb): Collision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA); break;
            case (PolygonShape pa, PolygonShape pb): Collision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB); break;
            case (CircleShape ca, EdgeShape eb): Collision.CollideEdgeAndCircle(ref m, eb, ref xfB, ca, ref xfA); break;
            case (PolygonShape pa, EdgeShape eb): Collision.CollideEdgeAndPolygon(ref m, eb, ref xfB, pa, ref xfA); break;
            default: return false;
        }
        return m.PointCount > 0;
    }

    private EdgeShape ChildEdge(ChainShape chain, int child)
    {
        if (!_chainEdges.TryGetValue(chain, out var edges))
        {
            edges = new EdgeShape?[chain.ChildCount];
            _chainEdges.Add(chain, edges);
        }
        return edges[child] ??= chain.GetChildEdge(child);
    }
}
