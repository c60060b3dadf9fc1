using Game.Fight.Armor;
using Managers;
using Settings.Game.Models.Achievements;

namespace Game.Fight.Achievements;

/// <summary>
/// Sits on an enemy object and unlocks its flat achievements when the object is destroyed. Once
/// every one of them is unlocked (here or anywhere else) it has nothing left to do and goes.
/// </summary>
public abstract class BaseKillFlatAchievement : Behaviour
{
    /// <summary>Scene setting: the flat achievements this object's destruction unlocks.</summary>
    public List<AchievementTypes> achievementTypes = new();

    /// <summary>The object's armor; looked up on the same object when not set.</summary>
    public EnemyArmorController? EnemyArmor;

    private bool _subscribed;
    private AchievementsManager? _manager;

    private bool _waiting;

    // Waits for the manager by its start event rather than by asking every frame: a level holds
    // dozens of these, and a flight's frames ask nothing of them until a target goes.
    protected override void Start()
    {
        if (AchievementsManager.InitializeAwait()) SetUp();
        else
        {
            _waiting = true;
            AchievementsManager.onInitialized += OnManagerStarted;
        }
    }

    private void OnManagerStarted()
    {
        AchievementsManager.onInitialized -= OnManagerStarted;
        _waiting = false;
        if (!IsDestroyed) SetUp();
    }

    private void SetUp()
    {
        achievementTypes.RemoveAll(t => !AchievementsManager.IsLocked(t));
        if (achievementTypes.Count == 0)
        {
            Destroy(this, 0.1f);
            return;
        }
        EnemyArmor ??= GetComponent<EnemyArmorController>();
        if (EnemyArmor == null) return;
        Subscribe(EnemyArmor);
        _manager = AchievementsManager.Instance;
        if (_manager != null) _manager.onAchievementUnlocked += OnAchievementUnlocked;
        _subscribed = true;
    }

    protected abstract void Subscribe(EnemyArmorController armor);

    protected abstract void Unsubscribe(EnemyArmorController armor);

    protected void UnlockAchievements()
    {
        foreach (var t in achievementTypes.ToArray()) AchievementsManager.Unlock(t);
        Destroy(this);
    }

    private void OnAchievementUnlocked(BaseAchievement achievement)
    {
        if (achievement is not FlatAchievement) return;
        if (achievementTypes.Remove(achievement.achievementType) && achievementTypes.Count == 0) Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (_waiting) AchievementsManager.onInitialized -= OnManagerStarted;
        _waiting = false;
        if (!_subscribed) return;
        _subscribed = false;
        if (EnemyArmor != null) Unsubscribe(EnemyArmor);
        if (_manager != null) _manager.onAchievementUnlocked -= OnAchievementUnlocked;
    }
}

/// <summary>Unlocks when the object is destroyed in any way.</summary>
public class AnyWayKillFlatAchievement : BaseKillFlatAchievement
{
    protected override void Subscribe(EnemyArmorController armor) => armor.onDestroy += UnlockAchievements;

    protected override void Unsubscribe(EnemyArmorController armor) => armor.onDestroy -= UnlockAchievements;
}

/// <summary>Unlocks when the player's airplane destroys the object by running into it.</summary>
public class ContactKillFlatAchievement : BaseKillFlatAchievement
{
    protected override void Subscribe(EnemyArmorController armor) => armor.onContactDestroy += UnlockAchievements;

    protected override void Unsubscribe(EnemyArmorController armor) => armor.onContactDestroy -= UnlockAchievements;
}
