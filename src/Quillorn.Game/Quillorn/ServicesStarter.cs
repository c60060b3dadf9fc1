using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Managers;
using Menu.Achievements;
using Menu.CloudSaves;
using Services;
using Settings.Game.Models.Achievements;

namespace Quillorn;

/// <summary>
/// Starts the game services after the other controllers that live across scenes: the achievements,
/// the distance board and the sign-in with its cloud synchronisation (those have no sort key, so
/// they get an initializer that does not sort). On each menu start it also moves the reminders and
/// puts the cloud dialogs' controller into the menu.
/// </summary>
public class ServicesStarter : Behaviour, IInitializableController
{
    /// <summary>After every sorted controller of the surviving objects.</summary>
    public short sortId = 1000;

    private Initializer? _services;

    public short SortId => sortId;
    public bool WasDestroyed { get; private set; }

    protected override void OnDisable() => WasDestroyed = true;

    public void Initialize()
    {
        if (Content.GameContent.Current.FreeLevel is { } free) ScoreRules.UseLevelLength(free.endX - free.startX);
        if (_services == null)
        {
            var go = gameObject;
            var achievements = Live(AchievementsManager.Instance) ?? go.AddComponent(new AchievementsManager { _dontDestroy = true });
            var board = Live(LeaderBoardManager.Instance) ?? go.AddComponent(new LeaderBoardManager { _dontDestroy = true });
            var ads = Live(AdvertisementManager.Instance) ?? go.AddComponent(new AdvertisementManager { _dontDestroy = true });
            var gpgs = Live(GpgsManager.Instance) ?? go.AddComponent(new GpgsManager { _dontDestroy = true });
            if (go.GetComponent<Game.UI.Kit.AchievementAnnouncer>() == null) go.AddComponent<Game.UI.Kit.AchievementAnnouncer>();
            if (go.GetComponent<Game.UI.Kit.HouseCardOverlay>() == null) go.AddComponent<Game.UI.Kit.HouseCardOverlay>();
            _services = go.AddComponent(new Initializer { useSortingOrder = false, initOnAwake = false, controllers = { achievements, board, ads, gpgs } });
        }
        if (MenuLoader.Instance != null) OnMenuStart();
        _services.Initialize();
        WireGameplay();
        AchievementProgress.CatchUp();
    }

    /// <summary>The registered controller, unless it was switched off with an engine that has ended (its slot is freed).</summary>
    private static T? Live<T>(T? current) where T : Singleton<T>, IInitializableController
    {
        if (current == null) return null;
        if (!current.WasDestroyed) return current;
        Singleton<T>.ResetInstance();
        return null;
    }

    /// <summary>
    /// Gameplay's achievement hooks, wired from up here so the achievements need not know the flight:
    /// the climb heights still locked, the height reached, the landing on empty tanks.
    /// </summary>
    private static void WireGameplay()
    {
        MainAirplaneControlHelper.HeightBoundsProvider = static () => AchievementsManager.LockedBounds(AchievementTypes.Climber);
        MainAirplaneControlHelper.onHeightReached -= OnHeightReached;
        MainAirplaneControlHelper.onHeightReached += OnHeightReached;
        FuelTankComponent.onEmptyLand -= OnEmptyLand;
        FuelTankComponent.onEmptyLand += OnEmptyLand;
    }

    private static void OnHeightReached(int bound) => AchievementsManager.Unlock(AchievementTypes.Climber, bound, CompareOperation.Equals);

    private static void OnEmptyLand() => AchievementsManager.Unlock(AchievementTypes.EmptyFuelLand);

    private void OnMenuStart()
    {
        LocalNotifications.OnMenuStart();
        // A reminder that came due while the game was closed, and the desktop had no notification for it.
        if (LocalNotifications.StartLine is { } line && GetComponent<Game.UI.Kit.AchievementAnnouncer>() is { } say)
        {
            say.Say(LocalNotifications.TITLE, line);
            LocalNotifications.MarkStartLineShown();
        }
        if (CloudSaveUiController.Current == null)
        {
            var go = new GameObject("CloudSaveUi");
            go.AddComponent<CloudSaveUiController>().Initialize();
            go.AddComponent<CloudStartupDialog>();
        }
    }
}
