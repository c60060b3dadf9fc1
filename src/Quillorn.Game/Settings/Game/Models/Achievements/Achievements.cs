/*
 * Holds the player's saved achievements with the rules for matching, refreshing and unlocking
 * them. AchievementsInfo owns the stored list, filled at first with copies of the configured set,
 * so unlocking a saved entry leaves the configured one as it was. Its Unlock method finds an entry
 * through the comparer and sets Unlocked, whose setter announces the unlock and marks the game
 * settings changed. Identity is class, type and, for floor achievements, step; unlock state, bound
 * and service id play no part in it.
 */
using Managers;
using Newtonsoft.Json;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Achievements;

public enum AchievementTypes
{
    SafeLand = 0,
    EmptyFuelLand = 1,
    Swimmer = 2,
    Climber = 3,
    HellBent = 4,
    BlackEye = 5,
    BetterSafeThanSorry = 6,
    CropperHater = 7,
    Skittle = 8,
    Kamikaze = 9,
    LuckyOne = 10,
}

public enum AchievementGroups
{
    Flat = 0,
    Floor = 1,
}

public readonly record struct AchievementGroupData(AchievementGroups AchievementGroup, int MaxStepCount);

/// <summary>An achievement type's group and a group's steps, as the authored table gives them (assets/tables/achievement-groups.json).</summary>
public static class AchievementTypesExtensions
{
    public static AchievementGroupData GetGroupData(this AchievementTypes type) => GetGroupData(type, Data.Achievements.AchievementGroupsTable.Current);

    /// <summary>
    /// Two lookups: the type gives its group and the group gives the step count, so types of one
    /// group share one count.
    /// </summary>
    public static AchievementGroupData GetGroupData(this AchievementTypes type, Data.Achievements.AchievementGroupsTable table)
    {
        var group = table.GroupOf(type);
        return new AchievementGroupData(group, table.StepsOf(group));
    }

    public static int GetDefaultStepCount(this AchievementGroups group) => Data.Achievements.AchievementGroupsTable.Current.StepsOf(group);
}

/// <summary>One saved achievement; the subclass (its type tag) says whether it is one step or one of several.</summary>
public abstract class BaseAchievement
{
    [JsonProperty(Order = 0)]
    public AchievementTypes achievementType;

    /// <summary>
    /// Writing this field directly skips the announcement and the change mark of the Unlocked
    /// setter; Copy relies on that to duplicate an unlocked entry silently.
    /// </summary>
    [JsonProperty(Order = 1)]
    internal bool unlocked;

    /// <summary>The online-service id, filled from the configured set each start.</summary>
    [JsonIgnore]
    public string? gpgsKey;

    public static readonly BaseAchievementTypeEqualityComparer Comparer = new();

    [JsonIgnore]
    public bool Unlocked
    {
        get => unlocked;
        // Has no check for a repeated value: each true announces again, so callers test first, as
        // AchievementsInfo.Unlock does. The field is set before the call, so whoever is told
        // already reads the entry as unlocked.
        set
        {
            unlocked = value;
            if (value) AchievementsManager.CallAchievementUnlocked(this);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    /// <summary>
    /// Takes over configured data only; the player's unlock state stays.
    /// </summary>
    public virtual void Update(BaseAchievement source) => gpgsKey = source.gpgsKey;

    /// <summary>A separate copy (the configured set's entries are never stored themselves).</summary>
    public abstract BaseAchievement Copy();

    public override string ToString() => $"{GetType().Name} [{achievementType}]";
}

public class FlatAchievement : BaseAchievement
{
    public override BaseAchievement Copy() => new FlatAchievement { achievementType = achievementType, unlocked = unlocked, gpgsKey = gpgsKey };
}

public class FloorAchievement : BaseAchievement
{
    [JsonProperty(Order = 2)]
    public int achievementLevel;

    [JsonProperty(Order = 3)]
    public int bound;

    /// <summary>
    /// The step is not copied because it is part of the entry's identity. A source of another class
    /// still passes on its service id but leaves the bound alone.
    /// </summary>
    public override void Update(BaseAchievement source)
    {
        base.Update(source);
        if (source is FloorAchievement floor) bound = floor.bound;
    }

    public override BaseAchievement Copy() => new FloorAchievement
    {
        achievementType = achievementType, unlocked = unlocked, gpgsKey = gpgsKey, achievementLevel = achievementLevel, bound = bound,
    };

    public override string ToString() => $"{GetType().Name} [{achievementType} #{achievementLevel}]";
}

/// <summary>Same object, or same class and type (and the same step for floor achievements).</summary>
public sealed class BaseAchievementTypeEqualityComparer : IEqualityComparer<BaseAchievement>
{
    public bool Equals(BaseAchievement? x, BaseAchievement? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null || x.GetType() != y.GetType() || x.achievementType != y.achievementType) return false;
        // The classes are known to match here, so the cast cannot fail. Two Climber entries with
        // steps 1 and 2 differ; two with step 2 but different bounds are equal.
        return x is not FloorAchievement fx || fx.achievementLevel == ((FloorAchievement)y).achievementLevel;
    }

    /// <summary>
    /// Steps of one type share a hash and are told apart by Equals.
    /// </summary>
    public int GetHashCode(BaseAchievement obj) => (int)obj.achievementType;
}

/// <summary>The saved achievement list.</summary>
public class AchievementsInfo
{
    [JsonProperty] internal List<BaseAchievement>? _achievements;

    public static AchievementsInfo New() => new()
    {
        _achievements = AchievementsManager.ConfiguredData.Achievements.Select(a => a.Copy()).ToList(),
    };

    /// <summary>
    /// The list is new but the entries are the saved ones: adding or removing affects only the
    /// caller's list, while changing an entry changes the save.
    /// </summary>
    public List<BaseAchievement> GetCollection() => new(_achievements ?? new List<BaseAchievement>());

    /// <summary>
    /// Null entries are dropped here, whereas the overload without a filter keeps them.
    /// </summary>
    public List<BaseAchievement> GetCollection(bool unlockState) =>
        (_achievements ?? new List<BaseAchievement>()).Where(a => a != null && a.unlocked == unlockState).ToList();

    /// <summary>
    /// Without the search, the object passed in is itself changed, so it must already be an entry
    /// of the saved list for the unlock to be stored. With it, an achievement that has no match is
    /// ignored.
    /// </summary>
    public void Unlock(BaseAchievement achievement, bool searchThroughCollection)
    {
        var entry = achievement;
        if (searchThroughCollection)
        {
            entry = null;
            if (_achievements != null)
                foreach (var a in _achievements)
                    if (Comparer.Equals(a, achievement)) { entry = a; break; }
        }
        if (entry != null && !entry.Unlocked) entry.Unlocked = true;
    }

    /// <summary>Runs <paramref name="action"/> on the live list; saves when it reports a change.</summary>
    public void Invoke(Func<List<BaseAchievement>, bool> action)
    {
        // The action needs a list it can fill. Creating the empty one does not count as a change
        // by itself.
        _achievements ??= new List<BaseAchievement>();
        if (action(_achievements)) SavedRoot.MarkChanged<GameSettings>();
    }

    private static BaseAchievementTypeEqualityComparer Comparer => BaseAchievement.Comparer;
}
