using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using AABB = nkast.Aether.Physics2D.Collision.AABB;

namespace Quillorn.Engine;

/// <summary>
/// A collider shape attached to a game object. It joins the nearest <see cref="Rigidbody2D"/> on its
/// object or a parent (placed by its transform relative to that body, scale and mirroring
/// included); with no body above it, it is a static collider of its own. The shape is rebuilt
/// whenever its parameters, its scale or its place relative to the body change.
/// A collider is in the simulation while it is enabled and its object is active.
/// </summary>
public abstract partial class Collider2D : Component
{
    internal PhysicsWorld? World;
    internal TransformLink? Link;
    internal readonly List<Fixture> Fixtures = new(1);
    internal int LiveIndex = -1;
    internal int AppliedLayer = -1;

    private bool _enabled = true;
    private bool _active;
    private bool _detached;
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private PhysicsMaterial2D? _appliedMaterial;
    private int _appliedMaterialVersion = -1;
    private Vector2 _offset;
    private float _density = 1f;
    private Rigidbody2D? _attached;
    private Body? _staticBody;
    private Matrix3x2 _placement;

    /// <summary>A disabled collider takes no part in collisions, triggers or queries.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Switched off, the shape is kept (as for an object switched off) and put back when switched on.
            if (!value && (_parked || Park())) return;
            if (value && Unpark()) return;
            Refresh();
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && !_detached && gameObject.activeInHierarchy;

    /// <summary>A trigger reports overlaps (OnTrigger…) but pushes nothing and adds no mass.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Mass comes only from solid shapes, so the body's mass may change: rebuild.
            MarkShapeDirty();
        }
    }

    /// <summary>Friction and bounciness; null means the default material (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { _material = value; ApplyMaterialIfChanged(); }
    }

    /// <summary>Shift of the shape in the collider's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { PhysicsConvert.Finite(value, nameof(offset)); if (_offset == value) return; _offset = value; MarkShapeDirty(); }
    }

    /// <summary>Mass per square world unit, used when the body derives its mass (useAutoMass).</summary>
    public float density
    {
        get => _density;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(density)); if (_density == value) return; _density = value; MarkShapeDirty(); }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => _attached is { } rb && !rb.IsDestroyed ? rb : null;

    internal Rigidbody2D? AttachedInternal => _attached;

    /// <summary>The Aether body the fixtures sit on (the rigidbody's or the own static one).</summary>
    internal Body? HostBody => _attached?.AetherBody ?? _staticBody;

    /// <summary>World-space bounding box of the shape; empty (at the object's position) when not simulated.</summary>
    public Bounds2D bounds
    {
        get
        {
            var host = HostBody;
            if (ShapeCount == 0 || host == null) return new Bounds2D(transform.position, Vector2.Zero);
            host.GetTransform(out AXf xf);
            bool any = false;
            AVec2 lo = default, hi = default;
            for (int i = 0; i < ShapeCount; i++)
            {
                var shape = ShapeAt(i);
                for (int c = 0; c < shape.ChildCount; c++)
                {
                    shape.ComputeAABB(out AABB box, ref xf, c);
                    if (!any) { lo = box.LowerBound; hi = box.UpperBound; any = true; continue; }
                    lo = new AVec2(MathF.Min(lo.X, box.LowerBound.X), MathF.Min(lo.Y, box.LowerBound.Y));
                    hi = new AVec2(MathF.Max(hi.X, box.UpperBound.X), MathF.Max(hi.Y, box.UpperBound.Y));
                }
            }
            var min = lo.ToNumerics(); var max = hi.ToNumerics();
            return new Bounds2D((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>True when the world point lies inside this collider's shape (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        if (_parkedOff != null) return false;
        if (ProxiedOn != null)
        {
            if (HostBody is not { } host) return false;
            host.GetTransform(out AXf xf);
            for (int i = 0; i < ProxyShapes.Count; i++)
                if (ProxyShapes[i].TestPoint(ref xf, ref p)) return true;
            return false;
        }
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>
    /// Distance from a world point to the nearest point of this collider's shape: 0 when the point is
    /// inside, <see cref="float.PositiveInfinity"/> when the collider is not simulated.
    /// </summary>
    public float Distance(Vector2 point)
    {
        var host = HostBody;
        if (ShapeCount == 0 || host == null || _parkedOff != null) return float.PositiveInfinity;
        host.GetTransform(out AXf xf);
        var p = point.ToAether();
        var local = AXf.Divide(ref p, ref xf);
        float best = float.PositiveInfinity;
        for (int i = 0; i < ShapeCount; i++)
        {
            var shape = ShapeAt(i);
            for (int c = 0; c < shape.ChildCount; c++)
                best = MathF.Min(best, ShapeGeometry.PointDistance(shape, c, local));
        }
        return best;
    }

    /// <summary>True when this collider touched <paramref name="other"/> in the last physics step.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other is null || World == null) return false;
        return World.Contacts.IsTouching(this, other);
    }

    /// <summary>True when this collider touched any collider on the given layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = -1)
    {
        if (World == null) return false;
        return World.Contacts.IsTouchingLayers(this, layerMask);
    }

    // ---- life cycle ------------------------------------------------------------------------

    internal override void OnAttached()
    {
        World = PhysicsWorld.For(EngineRuntime.Current);
        Link = TransformLink.Get(transform, World);
        Link.Colliders.Add(this);
    }

    internal override void OnActiveChanged(bool active)
    {
        _active = active;
        if (!active && (_parked || Park())) return;
        if (active && Unpark()) return;
        Refresh();
    }

    // A collider keeps its shape while its object is switched off (a streamed level piece, a target far
    // from the camera): the host body is only disabled (its own static body here, a rigidbody switched
    // off with it by the rigidbody), so switching the object on again builds nothing.
    private bool _parked;

    // On a body that flies on (a pooled airplane's armor switched off and on again), the fixtures are
    // taken off the body and kept, and put back as they were.
    private Body? _parkedOff;

    private bool Park()
    {
        if (_parked || _detached || World == null || Fixtures.Count == 0) return false;
        if (_attached != null)
        {
            if (_attached.gameObject.activeInHierarchy)
            {
                if (!_attached.IsLive) return false;
                var body = _attached.AetherBody;
                for (int i = 0; i < Fixtures.Count; i++)
                    if (!ReferenceEquals(Fixtures[i].Body, body)) return false;
                for (int i = 0; i < Fixtures.Count; i++) body.Remove(Fixtures[i]);
                _parkedOff = body;
                _attached.OnShapesChanged();
            }
        }
        else if (_staticBody?.World == null) return false;
        _parked = true;
        if (_attached == null) _staticBody!.Enabled = false;
        World.RemoveLiveCollider(this);
        World.Contacts.OnColliderRemoved(this);
        return true;
    }

    private bool Unpark()
    {
        if (!_parked) return false;
        // Switched on but still off otherwise (enabled on an inactive object, or the other way round): it stays parked.
        if (!Wanted) return true;
        _parked = false;
        var rb = FindBody();
        if (rb != _attached) return false;
        if (rb != null)
        {
            if (rb.PlacementOf(transform) != _placement) return false;
            if (_parkedOff != null)
            {
                var body = _parkedOff;
                _parkedOff = null;
                if (!rb.IsLive || !ReferenceEquals(rb.AetherBody, body)) return false;
                for (int i = 0; i < Fixtures.Count; i++) body.Add(Fixtures[i]);
                rb.OnShapesChanged();
            }
        }
        else
        {
            if (_staticBody?.World == null || Matrix3x2.CreateScale(transform.lossyScale) != _placement) return false;
            var pos = transform.position.ToAether();
            float rot = transform.rotation * PhysicsConvert.Deg2Rad;
            if (_staticBody.Position != pos || _staticBody.Rotation != rot) _staticBody.SetTransform(pos, rot);
            _staticBody.Enabled = true;
        }
        SyncFilterAndMaterial();
        World!.AddLiveCollider(this);
        return true;
    }

    internal override void OnDetached()
    {
        _detached = true;
        RemoveFromSimulation(notifyExits: true);
        if (Link != null)
        {
            Link.Colliders.Remove(this);
            Link.ReleaseIfEmpty();
        }
    }

    private bool Wanted => _active && _enabled && !_detached && !IsDestroyed && World != null;

    /// <summary>Brings the simulation in line with enabled/active: build the shape or take it out.</summary>
    internal void Refresh()
    {
        _parked = false;
        if (Wanted) Rebuild();
        else RemoveFromSimulation(notifyExits: true);
    }

    /// <summary>Sets a box-like size (negative extents taken as positive) and rebuilds the shape when it changed.</summary>
    protected void SetSize(ref Vector2 field, Vector2 value)
    {
        PhysicsConvert.Finite(value, "size");
        var v = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
        if (field == v) return;
        field = v;
        MarkShapeDirty();
    }

    /// <summary>Shape parameters changed: rebuild if the collider is in the simulation.</summary>
    protected void MarkShapeDirty()
    {
        // A parked shape is stale now: it is built anew when the object comes back.
        if (_parked) { _parked = false; RemoveFromSimulation(notifyExits: false); }
        if (Wanted) Rebuild();
    }

    /// <summary>Takes the collider out: fixtures, its static body, and exit callbacks for its contacts.</summary>
    private void RemoveFromSimulation(bool notifyExits)
    {
        bool had = Fixtures.Count > 0 || _staticBody != null || LiveIndex >= 0;
        DestroyFixtures();
        DestroyStaticBody();
        var rb = _attached;
        SetAttached(null);
        rb?.OnShapesChanged();
        if (World != null)
        {
            World.RemoveLiveCollider(this);
            if (notifyExits && had) World.Contacts.OnColliderRemoved(this);
        }
    }

    /// <summary>Builds the fixtures anew on the nearest body (or a static body of its own).</summary>
    internal void Rebuild()
    {
        var world = World!;
        var oldBody = _attached;
        DestroyFixtures();
        var rb = FindBody();
        SetAttached(rb);
        Body host;
        if (rb != null)
        {
            DestroyStaticBody();
            host = rb.AetherBody;
            _placement = rb.PlacementOf(transform);
        }
        else
        {
            var pos = transform.position;
            float rot = transform.rotation * PhysicsConvert.Deg2Rad;
            if (_staticBody == null) { _staticBody = world.Aether.CreateBody(pos.ToAether(), rot, BodyType.Static); _staticBody.Tag = this; }
            else
            {
                _staticBody.SetTransform(pos.ToAether(), rot);
                _staticBody.Enabled = true;
            }
            host = _staticBody;
            _placement = Matrix3x2.CreateScale(transform.lossyScale);
        }

        var sink = world.Sink;
        bool throughBody = KeptThroughBody(rb);
        // Triggers add no mass; solid shapes weigh by density (the body may override the total).
        sink.Begin(this, host, _isTrigger ? 0f : _density, shapesOnly: throughBody);
        try { BuildShapes(_placement, sink); }
        catch (Exception ex) { Debug.LogException(ex); }
        sink.End();
        if (throughBody)
        {
            ProxiedOn = rb;
            world.JoinProxy(this, rb!);
        }

        AppliedLayer = -1;
        _appliedMaterial = null;
        SyncFilterAndMaterial();
        world.AddLiveCollider(this);
        if (oldBody != null && oldBody != rb) oldBody.OnShapesChanged();
        rb?.OnShapesChanged();
    }

    private void SetAttached(Rigidbody2D? rb)
    {
        if (_attached == rb) return;
        _attached?.AttachedColliders.Remove(this);
        _attached = rb;
        rb?.AttachedColliders.Add(this);
    }

    private void DestroyFixtures()
    {
        _parkedOff = null;
        if (ProxiedOn != null)
        {
            World?.LeaveProxy(this, ProxiedOn);
            ProxiedOn = null;
        }
        ProxyShapes.Clear();
        for (int i = 0; i < Fixtures.Count; i++)
        {
            var f = Fixtures[i];
            f.Body?.Remove(f);
        }
        Fixtures.Clear();
    }

    private void DestroyStaticBody()
    {
        if (_staticBody == null) return;
        if (_staticBody.World != null) _staticBody.World.Remove(_staticBody);
        _staticBody = null;
    }

    /// <summary>The nearest live rigidbody on this object or up the parent chain.</summary>
    private Rigidbody2D? FindBody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.IsLive) return rb;
        }
        return null;
    }

    /// <summary>Before each step: pick up a changed layer or material (they have no change events).</summary>
    internal void SyncFilterAndMaterial()
    {
        int layer = gameObject.layer & 31;
        if (layer != AppliedLayer)
        {
            AppliedLayer = layer;
            var cat = (Category)(1 << layer);
            var with = (Category)World!.CollisionMaskOf(layer);
            if (ProxiedOn?.Proxy is { } proxy)
            {
                ProxyCategory = cat;
                ProxyCollidesWith = with;
                World.MarkProxyDirty(proxy);
            }
            for (int i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].CollisionCategories = cat;
                Fixtures[i].CollidesWith = with;
            }
        }
        ApplyMaterialIfChanged();
    }

    /// <summary>Re-reads the collision matrix (after a change to it).</summary>
    internal void InvalidateFilter() => AppliedLayer = -1;

    private void ApplyMaterialIfChanged()
    {
        var m = _material ?? PhysicsMaterial2D.Default;
        if (ReferenceEquals(m, _appliedMaterial) && m.Version == _appliedMaterialVersion) return;
        _appliedMaterial = m;
        _appliedMaterialVersion = m.Version;
        for (int i = 0; i < Fixtures.Count; i++)
        {
            var f = Fixtures[i];
            f.Friction = m.friction;
            f.Restitution = m.bounciness;
        }
        // Touching contacts mixed the old values when they began; make them mix again.
        var host = HostBody;
        if (host == null || Fixtures.Count == 0) return;
        for (var e = host.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (ReferenceEquals(c.FixtureA.Tag, this) || ReferenceEquals(c.FixtureB.Tag, this))
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    /// <summary>The game moved this collider's transform (or a parent's) by hand.</summary>
    internal void OnTransformMovedByHand()
    {
        if (!Wanted || Fixtures.Count == 0 && LiveIndex < 0) return;
        var rb = FindBody();
        if (rb != _attached) { Rebuild(); return; }
        if (rb != null)
        {
            if (rb.PlacementOf(transform) != _placement) Rebuild();
            return;
        }
        if (Matrix3x2.CreateScale(transform.lossyScale) != _placement) { Rebuild(); return; }
        _staticBody?.SetTransform(transform.position.ToAether(), transform.rotation * PhysicsConvert.Deg2Rad);
    }

    /// <summary>A body appeared or went away above this collider: join the right one.</summary>
    internal void ReattachIfNeeded()
    {
        // The body a parked shape sits on is changing: it is built anew when the object comes back.
        if (_parked && !Wanted) { _parked = false; RemoveFromSimulation(notifyExits: false); return; }
        if (!Wanted) return;
        if (FindBody() != _attached || LiveIndex < 0) Rebuild();
    }

    /// <summary>Adds the shape, given as a map from the collider's local space to the host body's space.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, ShapeSink sink);

    /// <summary>Largest stretch of a mapping, for radii under non-uniform scale.</summary>
    internal static float MaxScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds2D(Vector2 center, Vector2 size)
{
    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    public bool Intersects(Bounds2D o) => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;
}

/// <summary>One point of a collision as the receiving collider sees it.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float normalImpulse, float tangentImpulse, Vector2 relativeVelocity,
        Collider2D? collider, Collider2D? otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.normalImpulse = normalImpulse;
        this.tangentImpulse = tangentImpulse;
        this.relativeVelocity = relativeVelocity;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World point of contact.</summary>
    public Vector2 point { get; }
    /// <summary>Unit normal pointing from the incoming collider towards the receiving one.</summary>
    public Vector2 normal { get; }
    /// <summary>Impulse (N·s) the solver applied along the normal in the step.</summary>
    public float normalImpulse { get; }
    public float tangentImpulse { get; }
    /// <summary>Velocity of the incoming body relative to the receiving one, before the step.</summary>
    public Vector2 relativeVelocity { get; }
    /// <summary>The incoming collider.</summary>
    public Collider2D? collider { get; }
    /// <summary>The receiving collider.</summary>
    public Collider2D? otherCollider { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider?.attachedRigidbody;
}

/// <summary>
/// What a collision callback receives, seen from the receiving object: <see cref="collider"/>,
/// <see cref="rigidbody"/>, <see cref="gameObject"/> and <see cref="transform"/> are the incoming
/// (other) side; <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are the receiver's own.
/// The object is reused from step to step: copy what you need to keep.
/// </summary>
public sealed partial class Collision2D
{
    internal PairRecord? Record;
    internal bool ReceiverIsB;

    // One array per length, shared by all collisions: reading contacts allocates nothing.
    [ThreadStatic] private static ContactPoint2D[][]? _arrays;

    internal Collision2D() { }

    public Collider2D? collider => Record == null ? null : ReceiverIsB ? Record.A : Record.B;
    public Collider2D? otherCollider => Record == null ? null : ReceiverIsB ? Record.B : Record.A;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider?.attachedRigidbody;
    public GameObject? gameObject => collider is { } c && !c.IsDestroyed ? c.gameObject : null;
    public Transform? transform => rigidbody?.transform ?? (collider is { } c && !c.IsDestroyed ? c.transform : null);

    /// <summary>Velocity of the incoming body relative to the receiver, taken before the step's solve.</summary>
    public Vector2 relativeVelocity => Record == null ? Vector2.Zero : ReceiverIsB ? -Record.RelativeVelocity : Record.RelativeVelocity;

    public int contactCount => Record?.PointCount ?? 0;

    public ContactPoint2D GetContact(int index)
    {
        var r = Record;
        if (r == null || (uint)index >= (uint)r.PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var p = ref r.Points[index];
        // Points are stored as the A side sees them; the B side sees the normal reversed.
        var n = ReceiverIsB ? -p.Normal : p.Normal;
        var rv = ReceiverIsB ? -r.RelativeVelocity : r.RelativeVelocity;
        return new ContactPoint2D(p.Point, n, p.NormalImpulse, p.TangentImpulse, rv, collider, otherCollider);
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        int n = Math.Min(results.Length, contactCount);
        for (int i = 0; i < n; i++) results[i] = GetContact(i);
        return n;
    }

    /// <summary>The contact points. The array is shared and refilled on every read: copy it to keep it.</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            int n = contactCount;
            _arrays ??= new ContactPoint2D[PairRecord.MaxPoints + 1][];
            var a = _arrays[n] ??= new ContactPoint2D[n];
            for (int i = 0; i < n; i++) a[i] = GetContact(i);
            return a;
        }
    }

    /// <summary>Whether the collision is still going on (false in an exit callback).</summary>
    public bool enabled => contactCount > 0;
}
