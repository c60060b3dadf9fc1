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
/// Owns the three saved roots (version, game, audio). Loads them at start-up (older formats are
/// merged onto fresh defaults), hands the same objects to every reader, and writes each changed
/// root once at the end of the frame. Quitting writes everything. A root whose stored text cannot
/// be read is copied aside, replaced by fresh data and reported once through <see cref="RecoveryNotice"/>.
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

    private readonly Queue<Type> _saveRequestQueue = new();

    /// <summary>Keys whose unreadable text could not be copied aside: left untouched for this run.</summary>
    private readonly HashSet<string> _protectedKeys = new(StringComparer.Ordinal);

    private EngineRuntime? _hooked;

    /// <summary>Save action per root, in the order a full save runs them.</summary>
    public static readonly IReadOnlyDictionary<Type, Action<MainSettingsManager>> SaveMap = new Dictionary<Type, Action<MainSettingsManager>>
    {
        [typeof(GameSettings)] = static m => m.WriteRoot(m.settingsKey, m._gameSettings),
        [typeof(AudioSettings)] = static m => m.WriteRoot(m.audioSettingsKey, m._audioSettings),
        [typeof(VersionSettings)] = static m => m.WriteRoot(m.versionKey, m._versionSettings),
    };

    public static bool IsInitialized { get; private set; }

    public bool WasDestroyed { get; private set; }

    public short SortId => sortId;

    /// <summary>A plain-words note for the menu when a save could not be read; null when there is none.</summary>
    public static string? RecoveryNotice { get; private set; }

    /// <summary>Where the unreadable texts of this run were kept (files or store keys).</summary>
    public static IReadOnlyList<string> RecoveredCopies => _recoveredCopies;
    private static readonly List<string> _recoveredCopies = new();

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
    public static void MarkRecoveryNoticeShown() => RecoveryNotice = null;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instance, this) || _hooked != null) return;
        _hooked = EngineRuntime.Current;
        _hooked.EndOfFrame += DequeueRequests;
        _hooked.Quitting += OnQuitting;
    }

    protected override void OnDisable()
    {
        WasDestroyed = true;
        if (_hooked != null)
        {
            _hooked.EndOfFrame -= DequeueRequests;
            _hooked.Quitting -= OnQuitting;
            _hooked = null;
        }
        if (ReferenceEquals(Instance, this)) SaveAll();
    }

    private void OnQuitting() => SaveAll();

    public void Initialize()
    {
        SafeInitialize();
        MoneyUpdateSource.MoneyUpdate();
    }

    /// <summary>Loads the three roots; never fails on a stored text (see the recovery notes above).</summary>
    public void SafeInitialize()
    {
        var recovered = new List<Type>();
        int storedVersion;
        VersionSettings? version;
        try { version = DataManager.Load<VersionSettings>(versionKey); }
        catch (Exception ex) { Recover<VersionSettings>(versionKey, "save format version", ex, recovered); version = null; }
        if (version == null) { _versionSettings = VersionSettings.New; storedVersion = 0; }
        else { _versionSettings = version; storedVersion = version.Id; }

        _gameSettings = LoadRoot(settingsKey, "game progress", () => GameSettings.Load(storedVersion, settingsKey), GameSettings.New, recovered);
        _audioSettings = LoadRoot(audioSettingsKey, "sound settings", () => AudioSettings.Load(storedVersion, audioSettingsKey), AudioSettings.New, recovered);

        Debug.Log($"After safe-init. Settings Version: {storedVersion}. Current version: {VersionSettings.LAST_VERSION}");
        if (storedVersion != VersionSettings.LAST_VERSION)
        {
            _versionSettings.Id = VersionSettings.LAST_VERSION;
            Save<VersionSettings>();
        }
        // The broken texts are safe elsewhere now; put the fresh data in their place so the next
        // start does not stumble over them again.
        foreach (var t in recovered)
        {
            try { SaveMap[t](this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }

        IsInitialized = true;
        EventManager.RaiseEvent(EventType.SettingsLoaded, Array.Empty<object>());
    }

    private T LoadRoot<T>(string key, string label, Func<T> load, Func<T> fresh, List<Type> recovered) where T : class
    {
        try { return load(); }
        catch (Exception ex)
        {
            Recover<T>(key, label, ex, recovered);
            return fresh();
        }
    }

    private void Recover<T>(string key, string label, Exception ex, List<Type> recovered)
    {
        var failure = ex as JsonExtendedException
            ?? new JsonExtendedException(JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex);
        Debug.LogException(failure);
        string? text = null;
        try { text = EngineRuntime.Current.Prefs.GetString(key); } catch (Exception readEx) { Debug.LogException(readEx); }

        string? where = text == null ? null : KeepCopy(key, text);
        string note;
        if (where != null)
        {
            _recoveredCopies.Add(where);
            recovered.Add(typeof(T));
            note = $"Your saved {label} could not be read, so the game started it again from fresh data. A copy of the unreadable save was kept in {where}.";
        }
        else
        {
            _protectedKeys.Add(key);
            note = $"Your saved {label} could not be read, so the game is using fresh data for now. The unreadable save was left where it was and will not be overwritten while the game runs.";
        }
        Debug.LogError(note);
        RecoveryNotice = RecoveryNotice == null ? note : RecoveryNotice + "\n" + note;
    }

    /// <summary>Copies an unreadable text to a file beside the store (or, with no folder, to a spare key); null when neither worked.</summary>
    private static string? KeepCopy(string key, string text)
    {
        var prefs = EngineRuntime.Current.Prefs;
        if (prefs.Folder != null)
        {
            try
            {
                var dir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs.Folder))!, BROKEN_SAVES_FOLDER);
                Directory.CreateDirectory(dir);
                var stem = SafeFileName(key) + "-" + SystemTime.UtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var path = Path.Combine(dir, stem + ".json");
                for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"{stem}-{i}.json");
                var tmp = path + ".tmp";
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                File.Move(tmp, path);
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogException(ex);
            }
        }
        try
        {
            var backupKey = key + ".unreadable";
            for (int i = 2; prefs.HasKey(backupKey); i++) backupKey = $"{key}.unreadable.{i}";
            prefs.SetString(backupKey, text);
            return $"the saved-data entry \"{backupKey}\"";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogException(ex);
            return null;
        }
    }

    private static string SafeFileName(string key)
    {
        var chars = key.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        var s = new string(chars).Trim('.');
        return s.Length == 0 ? "save" : s;
    }

    // ---- saving ------------------------------------------------------------------------------

    private void WriteRoot<T>(string key, T? root) where T : class
    {
        if (root == null || _protectedKeys.Contains(key)) return;
        var json = DataManager.ConvertToJson(root);
        var prefs = EngineRuntime.Current.Prefs;
        // An unchanged text is not written again, so the store's one-step backup keeps the previous state.
        if (prefs.GetString(key) == json) return;
        prefs.SetString(key, json);
    }

    private void SaveAll()
    {
        foreach (var action in SaveMap.Values)
        {
            try { action(this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public static void CallSaveRequest<T>() where T : class
    {
        if (!SaveMap.ContainsKey(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a saved root");
        var m = Instance;
        if (m == null || m._saveRequestQueue.Contains(typeof(T))) return;
        m._saveRequestQueue.Enqueue(typeof(T));
        Debug.Log("Save of type '" + typeof(T).Name + "' Enqueued");
    }

    /// <summary>Writes every queued root once; runs at the end of each frame.</summary>
    public void DequeueRequests()
    {
        int count = _saveRequestQueue.Count;
        while (_saveRequestQueue.Count > 0)
        {
            var type = _saveRequestQueue.Dequeue();
            Debug.Log("Save of type '" + type.Name + "' Dequeued");
            try { SaveMap[type](this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (count > 0)
        {
            Debug.Log("Called change flag for CLOUD");
            onCloudSaveFlag?.Invoke();
        }
    }

    public static void Save<T>() where T : class
    {
        var m = Instance;
        if (m == null) return;
        SaveMap[typeof(T)](m);
        m.onCloudSaveFlag?.Invoke();
    }

    public static void Save() => Instance?.SaveAll();

    public static void SaveToCloud<T>() where T : class
    {
        CallSaveRequest<T>();
        Debug.Log("Save-request to cloud started");
        var m = Instance;
        if (m == null) return;
        m.DequeueRequests();
        m.onCloudSave?.Invoke();
    }

    // ---- cloud relay -------------------------------------------------------------------------

    public static bool OnCloudLoadRequest()
    {
        var m = Instance;
        if (m == null)
        {
            Debug.LogError("MaiSettingsController Instance is NULL! Can't call LOADING-request CloudSettings");
            return false;
        }
        if (m.onCloudLoadRequest != null)
        {
            m.onCloudLoadRequest(new CloudLoadRequestArgs { Auto = false, Handler = null });
            return true;
        }
        Debug.LogError("There is no GPGS-subscriptions on LOADING-request CloudSettings");
        return false;
    }

    public static void OnCloudLoadResponse(CloudLoadResponseArgs args)
    {
        var m = Instance;
        if (m == null) Debug.LogError("MaiSettingsController Instance is NULL! Can't call UI subscriber on LOADED CloudSettings");
        else if (m.onCloudLoadResponse != null) { m.onCloudLoadResponse(args); return; }
        else Debug.LogError("There is no UI subscriber on LOADED CloudSettings");
        args.Handler?.Invoke();
    }

    public static void RewriteLocal(CloudSettings cloudSettings)
    {
        var m = Instance;
        if (m == null)
        {
            Debug.LogError("MaiSettingsController Instance is NULL! Can't call Save REMOTE -> LOCAL");
            return;
        }
        // A document without its game or audio root would leave the game with nothing to read.
        if (cloudSettings?.GameSettings == null || cloudSettings.AudioSettings == null)
        {
            Debug.LogError("Cloud copy lacks its game or audio settings; local settings kept");
            return;
        }
        var remote = cloudSettings.VersionSettings ?? VersionSettings.New;
        Debug.Log($"CloudSettings are more advanced. Rewriting... Local Settings Version: {m._versionSettings?.Id}. Remote Settings version: {remote.Id}. Current version: {VersionSettings.LAST_VERSION}");
        m._versionSettings = remote;
        m._gameSettings = cloudSettings.GameSettings;
        m._audioSettings = cloudSettings.AudioSettings;
        Debug.Log($"After rewrite-local. Settings Version: {m._versionSettings.Id}. Current version: {VersionSettings.LAST_VERSION}");
        Save();
    }

    /// <summary>Developer reset: wipes the store and starts again from fresh data.</summary>
    public void Clear()
    {
        PlayerPrefs.DeleteAll();
        _protectedKeys.Clear();
        SafeInitialize();
        MoneyUpdateSource.MoneyUpdate();
    }

    /// <summary>Forgets process-wide state between tests.</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        RecoveryNotice = null;
        _recoveredCopies.Clear();
        CloudSettings.LastLoaded = null;
        ResetInstance();
    }
}
