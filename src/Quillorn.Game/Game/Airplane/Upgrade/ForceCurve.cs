namespace Game.Airplane.Upgrade;

/// <summary>A float curve given by keys (time, value), linear between keys and flat outside them.</summary>
public sealed class ForceCurve
{
    private readonly Vector2[] _keys;

    public ForceCurve(params Vector2[] keys)
    {
        _keys = (Vector2[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.X.CompareTo(b.X));
    }

    public int length => _keys.Length;

    /// <summary>The straight line value = scale × condition.</summary>
    public static ForceCurve Linear(float scale) => new(new Vector2(0, 0), new Vector2(1, scale));

    /// <summary>A curve that keeps most of its force under light damage and falls off when badly hurt.</summary>
    public static ForceCurve Robust(float scale) => new(new Vector2(0, 0), new Vector2(0.3f, 0.45f * scale), new Vector2(0.7f, 0.85f * scale), new Vector2(1, scale));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].X) return k[0].Y;
        if (t >= k[^1].X) return k[^1].Y;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].X) continue;
            float span = k[i].X - k[i - 1].X;
            float u = span > 0 ? (t - k[i - 1].X) / span : 1f;
            return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * u;
        }
        return k[^1].Y;
    }
}

/// <summary>A propeller's spin animation: named triggers "Start" and "Stop".</summary>
public interface IPropellerAnimator
{
    void SetTrigger(string name);
    void ResetTrigger(string name);
}
