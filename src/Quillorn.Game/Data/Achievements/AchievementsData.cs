using Settings.Game.Models.Achievements;

namespace Data.Achievements;

/// <summary>Data asset: the achievement set configured for the build.</summary>
public class AchievementsData
{
    public FlatAchievement[] flatAchievements = Array.Empty<FlatAchievement>();
    public FloorAchievement[] floorAchievements = Array.Empty<FloorAchievement>();

    /// <summary>All flat entries followed by all floor entries.</summary>
    public IEnumerable<BaseAchievement> Achievements => flatAchievements.Cast<BaseAchievement>().Concat(floorAchievements);

    /// <summary>Every entry under its readable key in assets/tables/achievements.json.</summary>
    public IReadOnlyDictionary<string, BaseAchievement> byKey = new Dictionary<string, BaseAchievement>();

    /// <summary>The build's set, as assets/tables/achievements.json gives it.</summary>
    public static AchievementsData Default => Content.GameContent.Current.Achievements;
}
