using System.Collections;
using System.Text;
using Core;
using Frame;
using Menu.CloudSaves.Utils;
using Services;
using Settings;
using Settings.Game.Models.Achievements;

namespace Managers;

/// <summary>Upload state of the cloud slot.</summary>
public enum SaveStatuses
{
    /// <summary>Nothing to upload.</summary>
    Null = 0,
    /// <summary>Local progress changed; an upload waits for its turn.</summary>
    Await = 1,
    /// <summary>An upload is on its way.</summary>
    Requested = 2,
}

/// <summary>
/// Sign-in to the game services and the one cloud slot "cloudSettings": at start it pulls the cloud
/// copy and lets the player adopt it when it is further on than this computer's progress, then
/// re-sends the achievements unlocked here and starts the boards. Local progress goes up at most
/// every <see cref="TIME_SAVE_AWAIT"/> seconds (and at once when a panel asks), and only when it is
/// further on than the last cloud copy read. With a server that is away, what it missed is sent
/// again with a growing pause between tries. State is static: it outlives the scenes.
/// </summary>
public class GpgsManager : Singleton<GpgsManager>, IInitializableController
{
    public const double TIME_SAVE_AWAIT = 600.0;
    public const string CLOUD_SAVE_FILENAME = "cloudSettings";

    /// <summary>Raised once sign-in and the start-up cloud synchronisation are done.</summary>
    public static event Action onConnected = delegate { };

    private static bool _isLoggedIn;
    private static IGameServicesClient? _platform;
    private static bool _cloudSavesSynced;
    private static bool _connected;
    private static SaveStatuses _saveStatus;
    private static string _userId = "";
    private static bool _subscribed;
    private static bool _startUpRunning;
    private static double _catchUpPause = CATCH_UP_FIRST;
    private static bool _catchUpRunning;

    /// <summary>The first pause before sending again what the server missed; it doubles up to <see cref="CATCH_UP_LONGEST"/>.</summary>
    public const double CATCH_UP_FIRST = 2.0;
    public const double CATCH_UP_LONGEST = 120.0;

    public static bool IsLoggedIn => _isLoggedIn;
    public static bool IsConnected => _connected;
    public static SaveStatuses SaveStatus => _saveStatus;
    public static string UserId => _userId;
    public static IGameServicesClient? Platform => _platform;

    public short SortId => throw new InvalidOperationException("Unused");
    public bool WasDestroyed { get; private set; }

    /// <summary>Which engine the sign-in belongs to (its identity hash: the engine itself is not kept).</summary>
    private static int _runtime;

    public void Initialize()
    {
        // A new engine is a new program run (tests, tools): nothing of the last one's sign-in holds.
        int rt = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EngineRuntime.Current);
        if (_runtime != rt)
        {
            ForgetRun();
            _runtime = rt;
        }
        Login();
    }

    protected override void OnDisable()
    {
        WasDestroyed = true;
        ResetSubscriptions(this);
    }

    private void Login()
    {
        _platform ??= GameServices.Client;
        if (_isLoggedIn) return;
        ServiceCalls.Run(_platform, _platform.SignInAsync, a => LoginCallBack(a.Success, a.Message, a.UserId),
            ex => LoginCallBack(false, ex.Message, ""));
    }

    public void LoginCallBack(bool success, string externalMessage, string userId = "")
    {
        _isLoggedIn = success;
        _userId = success ? userId : "";
        Debug.Log($"[GpgsManager]: Handled authenticate result: {success} ({externalMessage})");
        if (!_startUpRunning && !IsDestroyed) StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (!_isLoggedIn) yield break;
        _startUpRunning = true;
        PreSetUpSubscriptions();
        // A flight started straight from the command line has no menu to offer the cloud copy in:
        // the copy waits for a start through the menu.
        if (Menu.CloudSaves.CloudSaveUiController.Current == null)
        {
            _cloudSavesSynced = true;
            Debug.Log("[GpgsManager]: no menu to offer the cloud copy in; it is looked at on the next start through the menu");
        }
        else CloudLoadRequest(new CloudLoadRequestArgs
        {
            Auto = true,
            Handler = static () =>
            {
                _cloudSavesSynced = true;
                Debug.Log("[GpgsManager]: CloudSaves are synced");
            },
        });
        yield return new WaitUntil(static () => _cloudSavesSynced);
        CheckAchievementsStatus();
        SetUpSubscriptions();
        _connected = true;
        onConnected();
        _startUpRunning = false;
        InvokeRepeating(nameof(CloudSaveInvoke), CloudSaveInvoke, (float)TIME_SAVE_AWAIT, (float)TIME_SAVE_AWAIT);
        if (_platform is ServerClient) StartCatchUp();
    }

    // ---- cloud ---------------------------------------------------------------------------------

    public static void CloudLoadRequest(CloudLoadRequestArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var platform = _platform;
        if (platform == null)
        {
            args.Handler?.Invoke();
            return;
        }
        ServiceCalls.Run(platform, platform.LoadCloudAsync, answer =>
        {
            // A slot never written answers with no bytes: the dialogs say there is nothing newer.
            if (answer.Status == "empty") answer = new CloudAnswer(true, Array.Empty<byte>(), "success");
            if (!answer.Success || answer.Data == null)
            {
                Debug.LogError($"LOAD request ENDED with result: \"{answer.Status}\"");
                args.Handler?.Invoke();
                return;
            }
            MainSettingsManager.OnCloudLoadResponse(new CloudLoadResponseArgs { Auto = args.Auto, Handler = args.Handler, Data = answer.Data });
        }, ex =>
        {
            Debug.LogError($"LOAD request OPENED with result: \"{ex.Message}\"");
            args.Handler?.Invoke();
        });
    }

    private static void OnCloudLoadRequest(CloudLoadRequestArgs args) => CloudLoadRequest(args);

    public static void OnSaveFlagged()
    {
        if (_saveStatus == SaveStatuses.Null) _saveStatus = SaveStatuses.Await;
    }

    public static void CloudSaveInvoke()
    {
        if (_saveStatus != SaveStatuses.Await)
        {
            Debug.Log("WARN! The Status is '" + _saveStatus + "'. It can be expected, but can be an error!");
            return;
        }
        if (MainSettingsManager.GameSettings == null) return;
        var local = CloudSettings.BuildFromLocal();
        if (local.CompareTo(CloudSettings.LastLoaded) <= 0)
        {
            Debug.Log("ERROR! Local settings are the same or less then LastLoaded");
            return;
        }
        CloudSaveRequestAccepted(local);
        Debug.Log("Save-request to cloud finished");
    }

    public static void CloudSaveRequestAccepted(CloudSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var platform = _platform;
        if (platform == null) return;
        _saveStatus = SaveStatuses.Requested;
        var bytes = Encoding.UTF8.GetBytes(DataManager.ConvertToJson(settings));
        long date = settings.DateSave;
        ServiceCalls.Run(platform, ct => platform.SaveCloudAsync(bytes, date, ct), ok =>
        {
            _saveStatus = SaveStatuses.Null;
            if (ok) Debug.Log("SAVE request ENDED with result: \"success\"");
            else Debug.LogError("SAVE request ENDED with result: \"failed\"");
            if (platform is ServerClient { HasPending: true }) Instance?.StartCatchUp();
        }, ex =>
        {
            _saveStatus = SaveStatuses.Null;
            Debug.LogError($"SAVE request OPENED with result: \"{ex.Message}\"");
        });
    }

    // ---- achievements ------------------------------------------------------------------------

    /// <summary>The game's own id of an achievement: its name in assets/tables/achievements.json.</summary>
    public static string? AchievementId(BaseAchievement achievement)
    {
        foreach (var (key, a) in AchievementsManager.ConfiguredData.byKey)
            if (BaseAchievement.Comparer.Equals(a, achievement)) return key;
        return null;
    }

    public static void CheckAchievementsStatus()
    {
        var platform = _platform;
        var info = AchievementsManager.AchievementsInfo;
        if (platform == null || info == null) return;
        var keys = info.GetCollection(true).Select(AchievementId).Where(k => k != null).Cast<string>().ToHashSet(StringComparer.Ordinal);
        if (keys.Count == 0) return;
        ServiceCalls.Run(platform, platform.LoadAchievementsAsync, done =>
        {
            foreach (var k in keys)
                if (!done.Contains(k)) OnAchievementsUnlocked(k);
        });
    }

    public static void OnAchievementsUnlocked(BaseAchievement achievement)
    {
        if (AchievementId(achievement) is { } id) OnAchievementsUnlocked(id);
    }

    public static void OnAchievementsUnlocked(string key)
    {
        var platform = _platform;
        if (platform == null) return;
        ServiceCalls.Run(platform, ct => platform.UnlockAchievementAsync(key, ct), _ => { });
    }

    // ---- what the server missed ----------------------------------------------------------------

    /// <summary>Starts sending the outbox again, after the current pause, unless that already runs.</summary>
    public void StartCatchUp()
    {
        if (_catchUpRunning || IsDestroyed) return;
        _catchUpRunning = true;
        StartCoroutine(CatchUp());
    }

    private IEnumerator CatchUp()
    {
        while (_platform is ServerClient server && server.HasPending)
        {
            yield return new WaitForSecondsRealtime((float)_catchUpPause);
            bool? done = null;
            ServiceCalls.Run(server, server.CatchUpAsync, ok => done = ok, _ => done = false);
            yield return new WaitUntil(() => done != null);
            if (done == true)
            {
                _catchUpPause = CATCH_UP_FIRST;
                Debug.Log($"[GpgsManager]: {server.Where} is back; what it missed is sent");
                // The board may have changed while away: the panels ask again.
                LeaderBoardManager.Instance?.UpdateAll();
            }
            else _catchUpPause = Math.Min(_catchUpPause * 2, CATCH_UP_LONGEST);
        }
        _catchUpRunning = false;
    }

    // ---- subscriptions -------------------------------------------------------------------------

    public static void PreSetUpSubscriptions()
    {
        var m = MainSettingsManager.Instance;
        if (m == null || _subscribed) return;
        m.onCloudLoadRequest += OnCloudLoadRequest;
        m.onCloudSaveFlag += OnSaveFlagged;
        m.onCloudSave += CloudSaveInvoke;
        _subscribed = true;
        _settingsManager = m;
    }

    private static MainSettingsManager? _settingsManager;
    private static AchievementsManager? _achievementsManager;

    public static void SetUpSubscriptions()
    {
        var a = AchievementsManager.Instance;
        if (a != null && !ReferenceEquals(a, _achievementsManager))
        {
            if (_achievementsManager != null) _achievementsManager.onAchievementUnlocked -= OnAchievementsUnlocked;
            a.onAchievementUnlocked += OnAchievementsUnlocked;
            _achievementsManager = a;
        }
    }

    public static void ResetSubscriptions(GpgsManager callInstance)
    {
        if (!_isLoggedIn || !ReferenceEquals(callInstance, Instance) && Instance != null) return;
        callInstance.CancelInvoke();
        if (_settingsManager != null)
        {
            _settingsManager.onCloudLoadRequest -= OnCloudLoadRequest;
            _settingsManager.onCloudSaveFlag -= OnSaveFlagged;
            _settingsManager.onCloudSave -= CloudSaveInvoke;
            _settingsManager = null;
        }
        if (_achievementsManager != null) _achievementsManager.onAchievementUnlocked -= OnAchievementsUnlocked;
        _achievementsManager = null;
        _subscribed = false;
        _startUpRunning = false;
        _catchUpRunning = false;
    }

    /// <summary>Forgets every static between tests.</summary>
    private static void ForgetRun()
    {
        _isLoggedIn = false;
        _platform = null;
        _cloudSavesSynced = false;
        _connected = false;
        _saveStatus = SaveStatuses.Null;
        _userId = "";
        _subscribed = false;
        _startUpRunning = false;
        _catchUpRunning = false;
        _catchUpPause = CATCH_UP_FIRST;
        _settingsManager = null;
        _achievementsManager = null;
    }

    internal static void ResetForTests()
    {
        _runtime = 0;
        ForgetRun();
        onConnected = delegate { };
        ResetInstance();
    }
}
