namespace Game.Modes.AirDefence;

/// <summary>
/// The scripted gunner: every physics step it puts the reticle where the nearest airplane will be
/// when a shell gets there (its velocity carried over the shell's flight time), and fires as soon
/// as the charge bar allows one gun and that point is on the screen.
/// </summary>
public class AirDefenceGunner : Behaviour
{
    public const string AimRoutine = "GunnerAim";

    public AirDefenceAirplaneSpawner? spawner;
    public MoveAimSlow? aim;
    public FireEnableController? fire;
    public AirDefenceSceneController? scene;
    /// <summary>Where the shells start from (the battery's middle).</summary>
    public Vector2 battery;
    public float shellSpeed = Params.Antiaircraft.missleSpeed;

    private readonly Dictionary<Transform, Rigidbody2D?> _bodies = new();
    private Action? _aim;
    private bool _engaged;

    public bool Engaged => _engaged;

    public void Engage()
    {
        _engaged = true;
        _aim ??= Aim;
        CancelInvoke(AimRoutine);
        InvokeRepeating(AimRoutine, _aim, 0f, Clock.FixedStep);
    }

    public void Disengage()
    {
        _engaged = false;
        CancelInvoke(AimRoutine);
    }

    /// <summary>The point to aim at for an airplane at <paramref name="p"/> flying at <paramref name="v"/>.</summary>
    public static Vector2 Lead(Vector2 from, Vector2 p, Vector2 v, float shellSpeed)
    {
        if (shellSpeed <= 0f) return p;
        float t = Vector2.Distance(p, from) / shellSpeed;
        for (int i = 0; i < 6; i++) t = Vector2.Distance(p + v * t, from) / shellSpeed;
        return p + v * t;
    }

    public void Aim()
    {
        if (spawner == null || aim == null || fire == null) return;
        if (scene != null && (scene.IsOver || !scene.LevelStarted)) return;
        Transform? best = null;
        float bestD = float.MaxValue;
        var alive = spawner.Alive;
        for (int i = 0; i < alive.Count; i++)
        {
            var t = alive[i];
            if (t == null) continue;
            // The ones still to come or over the battery; one far past it is about to be lost anyway.
            float d = Vector2.DistanceSquared(t.position, battery);
            if (d < bestD) { bestD = d; best = t; }
        }
        if (best == null) return;
        if (!_bodies.TryGetValue(best, out var body))
        {
            body = best.GetComponent<Rigidbody2D>();
            _bodies[best] = body;
        }
        var v = body != null ? body.velocity : Vector2.Zero;
        var lead = Lead(battery, best.position, v, shellSpeed);
        aim.MoveTo(lead);
        bool onScreen = Vector2.DistanceSquared(aim.transform.position, lead) < 1f;
        if (onScreen && fire.GunsReady() >= 1) fire.Fire();
    }
}
