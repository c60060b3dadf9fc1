using Game.Airplane.Controls;

namespace Game.Airplane.Bots;

/// <summary>
/// A computer airplane's height keeper: every <see cref="t_change"/> seconds it picks a new target
/// height in its band and turns it into a wanted flight direction that reaches the target over a
/// horizontal distance of about <see cref="deltaHeightChange"/>. The model's values are asset data;
/// <see cref="lastHeight"/> and <see cref="LastDirection"/> are the flight's own.
/// </summary>
public struct HeightSaver
{
    /// <summary>Seconds between new target heights.</summary>
    public float t_change;
    public float minHeinght;
    public float maxHeinght;
    /// <summary>Speed along its axis the airplane is placed with.</summary>
    public float startSpeed;
    /// <summary>The model's engine factor; after placement its sign is the flight direction.</summary>
    public float engineKoeff;
    /// <summary>Horizontal reach of the wanted direction; after placement its sign is the flight direction.</summary>
    public float deltaHeightChange;
    public float lastHeight;
    public Vector2 LastDirection;

    public readonly float EngineKoeff => engineKoeff;

    /// <summary>
    /// The new target height: <paramref name="height"/> clamped to the band, or a uniformly random
    /// one in it when <paramref name="height"/> is −1.
    /// </summary>
    public float SetNewHeight(float height)
    {
        float lo = MathF.Min(minHeinght, maxHeinght), hi = MathF.Max(minHeinght, maxHeinght);
        // A band given upside down still means the heights between its two ends.
        lastHeight = height == -1f ? Rng.Range(lo, hi) : Math.Clamp(height, lo, hi);
        return lastHeight;
    }

    /// <summary>
    /// Places the airplane at <paramref name="position"/> level, facing its side's way: friends fly
    /// towards +x, enemies are mirrored and fly towards −x, each at <see cref="startSpeed"/>.
    /// </summary>
    public void SetStart(Vector2 position, Transform airplane, IFlightBody? body, bool positive)
    {
        float s = positive ? 1f : -1f;
        airplane.position = position;
        airplane.rotation = 0f;
        // The magnitudes are the model's; only the side gives the sign, so a second placement of a
        // reused airplane comes out the same as its first.
        engineKoeff = s * MathF.Abs(engineKoeff);
        var scale = airplane.localScale;
        airplane.localScale = new Vector2(s * MathF.Abs(scale.X), MathF.Abs(scale.Y));
        deltaHeightChange = s * MathF.Abs(deltaHeightChange);
        LastDirection = new Vector2(s, 0);
        if (body != null) body.velocity = Axis(airplane) * (s * startSpeed);
    }

    /// <summary>
    /// The airplane's axis as its rotation alone gives it: mirroring does not turn it, so an enemy
    /// flying left keeps +x here and its negative engine factor is what sends it left.
    /// </summary>
    public static Vector2 Axis(Transform airplane)
    {
        float a = airplane.rotation * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The unit direction from the airplane at height <paramref name="current"/> towards the target height.</summary>
    public Vector2 Direction(float current)
    {
        var d = new Vector2(deltaHeightChange, lastHeight - current);
        float len = d.Length();
        if (len > 1e-6f && float.IsFinite(len)) LastDirection = d / len;
        return LastDirection;
    }
}
