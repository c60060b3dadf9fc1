namespace Quillorn.Engine;

/// <summary>
/// A private seeded random stream, for things that must come out the same on every run without
/// touching the shared sequence of <see cref="Rng"/> (scenery laid out at start, for one).
/// </summary>
public sealed class SeededRandom
{
    private readonly System.Random _r;

    public SeededRandom(int seed) => _r = new System.Random(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => _r.NextDouble();

    /// <summary>Uniform int in [min, max).</summary>
    public int Next(int min, int max) => _r.Next(min, max);
}
