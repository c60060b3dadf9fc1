/*
 * Registers with the current runtime's PhysicsWorld while enabled, and Apply turns the stored
 * force, relative force and torque into calls on the object's Rigidbody2D.
 */
using System.Numerics;

namespace Quillorn.Engine;

/// <summary>Pushes the body on its object every physics step while enabled.</summary>
public sealed class ConstantForce2D : Behaviour
{
    private Vector2 _force, _relativeForce;
    private float _torque;
    private Rigidbody2D? _body;
    private PhysicsWorld? _world;

    /// <summary>World-space force in newtons.</summary>
    public Vector2 force { get => _force; set { PhysicsConvert.Finite(value, nameof(force)); _force = value; } }

    /// <summary>Force in newtons along the body's own axes.</summary>
    public Vector2 relativeForce { get => _relativeForce; set { PhysicsConvert.Finite(value, nameof(relativeForce)); _relativeForce = value; } }

    /// <summary>Torque in N·m, counter-clockwise positive.</summary>
    public float torque { get => _torque; set { PhysicsConvert.Finite(value, nameof(torque)); _torque = value; } }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.For(EngineRuntime.Current);
        _world.AddConstantForce(this);
    }

    /// <summary>
    /// Uses the world stored by OnEnable, so removal reaches the same one even if
    /// EngineRuntime.Current has changed since.
    /// </summary>
    protected internal override void OnDisable() => _world?.RemoveConstantForce(this);

    internal void Apply()
    {
        // Looked up again once the cached body is gone, so a Rigidbody2D added or replaced later
        // is picked up.
        if (_body == null || !_body.IsLive) _body = GetComponent<Rigidbody2D>();
        var rb = _body;
        // Skipping leaves the stored values untouched, so pushing resumes once the body is dynamic
        // and simulating.
        if (rb == null || !rb.isSimulating || rb.bodyType != RigidbodyType2D.Dynamic) return;
        if (_force != Vector2.Zero) rb.AddForce(_force);
        if (_relativeForce != Vector2.Zero) rb.AddRelativeForce(_relativeForce);
        if (_torque != 0) rb.AddTorque(_torque);
    }
}
