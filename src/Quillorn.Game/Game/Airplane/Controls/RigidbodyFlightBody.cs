namespace Game.Airplane.Controls;

/// <summary>The airplane's rigid body as the flight model sees it.</summary>
public class RigidbodyFlightBody : Behaviour, IFlightBody
{
    private Rigidbody2D? _rb;

    public Rigidbody2D Body => _rb ??= GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException($"'{name}' has no Rigidbody2D");

    public Vector2 velocity
    {
        get => Body.velocity;
        set => Body.velocity = value;
    }

    /// <summary>Setting it keeps the turning inertia in step, as a lighter airframe of the same shape turns easier.</summary>
    public float mass
    {
        get => Body.mass;
        set
        {
            float before = Body.mass, inertia = Body.inertia;
            Body.mass = value;
            if (before > 0 && inertia > 0 && value != before) Body.inertia = inertia * value / before;
        }
    }

    public float gravityScale
    {
        get => Body.gravityScale;
        set => Body.gravityScale = value;
    }

    public bool isStatic
    {
        get => Body.bodyType == RigidbodyType2D.Static;
        set => Body.bodyType = value ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
    }

    public void AddForce(Vector2 force)
    {
        // A NaN here would poison the whole world; the flight model never means one.
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        Body.AddForce(force);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        Body.AddForceAtPosition(force, worldPoint);
    }
}
