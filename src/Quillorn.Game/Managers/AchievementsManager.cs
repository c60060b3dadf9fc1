using Data.Achievements;
using Frame;
using Settings.Game.Models.Achievements;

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

/// <summary>The runtime side of the achievements; here only what the saved models call.</summary>
public partial class AchievementsManager : Singleton<AchievementsManager>
{
    /// <summary>Scene setting: the achievement set configured for the build.</summary>
    public AchievementsData? achievementsData;

    public event Action<BaseAchievement> onAchievementUnlocked = delegate { };

    /// <summary>The configured set: the live manager's, or the built-in one when none lives.</summary>
    public static AchievementsData ConfiguredData => Instance?.achievementsData ?? AchievementsData.Default;

    /// <summary>Announces an achievement the saved model has just marked unlocked.</summary>
    public static void CallAchievementUnlocked(BaseAchievement achievement) => Instance?.onAchievementUnlocked(achievement);

    /// <summary>Every unlock request gameplay makes, with or without a live manager (tests and tools watch it).</summary>
    public static event Action<AchievementTypes>? onUnlockRequested;

    /// <summary>Unlock request from gameplay; nothing happens while no manager lives.</summary>
    public static void Unlock(AchievementTypes achievementType, params object[] args)
    {
        onUnlockRequested?.Invoke(achievementType);
        if (Instance == null) return;
        Instance.OnUnlockRequest(achievementType, args);
    }

    partial void OnUnlockRequest(AchievementTypes achievementType, object[] args);
}
