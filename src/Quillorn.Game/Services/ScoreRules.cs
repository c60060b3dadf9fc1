namespace Services;

/// <summary>
/// What a distance score (km × 100) can be: nothing below zero and nothing beyond the free-mode
/// level, which is where a flight ends. The same bound checks the board file and the server's posts.
/// </summary>
public static class ScoreRules
{
    /// <summary>1 km is 1100 world units.</summary>
    public const float UNITS_PER_KM = 1100f;

    /// <summary>The longest score a flight can earn; from the free level's length once the content is read.</summary>
    public static long MaxScore { get; set; } = 3400;

    public static bool IsPossible(long value) => value >= 0 && value <= MaxScore;

    /// <summary>Takes the bound from the free level's length (world units): km × 100, rounded up.</summary>
    public static void UseLevelLength(float units)
    {
        if (!float.IsFinite(units) || units <= 0) return;
        MaxScore = (long)Math.Ceiling(units / UNITS_PER_KM * 100.0);
    }
}
