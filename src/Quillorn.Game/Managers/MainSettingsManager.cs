using Common.Exceptions;
using Core;
using Data.Settings;
using Frame;
using Menu.CloudSaves.Utils;
using Menu.Settings.Money;
using Quillorn.Engine.Storage;
using Settings;
using Settings.Audio;
using Settings.Version;
using GameSettings = Settings.Game.GameSettings;

namespace Managers;

/// <summary>
/// Owns the three saved roots (version, game, audio) and is the one way to them. Loads them at
/// start-up through <see cref="SaveRecovery"/> (older formats merged onto fresh defaults, damaged
/// ones mended or restored, the player told once through <see cref="RecoveryNotice"/>), hands the
/// same objects to every reader, queues each root a model marked changed (<see cref="SaveQueue"/>)
/// and writes it once at the end of the frame through <see cref="SaveArchive"/> (the disk work off
/// the game's thread when the engine runs with background saves). Quitting, leaving the scene and
/// an asked-for save write everything and wait for the disk. The cloud copy goes through
/// <see cref="CloudExchange"/>.
/// </summary>
public class MainSettingsManager : Singleton<MainSettingsManager>, IInitializableController
{
    public const string DEFAULT_VERSION_KEY = "quillorn.versionSettings";
    public const string DEFAULT_SETTINGS_KEY = "quillorn.gameSettings";
    public const string DEFAULT_AUDIO_SETTINGS_KEY = "quillorn.audioSettings";

    /// <summary>Folder beside the preference store where unreadable saves are kept.</summary>
    public const string BROKEN_SAVES_FOLDER = "broken-saves";

    // ---- scene settings ----------------------------------------------------------------------
    /// <summary>Start-up order key: before every controller that reads the roots.</summary>
    public short sortId = -1000;
    public string versionKey = DEFAULT_VERSION_KEY;
    public string settingsKey = DEFAULT_SETTINGS_KEY;
    public string audioSettingsKey = DEFAULT_AUDIO_SETTINGS_KEY;
    public AirplaneComponentsSettings defaultAirplanesSettings = AirplaneComponentsSettings.Default;

    private VersionSettings? _versionSettings;
    private GameSettings? _gameSettings;
    private AudioSettings? _audioSettings;

    private readonly SaveQueue _queue = new();
    private readonly SaveArchive _archive;
    private Action<object[]>? _onGameEnd;

    public MainSettingsManager() => _archive = new SaveArchive(KeyOf);

    private EngineRuntime? _hooked;

    /// <summary>Save action per root, in the order a full save runs them.</summary>
    public static readonly IReadOnlyDictionary<Type, Action<MainSettingsManager>> SaveMap = new Dictionary<Type, Action<MainSettingsManager>>
    {
        [typeof(GameSettings)] = static m => m.TrySave(typeof(GameSettings)),
        [typeof(AudioSettings)] = static m => m.TrySave(typeof(AudioSettings)),
        [typeof(VersionSettings)] = static m => m.TrySave(typeof(VersionSettings)),
    };

    public static bool IsInitialized { get; private set; }

    // The saved models mark their roots changed through SavedRoot; this manager is the store behind it.
    static MainSettingsManager() => global::Settings.SavedRoot.Store = new SavedRootStore();

    public bool WasDestroyed { get; private set; }

    public short SortId => sortId;

    /// <summary>A plain-words note for the menu when a save could not be read; null when there is none.</summary>
    public static string? RecoveryNotice => SaveRecovery.RecoveryNotice;

    /// <summary>Where the unreadable texts of this run were kept (files or store keys).</summary>
    public static IReadOnlyList<string> RecoveredCopies => SaveRecovery.RecoveredCopies;

    public event Action<CloudLoadRequestArgs>? onCloudLoadRequest;
    public event Action<CloudLoadResponseArgs>? onCloudLoadResponse;
    public event Action? onCloudSaveFlag;
    public event Action? onCloudSave;

    public static GameSettings? GameSettings => Instance?._gameSettings;
    public static AudioSettings? AudioSettings => Instance?._audioSettings;
    public static VersionSettings? VersionSettings => Instance?._versionSettings;

    /// <summary>Default component levels; the built-in table when no manager lives (tools, tests).</summary>
    public static AirplaneComponentsSettings DefaultAirplanesSettings => Instance?.defaultAirplanesSettings ?? AirplaneComponentsSettings.Default;

    /// <summary>The menu calls this once it has shown <see cref="RecoveryNotice"/>.</summary>
    public static void MarkRecoveryNoticeShown() => SaveRecovery.RecoveryNotice = null;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instance, this) || _hooked != null) return;
        _hooked = EngineRuntime.Current;
        _hooked.EndOfFrame += DequeueRequests;
        _hooked.Quitting += OnQuitting;
        // The end of a flight writes what the flight gathered.
        _onGameEnd ??= _ => _queue.RequestGathered();
        EventManager.AddHandler(EventType.GameEnd, _onGameEnd);
    }

    protected override void OnDisable()
    {
        WasDestroyed = true;
        if (_hooked != null)
        {
            _hooked.EndOfFrame -= DequeueRequests;
            _hooked.Quitting -= OnQuitting;
            _hooked = null;
            if (_onGameEnd != null) EventManager.RemoveHandler(EventType.GameEnd, _onGameEnd);
        }
        if (ReferenceEquals(Instance, this)) SaveAll();
    }

    private void OnQuitting() => SaveAll();

    public void Initialize()
    {
        SafeInitialize();
        MoneyUpdateSource.MoneyUpdate();
    }

    /// <summary>
    /// Loads the three roots; never fails on a stored text. A root that cannot be read (damaged,
    /// empty, "null", nothing of the root in it) is taken from its backup when that reads, else from
    /// fresh data; a root with members missing is mended from the backup and fresh defaults. Either
    /// way the original text is copied aside first, the entry is rewritten without touching the
    /// backup (so the last good save stays there), and the player is told once.
    /// </summary>
    public void SafeInitialize()
    {
        var rewrite = new List<Type>();
        var recovery = new SaveRecovery(_archive);
        var version = recovery.LoadRoot<VersionSettings>(versionKey, null, VersionSettings.LAST_VERSION, static () => VersionSettings.New, rewrite, out bool versionStored);
        int storedVersion = versionStored ? version.Id : 0;
        _versionSettings = version;

        _gameSettings = recovery.LoadRoot(settingsKey, "game progress", storedVersion, GameSettings.New, rewrite, out _);
        _audioSettings = recovery.LoadRoot(audioSettingsKey, "sound settings", storedVersion, AudioSettings.New, rewrite, out _);

        Debug.Log($"After safe-init. Settings Version: {storedVersion}. Current version: {VersionSettings.LAST_VERSION}");
        if (storedVersion != VersionSettings.LAST_VERSION)
        {
            _versionSettings.Id = VersionSettings.LAST_VERSION;
            if (rewrite.Remove(typeof(VersionSettings))) TrySave(typeof(VersionSettings), keepBackup: false);
            else Save<VersionSettings>();
        }
        // The damaged texts are safe elsewhere now; put the loaded data in their place so the next
        // start does not stumble over them again, leaving each backup as it was.
        foreach (var t in rewrite) TrySave(t, keepBackup: false);
        recovery.ClearRewrites();

        IsInitialized = true;
        EventManager.RaiseEvent(EventType.SettingsLoaded, Array.Empty<object>());
    }

    // ---- saving (SaveQueue, SaveArchive) ------------------------------------------------------

    private string KeyOf(Type root) =>
        root == typeof(GameSettings) ? settingsKey : root == typeof(AudioSettings) ? audioSettingsKey : versionKey;

    private object? RootOf(Type root) =>
        root == typeof(GameSettings) ? _gameSettings : root == typeof(AudioSettings) ? _audioSettings : _versionSettings;

    /// <summary>
    /// Why the last save of some root failed (a full disk, a folder gone read-only), or null when
    /// every root is on disk. The program reads it at the end to exit with a failure.
    /// </summary>
    public static string? SaveFailure => Instance?._archive.Failure;

    /// <summary>Hands one root to the archive; a failure is told once per run of failures, not once per attempt.</summary>
    private void TrySave(Type root, bool keepBackup = true) => _archive.Write(root, KeyOf(root), RootOf(root), keepBackup);

    /// <summary>
    /// Every root now (leaving a scene, quitting), in map order, on disk before this returns. The
    /// queue is left as it is; what the flight gathered goes out with this save.
    /// </summary>
    private void SaveAll()
    {
        _queue.ForgetGathered();
        foreach (var root in SaveMap.Keys) SaveMap[root](this);
        _archive.Flush();
    }

    public static void CallSaveRequest<T>() where T : class
    {
        if (!SaveMap.ContainsKey(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a saved root");
        Instance?._queue.Request(typeof(T));
    }

    /// <summary>
    /// A change that comes often in a flight (a bomb, a landing, a kill): saved with the root's next
    /// save, at the flight's end, or a few seconds later at the latest.
    /// </summary>
    public static void CallGatheredSaveRequest<T>() where T : class
    {
        if (!SaveMap.ContainsKey(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a saved root");
        Instance?._queue.Gather(typeof(T), Time.unscaledTime);
    }

    /// <summary>Writes every queued root once; runs at the end of each frame.</summary>
    public void DequeueRequests()
    {
        _archive.Drain();
        _queue.RequestDue(Time.unscaledTime);
        int count = _queue.Count;
        while (_queue.TryDequeue(out var type)) TrySave(type);
        if (count > 0)
        {
            Debug.Log("Called change flag for CLOUD");
            onCloudSaveFlag?.Invoke();
        }
    }

    /// <summary>A save asked for now: on disk before this returns.</summary>
    public static void Save<T>() where T : class
    {
        var m = Instance;
        if (m == null) return;
        m.TrySave(typeof(T));
        m._archive.Flush();
        m.onCloudSaveFlag?.Invoke();
    }

    public static void Save() => Instance?.SaveAll();

    public static void SaveToCloud<T>() where T : class
    {
        CallSaveRequest<T>();
        Debug.Log("Save-request to cloud started");
        var m = Instance;
        if (m == null) return;
        m._queue.RequestGathered();
        m.DequeueRequests();
        m._archive.Flush();
        m.onCloudSave?.Invoke();
    }

    // ---- cloud exchange (CloudExchange) ------------------------------------------------------

    public static bool OnCloudLoadRequest() => CloudExchange.OnCloudLoadRequest();

    public static void OnCloudLoadResponse(CloudLoadResponseArgs args) => CloudExchange.OnCloudLoadResponse(args);

    public static void RewriteLocal(CloudSettings cloudSettings) => CloudExchange.RewriteLocal(cloudSettings);

    internal bool HasCloudLoadRequestListener => onCloudLoadRequest != null;
    internal bool HasCloudLoadResponseListener => onCloudLoadResponse != null;
    internal void RaiseCloudLoadRequest(CloudLoadRequestArgs args) => onCloudLoadRequest?.Invoke(args);
    internal void RaiseCloudLoadResponse(CloudLoadResponseArgs args) => onCloudLoadResponse?.Invoke(args);

    /// <summary>Puts a cloud copy's roots in place of the local ones.</summary>
    internal void ReplaceRoots(VersionSettings version, GameSettings game, AudioSettings audio)
    {
        _versionSettings = version;
        _gameSettings = game;
        _audioSettings = audio;
    }

    /// <summary>Developer reset: wipes the store and starts again from fresh data.</summary>
    public void Clear()
    {
        _archive.Flush();
        PlayerPrefs.DeleteAll();
        _archive.ForgetProtected();
        SafeInitialize();
        MoneyUpdateSource.MoneyUpdate();
    }

    /// <summary>Forgets process-wide state between tests.</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        SaveRecovery.RecoveryNotice = null;
        SaveRecovery.RecoveredCopies.Clear();
        CloudSettings.LastLoaded = null;
        ResetInstance();
    }
}
