using System.Text;

namespace Quillorn.Engine.Storage;

/// <summary>
/// The key-value preference store of strings. Each key lives in its own file under
/// &lt;data&gt;/prefs/, named from the key's bytes in hex, so no key can reach outside the folder.
/// Every write is atomic: the text goes to a temporary file in the same folder, is flushed to disk,
/// renamed over the old file, and the folder is synced. The previous value is kept as "&lt;file&gt;.bak".
/// A crash leaves either the old or the new text, never a torn one. The backup is made from the text
/// the game last read or wrote, never copied blindly from disk, so a damaged file cannot push a good
/// backup out. With no folder (tests) the store lives in memory only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    // The UTF-8 bytes of an entry written from bytes; decoded into _cache only when read as text.
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>Guards the caches: the background writer updates them while the game thread reads.</summary>
    private readonly object _gate = new();

    /// <summary>
    /// Writes handed to <see cref="WriteBytes"/> go to disk on a thread of their own (the game's
    /// frame does not wait for the flushes, renames and folder syncs); every other call first waits
    /// for those writes, so a read never sees an older text than the last one handed over.
    /// </summary>
    public bool BackgroundWrites { get; }

    private readonly Queue<WriteJob> _jobs = new();
    private int _pending;
    private Thread? _writer;
    private bool _disposed;

    private sealed record WriteJob(string Key, byte[] Buffer, int Length, bool KeepBackup, bool SkipIfUnchanged, Action<Exception?, bool>? Done);

    public string? Folder { get; }

    /// <summary>
    /// Test and benchmark hook: runs at each stage of every file write (entry and backup); what it
    /// throws is treated as a failing disk.
    /// </summary>
    public Action<AtomicWriteStage, string>? WriteFault { get; set; }

    public int WriteCount { get; private set; }

    /// <summary>Opened by <see cref="OpenReadOnly"/>: nothing is created, cleaned or written.</summary>
    public bool ReadOnly { get; }

    public PreferenceStore(string? dataFolder) : this(dataFolder, readOnly: false, backgroundWrites: false) { }

    /// <summary>A store whose byte writes (<see cref="WriteBytes"/>) run in the background when <paramref name="backgroundWrites"/>.</summary>
    public PreferenceStore(string? dataFolder, bool backgroundWrites) : this(dataFolder, readOnly: false, backgroundWrites) { }

    private PreferenceStore(string? dataFolder, bool readOnly, bool backgroundWrites)
    {
        ReadOnly = readOnly;
        BackgroundWrites = backgroundWrites;
        if (dataFolder != null)
        {
            Folder = Path.Combine(dataFolder, "prefs");
            if (readOnly) return;
            Directory.CreateDirectory(Folder);
            AtomicFile.CleanStrayTemps(Folder);
        }
    }

    /// <summary>
    /// The store of <paramref name="dataFolder"/> for looking only: it creates no folder, removes no
    /// temporary file (a running game may be writing it) and refuses every write.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string dataFolder) => new(dataFolder, readOnly: true, backgroundWrites: false);

    private const string Ext = ".pref";

    /// <summary>
    /// The largest entry read back. A whole game save is about 120 KB; a text far beyond that is
    /// damage (or a file that is not ours), and is never read into memory whole.
    /// </summary>
    public const long MaxEntryBytes = 4L * 1024 * 1024;

    private string PathOf(string key) => Path.Combine(Folder!, "k_" + Convert.ToHexString(Encoding.UTF8.GetBytes(key)) + Ext);

    private static string? KeyOf(string fileName)
    {
        if (!fileName.StartsWith("k_", StringComparison.Ordinal) || !fileName.EndsWith(Ext, StringComparison.Ordinal)) return null;
        try { return Encoding.UTF8.GetString(Convert.FromHexString(fileName[2..^Ext.Length])); }
        catch (FormatException) { return null; }
    }

    public bool HasKey(string key) => GetString(key) != null;

    /// <summary>The stored text, or null when the key is absent.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        WaitForWrites();
        lock (_gate) return GetStringLocked(key);
    }

    private string? GetStringLocked(string key)
    {
        if (_cache.TryGetValue(key, out var v)) return v;
        if (_bytes.TryGetValue(key, out var b))
        {
            v = Encoding.UTF8.GetString(b);
            _cache[key] = v;
            return v;
        }
        if (Folder == null || _missing.Contains(key)) return null;
        var p = PathOf(key);
        // A folder or an oversized file in an entry's place is an unreadable entry, not an absent
        // one: calling it absent would let fresh data be written over it as if nothing were lost.
        if (Directory.Exists(p)) throw new UnreadableEntryException(key, $"The saved entry '{key}' cannot be read: '{p}' is a folder, not a file");
        if (!File.Exists(p)) { _missing.Add(key); return null; }
        long size = new FileInfo(p).Length;
        if (size > MaxEntryBytes) throw new UnreadableEntryException(key, $"The saved entry '{key}' cannot be read: '{p}' holds {size} bytes, more than the {MaxEntryBytes} an entry may have");
        v = File.ReadAllText(p, Encoding.UTF8);
        _cache[key] = v;
        return v;
    }

    public string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;

    public void SetString(string key, string value) => Write(key, value, keepBackup: true);

    /// <summary>
    /// Writes an entry and leaves its backup as it is. Recovery uses it: the entry held a damaged
    /// text, and that text must not become the backup in place of the last good one.
    /// </summary>
    public void ReplaceKeepingBackup(string key, string value) => Write(key, value, keepBackup: false);

    private void Write(string key, string value, bool keepBackup)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (ReadOnly) throw new InvalidOperationException("This preference store was opened for reading only");
        WaitForWrites();
        WriteNow(key, Encoding.UTF8.GetBytes(value), value, keepBackup);
    }

    /// <summary>The one write of an entry: backup first, then the entry, then the caches.</summary>
    private void WriteNow(string key, ReadOnlySpan<byte> bytes, string? text, bool keepBackup)
    {
        if (Folder != null)
        {
            var path = PathOf(key);
            // The folder may have been removed while the game ran; the save must still land.
            Directory.CreateDirectory(Folder);
            if (keepBackup && File.Exists(path)) KeepBackup(key, path);
            AtomicFile.Write(path, bytes, fault: WriteFault);
        }
        lock (_gate)
        {
            if (text != null) { _cache[key] = text; _bytes.Remove(key); }
            else { _cache.Remove(key); _bytes[key] = bytes.ToArray(); }
            _missing.Remove(key);
            WriteCount++;
        }
    }

    /// <summary>
    /// Writes the UTF-8 text in <paramref name="buffer"/>[0..<paramref name="length"/>) as the entry
    /// of <paramref name="key"/>, with the same all-or-nothing write and backup as
    /// <see cref="SetString"/>. With <paramref name="skipIfUnchanged"/> a text equal to the stored one is
    /// not written again, so the backup keeps the state before it. <paramref name="done"/> is told the
    /// failure (or null) and whether the text was written; after it the buffer is the caller's again.
    /// With <see cref="BackgroundWrites"/> all of this happens on the writer thread, in the order of
    /// the calls, and <paramref name="done"/> runs there.
    /// </summary>
    public void WriteBytes(string key, byte[] buffer, int length, bool keepBackup, bool skipIfUnchanged, Action<Exception?, bool>? done)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(buffer);
        if (ReadOnly) throw new InvalidOperationException("This preference store was opened for reading only");
        var job = new WriteJob(key, buffer, length, keepBackup, skipIfUnchanged, done);
        if (!BackgroundWrites)
        {
            Run(job);
            return;
        }
        lock (_jobs)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _jobs.Enqueue(job);
            _pending++;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Quillorn saves" };
                _writer.Start();
            }
            Monitor.PulseAll(_jobs);
        }
    }

    private void Run(WriteJob job)
    {
        Exception? failure = null;
        bool written = false;
        try
        {
            var bytes = job.Buffer.AsSpan(0, job.Length);
            if (!(job.SkipIfUnchanged && SameAsStored(job.Key, bytes)))
            {
                WriteNow(job.Key, bytes, null, job.KeepBackup);
                written = true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failure = ex;
        }
        job.Done?.Invoke(failure, written);
    }

    /// <summary>True when the entry already holds exactly these bytes (as last read or written).</summary>
    private bool SameAsStored(string key, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_bytes.TryGetValue(key, out var b)) return bytes.SequenceEqual(b);
            if (_cache.TryGetValue(key, out var t)) return Encoding.UTF8.GetByteCount(t) == bytes.Length && bytes.SequenceEqual(Encoding.UTF8.GetBytes(t));
        }
        return false;
    }

    private void WriterLoop()
    {
        while (true)
        {
            WriteJob job;
            lock (_jobs)
            {
                while (_jobs.Count == 0 && !_disposed) Monitor.Wait(_jobs);
                if (_jobs.Count == 0) return;
                job = _jobs.Dequeue();
            }
            try { Run(job); }
            finally
            {
                lock (_jobs)
                {
                    _pending--;
                    Monitor.PulseAll(_jobs);
                }
            }
        }
    }

    /// <summary>Blocks until every write handed to <see cref="WriteBytes"/> is on disk (or has failed).</summary>
    public void WaitForWrites()
    {
        if (!BackgroundWrites) return;
        lock (_jobs)
        {
            // The writer thread itself never waits on its own queue (a done callback that reads the store).
            if (Thread.CurrentThread == _writer) return;
            while (_pending > 0) Monitor.Wait(_jobs);
        }
    }

    /// <summary>Writes still on their way to disk.</summary>
    public int PendingWrites
    {
        get { lock (_jobs) return _pending; }
    }

    /// <summary>Finishes the writes handed over, then stops the writer thread.</summary>
    public void Dispose()
    {
        WaitForWrites();
        lock (_jobs)
        {
            _disposed = true;
            Monitor.PulseAll(_jobs);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => int.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public float GetFloat(string key, float defaultValue = 0) => float.TryParse(GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (ReadOnly) throw new InvalidOperationException("This preference store was opened for reading only");
        WaitForWrites();
        if (Folder != null)
        {
            var p = PathOf(key);
            if (File.Exists(p))
            {
                // Keep the last value as a backup even when deleting: a reset is never beyond recall.
                KeepBackup(key, p);
                File.Delete(p);
                AtomicFile.SyncFolder(Folder);
            }
        }
        lock (_gate)
        {
            _cache.Remove(key);
            _bytes.Remove(key);
            _missing.Add(key);
        }
    }

    public void DeleteAll()
    {
        foreach (var k in Keys().ToArray()) DeleteKey(k);
        lock (_gate)
        {
            _cache.Clear();
            _bytes.Clear();
        }
    }

    /// <summary>Every key currently stored.</summary>
    public IEnumerable<string> Keys()
    {
        WaitForWrites();
        HashSet<string> set;
        lock (_gate)
        {
            set = new HashSet<string>(_cache.Keys, StringComparer.Ordinal);
            set.UnionWith(_bytes.Keys);
        }
        if (Folder != null)
        {
            foreach (var f in Directory.EnumerateFiles(Folder, "k_*" + Ext))
            {
                var k = KeyOf(Path.GetFileName(f));
                bool missing;
                lock (_gate) missing = _missing.Contains(k ?? "");
                if (k != null && !missing) set.Add(k);
            }
        }
        return set;
    }

    /// <summary>The previous value of a key, kept by the last write or delete; null when there is none.</summary>
    public string? GetBackup(string key)
    {
        WaitForWrites();
        if (Folder == null) return null;
        var p = PathOf(key) + ".bak";
        if (!File.Exists(p)) return null;
        long size = new FileInfo(p).Length;
        if (size > MaxEntryBytes) throw new UnreadableEntryException(key, $"The backup of the saved entry '{key}' cannot be read: '{p}' holds {size} bytes, more than the {MaxEntryBytes} an entry may have");
        return File.ReadAllText(p, Encoding.UTF8);
    }

    /// <summary>
    /// Moves whatever stands in the place of <paramref name="key"/>'s entry (an oversized file, a
    /// folder) to <paramref name="destination"/> without reading it, so the entry can be written
    /// again and nothing of the original is lost. The entry then counts as absent.
    /// </summary>
    public void MoveEntryAside(string key, string destination)
    {
        if (ReadOnly) throw new InvalidOperationException("This preference store was opened for reading only");
        WaitForWrites();
        if (Folder == null) return;
        var p = PathOf(key);
        if (Directory.Exists(p)) Directory.Move(p, destination);
        else File.Move(p, destination, overwrite: false);
        AtomicFile.SyncFolder(Folder);
        lock (_gate)
        {
            _cache.Remove(key);
            _bytes.Remove(key);
            _missing.Add(key);
        }
    }

    /// <summary>Every write is already on disk; kept for callers used to an explicit save.</summary>
    public void Save() { }

    /// <summary>Drops the read cache, so the next read goes to disk (tests use it to "restart").</summary>
    public void Reload()
    {
        WaitForWrites();
        lock (_gate) { _cache.Clear(); _bytes.Clear(); _missing.Clear(); }
    }

    /// <summary>
    /// Makes the current value of <paramref name="key"/> its backup, through the same atomic write
    /// (a crash or a full disk never leaves a torn backup or a stray temporary file). The text is the
    /// one the game last read or wrote; only a value never read is copied from disk.
    /// </summary>
    private void KeepBackup(string key, string path)
    {
        byte[]? bytes;
        lock (_gate) bytes = _bytes.TryGetValue(key, out var b) ? b : _cache.TryGetValue(key, out var known) ? Encoding.UTF8.GetBytes(known) : null;
        AtomicFile.Write(path + ".bak", bytes ?? File.ReadAllBytes(path), fault: WriteFault);
    }
}

/// <summary>
/// An entry whose place holds something that is not a readable save text (a folder, a file far
/// larger than any save): damage, not an absent entry. It can be moved aside with
/// <see cref="PreferenceStore.MoveEntryAside"/>.
/// </summary>
public sealed class UnreadableEntryException : IOException
{
    public string Key { get; }

    public UnreadableEntryException(string key, string message) : base(message) => Key = key;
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
