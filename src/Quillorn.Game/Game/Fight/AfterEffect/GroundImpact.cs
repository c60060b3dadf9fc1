namespace Game.Fight.AfterEffect;

/// <summary>
/// How a touch of the ground is judged, the same for every airplane: by the speed into the ground
/// and by the attitude the airplane meets it in. Upright, nose along the way it goes and between a
/// little down (somewhat more on the wheels, which take a touch-down on the main or nose wheel) and
/// well up, it is a landing (on the wheels, or on the belly with the gear up), and the sink speed
/// decides: gentle, hard (the gear takes it) or too hard (a wreck). Any other attitude
/// — the nose down in a dive, on its back, into a wall — wrecks an airplane that is still moving at
/// flying speed, whatever the angle of its path; a slow nose-over on the roll-out wrecks nothing.
/// </summary>
public static class GroundImpact
{
    public enum Outcome { None = 0, HardLanding = 1, Crash = 2 }

    /// <summary>
    /// Sink speed (units/s, into the ground) from which a landing is hard, and from which it wrecks
    /// the airplane. The scripted pilot touches down at up to 3.5 units/s.
    /// </summary>
    public const float HardSink = 4.5f, CrashSink = 8f;

    /// <summary>Speed (units/s) from which a touch out of a landing attitude wrecks the airplane (about 100 km/h on the HUD).</summary>
    public const float CrashSpeed = 10f;

    /// <summary>
    /// The nose's angle to the ground (degrees) that still counts as a landing attitude: this far
    /// down on the hull, this far down on a wheel, this far up.
    /// </summary>
    public const float MaxNoseDown = 8f, MaxNoseDownOnWheels = 20f, MaxNoseUp = 25f;

    /// <summary>
    /// Judges one touch. <paramref name="velocity"/> is the airplane's velocity at the touching point,
    /// <paramref name="normal"/> the ground's surface normal (out of the ground), <paramref name="nose"/>
    /// and <paramref name="up"/> the airplane's nose and canopy directions in the world;
    /// <paramref name="multiplier"/> is the difficulty's (impacts count that share of their squared speed);
    /// <paramref name="onWheels"/>: a wheel touched, not the hull.
    /// </summary>
    public static Outcome Judge(Vector2 velocity, Vector2 normal, Vector2 nose, Vector2 up, bool onWheels, float multiplier, out float sink, out bool landingAttitude)
    {
        normal = Unit(normal);
        sink = MathF.Max(0f, -Vector2.Dot(velocity, normal));
        landingAttitude = IsLandingAttitude(velocity, normal, nose, up, onWheels);
        float m = MathF.Max(multiplier, 0f);
        if (!landingAttitude)
            return m * velocity.LengthSquared() >= CrashSpeed * CrashSpeed ? Outcome.Crash : Outcome.None;
        float s2 = m * sink * sink;
        if (s2 >= CrashSink * CrashSink) return Outcome.Crash;
        return s2 >= HardSink * HardSink ? Outcome.HardLanding : Outcome.None;
    }

    /// <summary>Upright, the nose along the way the airplane slides, and neither dug in nor pointed at the sky.</summary>
    public static bool IsLandingAttitude(Vector2 velocity, Vector2 normal, Vector2 nose, Vector2 up, bool onWheels)
    {
        normal = Unit(normal);
        nose = Unit(nose);
        if (Vector2.Dot(Unit(up), normal) <= 0.25f) return false;
        var along = velocity - Vector2.Dot(velocity, normal) * normal;
        // Sliding tail first is no landing (a standstill or a straight drop has no way to go: the nose decides).
        if (along.LengthSquared() > 1f && Vector2.Dot(nose, along) < 0f) return false;
        float elevation = MathF.Asin(Math.Clamp(Vector2.Dot(nose, normal), -1f, 1f)) * 180f / MathF.PI;
        return elevation >= -(onWheels ? MaxNoseDownOnWheels : MaxNoseDown) && elevation <= MaxNoseUp;
    }

    private static Vector2 Unit(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector2.UnitY;
    }
}
