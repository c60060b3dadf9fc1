/*
 * Answers the game-services calls from files under one data folder, or from memory when there is
 * none. The board and the achievements are read from disk once, on first use; after that the
 * in-memory copies answer reads, and a change goes to the copy first and is then written out as a
 * whole file. The cloud slot takes its own path, through CloudSlotFile or a byte array, and the
 * event log is only ever appended to. The work is done before each method returns, so the tasks
 * handed back are already completed, and file trouble becomes a false or empty answer plus a
 * warning.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;

namespace Services;

/// <summary>
/// The game services with no account and no network: the cloud slot is a file (<see cref="CloudSlotFile"/>),
/// and the distance board, the achievements and the analytics log are files under
/// <c>&lt;data&gt;/services/</c>. With no data folder (tests in memory) everything stays in memory.
/// Every file is read as outside input: size-capped, values checked, anything odd ignored.
/// </summary>
public sealed class EmbeddedGameServices : IGameServicesClient
{
    public const string FOLDER = "services";
    public const string LOCAL_USER_ID = "local";
    private const int MaxFileBytes = 1024 * 1024;
    private const int MaxEntries = 10_000;

    private readonly string? _folder;
    /// <summary>
    /// Null means the slot lives in _memoryCloud; only one of the two is used during the object's
    /// life.
    /// </summary>
    private readonly CloudSlotFile? _cloud;
    private byte[]? _memoryCloud;
    /// <summary>
    /// Guards the memory slot, both cached collections and the log appends. Board() and
    /// Achievements() take no lock themselves, so their callers must hold it.
    /// </summary>
    private readonly object _gate = new();

    /// <summary>
    /// Null until first use. Once filled, the file is not read again, so edits made to it on disk
    /// during the run go unseen and are overwritten by the next save.
    /// </summary>
    private List<BoardEntry>? _board;
    private HashSet<string>? _achievements;

    public string UserId { get; }
    public string UserName { get; }
    public bool IsLocal => true;
    public string Where => "this computer";

    /// <summary>The cloud slot's folder, or null when it lives in memory.</summary>
    public string? CloudFolder => _cloud?.Folder;

    /// <summary>
    /// The two folders are independent: a cloudFolder without a dataFolder gives a slot on disk
    /// while the board and achievements stay in memory.
    /// </summary>
    public EmbeddedGameServices(string? dataFolder, string? cloudFolder, string? userId = null, string? userName = null)
    {
        UserId = userId ?? LOCAL_USER_ID;
        UserName = userName ?? Environment.UserName;
        if (dataFolder != null) _folder = Path.Combine(dataFolder, FOLDER);
        var cloud = cloudFolder ?? (dataFolder != null ? GameServices.DefaultCloudFolder(dataFolder) : null);
        if (cloud != null) _cloud = new CloudSlotFile(cloud);
    }

    /// <summary>
    /// The field names double as the JSON keys that Board() looks up, so renaming one makes rows
    /// already saved unreadable.
    /// </summary>
    private sealed class BoardEntry
    {
        public string userId = "";
        public string name = "";
        public long value;
    }

    public Task<SignInAnswer> SignInAsync(CancellationToken ct) => Task.FromResult(new SignInAnswer(true, UserId, "signed in on " + Where));

    public Task<CloudAnswer> LoadCloudAsync(CancellationToken ct)
    {
        if (_cloud != null) return Task.FromResult(_cloud.Read());
        // A copy goes out, and SaveCloudAsync stores a copy too, so a caller that changes its
        // array cannot alter the slot.
        lock (_gate) return Task.FromResult(_memoryCloud == null ? new CloudAnswer(false, null, "empty") : new CloudAnswer(true, _memoryCloud.ToArray(), "success"));
    }

    public Task<bool> SaveCloudAsync(byte[] data, long dateSave, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_cloud != null) return Task.FromResult(_cloud.Write(data));
        if (data.Length > CloudSlotFile.MaxBytes) return Task.FromResult(false);
        lock (_gate) _memoryCloud = data.ToArray();
        return Task.FromResult(true);
    }

    // ---- distance board -----------------------------------------------------------------------

    private string? File(string name) => _folder == null ? null : Path.Combine(_folder, name);

    private List<BoardEntry> Board()
    {
        if (_board != null) return _board;
        // Assigned before the file is parsed: a missing or broken file leaves an empty board that
        // counts as loaded, and is not tried again.
        _board = new List<BoardEntry>();
        if (ReadCapped(File("leaderboard.json")) is { } text)
        {
            try
            {
                // Only plain values are taken from the file: no type tags, no objects of ours made from it.
                if (Json.Parse(text) is JObject root && root["entries"] is JArray rows)
                    foreach (var row in rows.Take(MaxEntries))
                    {
                        if (row is not JObject o) continue;
                        // A row needs a text id and a whole-number value; one bad row is skipped
                        // without losing the others. A missing name only becomes empty.
                        if (o["userId"] is not JValue { Type: JTokenType.String } id || o["value"] is not JValue { Type: JTokenType.Integer } v) continue;
                        long value = v.Value<long>();
                        // A row outside 0 to ScoreRules.MaxScore is dropped, and the next save
                        // writes the board without it.
                        if (!ScoreRules.IsPossible(value)) continue;
                        var name = o["name"] is JValue { Type: JTokenType.String } n ? n.Value<string>()! : "";
                        _board.Add(new BoardEntry { userId = Clip((string)id!), name = Clip(name), value = value });
                    }
            }
            catch (JsonException ex) { Debug.LogWarning($"The distance board file is unreadable and starts again: {ex.Message}"); }
        }
        return _board;
    }

    private static string Clip(string s) => s.Length > 64 ? s[..64] : s;

    public Task<ScoresAnswer> LoadScoresAsync(BoardPage page, int count, CancellationToken ct)
    {
        lock (_gate) return Task.FromResult(new ScoresAnswer(true, Page(Ranked(Board()), UserId, page, count)));
    }

    /// <summary>The entries best first with their places (equal scores share a place).</summary>
    public static List<ScoreEntry> Ranked(IEnumerable<(string UserId, string Name, long Value)> rows)
    {
        // Ties are ordered by id, so equal scores keep the same order whatever their order in the
        // file.
        var sorted = rows.OrderByDescending(r => r.Value).ThenBy(r => r.UserId, StringComparer.Ordinal).ToList();
        var list = new List<ScoreEntry>(sorted.Count);
        for (int i = 0; i < sorted.Count; i++)
        {
            // A tie takes the place of the row above, and the next lower score skips ahead: 500,
            // 300, 300, 100 get places 1, 2, 2, 4.
            int rank = i > 0 && sorted[i].Value == sorted[i - 1].Value ? list[i - 1].Rank : i + 1;
            list.Add(new ScoreEntry(sorted[i].UserId, sorted[i].Name, sorted[i].Value, rank));
        }
        return list;
    }

    private static List<ScoreEntry> Ranked(List<BoardEntry> board) => Ranked(board.Select(b => (b.userId, b.name, b.value)));

    /// <summary>One page of a ranked board: the top, or a window centred on the player.</summary>
    public static List<ScoreEntry> Page(List<ScoreEntry> ranked, string userId, BoardPage page, int count)
    {
        count = Math.Clamp(count, 1, 100);
        if (page == BoardPage.Top) return ranked.Take(count).ToList();
        int me = ranked.FindIndex(e => e.UserId == userId);
        // A player with no entry has no row to centre on: Self gives an empty page, other pages
        // fall back to the top.
        if (me < 0) return page == BoardPage.Self ? new List<ScoreEntry>() : ranked.Take(count).ToList();
        // The window slides back inside the board at either end. With 10 rows and count 5, index 8
        // gives 6, limited to 5, so rows 5 to 9 show; index 1 gives -1, raised to 0. The inner Max
        // keeps the upper limit from going below 0 on a short board, where Clamp would throw.
        int start = Math.Clamp(me - count / 2, 0, Math.Max(0, ranked.Count - count));
        return ranked.Skip(start).Take(count).ToList();
    }

    public Task<bool> ReportScoreAsync(long value, CancellationToken ct)
    {
        if (!ScoreRules.IsPossible(value)) return Task.FromResult(false);
        lock (_gate)
        {
            var board = Board();
            var mine = board.Find(b => b.userId == UserId);
            // One entry per player: it is added once, then only raised. An equal or lower score is
            // a success that writes nothing.
            if (mine == null) board.Add(mine = new BoardEntry { userId = UserId, name = Clip(UserName), value = value });
            else if (value > mine.value) mine.value = value;
            else return Task.FromResult(true);
            return Task.FromResult(WriteJson("leaderboard.json", new { entries = board }));
        }
    }

    // ---- achievements and analytics -------------------------------------------------------------

    private HashSet<string> Achievements()
    {
        if (_achievements != null) return _achievements;
        _achievements = new HashSet<string>(StringComparer.Ordinal);
        if (ReadCapped(File("achievements.json")) is { } text)
        {
            try
            {
                if (Json.Parse(text) is JObject root && root["unlocked"] is JArray ids)
                    foreach (var id in ids.Take(1000))
                        if (id is JValue { Type: JTokenType.String } s && ((string)s!).Length <= 64) _achievements.Add((string)s!);
            }
            catch (JsonException ex) { Debug.LogWarning($"The achievements file is unreadable and starts again: {ex.Message}"); }
        }
        return _achievements;
    }

    public Task<IReadOnlyList<string>> LoadAchievementsAsync(CancellationToken ct)
    {
        lock (_gate) return Task.FromResult<IReadOnlyList<string>>(Achievements().ToList());
    }

    public Task<bool> UnlockAchievementAsync(string id, CancellationToken ct)
    {
        lock (_gate)
        {
            // Add is false for an id already held, which counts as success and skips the write.
            if (!Achievements().Add(id)) return Task.FromResult(true);
            // Sorted so that the file's order does not depend on the set's.
            return Task.FromResult(WriteJson("achievements.json", new { unlocked = _achievements!.OrderBy(a => a, StringComparer.Ordinal) }));
        }
    }

    /// <summary>Every event sent, one JSON line each: the time (UTC) and the name.</summary>
    public Task<bool> LogEventAsync(string name, CancellationToken ct)
    {
        var path = File("analytics.log");
        // With no folder the event is dropped, yet reported as logged.
        if (path == null) return Task.FromResult(true);
        try
        {
            Directory.CreateDirectory(_folder!);
            var line = JsonConvert.SerializeObject(new { time = WallClock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture), @event = name }) + "\n";
            // System.IO.File is spelled out because File is a method of this class.
            lock (_gate) System.IO.File.AppendAllText(path, line);
            return Task.FromResult(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The analytics log could not be written: {ex.Message}");
            return Task.FromResult(false);
        }
    }

    // ---- files ------------------------------------------------------------------------------------

    private static string? ReadCapped(string? path)
    {
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // The size is checked before reading, so an oversized file is never loaded. Null tells
            // the caller to start empty, as for a missing file.
            if (info.Length > MaxFileBytes)
            {
                Debug.LogWarning($"{path} is larger than {MaxFileBytes} bytes and is ignored");
                return null;
            }
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path} cannot be read: {ex.Message}");
            return null;
        }
    }

    private bool WriteJson(string name, object value)
    {
        var path = File(name);
        // Without a folder the in-memory change is all there is to keep, so this is a success.
        if (path == null) return true;
        try
        {
            Directory.CreateDirectory(_folder!);
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(value, Formatting.Indented)));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path} could not be written: {ex.Message}");
            // The change stays in memory and reaches the disk with the next successful save of the
            // same file.
            return false;
        }
    }
}
