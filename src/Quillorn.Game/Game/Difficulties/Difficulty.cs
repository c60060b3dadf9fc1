/*
 * Turns the chosen difficulty into one shared, immutable multiplier, which AE_OnCollideWithObjects
 * applies to its impact measure: on Easy, 50 becomes 10.
 */
namespace Game.Difficulties;

public enum DifficultyType
{
    Easy = 0,
    Normal = 1,
}

/// <summary>Collision damage scale by the player's chosen difficulty.</summary>
public sealed class Difficulty
{
    public float ContactMultiplier { get; }

    private Difficulty(float contactMultiplier) => ContactMultiplier = contactMultiplier;

    /// <summary>
    /// Each DifficultyType needs an entry here, because GetDifficulty throws for a missing one
    /// instead of falling back.
    /// </summary>
    private static readonly Dictionary<DifficultyType, Difficulty> Map = new()
    {
        [DifficultyType.Easy] = new Difficulty(0.2f),
        [DifficultyType.Normal] = new Difficulty(1.0f),
    };

    public static Difficulty GetDifficulty(DifficultyType type) =>
        Map.TryGetValue(type, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(type), $"Unknown difficulty {type}");
}
