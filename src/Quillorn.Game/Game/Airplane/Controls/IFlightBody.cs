namespace Game.Airplane.Controls;

/// <summary>
/// What the flight model needs of the airplane's physics body. The rigid-body adapter on the
/// airplane implements it; tests use a recording stand-in. World units, seconds, degrees.
/// </summary>
public interface IFlightBody
{
    Vector2 velocity { get; set; }
    float mass { get; set; }
    float gravityScale { get; set; }
    /// <summary>A static body does not move (the paused airplane).</summary>
    bool isStatic { get; set; }
    /// <summary>Adds a force in world axes through the centre of mass, for the next physics step.</summary>
    void AddForce(Vector2 force);
    /// <summary>Adds a force in world axes at a world point (also turns the body).</summary>
    void AddForceAtPosition(Vector2 force, Vector2 worldPoint);
}
