using Content.Files;
using Settings.Game.Models.Achievements;

namespace Data.Achievements;

/// <summary>Data asset: the group of each achievement type and the most steps a group has (assets/tables/achievement-groups.json).</summary>
public sealed class AchievementGroupsTable
{
    public const string File = "tables/achievement-groups.json";

    [Required] public Dictionary<AchievementGroups, AchievementGroupEntry> Groups = new();
    [Required] public Dictionary<AchievementTypes, AchievementGroups> Types = new();

    /// <summary>The table as the content loader read and checked it at start.</summary>
    public static AchievementGroupsTable Current => Content.GameContent.Current.AchievementGroups;

    public AchievementGroups GroupOf(AchievementTypes type) =>
        Types.TryGetValue(type, out var g) ? g : throw new InvalidOperationException($"No group for AchievementTypes.{type}");

    public int StepsOf(AchievementGroups group) =>
        Groups.TryGetValue(group, out var e) ? e.Steps : throw new InvalidOperationException($"No step count for AchievementGroups.{group}");
}

/// <summary>One achievement group: how many steps it has at most.</summary>
public sealed class AchievementGroupEntry
{
    [AtLeast(1)] public int Steps = 1;
}
