using Frame;
using Managers;
using Quillorn.Engine;
using Services;
using Quillorn;

namespace Quillorn.Game.Tests.Services;

/// <summary>
/// A headless engine on a fresh data folder with the saves and the game services started the way the
/// game starts them (the surviving objects' initializer, then the services without a sort key).
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public EngineRuntime Rt { get; private set; }
    public string Dir { get; }
    public string CloudDir => GameServices.DefaultCloudFolder(Dir);
    public List<string> Logs { get; } = new();
    public ServicesStarter Starter { get; private set; } = null!;

    public ServicesFixture(bool menu = true)
    {
        ResetStatics();
        Dir = Path.Combine(Path.GetTempPath(), "quillorn-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Rt = New();
        _menu = menu;
        Application.logMessageReceived += OnLog;
    }

    private readonly bool _menu;

    private EngineRuntime New() => new(new EngineOptions { Headless = true, DataDir = Dir });

    private void OnLog(string message, string stack, LogType type) => Logs.Add(message);

    /// <summary>Loads the saves and starts the services; a menu start also has the menu's loader.</summary>
    public void Start(Action? beforeServices = null)
    {
        Quillorn.GameTexts.EnsureRegistered();
        var root = new GameObject("Persistent");
        var settings = root.AddComponent<MainSettingsManager>();
        settings.Initialize();
        beforeServices?.Invoke();
        if (_menu) new GameObject("Menu").AddComponent<MenuLoader>();
        Starter = root.AddComponent<ServicesStarter>();
        Starter.Initialize();
        Frames(2);
    }

    public void Frames(int n) => Rt.RunFrames(n, 60);

    public void Seconds(double s) => Rt.RunSeconds(s, 10);

    /// <summary>Ends the run as a quitting host does and starts a new one on the same folders.</summary>
    public void Restart()
    {
        Rt.NotifyQuitting();
        Rt.Dispose();
        ResetStatics();
        Rt = New();
    }

    public static void ResetStatics()
    {
        MainSettingsManager.ResetForTests();
        AchievementsManager.ResetForTests();
        GpgsManager.ResetForTests();
        LeaderBoardManager.ResetForTests();
        AdvertisementManager.ResetForTests();
        MenuLoader.ResetInstance();
        GameServices.ResetForTests();
        ServiceCalls.ResetForTests();
        LocalNotifications.ResetForTests();
        HouseCards.ResetForTests();
        Menu.CloudSaves.CloudSaveUiController.ResetForTests();
        FirebaseManager.SentEvents.Clear();
        Menu.Settings.GameLoadParams.ResetInstance();
        EventManager.ResetForTests();
        Core.SystemTime.ResetForTests();
        global::Game.FlightState.Reset();
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Rt.Dispose();
        ResetStatics();
        foreach (var d in new[] { Dir, CloudDir })
            try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
    }
}
