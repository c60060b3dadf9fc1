using Frame;
using Managers;
using Menu.CloudSaves;

namespace Services;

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
        ScoreRules.UseFreeLevel(Content.GameContent.Current.FreeLevel);
        if (_services == null)
        {
            var go = gameObject;
            var achievements = AchievementsManager.Instance ?? go.AddComponent(new AchievementsManager { _dontDestroy = true });
            var board = LeaderBoardManager.Instance ?? go.AddComponent(new LeaderBoardManager { _dontDestroy = true });
            var ads = AdvertisementManager.Instance ?? go.AddComponent(new AdvertisementManager { _dontDestroy = true });
            var gpgs = GpgsManager.Instance ?? go.AddComponent(new GpgsManager { _dontDestroy = true });
            _services = go.AddComponent(new Initializer { useSortingOrder = false, initOnAwake = false, controllers = { achievements, board, ads, gpgs } });
        }
        if (MenuLoader.Instance != null) OnMenuStart();
        _services.Initialize();
        AchievementProgress.CatchUp();
    }

    private static void OnMenuStart()
    {
        LocalNotifications.OnMenuStart();
        if (CloudSaveUiController.Current == null)
        {
            var ui = new GameObject("CloudSaveUi").AddComponent<CloudSaveUiController>();
            ui.Initialize();
        }
    }
}
