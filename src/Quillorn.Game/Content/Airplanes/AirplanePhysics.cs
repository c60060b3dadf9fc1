using Game.Airplane.Components;
using Game.Airplane.Controls;

namespace Content.Airplanes;

/// <summary>
/// The gear wheel's circle collider; the brake swaps its surface material. Raising the gear takes
/// the wheels (the main one and any linked tail or nose wheel) out of the simulation and lets the
/// belly slide on the gear's current material; lowering puts the wheels back and the belly's own
/// material with them.
/// </summary>
public sealed class ColliderGearWheel(Collider2D collider) : IGearWheel
{
    private readonly List<Collider2D> _linkedWheels = new(1);
    private Collider2D? _belly;
    private PhysicsMaterial2D? _bellyOwnMaterial;
    private PhysicsMaterial2D? _material;

    public Collider2D Collider { get; } = collider;
    public bool Retracted { get; private set; }
    public bool Enabled => Collider != null && Collider.isActiveAndEnabled;

    /// <summary>Another wheel that goes up and down with this one.</summary>
    public void LinkWheel(Collider2D wheel) => _linkedWheels.Add(wheel);

    /// <summary>The hull that touches the ground while the gear is up.</summary>
    public void SetBelly(Collider2D belly)
    {
        _belly = belly;
        _bellyOwnMaterial = belly.sharedMaterial;
    }

    public void SetMaterial(GearMaterial material)
    {
        _material = new PhysicsMaterial2D("Gear", material.friction, material.bounciness);
        Collider.sharedMaterial = _material;
        if (Retracted && _belly != null) _belly.sharedMaterial = _material;
    }

    public void SetRetracted(bool retracted)
    {
        if (Retracted == retracted) return;
        Retracted = retracted;
        if (Collider != null) Collider.enabled = !retracted;
        foreach (var w in _linkedWheels) if (w != null) w.enabled = !retracted;
        if (_belly != null) _belly.sharedMaterial = retracted ? _material ?? _bellyOwnMaterial : _bellyOwnMaterial;
    }
}

/// <summary>Rigid-body set-up of an airplane: one dynamic body with a hull and wheel circles.</summary>
public sealed class AirplanePhysics : IAirplanePhysics
{
    /// <summary>Layer of the airplane's own colliders.</summary>
    public const int AirplaneLayer = Game.GameLayers.Airplane;

    public IFlightBody CreateBody(GameObject root, AirplaneDesign design)
    {
        root.layer = AirplaneLayer;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.mass = design.MassByLevel[0];
        rb.angularDrag = design.AngularDrag;
        rb.drag = 0f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rb.centerOfMass = Vector2.Zero;
        return root.AddComponent<RigidbodyFlightBody>();
    }

    public void CreateHull(GameObject root, AirplaneDesign design)
    {
        if (design.Hull.Length < 3) return;
        var hull = root.AddComponent<PolygonCollider2D>();
        hull.points = design.Hull;
        hull.sharedMaterial = new PhysicsMaterial2D("Hull", 0.6f, 0.05f);
    }

    public void FitHullToLook(GameObject root, AirplaneDesign design)
    {
        var rb = root.GetComponent<Rigidbody2D>();
        var hull = root.GetComponent<PolygonCollider2D>();
        if (rb == null || hull == null) return;
        // The flight was tuned with the design's hull: a bigger outline must not make it turn slower.
        float inertia = rb.inertia;
        hull.points = AirplaneBuilder.LookOutline(design);
        if (inertia > 0) rb.inertia = inertia;
    }

    public IGearWheel CreateWheel(GameObject gear, Vector2 localCenter, float radius, GearMaterial material)
    {
        gear.layer = AirplaneLayer;
        var c = gear.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.offset = localCenter;
        var wheel = new ColliderGearWheel(c);
        wheel.SetMaterial(material);
        return wheel;
    }

    public void LinkGear(GameObject root, IGearWheel gear, IGearWheel secondWheel)
    {
        if (gear is not ColliderGearWheel main) return;
        if (secondWheel is ColliderGearWheel second) main.LinkWheel(second.Collider);
        var hull = root.GetComponent<PolygonCollider2D>();
        if (hull != null) main.SetBelly(hull);
    }
}
