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
        [typeof(GameSettings)] = static m => m.WriteRoot(m.settingsKey, m._gameSettings, true),
        [typeof(AudioSettings)] = static m => m.WriteRoot(m.audioSettingsKey, m._audioSettings, true),
        [typeof(VersionSettings)] = static m => m.WriteRoot(m.versionKey, m._versionSettings, true),
    };

    public static bool IsInitialized { get; private set; }

    // The saved models mark their roots changed through SavedRoot; this manager is the store behind it.
    static MainSettingsManager() => global::Settings.SavedRoot.Store = new SavedRootStore();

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
        var version = LoadRoot<VersionSettings>(versionKey, null, VersionSettings.LAST_VERSION, static () => VersionSettings.New, rewrite, out bool versionStored);
        int storedVersion = versionStored ? version.Id : 0;
        _versionSettings = version;

        _gameSettings = LoadRoot(settingsKey, "game progress", storedVersion, GameSettings.New, rewrite, out _);
        _audioSettings = LoadRoot(audioSettingsKey, "sound settings", storedVersion, AudioSettings.New, rewrite, out _);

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
        _rewriteKeys.Clear();

        IsInitialized = true;
        EventManager.RaiseEvent(EventType.SettingsLoaded, Array.Empty<object>());
    }

    private readonly HashSet<string> _rewriteKeys = new(StringComparer.Ordinal);

    /// <summary>One root, read as the notes of <see cref="SafeInitialize"/> say. <paramref name="label"/> null: nothing to tell the player.</summary>
    private T LoadRoot<T>(string key, string? label, int version, Func<T> fresh, List<Type> rewrite, out bool stored) where T : class
    {
        stored = false;
        var prefs = EngineRuntime.Current.Prefs;
        string? text;
        string? copy = null;
        SavedRootRead<T> read;
        try
        {
            text = prefs.GetString(key);
        }
        catch (UnreadableEntryException ex)
        {
            // A folder or a runaway file in the entry's place: moved aside whole (never read into
            // memory), then the backup is tried as for any unreadable text.
            copy = MoveAside(key);
            if (copy == null)
            {
                _protectedKeys.Add(key);
                Debug.LogWarning($"Saved entry '{key}' cannot be read ({ex.Message}) and could not be moved aside; it is left as it is");
                Tell(label, "could not be read, so the game is using fresh data for now. The unreadable save was left where it was and will not be overwritten while the game runs.");
                return fresh();
            }
            text = null;
            read = new SavedRootRead<T>(null, Array.Empty<string>(), false, ex.Message);
            return FromBackupOrFresh(key, label, version, fresh, rewrite, copy, read, ref stored);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _protectedKeys.Add(key);
            Debug.LogWarning($"Saved entry '{key}' cannot be read: {ex.Message}");
            Tell(label, "could not be read, so the game is using fresh data for now. The unreadable save was left where it was and will not be overwritten while the game runs.");
            return fresh();
        }
        if (text == null) return fresh(); // never saved: a first run

        read = SavedRootReader.Read(text, version, ReadBackup(key), fresh);
        if (read.Clean) { stored = true; return read.Root!; }

        copy = KeepCopy(key, text);
        if (copy == null)
        {
            // Nowhere to keep the original: use what could be read, but never write over it.
            _protectedKeys.Add(key);
            Debug.LogWarning($"Saved entry '{key}' is damaged ({read.Failure ?? "members missing"}) and no copy of it could be kept; it is left as it is");
            Tell(label, "is damaged and no copy of it could be kept, so the game is using what it could read for now and will not overwrite the save while it runs.");
            if (read.Root != null) stored = true;
            return read.Root ?? fresh();
        }

        if (read.Root != null)
        {
            _recoveredCopies.Add(copy);
            rewrite.Add(typeof(T));
            _rewriteKeys.Add(key);
            stored = true;
            var names = string.Join(", ", read.Mended.Take(4)) + (read.Mended.Count > 4 ? $" and {read.Mended.Count - 4} more" : "");
            Debug.LogWarning($"Saved entry '{key}' had {read.Mended.Count} member(s) missing or damaged ({names}); mended {(read.MendedFromBackup ? "from its backup and fresh defaults" : "from fresh defaults")}; the original is kept in {copy}");
            Tell(label, $"had parts missing or damaged ({PartsInPlainWords(read.Mended)}). {(read.MendedFromBackup ? "They were taken from the save before it" : "They were set back to their starting values")}; everything else was kept. A copy of the original was kept in {copy}.");
            return read.Root;
        }
        return FromBackupOrFresh(key, label, version, fresh, rewrite, copy, read, ref stored);
    }

    /// <summary>The backup of an entry, or null when there is none or it cannot be read.</summary>
    private static string? ReadBackup(string key)
    {
        try { return EngineRuntime.Current.Prefs.GetBackup(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Backup of '{key}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>An unreadable entry, already copied aside to <paramref name="copy"/>: its backup when that reads, else fresh data.</summary>
    private T FromBackupOrFresh<T>(string key, string? label, int version, Func<T> fresh, List<Type> rewrite, string copy, SavedRootRead<T> read, ref bool stored) where T : class
    {
        _recoveredCopies.Add(copy);
        rewrite.Add(typeof(T));
        _rewriteKeys.Add(key);
        var backupText = ReadBackup(key);
        if (backupText != null)
        {
            var fromBackup = SavedRootReader.Read(backupText, version, null, fresh);
            if (fromBackup.Root != null)
            {
                stored = true;
                Debug.LogWarning($"Saved entry '{key}' cannot be read ({read.Failure}); restored from its backup; the original is kept in {copy}");
                Tell(label, $"could not be read, so the game took the save before it, from its backup. A copy of the unreadable save was kept in {copy}.");
                return fromBackup.Root;
            }
            if (KeepCopy(key + ".bak", backupText) is { } backupCopy) _recoveredCopies.Add(backupCopy);
        }
        Debug.LogWarning($"Saved entry '{key}' cannot be read ({read.Failure}) and has no readable backup; started from fresh data; the original is kept in {copy}");
        Tell(label, $"could not be read and there was no readable backup, so the game started it again from fresh data. A copy of the unreadable save was kept in {copy}.");
        return fresh();
    }

    /// <summary>Moves an entry that cannot be read as text into broken-saves/; the new place, or null when it could not be moved.</summary>
    private static string? MoveAside(string key)
    {
        var prefs = EngineRuntime.Current.Prefs;
        if (prefs.Folder == null) return null;
        try
        {
            var path = BrokenSavePath(prefs.Folder, key);
            prefs.MoveEntryAside(key, path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not move the unreadable save '{key}' to {BROKEN_SAVES_FOLDER}: {ex.Message}");
            return null;
        }
    }

    /// <summary>A new name in broken-saves/ for a copy of <paramref name="key"/> (the folder is made).</summary>
    private static string BrokenSavePath(string prefsFolder, string key)
    {
        var dir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsFolder))!, BROKEN_SAVES_FOLDER);
        Directory.CreateDirectory(dir);
        var stem = SafeFileName(key) + "-" + SystemTime.UtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, stem + ".json");
        for (int i = 2; File.Exists(path) || Directory.Exists(path); i++) path = Path.Combine(dir, $"{stem}-{i}.json");
        return path;
    }

    /// <summary>What a player calls the parts of the saves, by the root member they sit in.</summary>
    private static readonly Dictionary<string, string> PlainParts = new(StringComparer.Ordinal)
    {
        ["firstRunInfo"] = "first-start state",
        ["playerInfo"] = "player record: money and the jet fighter",
        ["gameModeInfos"] = "progress in the game modes",
        ["airplaneInfos"] = "airplanes and their upgrades",
        ["statistics"] = "statistics",
        ["achievementsInfo"] = "achievements",
        ["soundVolume"] = "sound volume",
        ["musicVolume"] = "music volume",
    };

    private static string PartsInPlainWords(IReadOnlyList<string> members)
    {
        var parts = new List<string>();
        foreach (var m in members)
        {
            int end = m.IndexOfAny(['.', '[']);
            var top = end < 0 ? m : m[..end];
            var word = PlainParts.TryGetValue(top, out var w) ? w : top;
            if (!parts.Contains(word)) parts.Add(word);
        }
        return string.Join("; ", parts);
    }

    /// <summary>Adds one plain-words line to the notice the menu shows once.</summary>
    private static void Tell(string? label, string what)
    {
        if (label == null) return;
        var note = $"Your saved {label} {what}";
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
                var path = BrokenSavePath(prefs.Folder, key);
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text), overwrite: false, fault: prefs.WriteFault);
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not keep a copy of the unreadable save '{key}' in {BROKEN_SAVES_FOLDER}: {ex.Message}");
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
            Debug.LogWarning($"Could not keep a copy of the unreadable save '{key}': {ex.Message}");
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

    private void WriteRoot<T>(string key, T? root, bool keepBackup) where T : class
    {
        if (root == null || _protectedKeys.Contains(key)) return;
        var json = DataManager.ConvertToJson(root);
        var prefs = EngineRuntime.Current.Prefs;
        json = WithoutNonFinite(key, json, prefs);
        // An unchanged text is not written again, so the store's one-step backup keeps the previous state.
        if (prefs.GetString(key) == json) return;
        if (keepBackup) prefs.SetString(key, json);
        else prefs.ReplaceKeepingBackup(key, json);
    }

    /// <summary>
    /// A number that is not finite (written "NaN" or "Infinity") is never stored: the text is mended
    /// the way a read mends it (from the text stored last, else the fresh default), so neither the
    /// entry nor, later, its backup ever holds one.
    /// </summary>
    private string WithoutNonFinite(string key, string json, PreferenceStore prefs)
    {
        if (!json.Contains("NaN", StringComparison.Ordinal) && !json.Contains("Infinity", StringComparison.Ordinal)) return json;
        string? before = null;
        try { before = prefs.GetString(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        string? mended = null;
        if (key == settingsKey) mended = Mend(json, before, GameSettings.New);
        else if (key == audioSettingsKey) mended = Mend(json, before, AudioSettings.New);
        if (mended == null) return json;
        Debug.LogWarning($"A value of '{key}' was not a finite number; saved the one before it instead");
        return mended;
    }

    private static string? Mend<T>(string json, string? before, Func<T> fresh) where T : class =>
        SavedRootReader.Read(json, VersionSettings.LAST_VERSION, before, fresh) is { Root: { } r, Mended.Count: > 0 } ? DataManager.ConvertToJson(r) : null;

    private string KeyOf(Type root) =>
        root == typeof(GameSettings) ? settingsKey : root == typeof(AudioSettings) ? audioSettingsKey : versionKey;

    /// <summary>Roots whose last write failed, with the reason; empty when everything is on disk.</summary>
    private readonly Dictionary<Type, string> _failedSaves = new();

    /// <summary>
    /// Why the last save of some root failed (a full disk, a folder gone read-only), or null when
    /// every root is on disk. The program reads it at the end to exit with a failure.
    /// </summary>
    public static string? SaveFailure
    {
        get
        {
            var m = Instance;
            if (m == null || m._failedSaves.Count == 0) return null;
            foreach (var why in m._failedSaves.Values) return why;
            return null;
        }
    }

    /// <summary>Runs one save action; a failure is told once per run of failures, not once per attempt.</summary>
    private void TrySave(Type root, bool keepBackup = true)
    {
        try
        {
            if (keepBackup) SaveMap[root](this);
            else if (root == typeof(GameSettings)) WriteRoot(settingsKey, _gameSettings, false);
            else if (root == typeof(AudioSettings)) WriteRoot(audioSettingsKey, _audioSettings, false);
            else WriteRoot(versionKey, _versionSettings, false);
            if (_failedSaves.Remove(root)) Debug.Log($"Saving of '{root.Name}' works again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Common.Exceptions.JsonExtendedException or InvalidOperationException)
        {
            bool first = _failedSaves.Count == 0;
            _failedSaves[root] = ex.Message;
            // One line while saving keeps failing: a full disk must not fill up with our complaints.
            if (first) Debug.LogWarning($"Could not save the game ({KeyOf(root)}): {PlainReason(ex)}. What was saved before is kept; the game keeps trying.");
        }
    }

    /// <summary>A failure's reason without the name of our temporary file, which means nothing to a player.</summary>
    private static string PlainReason(Exception ex) =>
        System.Text.RegularExpressions.Regex.Replace(ex.Message, @"\s*:\s*'[^']*\.tmp'\s*$", "").TrimEnd('.', ' ');

    private void SaveAll()
    {
        foreach (var root in SaveMap.Keys) TrySave(root);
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
            TrySave(type);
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
        m.TrySave(typeof(T));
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
        // A cloud copy gets the same check as a local save: what the game needs and the copy lacks
        // comes from the local save, then from fresh defaults, so a flight never meets a hole.
        m._gameSettings = Mended(cloudSettings.GameSettings, m.settingsKey, GameSettings.New);
        m._audioSettings = Mended(cloudSettings.AudioSettings, m.audioSettingsKey, AudioSettings.New);
        Debug.Log($"After rewrite-local. Settings Version: {m._versionSettings.Id}. Current version: {VersionSettings.LAST_VERSION}");
        Save();
    }

    private static T Mended<T>(T root, string key, Func<T> fresh) where T : class
    {
        string? local = null;
        try { local = EngineRuntime.Current.Prefs.GetString(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Saved entry '{key}' cannot be read: {ex.Message}"); }
        var read = SavedRootReader.Read(DataManager.ConvertToJson(root), VersionSettings.LAST_VERSION, local, fresh);
        if (read.Root == null || read.Clean) return root;
        Debug.LogWarning($"Cloud copy of '{key}' lacked {read.Mended.Count} member(s) the game needs ({string.Join(", ", read.Mended.Take(4))}); mended from the local save and fresh defaults");
        return read.Root;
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
