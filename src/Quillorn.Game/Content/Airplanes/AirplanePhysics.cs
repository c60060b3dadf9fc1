using Game.Airplane.Components;
using Game.Airplane.Controls;

namespace Content.Airplanes;

/// <summary>The gear wheel's circle collider; the brake swaps its surface material.</summary>
public sealed class ColliderGearWheel(Collider2D collider) : IGearWheel
{
    public Collider2D Collider { get; } = collider;
    public bool Enabled => Collider != null && Collider.isActiveAndEnabled;
    public void SetMaterial(GearMaterial material) => Collider.sharedMaterial = new PhysicsMaterial2D("Gear", material.friction, material.bounciness);
}

/// <summary>Rigid-body set-up of an airplane: one dynamic body with a hull and wheel circles.</summary>
public sealed class AirplanePhysics : IAirplanePhysics
{
    /// <summary>Layer of the airplane's own colliders.</summary>
    public const int AirplaneLayer = 9;

    public IFlightBody CreateBody(GameObject root, AirplaneSpec spec)
    {
        root.layer = AirplaneLayer;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.mass = spec.MassByLevel[0];
        rb.angularDrag = spec.AngularDrag;
        rb.drag = 0f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rb.centerOfMass = Vector2.Zero;
        return root.AddComponent<RigidbodyFlightBody>();
    }

    public void CreateHull(GameObject root, AirplaneSpec spec)
    {
        if (spec.Hull.Length < 3) return;
        var hull = root.AddComponent<PolygonCollider2D>();
        hull.points = spec.Hull;
        hull.sharedMaterial = new PhysicsMaterial2D("Hull", 0.6f, 0.05f);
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
}
