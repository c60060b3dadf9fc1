using Core;
using Quillorn.Engine.Storage;

namespace Managers;

/// <summary>
/// Reads the stored roots at start-up and recovers what it can of a damaged one: a text that reads
/// with damage is mended member by member, an unreadable one (or a folder or runaway file in its
/// place) is kept aside in broken-saves/ and replaced by its backup, else by fresh data; the player
/// is told once, in plain words (<see cref="RecoveryNotice"/>).
/// </summary>
internal sealed class SaveRecovery(SaveArchive archive)
{
    private readonly SaveArchive _archive = archive;

    public const string BROKEN_SAVES_FOLDER = MainSettingsManager.BROKEN_SAVES_FOLDER;

    /// <summary>A plain-words note for the menu when a save could not be read; null when there is none.</summary>
    public static string? RecoveryNotice { get; set; }

    /// <summary>Where the unreadable texts of this run were kept (files or store keys).</summary>
    public static List<string> RecoveredCopies { get; } = new();

    private readonly HashSet<string> _rewriteKeys = new(StringComparer.Ordinal);

    /// <summary>Forgets which keys were rewritten after a recovery (their new texts are on their way).</summary>
    public void ClearRewrites() => _rewriteKeys.Clear();

    /// <summary>One root, read as the notes of <see cref="SafeInitialize"/> say. <paramref name="label"/> null: nothing to tell the player.</summary>
    public T LoadRoot<T>(string key, string? label, int version, Func<T> fresh, List<Type> rewrite, out bool stored) where T : class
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
                _archive.Protect(key);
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
            _archive.Protect(key);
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
            _archive.Protect(key);
            Debug.LogWarning($"Saved entry '{key}' is damaged ({read.Failure ?? "members missing"}) and no copy of it could be kept; it is left as it is");
            Tell(label, "is damaged and no copy of it could be kept, so the game is using what it could read for now and will not overwrite the save while it runs.");
            if (read.Root != null) stored = true;
            return read.Root ?? fresh();
        }

        if (read.Root != null)
        {
            RecoveredCopies.Add(copy);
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
        RecoveredCopies.Add(copy);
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
            if (KeepCopy(key + ".bak", backupText) is { } backupCopy) RecoveredCopies.Add(backupCopy);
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
}
