using Settings.Game.Models.Achievements;

namespace Data.Achievements;

/// <summary>Data asset: the achievement set configured for the build.</summary>
public class AchievementsData
{
    public FlatAchievement[] flatAchievements = Array.Empty<FlatAchievement>();
    public FloorAchievement[] floorAchievements = Array.Empty<FloorAchievement>();

    /// <summary>All flat entries followed by all floor entries.</summary>
    public IEnumerable<BaseAchievement> Achievements => flatAchievements.Cast<BaseAchievement>().Concat(floorAchievements);

    /// <summary>The build's set: one entry per service achievement.</summary>
    public static AchievementsData Default { get; } = new()
    {
        flatAchievements = new[]
        {
            Flat(AchievementTypes.SafeLand, "CgkIqu7ln8oBEAIQAQ"),
            Flat(AchievementTypes.EmptyFuelLand, "CgkIqu7ln8oBEAIQAg"),
            Flat(AchievementTypes.Swimmer, "CgkIqu7ln8oBEAIQAw"),
            Flat(AchievementTypes.CropperHater, "CgkIqu7ln8oBEAIQEA"),
            Flat(AchievementTypes.Skittle, "CgkIqu7ln8oBEAIQEQ"),
            Flat(AchievementTypes.Kamikaze, "CgkIqu7ln8oBEAIQEg"),
            Flat(AchievementTypes.LuckyOne, "CgkIqu7ln8oBEAIQEw"),
        },
        floorAchievements = new[]
        {
            Floor(AchievementTypes.Climber, 1, 1500, "CgkIqu7ln8oBEAIQBA"),
            Floor(AchievementTypes.Climber, 2, 2500, "CgkIqu7ln8oBEAIQBQ"),
            Floor(AchievementTypes.Climber, 3, 3500, "CgkIqu7ln8oBEAIQBg"),
            Floor(AchievementTypes.HellBent, 1, 100, "CgkIqu7ln8oBEAIQBw"),
            Floor(AchievementTypes.HellBent, 2, 200, "CgkIqu7ln8oBEAIQCA"),
            Floor(AchievementTypes.HellBent, 3, 300, "CgkIqu7ln8oBEAIQCQ"),
            Floor(AchievementTypes.BlackEye, 1, 50, "CgkIqu7ln8oBEAIQCg"),
            Floor(AchievementTypes.BlackEye, 2, 100, "CgkIqu7ln8oBEAIQCw"),
            Floor(AchievementTypes.BlackEye, 3, 150, "CgkIqu7ln8oBEAIQDA"),
            Floor(AchievementTypes.BetterSafeThanSorry, 1, 25, "CgkIqu7ln8oBEAIQDQ"),
            Floor(AchievementTypes.BetterSafeThanSorry, 2, 50, "CgkIqu7ln8oBEAIQDg"),
            Floor(AchievementTypes.BetterSafeThanSorry, 3, 100, "CgkIqu7ln8oBEAIQDw"),
        },
    };

    private static FlatAchievement Flat(AchievementTypes type, string key) => new() { achievementType = type, gpgsKey = key };

    private static FloorAchievement Floor(AchievementTypes type, int level, int bound, string key) =>
        new() { achievementType = type, achievementLevel = level, bound = bound, gpgsKey = key };
}
