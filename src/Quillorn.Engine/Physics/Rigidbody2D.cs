using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorn.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation2D { None = 0, Interpolate = 1 }

public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

/// <summary>
/// A rigid body over an Aether body. The body owns the pose of its transform: after each step the
/// pose is written back to the transform (and drawing blends the last two step poses); when the
/// game moves the transform by hand, the body is teleported there, keeping its velocity.
///
/// Mass: by default the body weighs <see cref="mass"/> (1 kg until set) whatever its colliders'
/// size, with the centre of mass and the rotational inertia shaped by the colliders. With
/// <see cref="useAutoMass"/> the mass is the colliders' area × density.
///
/// Units: metres, seconds, kilograms; angles and angular velocities in degrees; torque in N·m.
/// </summary>
public sealed partial class Rigidbody2D : Component
{
    internal Body AetherBody = null!;
    internal PhysicsWorld World = null!;
    internal TransformLink Link = null!;
    internal readonly List<Collider2D> AttachedColliders = new(2);
    internal int LiveIndex = -1;
    internal int Depth;

    private bool _detached;
    private bool _active;
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private bool _useAutoMass;
    private bool _hasCenterOverride;
    private Vector2 _centerOverride;
    private bool _hasInertiaOverride;
    private float _inertiaOverride;
    private float _gravityScale = 1f;
    private bool _simulated = true;
    private RigidbodyConstraints2D _constraints;
    private RigidbodyInterpolation2D _interpolation = RigidbodyInterpolation2D.Interpolate;
    private CollisionDetectionMode2D _collisionDetection;
    private Vector2 _frozenPosition;

    // Poses of the last two steps, for drawing between them.
    private Vector2 _prevPos, _curPos;
    private float _prevRot, _curRot;

    // Velocities at the start of the step: a collision reports how fast things met, not how they parted.
    internal Vector2 PreVelocity;
    internal float PreAngularVelocity;

    private bool _hasMoveTarget, _hasRotationTarget;
    private Vector2 _moveTarget;
    private float _rotationTarget;
    private Vector2 _savedVelocity;
    private float _savedAngular;

    internal bool IsLive => !_detached && !IsDestroyed && AetherBody != null;

    // ---- body set-up -------------------------------------------------------------------------

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (AetherBody == null) return;
            AetherBody.BodyType = Map(value);
            ApplyMass();
            if (value != RigidbodyType2D.Static) AetherBody.Awake = true;
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (keeping their state).</summary>
    public bool simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; UpdateEnabled(); }
    }

    /// <summary>Mass in kg. Setting it overrides the mass derived from the colliders.</summary>
    public float mass
    {
        get => _bodyType == RigidbodyType2D.Dynamic && AetherBody != null ? AetherBody.Mass : _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentException($"mass must be finite and positive (got {value})", nameof(mass));
            _mass = value;
            _useAutoMass = false;
            ApplyMass();
        }
    }

    /// <summary>Derive the mass from the colliders' area × density instead of <see cref="mass"/>.</summary>
    public bool useAutoMass
    {
        get => _useAutoMass;
        set { if (_useAutoMass == value) return; _useAutoMass = value; ApplyMass(); }
    }

    /// <summary>Centre of mass in the body's own space (set to override the one from the shapes).</summary>
    public Vector2 centerOfMass
    {
        get => AetherBody.LocalCenter.ToNumerics();
        set { PhysicsConvert.Finite(value, nameof(centerOfMass)); _hasCenterOverride = true; _centerOverride = value; ApplyMass(); }
    }

    public Vector2 worldCenterOfMass => AetherBody.WorldCenter.ToNumerics();

    /// <summary>Rotational inertia about the centre of mass, kg·m² (set to override).</summary>
    public float inertia
    {
        get
        {
            if (_bodyType != RigidbodyType2D.Dynamic) return 0f;
            if (freezeRotation) return _hasInertiaOverride ? _inertiaOverride : 0f;
            float lc2 = AetherBody.LocalCenter.LengthSquared();
            return AetherBody.Inertia - AetherBody.Mass * lc2;
        }
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentException($"inertia must be finite and positive (got {value})", nameof(inertia));
            _hasInertiaOverride = true;
            _inertiaOverride = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplies world gravity for this body; 0 floats.</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { PhysicsConvert.Finite(value, nameof(gravityScale)); _gravityScale = value; }
    }

    /// <summary>Linear damping, 1/s.</summary>
    public float drag
    {
        get => AetherBody.LinearDamping;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(drag)); AetherBody.LinearDamping = value; }
    }

    /// <summary>Angular damping, 1/s.</summary>
    public float angularDrag
    {
        get => AetherBody.AngularDamping;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(angularDrag)); AetherBody.AngularDamping = value; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _frozenPosition = AetherBody.Position.ToNumerics();
            bool fr = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            if (AetherBody.FixedRotation != fr)
            {
                AetherBody.FixedRotation = fr;
                ApplyMass(); // Aether recomputes mass data when this flag changes
            }
            if (fr) AetherBody.AngularVelocity = 0;
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public RigidbodyInterpolation2D interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>
    /// Continuous: swept collision against everything, for fast small bodies, in the steps where the
    /// body travels far enough to pass through something (see <see cref="PhysicsWorld"/>).
    /// </summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; AetherBody.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>Linear velocity, world units per second.</summary>
    public Vector2 velocity
    {
        get => AetherBody.LinearVelocity.ToNumerics();
        set
        {
            PhysicsConvert.Finite(value, nameof(velocity));
            if (_bodyType == RigidbodyType2D.Static) return;
            AetherBody.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) AetherBody.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => AetherBody.AngularVelocity * PhysicsConvert.Rad2Deg;
        set
        {
            PhysicsConvert.Finite(value, nameof(angularVelocity));
            if (_bodyType == RigidbodyType2D.Static || freezeRotation) return;
            AetherBody.AngularVelocity = value * PhysicsConvert.Deg2Rad;
            if (value != 0) AetherBody.Awake = true;
        }
    }

    /// <summary>World position of the body origin (the transform's position). Setting it teleports.</summary>
    public Vector2 position
    {
        get => AetherBody.Position.ToNumerics();
        set
        {
            PhysicsConvert.Finite(value, nameof(position));
            AetherBody.SetTransform(value.ToAether(), AetherBody.Rotation);
            AfterTeleport();
        }
    }

    /// <summary>World rotation in degrees. Setting it teleports.</summary>
    public float rotation
    {
        get => AetherBody.Rotation * PhysicsConvert.Rad2Deg;
        set
        {
            PhysicsConvert.Finite(value, nameof(rotation));
            AetherBody.SetTransform(AetherBody.Position, value * PhysicsConvert.Deg2Rad);
            AfterTeleport();
        }
    }

    public bool IsSleeping() => !AetherBody.Awake;
    public bool IsAwake() => AetherBody.Awake;
    public void WakeUp() { if (_bodyType != RigidbodyType2D.Static) AetherBody.Awake = true; }
    public void Sleep() => AetherBody.Awake = false;

    /// <summary>True while the body takes part in the simulation (active, simulated, not destroyed).</summary>
    public bool isSimulating => IsLive && AetherBody.Enabled;

    /// <summary>The colliders that belong to this body (on its object and children without a nearer body).</summary>
    public int attachedColliderCount => AttachedColliders.Count;

    public int GetAttachedColliders(Collider2D[] results)
    {
        int n = Math.Min(results.Length, AttachedColliders.Count);
        for (int i = 0; i < n; i++) results[i] = AttachedColliders[i];
        return n;
    }

    // ---- forces --------------------------------------------------------------------------------

    /// <summary>Force in newtons at the centre of mass (Force mode, for this step) or an impulse in N·s.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsConvert.Finite(force, nameof(force));
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) AetherBody.ApplyLinearImpulse(force.ToAether());
        else AetherBody.ApplyForce(force.ToAether());
    }

    /// <summary>Force at a world point: off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsConvert.Finite(force, nameof(force));
        PhysicsConvert.Finite(position, nameof(position));
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) AetherBody.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else AetherBody.ApplyForce(force.ToAether(), position.ToAether());
    }

    /// <summary>Force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsConvert.Finite(relativeForce, nameof(relativeForce));
        AddForce(AetherBody.GetWorldVector(relativeForce.ToAether()).ToNumerics(), mode);
    }

    /// <summary>Torque in N·m (counter-clockwise positive), or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        PhysicsConvert.Finite(torque, nameof(torque));
        if (_bodyType != RigidbodyType2D.Dynamic || freezeRotation) return;
        if (mode == ForceMode2D.Impulse) AetherBody.ApplyAngularImpulse(torque);
        else AetherBody.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        PhysicsConvert.Finite(position, nameof(position));
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees over the next step.</summary>
    public void MoveRotation(float angle)
    {
        PhysicsConvert.Finite(angle, nameof(angle));
        _rotationTarget = angle;
        _hasRotationTarget = true;
    }

    // ---- points and vectors ------------------------------------------------------------------

    /// <summary>Velocity of the body at a world point (linear plus the turn).</summary>
    public Vector2 GetPointVelocity(Vector2 point) => AetherBody.GetLinearVelocityFromWorldPoint(point.ToAether()).ToNumerics();

    public Vector2 GetRelativePointVelocity(Vector2 relativePoint) => AetherBody.GetLinearVelocityFromLocalPoint(relativePoint.ToAether()).ToNumerics();

    /// <summary>A point in the body's space to the world.</summary>
    public Vector2 GetRelativePoint(Vector2 relativePoint) => AetherBody.GetWorldPoint(relativePoint.ToAether()).ToNumerics();

    /// <summary>A world point to the body's space.</summary>
    public Vector2 GetPoint(Vector2 point) => AetherBody.GetLocalPoint(point.ToAether()).ToNumerics();

    public Vector2 GetRelativeVector(Vector2 relativeVector) => AetherBody.GetWorldVector(relativeVector.ToAether()).ToNumerics();

    public Vector2 GetVector(Vector2 vector) => AetherBody.GetLocalVector(vector.ToAether()).ToNumerics();

    // ---- life cycle ----------------------------------------------------------------------------

    internal override void OnAttached()
    {
        World = PhysicsWorld.For(EngineRuntime.Current);
        Link = TransformLink.Get(transform, World);
        if (Link.Body is { IsLive: true }) Debug.LogError($"'{gameObject.name}' has more than one Rigidbody2D; only the first drives the transform");
        else Link.Body = this;

        var pos = transform.position;
        float rot = transform.rotation;
        AetherBody = World.Aether.CreateBody(pos.ToAether(), rot * PhysicsConvert.Deg2Rad, Map(_bodyType));
        AetherBody.Tag = this;
        AetherBody.Enabled = false;
        ResetInterpolation(pos, rot);
        _frozenPosition = pos;
        ApplyMass();
        World.AddBody(this);

        // Colliders below that sat on a farther body (or stood static) now belong here.
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>(true)) c.ReattachIfNeeded();
    }

    internal override void OnActiveChanged(bool active)
    {
        _active = active;
        if (active) TeleportToTransform();
        UpdateEnabled();
    }

    internal override void OnDetached()
    {
        _detached = true;
        UpdateEnabled();
        // Our colliders fall back to a body further up, or become static.
        var colliders = AttachedColliders.ToArray();
        foreach (var c in colliders) c.ReattachIfNeeded();
        World.RemoveBody(this);
        if (AetherBody.World != null) World.Aether.Remove(AetherBody);
        if (ReferenceEquals(Link.Body, this)) Link.Body = null;
        Link.ReleaseIfEmpty();
    }

    private void UpdateEnabled()
    {
        if (AetherBody == null) return;
        bool on = _active && _simulated && !_detached;
        if (AetherBody.Enabled == on) return;
        if (on) TeleportToTransform();
        AetherBody.Enabled = on;
    }

    /// <summary>Colliders were added, removed or rebuilt: redo the mass, keeping any override.</summary>
    internal void OnShapesChanged() => ApplyMass();

    private void ApplyMass()
    {
        if (AetherBody == null || _bodyType != RigidbodyType2D.Dynamic) return;
        var b = AetherBody;
        b.ResetMassData();
        if (_hasCenterOverride) b.LocalCenter = _centerOverride.ToAether();
        float lc2 = b.LocalCenter.LengthSquared();
        float autoMass = b.Mass;
        float central = b.FixedRotation ? 0f : b.Inertia - autoMass * lc2;
        float m = autoMass;
        if (!_useAutoMass)
        {
            m = _mass;
            // Same shapes, heavier stuff: the inertia grows with the mass.
            central *= m / autoMass;
            b.Mass = m;
        }
        if (_hasInertiaOverride) central = _inertiaOverride;
        if (!b.FixedRotation && central > 0) b.Inertia = central + m * lc2;
    }

    /// <summary>Pose of the transform as the body sees it (world position and rotation).</summary>
    private void TeleportToTransform()
    {
        var pos = transform.position;
        float rot = transform.rotation;
        AetherBody.SetTransform(pos.ToAether(), rot * PhysicsConvert.Deg2Rad);
        ResetInterpolation(pos, rot);
        _frozenPosition = pos;
        _hasMoveTarget = _hasRotationTarget = false;
    }

    /// <summary>The game moved the transform (or a parent) by hand: the body jumps there.</summary>
    internal void OnTransformMovedByHand()
    {
        TeleportToTransform();
        if (_bodyType != RigidbodyType2D.Static && AetherBody.Enabled) AetherBody.Awake = true;
    }

    private void AfterTeleport()
    {
        var pos = AetherBody.Position.ToNumerics();
        float rot = AetherBody.Rotation * PhysicsConvert.Rad2Deg;
        ResetInterpolation(pos, rot);
        _frozenPosition = pos;
        if (_bodyType != RigidbodyType2D.Static && AetherBody.Enabled) AetherBody.Awake = true;
        World.WritingBack = true;
        try { WriteBack(); }
        finally { World.WritingBack = false; }
    }

    private void ResetInterpolation(Vector2 pos, float rot)
    {
        _prevPos = _curPos = pos;
        _prevRot = _curRot = rot;
    }

    /// <summary>Placement of a collider's shape in this body's space: its transforms up to us, then our scale.</summary>
    internal Matrix3x2 PlacementOf(Transform colliderTransform)
    {
        var m = Matrix3x2.Identity;
        for (var t = colliderTransform; t != null && t != transform; t = t.parent) m *= t.LocalMatrix;
        return m * Matrix3x2.CreateScale(transform.lossyScale);
    }

    internal int ComputeDepth()
    {
        int d = 0;
        for (var t = transform.parent; t != null; t = t.parent) d++;
        return d;
    }

    // ---- stepping (called by the world) ------------------------------------------------------

    /// <summary>Gravity, moves and constraints for the coming step; returns the squared speed.</summary>
    internal float PreStep(float dt, Vector2 gravity)
    {
        var b = AetherBody;
        if (!b.Enabled || _bodyType == RigidbodyType2D.Static) return 0f;
        if (_bodyType == RigidbodyType2D.Dynamic && _gravityScale != 0 && b.Awake)
        {
            // Gravity as a force, so each body can scale it; a sleeping body needs none.
            var g = gravity * (_gravityScale * b.Mass);
            b.ApplyForce(g.ToAether());
        }
        if (_hasMoveTarget || _hasRotationTarget)
        {
            _savedVelocity = b.LinearVelocity.ToNumerics();
            _savedAngular = b.AngularVelocity;
            if (_hasMoveTarget) b.LinearVelocity = ((_moveTarget - b.Position.ToNumerics()) / dt).ToAether();
            if (_hasRotationTarget) b.AngularVelocity = (_rotationTarget * PhysicsConvert.Deg2Rad - b.Rotation) / dt;
            b.Awake = true;
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
        }
        PreVelocity = b.LinearVelocity.ToNumerics();
        PreAngularVelocity = b.AngularVelocity;
        return b.Awake ? PreVelocity.LengthSquared() : 0f;
    }

    internal void PostStep()
    {
        var b = AetherBody;
        if (!b.Enabled) return;
        if (_hasMoveTarget || _hasRotationTarget)
        {
            // Land exactly on the target rather than a rounding error off it.
            var p = _hasMoveTarget ? _moveTarget.ToAether() : b.Position;
            float r = _hasRotationTarget ? _rotationTarget * PhysicsConvert.Deg2Rad : b.Rotation;
            b.SetTransform(p, r);
            b.LinearVelocity = _hasMoveTarget ? _savedVelocity.ToAether() : b.LinearVelocity;
            if (_hasRotationTarget) b.AngularVelocity = _savedAngular;
            _hasMoveTarget = _hasRotationTarget = false;
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = _frozenPosition.X;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = _frozenPosition.Y;
            if (p != b.Position) b.SetTransform(p, b.Rotation);
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
        }
        _prevPos = _curPos;
        _prevRot = _curRot;
        _curPos = b.Position.ToNumerics();
        _curRot = b.Rotation * PhysicsConvert.Rad2Deg;
    }

    /// <summary>Writes the body pose into the transform without teleporting the body back.</summary>
    internal void WriteBack()
    {
        if (!AetherBody.Enabled) return; // an unsimulated body leaves its transform to the game
        var pos = AetherBody.Position.ToNumerics();
        float rot = AetherBody.Rotation * PhysicsConvert.Rad2Deg;
        var parent = transform.parent;
        if (parent == null)
        {
            transform.SetLocalPoseSilently(pos, rot);
            return;
        }
        var local = Vector2.Transform(pos, parent.WorldToLocal);
        float sign = 1f;
        for (var t = parent; t != null; t = t.parent)
        {
            var s = t.localScale;
            if (s.X * s.Y < 0) sign = -sign;
        }
        transform.SetLocalPoseSilently(local, (rot - parent.rotation) * sign);
    }

    internal bool TryGetRenderPose(out Vector2 pos, out float rot)
    {
        if (_interpolation == RigidbodyInterpolation2D.None || !AetherBody.Enabled || _bodyType == RigidbodyType2D.Static)
        {
            pos = default;
            rot = 0;
            return false;
        }
        float a = World.Runtime.Clock.InterpolationAlpha;
        pos = Vector2.Lerp(_prevPos, _curPos, a);
        rot = _prevRot + (_curRot - _prevRot) * a;
        return true;
    }

    private static BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
