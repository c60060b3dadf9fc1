using Game.Load;
using static Game.Params;

namespace Game.ControlPoint;

/// <summary>
/// On a landing surface: with the Gravitation modifier on, the airplane's second touch of it holds the
/// airplane almost weightless and still (the modifier's soft landing). Without the modifier it does nothing.
/// </summary>
public class GravityLockEventer : Behaviour
{
    public ushort cnt;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var rb = collision.rigidbody;
        if (rb == null || !rb.gameObject.CompareTag(TagInfo.airplane)) return;
        ushort before = cnt;
        if (cnt < ushort.MaxValue) cnt++;
        if (before != 1 || !FlightSession.Modifier(GameModifierTypes.Gravitation)) return;
        // The body tagged "airplane" is the player's airplane.
        var body = rb;
        body.gravityScale = 0.05f;
        body.angularVelocity = 0f;
        body.velocity = Vector2.Zero;
    }
}
