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

    public float mass
    {
        get => Body.mass;
        set => Body.mass = value;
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
