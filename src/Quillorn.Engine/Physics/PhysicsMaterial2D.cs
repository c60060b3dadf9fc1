namespace Quillorn.Engine;

/// <summary>
/// Surface properties of a collider. One material may be shared by many colliders; changing it
/// (or assigning another) takes effect from the next physics step, also on contacts that are
/// already touching. Two touching surfaces combine as friction √(f1·f2) and bounciness max(b1, b2).
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name) => this.name = name;

    public PhysicsMaterial2D(string name, float friction, float bounciness) : this(name)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name { get; set; } = "";

    /// <summary>Coulomb friction coefficient, 0 = ice.</summary>
    public float friction
    {
        get => _friction;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(friction)); if (_friction != value) { _friction = value; Version++; } }
    }

    /// <summary>Restitution: 0 = no bounce, 1 = a perfect bounce.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(bounciness)); if (_bounciness != value) { _bounciness = value; Version++; } }
    }

    /// <summary>Bumped on every change; colliders compare it before each step.</summary>
    internal int Version { get; private set; }

    /// <summary>What a collider without a material uses.</summary>
    internal static readonly PhysicsMaterial2D Default = new("Default");

    public override string ToString() => $"{name} (friction {friction}, bounciness {bounciness})";
}
