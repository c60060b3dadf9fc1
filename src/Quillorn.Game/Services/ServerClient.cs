using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;

namespace Services;

/// <summary>
/// The game services on a Quillorn server (<c>--server URL</c>). Every write goes to this computer's
/// embedded services first, so nothing is lost while the server is away, and then to the server;
/// what the server did not take waits in an outbox that <see cref="CatchUpAsync"/> sends once it
/// answers again (the game calls it with a growing pause between tries). Reads ask the server and
/// fall back on the embedded answers. Calls run off the main thread (<see cref="ServiceCalls"/>).
///
/// The account: the server hands out a player key at the first sign-in, kept in
/// <c>&lt;data&gt;/services/account.json</c>; giving the same key on another computer (copy the file,
/// or "accountKey" in services.json) signs in as the same player. The session token lives only in
/// memory and is never written to a log.
/// </summary>
public sealed class ServerClient : IGameServicesClient, IDisposable
{
    private const string ACCOUNT_FILE = "account.json";
    private const int MaxAnswerBytes = 8 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly EmbeddedGameServices _local;
    private readonly string? _accountPath;
    private readonly object _gate = new();
    private string? _token;
    private string? _playerId;

    // The outbox: what the server has yet to get.
    private long? _pendingScore;
    private (byte[] Data, long DateSave)? _pendingCloud;
    private readonly HashSet<string> _pendingAchievements = new(StringComparer.Ordinal);
    private readonly List<string> _pendingEvents = new();

    public Uri Address { get; }

    /// <summary>A player key from the settings ("accountKey"): used when this computer has no account file yet.</summary>
    public string? AccountKey { get; init; }
    public bool IsLocal => false;
    public string Where => Address.GetLeftPart(UriPartial.Authority);

    /// <summary>True while the last request reached the server.</summary>
    public bool IsOnline { get; private set; }

    /// <summary>True while something waits for the server.</summary>
    public bool HasPending
    {
        get { lock (_gate) return _pendingScore != null || _pendingCloud != null || _pendingAchievements.Count > 0 || _pendingEvents.Count > 0 || _token == null; }
    }

    /// <summary>The embedded services this client falls back on.</summary>
    public EmbeddedGameServices Local => _local;

    public ServerClient(Uri address, string? dataFolder, EmbeddedGameServices local, HttpMessageHandler? handler = null)
    {
        Address = address;
        _local = local;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = address;
        _http.Timeout = TimeSpan.FromSeconds(5);
        if (dataFolder != null) _accountPath = Path.Combine(dataFolder, EmbeddedGameServices.FOLDER, ACCOUNT_FILE);
    }

    /// <summary>An http or https address with a host, nothing else.</summary>
    public static bool TryParseAddress(string text, out Uri uri, out string why)
    {
        uri = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.Host.Length == 0)
        {
            why = "it is not an http:// or https:// address";
            return false;
        }
        if (u.UserInfo.Length > 0)
        {
            why = "it carries a user name or password, which the game never sends";
            return false;
        }
        uri = new Uri(u.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        why = "";
        return true;
    }

    /// <summary>Checks a command-line address; null when usable, else the one line saying why not.</summary>
    public static string? CheckAddress(string text) => TryParseAddress(text, out _, out var why) ? null : $"--server needs an http:// or https:// address: '{text}' is not usable ({why})";

    // ---- account ------------------------------------------------------------------------------

    private (string? Key, string? PlayerId) ReadAccount()
    {
        if (_accountPath == null || !File.Exists(_accountPath)) return (AccountKey, null);
        try
        {
            if (new FileInfo(_accountPath).Length > 4096) return (null, null);
            var o = Json.Parse(File.ReadAllText(_accountPath)) as JObject;
            var key = o?["key"] is JValue { Type: JTokenType.String } k ? (string)k! : null;
            var id = o?["playerId"] is JValue { Type: JTokenType.String } p ? (string)p! : null;
            return (key, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException) { return (null, null); }
    }

    private void WriteAccount(string key, string playerId)
    {
        if (_accountPath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_accountPath)!);
            var text = JsonConvert.SerializeObject(new { server = Where, playerId, key }, Formatting.Indented);
            AtomicFile.Write(_accountPath, Encoding.UTF8.GetBytes(text));
            // The key signs in as this player: only the player's own account may read it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_accountPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // ---- requests -----------------------------------------------------------------------------

    private async Task<JObject?> Send(HttpMethod method, string path, object? body, CancellationToken ct, bool signIn = true)
    {
        if (signIn && _token == null && !await EnsureSignedIn(ct).ConfigureAwait(false)) return null;
        using var req = new HttpRequestMessage(method, path);
        if (_token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        if (body != null) req.Content = new StringContent(JsonConvert.SerializeObject(body), Encoding.UTF8, "application/json");
        HttpResponseMessage resp;
        try { resp = await _http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false); }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            IsOnline = false;
            return null;
        }
        using (resp)
        {
            IsOnline = true;
            if (resp.StatusCode == System.Net.HttpStatusCode.Unauthorized && signIn)
            {
                // The token is gone (the server's database was reset): sign in again next time.
                lock (_gate) _token = null;
                return null;
            }
            if (resp.StatusCode == System.Net.HttpStatusCode.NoContent) return new JObject();
            if (!resp.IsSuccessStatusCode)
            {
                if ((int)resp.StatusCode >= 500) IsOnline = false;
                return null;
            }
            if (resp.Content.Headers.ContentLength > MaxAnswerBytes) return null;
            var text = await resp.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            if (text.Length > MaxAnswerBytes) return null;
            try { return Json.Parse(text) as JObject; }
            catch (JsonException) { return null; }
        }
    }

    private async Task<bool> EnsureSignedIn(CancellationToken ct)
    {
        if (_token != null) return true;
        var (key, _) = ReadAccount();
        var answer = await Send(HttpMethod.Post, "v1/signin", new { key, name = _local.UserName }, ct, signIn: false).ConfigureAwait(false);
        if (answer?["token"] is not JValue { Type: JTokenType.String } token || answer["playerId"] is not JValue { Type: JTokenType.String } id) return false;
        lock (_gate)
        {
            _token = (string)token!;
            _playerId = (string)id!;
        }
        if (answer["key"] is JValue { Type: JTokenType.String } newKey) WriteAccount((string)newKey!, _playerId);
        return true;
    }

    public async Task<SignInAnswer> SignInAsync(CancellationToken ct)
    {
        if (await EnsureSignedIn(ct).ConfigureAwait(false)) return new SignInAnswer(true, _playerId!, "signed in on " + Where);
        // Away: the game plays on this computer's services and signs in when the server answers.
        return new SignInAnswer(true, ReadAccount().PlayerId ?? _local.UserId, Where + " does not answer; playing on this computer's services");
    }

    public async Task<CloudAnswer> LoadCloudAsync(CancellationToken ct)
    {
        var a = await Send(HttpMethod.Get, "v1/cloud", null, ct).ConfigureAwait(false);
        if (a == null) return await _local.LoadCloudAsync(ct).ConfigureAwait(false);
        if (a["data"] is not JValue { Type: JTokenType.String } data) return new CloudAnswer(false, null, "empty");
        var bytes = Encoding.UTF8.GetBytes((string)data!);
        if (bytes.Length > CloudSlotFile.MaxBytes) return new CloudAnswer(false, null, "too large");
        return new CloudAnswer(true, bytes, "success");
    }

    public async Task<bool> SaveCloudAsync(byte[] data, long dateSave, CancellationToken ct)
    {
        bool local = await _local.SaveCloudAsync(data, dateSave, ct).ConfigureAwait(false);
        if (await PutCloud(data, dateSave, ct).ConfigureAwait(false)) return true;
        lock (_gate) _pendingCloud = (data, dateSave);
        return local;
    }

    private async Task<bool> PutCloud(byte[] data, long dateSave, CancellationToken ct) =>
        await Send(HttpMethod.Put, "v1/cloud", new { data = Encoding.UTF8.GetString(data), dateSave }, ct).ConfigureAwait(false) != null;

    public async Task<ScoresAnswer> LoadScoresAsync(BoardPage page, int count, CancellationToken ct)
    {
        var path = page switch
        {
            BoardPage.Top => "v1/board/top",
            BoardPage.Around => "v1/board/around",
            _ => "v1/board/me",
        } + "?count=" + Math.Clamp(count, 1, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var a = await Send(HttpMethod.Get, path, null, ct).ConfigureAwait(false);
        if (a == null) return await _local.LoadScoresAsync(page, count, ct).ConfigureAwait(false);
        var list = new List<ScoreEntry>();
        if (a["entries"] is JArray rows)
            foreach (var r in rows.Take(100))
            {
                if (r is not JObject o) continue;
                if (o["playerId"] is not JValue { Type: JTokenType.String } id || o["value"] is not JValue { Type: JTokenType.Integer } v || o["rank"] is not JValue { Type: JTokenType.Integer } rank) continue;
                var name = o["name"] is JValue { Type: JTokenType.String } n ? (string)n! : (string)id!;
                list.Add(new ScoreEntry((string)id!, name.Length > 64 ? name[..64] : name, (long)v, (int)rank));
            }
        return new ScoresAnswer(true, list);
    }

    public async Task<bool> ReportScoreAsync(long value, CancellationToken ct)
    {
        await _local.ReportScoreAsync(value, ct).ConfigureAwait(false);
        if (await Send(HttpMethod.Post, "v1/board", new { value }, ct).ConfigureAwait(false) != null) return true;
        lock (_gate) _pendingScore = Math.Max(_pendingScore ?? 0, value);
        return false;
    }

    public async Task<IReadOnlyList<string>> LoadAchievementsAsync(CancellationToken ct)
    {
        var a = await Send(HttpMethod.Get, "v1/achievements", null, ct).ConfigureAwait(false);
        if (a?["unlocked"] is not JArray ids) return await _local.LoadAchievementsAsync(ct).ConfigureAwait(false);
        return ids.OfType<JValue>().Where(v => v.Type == JTokenType.String).Select(v => (string)v!).Take(1000).ToList();
    }

    public async Task<bool> UnlockAchievementAsync(string id, CancellationToken ct)
    {
        await _local.UnlockAchievementAsync(id, ct).ConfigureAwait(false);
        if (await Send(HttpMethod.Post, "v1/achievements", new { id }, ct).ConfigureAwait(false) != null) return true;
        lock (_gate) _pendingAchievements.Add(id);
        return false;
    }

    public async Task<bool> LogEventAsync(string name, CancellationToken ct)
    {
        await _local.LogEventAsync(name, ct).ConfigureAwait(false);
        if (await Send(HttpMethod.Post, "v1/events", new { name }, ct).ConfigureAwait(false) != null) return true;
        lock (_gate) if (!_pendingEvents.Contains(name)) _pendingEvents.Add(name);
        return false;
    }

    /// <summary>Sends what waits in the outbox; true when nothing is left.</summary>
    public async Task<bool> CatchUpAsync(CancellationToken ct)
    {
        if (!await EnsureSignedIn(ct).ConfigureAwait(false)) return false;
        long? score;
        (byte[] Data, long DateSave)? cloud;
        string[] achievements, events;
        lock (_gate)
        {
            score = _pendingScore;
            cloud = _pendingCloud;
            achievements = _pendingAchievements.ToArray();
            events = _pendingEvents.ToArray();
        }
        if (cloud is { } c && await PutCloud(c.Data, c.DateSave, ct).ConfigureAwait(false))
            lock (_gate) if (_pendingCloud is { } now && ReferenceEquals(now.Data, c.Data)) _pendingCloud = null;
        if (score is { } s && await Send(HttpMethod.Post, "v1/board", new { value = s }, ct).ConfigureAwait(false) != null)
            lock (_gate) if (_pendingScore == s) _pendingScore = null;
        foreach (var id in achievements)
            if (await Send(HttpMethod.Post, "v1/achievements", new { id }, ct).ConfigureAwait(false) != null)
                lock (_gate) _pendingAchievements.Remove(id);
        foreach (var e in events)
            if (await Send(HttpMethod.Post, "v1/events", new { name = e }, ct).ConfigureAwait(false) != null)
                lock (_gate) _pendingEvents.Remove(e);
        return !HasPending;
    }

    /// <summary>A short fingerprint of a token for diagnostics: never the token itself.</summary>
    public static string Fingerprint(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)))[..8];

    public void Dispose() => _http.Dispose();
}
