namespace Quillorn.Engine;

/// <summary>The one seedable random source of the game (Unity's Random.Range semantics).</summary>
public static class Rng
{
    private static System.Random _r = new(12345);

    public static void InitState(int seed) => _r = new System.Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => (float)_r.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, max) — max exclusive, as in Unity.</summary>
    public static int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
