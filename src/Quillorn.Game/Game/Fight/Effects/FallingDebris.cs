using Game.Airplane;

namespace Game.Fight.Effects;

/// <summary>
/// A piece that broke off an airplane: it leaves the airplane's hierarchy, flies on with the
/// airplane's speed, tumbles, falls and is removed after a while. Debris never knocks its airplane.
/// </summary>
public sealed class FallingDebris : Behaviour
{
    public float lifetime = 8f;
    /// <summary>Degrees per second it starts tumbling at (either way).</summary>
    public float spin = 200f;

    protected override void Awake() => Physics2D.IgnoreLayerCollision(GameLayers.Debris, GameLayers.Airplane);

    protected override void Start()
    {
        var at = transform.position;
        transform.SetParent(null, true);
        transform.position = at;
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            rb.position = at;
            var v = MainAirplaneControlHelper.Instance?.body?.velocity ?? Vector2.Zero;
            rb.velocity = v * 0.85f + new Vector2(0, -1f);
            rb.angularVelocity = (Rng.value < 0.5f ? -1f : 1f) * spin;
        }
        EngineObject.Destroy(gameObject, lifetime);
    }
}
