using System.Runtime.InteropServices;
using System.Text;

namespace Quillorn.Engine.Storage;

/// <summary>
/// The key-value preference store of strings. Each key lives in its own file under
/// &lt;data&gt;/prefs/, named from the key's bytes in hex, so no key can reach outside the folder.
/// Every write is atomic: the text goes to a temporary file in the same folder, is flushed to disk,
/// renamed over the old file, and the folder is synced. The previous value is kept as "&lt;file&gt;.bak".
/// A crash leaves either the old or the new text, never a torn one.
/// With no folder (tests) the store lives in memory only.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public string? Folder { get; }

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    public int WriteCount { get; private set; }

    public PreferenceStore(string? dataFolder)
    {
        if (dataFolder != null)
        {
            Folder = Path.Combine(dataFolder, "prefs");
            Directory.CreateDirectory(Folder);
            CleanStrayTemps();
        }
    }

    private const string Ext = ".pref";

    /// <summary>The largest entry read back (saves are a few kilobytes; this only stops a runaway file).</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    private string PathOf(string key) => Path.Combine(Folder!, "k_" + Convert.ToHexString(Encoding.UTF8.GetBytes(key)) + Ext);

    private static string? KeyOf(string fileName)
    {
        if (!fileName.StartsWith("k_", StringComparison.Ordinal) || !fileName.EndsWith(Ext, StringComparison.Ordinal)) return null;
        try { return Encoding.UTF8.GetString(Convert.FromHexString(fileName[2..^Ext.Length])); }
        catch (FormatException) { return null; }
    }

    private void CleanStrayTemps()
    {
        // A temp file left by a crash before its rename is garbage: the old value is intact.
        foreach (var f in Directory.EnumerateFiles(Folder!, "*.tmp"))
        {
            try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public bool HasKey(string key) => GetString(key) != null;

    /// <summary>The stored text, or null when the key is absent.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_cache.TryGetValue(key, out var v)) return v;
        if (Folder == null || _missing.Contains(key)) return null;
        var p = PathOf(key);
        // A folder or an oversized file in an entry's place is an unreadable entry, not an absent
        // one: calling it absent would let fresh data be written over it as if nothing were lost.
        if (Directory.Exists(p)) throw new IOException($"The saved entry '{key}' cannot be read: '{p}' is a folder, not a file");
        if (!File.Exists(p)) { _missing.Add(key); return null; }
        long size = new FileInfo(p).Length;
        if (size > MaxEntryBytes) throw new IOException($"The saved entry '{key}' cannot be read: '{p}' holds {size} bytes, more than the {MaxEntryBytes} an entry may have");
        v = File.ReadAllText(p, Encoding.UTF8);
        _cache[key] = v;
        return v;
    }

    public string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Folder != null) WriteAtomic(PathOf(key), value);
        _cache[key] = value;
        _missing.Remove(key);
        WriteCount++;
    }

    public int GetInt(string key, int defaultValue = 0) => int.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public float GetFloat(string key, float defaultValue = 0) => float.TryParse(GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        _cache.Remove(key);
        _missing.Add(key);
        if (Folder == null) return;
        var p = PathOf(key);
        if (File.Exists(p))
        {
            // Keep the last value as a backup even when deleting: a reset is never beyond recall.
            KeepBackup(p);
            File.Delete(p);
            SyncFolder(Folder);
        }
    }

    public void DeleteAll()
    {
        foreach (var k in Keys().ToArray()) DeleteKey(k);
        _cache.Clear();
    }

    /// <summary>Every key currently stored.</summary>
    public IEnumerable<string> Keys()
    {
        var set = new HashSet<string>(_cache.Keys, StringComparer.Ordinal);
        if (Folder != null)
        {
            foreach (var f in Directory.EnumerateFiles(Folder, "k_*" + Ext))
            {
                var k = KeyOf(Path.GetFileName(f));
                if (k != null && !_missing.Contains(k)) set.Add(k);
            }
        }
        return set;
    }

    /// <summary>The previous value of a key, kept by the last write or delete; null when there is none.</summary>
    public string? GetBackup(string key)
    {
        if (Folder == null) return null;
        var p = PathOf(key) + ".bak";
        return File.Exists(p) ? File.ReadAllText(p, Encoding.UTF8) : null;
    }

    /// <summary>Every write is already on disk; kept for callers used to an explicit save.</summary>
    public void Save() { }

    /// <summary>Drops the read cache, so the next read goes to disk (tests use it to "restart").</summary>
    public void Reload() { _cache.Clear(); _missing.Clear(); }

    private void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path)!;
        // The folder may have been removed while the game ran; the save must still land.
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, Path.GetFileName(path) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            BeforeRename?.Invoke(tmp);
            if (File.Exists(path)) KeepBackup(path);
            File.Move(tmp, path, true);
            SyncFolder(dir);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Copies the current value to "&lt;file&gt;.bak" the same careful way: a crash never leaves a torn backup.</summary>
    private static void KeepBackup(string path)
    {
        var bak = path + ".bak";
        var tmp = bak + "." + Environment.ProcessId + ".tmp";
        using (var src = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var dst = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            src.CopyTo(dst);
            dst.Flush(true);
        }
        File.Move(tmp, bak, true);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc", SetLastError = true)] private static partial int fsync(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);

    /// <summary>Makes the rename itself durable (a directory fsync on Unix; Windows has no such step).</summary>
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0);
            if (fd >= 0) { _ = fsync(fd); _ = close(fd); } // best effort: the file itself is already on disk
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}

/// <summary>Unity-style static entry to the preference store of the running engine.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => EngineRuntime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
