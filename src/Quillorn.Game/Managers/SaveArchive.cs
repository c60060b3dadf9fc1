using System.Collections.Concurrent;
using System.Text;
using Core;
using Newtonsoft.Json;
using Quillorn.Engine.Storage;
using Settings.Audio;
using Settings.Version;
using GameSettings = Settings.Game.GameSettings;

namespace Managers;

/// <summary>
/// Writes the saved roots to the preference store. The game thread only builds a root's text, as
/// UTF-8, into a buffer it reuses; the store writes it (temporary file, flush, rename, folder sync,
/// backup first) on its writer thread when the engine runs with background saves, and tells how it
/// went: a failure is said once in one line however many saves fail after it. A text equal to the
/// stored one is not written again, so the backup keeps the state before it; the comparison is the
/// store's, off the frame too. Keys whose unreadable text could not be kept aside are never written.
/// </summary>
internal sealed class SaveArchive
{
    /// <summary>One reusable text buffer: the UTF-8 bytes of a root, and the writers that fill it.</summary>
    private sealed class Buffer : IDisposable
    {
        public readonly MemoryStream Stream = new(256 * 1024);
        public readonly StreamWriter Text;

        public Buffer() => Text = new StreamWriter(Stream, new UTF8Encoding(false), 16 * 1024, leaveOpen: true);

        public void Dispose()
        {
            Text.Dispose();
            Stream.Dispose();
        }
    }

    private readonly Stack<Buffer> _free = new();
    private readonly ConcurrentQueue<Buffer> _returned = new();
    private readonly ConcurrentQueue<(Type Root, string Key, Exception? Failure)> _results = new();
    private readonly Dictionary<Type, string> _failed = new();
    private readonly HashSet<string> _protected = new(StringComparer.Ordinal);
    private readonly Func<Type, string> _keyOf;

    public SaveArchive(Func<Type, string> keyOf) => _keyOf = keyOf;

    /// <summary>Never written while the game runs (its unreadable text is still in place).</summary>
    public void Protect(string key) => _protected.Add(key);

    public void ForgetProtected() => _protected.Clear();

    /// <summary>Why the last save of some root failed, or null when every root that was written is on disk.</summary>
    public string? Failure
    {
        get
        {
            Drain();
            foreach (var why in _failed.Values) return why;
            return null;
        }
    }

    /// <summary>
    /// Hands the text of <paramref name="root"/> to the store under <paramref name="key"/>; with
    /// <paramref name="keepBackup"/> false the entry is replaced and its backup left as it is (a recovery).
    /// </summary>
    public void Write(Type rootType, string key, object? root, bool keepBackup)
    {
        if (root == null || _protected.Contains(key)) return;
        var prefs = EngineRuntime.Current.Prefs;
        var buffer = Rent();
        try
        {
            Build(buffer, rootType, root);
            if (HoldsNonFinite(buffer)) Refill(buffer, WithoutNonFinite(rootType, key, Encoding.UTF8.GetString(buffer.Stream.GetBuffer(), 0, (int)buffer.Stream.Length), prefs));
        }
        catch (JsonException ex)
        {
            _free.Push(buffer);
            Report(rootType, new Common.Exceptions.JsonExtendedException(Common.Exceptions.JsonOperation.Serialize, $"With [{rootType.Name}] type error: {ex.Message}", ex));
            return;
        }
        var bytes = buffer.Stream.GetBuffer();
        int length = (int)buffer.Stream.Length;
        try
        {
            prefs.WriteBytes(key, bytes, length, keepBackup, skipIfUnchanged: true, (failure, _) =>
            {
                _returned.Enqueue(buffer);
                _results.Enqueue((rootType, key, failure));
            });
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            _free.Push(buffer);
            Report(rootType, ex);
            return;
        }
        if (!prefs.BackgroundWrites) Drain();
    }

    /// <summary>Waits until every text handed over is on disk (a save at exit, one the player asked for), then tells how it went.</summary>
    public void Flush()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.Prefs.WaitForWrites();
        Drain();
    }

    /// <summary>Takes the writer's answers on the game thread: the one-line failure, or the news that saving works again.</summary>
    public void Drain()
    {
        while (_results.TryDequeue(out var r))
        {
            if (r.Failure == null)
            {
                if (_failed.Remove(r.Root)) Debug.Log($"Saving of '{r.Root.Name}' works again");
            }
            else Report(r.Root, r.Failure);
        }
    }

    private void Report(Type root, Exception ex)
    {
        bool first = _failed.Count == 0;
        _failed[root] = ex.Message;
        // One line while saving keeps failing: a full disk must not fill up with our complaints.
        if (first) Debug.LogWarning($"Could not save the game ({_keyOf(root)}): {PlainReason(ex)}. What was saved before is kept; the game keeps trying.");
    }

    /// <summary>A failure's reason without the name of our temporary file, which means nothing to a player.</summary>
    private static string PlainReason(Exception ex) =>
        System.Text.RegularExpressions.Regex.Replace(ex.Message, @"\s*:\s*'[^']*\.tmp'\s*$", "").TrimEnd('.', ' ');

    private Buffer Rent()
    {
        while (_returned.TryDequeue(out var b)) _free.Push(b);
        return _free.Count > 0 ? _free.Pop() : new Buffer();
    }

    /// <summary>The root's text, exactly as <see cref="DataManager.ConvertToJson{T}(T)"/> writes it, as UTF-8 in the buffer.</summary>
    private static void Build(Buffer buffer, Type rootType, object root)
    {
        buffer.Stream.SetLength(0);
        using (var json = new JsonTextWriter(buffer.Text) { CloseOutput = false, Formatting = Formatting.None })
        {
            DataManager.DefaultSerializer.Serialize(json, root, rootType);
            json.Flush();
        }
        buffer.Text.Flush();
    }

    private static void Refill(Buffer buffer, string text)
    {
        buffer.Stream.SetLength(0);
        buffer.Text.Write(text);
        buffer.Text.Flush();
    }

    private static bool HoldsNonFinite(Buffer buffer)
    {
        var span = buffer.Stream.GetBuffer().AsSpan(0, (int)buffer.Stream.Length);
        return span.IndexOf("NaN"u8) >= 0 || span.IndexOf("Infinity"u8) >= 0;
    }

    /// <summary>
    /// A number that is not finite (written "NaN" or "Infinity") is never stored: the text is mended
    /// the way a read mends it (from the text stored last, else the fresh default), so neither the
    /// entry nor, later, its backup ever holds one.
    /// </summary>
    private static string WithoutNonFinite(Type rootType, string key, string json, PreferenceStore prefs)
    {
        string? before = null;
        try { before = prefs.GetString(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        string? mended = null;
        if (rootType == typeof(GameSettings)) mended = Mend(json, before, GameSettings.New);
        else if (rootType == typeof(AudioSettings)) mended = Mend(json, before, AudioSettings.New);
        if (mended == null) return json;
        Debug.LogWarning($"A value of '{key}' was not a finite number; saved the one before it instead");
        return mended;
    }

    private static string? Mend<T>(string json, string? before, Func<T> fresh) where T : class =>
        SavedRootReader.Read(json, VersionSettings.LAST_VERSION, before, fresh) is { Root: { } r, Mended.Count: > 0 } ? DataManager.ConvertToJson(r) : null;
}
