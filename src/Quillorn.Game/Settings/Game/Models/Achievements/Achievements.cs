using Managers;
using Newtonsoft.Json;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Achievements;

/// <summary>Group and description of an achievement type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AchievementInfoAttribute : Attribute
{
    public AchievementGroups Group { get; }
    public string Description { get; }

    public AchievementInfoAttribute(AchievementGroups group, string description)
    {
        Group = group;
        Description = description;
    }
}

/// <summary>Description and default step count of an achievement group.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AchievementGroupInfoAttribute : Attribute
{
    public string Description { get; }
    public int DefaultStepCount { get; }

    public AchievementGroupInfoAttribute(string description, int defaultStepCount)
    {
        Description = description;
        DefaultStepCount = defaultStepCount;
    }
}

public enum AchievementTypes
{
    [AchievementInfo(AchievementGroups.Flat, "Успешная посадка")] SafeLand = 0,
    [AchievementInfo(AchievementGroups.Flat, "Посадить самолет без топлива")] EmptyFuelLand = 1,
    [AchievementInfo(AchievementGroups.Flat, "Упасть в воду")] Swimmer = 2,
    [AchievementInfo(AchievementGroups.Floor, "Набрать высоту N")] Climber = 3,
    [AchievementInfo(AchievementGroups.Floor, "Сделать N вылетов")] HellBent = 4,
    [AchievementInfo(AchievementGroups.Floor, "N бомб сброшено")] BlackEye = 5,
    [AchievementInfo(AchievementGroups.Floor, "Прокачать броню самолета на N%")] BetterSafeThanSorry = 6,
    [AchievementInfo(AchievementGroups.Flat, "Уничтодить трактор")] CropperHater = 7,
    [AchievementInfo(AchievementGroups.Flat, "Сбить человека самолетом")] Skittle = 8,
    [AchievementInfo(AchievementGroups.Flat, "Врезаться во вражескую технику")] Kamikaze = 9,
    [AchievementInfo(AchievementGroups.Flat, "Подорвать бомбой самого себя")] LuckyOne = 10,
}

public enum AchievementGroups
{
    [AchievementGroupInfo("Одноуровневое", 1)] Flat = 0,
    [AchievementGroupInfo("Многоуровневое", 3)] Floor = 1,
}

public readonly record struct AchievementGroupData(AchievementGroups AchievementGroup, int MaxStepCount);

public static class AchievementTypesExtensions
{
    private static TAttr Info<TEnum, TAttr>(TEnum value) where TEnum : struct, Enum where TAttr : Attribute
    {
        var field = typeof(TEnum).GetField(value.ToString());
        var attr = field?.GetCustomAttributes(typeof(TAttr), false).FirstOrDefault() as TAttr;
        return attr ?? throw new InvalidOperationException($"No {typeof(TAttr).Name.Replace("Attribute", "")} for {typeof(TEnum).Name}.{value}");
    }

    public static AchievementGroupData GetGroupData(this AchievementTypes type)
    {
        var group = Info<AchievementTypes, AchievementInfoAttribute>(type).Group;
        return new AchievementGroupData(group, group.GetDefaultStepCount());
    }

    public static string GetDescription(this AchievementTypes type) => Info<AchievementTypes, AchievementInfoAttribute>(type).Description;

    public static int GetDefaultStepCount(this AchievementGroups group) => Info<AchievementGroups, AchievementGroupInfoAttribute>(group).DefaultStepCount;

    public static string GetDescription(this AchievementGroups group) => Info<AchievementGroups, AchievementGroupInfoAttribute>(group).Description;
}

/// <summary>One saved achievement; the subclass (its type tag) says whether it is one step or one of several.</summary>
public abstract class BaseAchievement
{
    [JsonProperty(Order = 0)]
    public AchievementTypes achievementType;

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
        set
        {
            unlocked = value;
            if (value) AchievementsManager.CallAchievementUnlocked(this);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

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
        return x is not FloorAchievement fx || fx.achievementLevel == ((FloorAchievement)y).achievementLevel;
    }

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

    public List<BaseAchievement> GetCollection() => new(_achievements ?? new List<BaseAchievement>());

    public List<BaseAchievement> GetCollection(bool unlockState) =>
        (_achievements ?? new List<BaseAchievement>()).Where(a => a != null && a.unlocked == unlockState).ToList();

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
        _achievements ??= new List<BaseAchievement>();
        if (action(_achievements)) SavedRoot.MarkChanged<GameSettings>();
    }

    private static BaseAchievementTypeEqualityComparer Comparer => BaseAchievement.Comparer;
}
