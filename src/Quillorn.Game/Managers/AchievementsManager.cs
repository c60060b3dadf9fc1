using Data.Achievements;
using Frame;
using Settings.Game.Models.Achievements;
using GameSettings = Settings.Game.GameSettings;

namespace Managers;

/// <summary>How an unlock request's value is compared with a floor achievement's bound.</summary>
public enum CompareOperation
{
    Equals = 0,
    Greater = 1,
    Less = 2,
    GreaterOrEqual = 3,
    LessOrEqual = 4,
}

/// <summary>
/// The runtime side of the achievements: reconciles the saved list with the build's set at start,
/// answers gameplay's unlock requests (one-step "flat" ones and the "floor" ones with numeric bounds)
/// and announces each unlock. The game's own ids (the table's names) are what the services see.
/// </summary>
public class AchievementsManager : Singleton<AchievementsManager>, IInitializableController
{
    /// <summary>Scene setting: the achievement set configured for the build.</summary>
    public AchievementsData? achievementsData;

    public event Action<BaseAchievement> onAchievementUnlocked = delegate { };

    private readonly List<FlatAchievement> _lockedFlatAchievements = new();
    private readonly List<FloorAchievement> _lockedFloorAchievements = new();
    private bool _subscribed;

    /// <summary>True once a manager of the running engine has started (one of an ended engine does not count).</summary>
    public static bool IsInitialized
    {
        get => _initialized && EngineRuntime.HasCurrent && _engine == System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EngineRuntime.Current);
        private set
        {
            _initialized = value;
            _engine = value && EngineRuntime.HasCurrent ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EngineRuntime.Current) : 0;
        }
    }
    private static bool _initialized;
    private static int _engine;

    /// <summary>Raised when a manager has started: objects waiting on it go on from there.</summary>
    public static event Action? onInitialized;

    /// <summary>Satisfied once a manager has started (kill components wait on it).</summary>
    public static readonly Func<bool> InitializeAwait = static () => IsInitialized;

    public short SortId => throw new InvalidOperationException("Not used");

    public bool WasDestroyed { get; private set; }

    /// <summary>The configured set: the live manager's, or the built-in one when none lives.</summary>
    public static AchievementsData ConfiguredData => Instance?.achievementsData ?? AchievementsData.Default;

    public static AchievementsInfo? AchievementsInfo => MainSettingsManager.GameSettings?.achievementsInfo;

    /// <summary>Both locked lists together.</summary>
    public IEnumerable<BaseAchievement> LockedAchievements => _lockedFlatAchievements.Cast<BaseAchievement>().Concat(_lockedFloorAchievements);

    /// <summary>Every unlock request gameplay makes, with or without a live manager (tests and tools watch it).</summary>
    public static event Action<AchievementTypes>? onUnlockRequested;

    /// <summary>Announces an achievement the saved model has just marked unlocked.</summary>
    public static void CallAchievementUnlocked(BaseAchievement achievement) => Instance?.onAchievementUnlocked(achievement);

    protected override void OnDisable()
    {
        WasDestroyed = true;
        if (!ReferenceEquals(Instance, this) && Instance != null) return;
        IsInitialized = false;
    }

    private AchievementsInfo? _info;

    // A cloud copy taken over puts a new saved list in place: the locked lists follow it.
    protected override void Update()
    {
        if (IsInitialized && ReferenceEquals(Instance, this) && !ReferenceEquals(_info, AchievementsInfo)) Initialize();
    }

    public void Initialize()
    {
        var set = (achievementsData ??= AchievementsData.Default).Achievements.ToList();
        var info = AchievementsInfo;
        _info = info;
        if (info != null)
        {
            // Achievements dropped from the build go; a changed id or bound follows the build; new ones arrive locked.
            info.Invoke(saved => saved.RemoveAll(a => a == null || !set.Contains(a, BaseAchievement.Comparer)) > 0);
            info.Invoke(saved =>
            {
                foreach (var a in saved)
                    foreach (var c in set)
                        if (BaseAchievement.Comparer.Equals(a, c)) { a.Update(c); break; }
                return false;
            });
            info.Invoke(saved =>
            {
                bool added = false;
                foreach (var c in set)
                    if (!saved.Contains(c, BaseAchievement.Comparer)) { saved.Add(c.Copy()); added = true; }
                return added;
            });
        }
        _lockedFlatAchievements.Clear();
        _lockedFloorAchievements.Clear();
        if (info != null)
            foreach (var a in info.GetCollection(false))
            {
                if (a is FloorAchievement floor) _lockedFloorAchievements.Add(floor);
                else if (a is FlatAchievement flat) _lockedFlatAchievements.Add(flat);
            }
        if (!_subscribed)
        {
            _subscribed = true;
            onAchievementUnlocked += RemoveFromLockedList;
        }
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    /// <summary>The bounds of the locked floor achievements of one type, smallest first.</summary>
    public static IEnumerable<int> LockedBounds(AchievementTypes type)
    {
        var m = Instance;
        if (m == null || !IsInitialized) return [];
        return m._lockedFloorAchievements.Where(a => a.achievementType == type).Select(a => a.bound).OrderBy(b => b).ToList();
    }

    /// <summary>Unlock request from gameplay; nothing happens while no manager lives.</summary>
    public static void Unlock(AchievementTypes achievementType, params object[] args)
    {
        onUnlockRequested?.Invoke(achievementType);
        var m = Instance;
        if (m == null || !IsInitialized) return;
        m.OnUnlockRequest(achievementType, args);
    }

    private void OnUnlockRequest(AchievementTypes type, object[] args)
    {
        var info = AchievementsInfo;
        if (info == null) return;
        switch (type.GetGroupData().AchievementGroup)
        {
            case AchievementGroups.Flat:
                foreach (var a in info.GetCollection())
                    if (a is FlatAchievement && a.achievementType == type)
                    {
                        if (!a.Unlocked) a.Unlocked = true;
                        break;
                    }
                break;
            case AchievementGroups.Floor:
                if (args.Length < 2 || args[0] is not int value || args[1] is not CompareOperation op)
                {
                    Debug.LogWarning($"Unlock of {type} needs a whole-number value and a comparison");
                    return;
                }
                var due = _lockedFloorAchievements.Where(a => a.achievementType == type && Satisfies(value, op, a.bound))
                    .OrderBy(a => a.achievementLevel).ToList();
                foreach (var a in due) a.Unlocked = true;
                break;
            default:
                throw new InvalidOperationException($"Unexpected group type \"{type.GetGroupData().AchievementGroup}\"");
        }
    }

    private static bool Satisfies(int value, CompareOperation op, int bound) => op switch
    {
        CompareOperation.Equals => value == bound,
        CompareOperation.Greater => value > bound,
        CompareOperation.Less => value < bound,
        CompareOperation.GreaterOrEqual => value >= bound,
        CompareOperation.LessOrEqual => value <= bound,
        _ => false,
    };

    public void RemoveFromLockedList(BaseAchievement achievement)
    {
        switch (achievement)
        {
            case FloorAchievement floor: _lockedFloorAchievements.RemoveAll(a => ReferenceEquals(a, floor) || BaseAchievement.Comparer.Equals(a, floor)); break;
            case FlatAchievement flat: _lockedFlatAchievements.RemoveAll(a => ReferenceEquals(a, flat) || BaseAchievement.Comparer.Equals(a, flat)); break;
            default: throw new InvalidOperationException("Unexpected type of Achievement: " + achievement.GetType().Name);
        }
    }

    /// <summary>True when the saved list still holds this flat achievement locked.</summary>
    public static bool IsLocked(AchievementTypes type)
    {
        var m = Instance;
        return m != null && IsInitialized && m._lockedFlatAchievements.Any(a => a.achievementType == type);
    }

    /// <summary>
    /// The armor upgrade share of an airplane as a whole percentage, rounded up, asked for the armor
    /// achievements whenever the fitted armor changes (and at each start, so an older save catches up).
    /// </summary>
    public static void OnArmorProgress(float share)
    {
        if (!float.IsFinite(share)) return;
        Unlock(AchievementTypes.BetterSafeThanSorry, (int)MathF.Ceiling(Math.Clamp(share, 0f, 1f) * 100f - 1e-4f), CompareOperation.GreaterOrEqual);
    }

    /// <summary>Forgets process-wide state between tests.</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        ResetInstance();
    }

    /// <summary>Saves after an unlock made outside a frame (tools).</summary>
    internal static void SaveNow() => MainSettingsManager.Save<GameSettings>();
}
