/*
 * Maps the HTTP routes under /v1 and answers them with SQL. Sign-in comes first: it creates or
 * recognises a player and hands back a token, and the cloud, board, achievement and event handlers
 * turn that token into a player id through PlayerOf, answering 401 when there is none. Posted
 * scores go through SaveBest, which moves the player between the per-score counts that RankOf
 * sums. Page picks a slice of the board, and Ranked gives its rows their places from those same
 * counts. Handlers open their own connection and share no state in memory; what must persist is in
 * the tables.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Quillorn.Server;

/// <summary>
/// A null Key asks for a new player; with a Key the Name is not read, so signing in again does not
/// rename anyone.
/// </summary>
public sealed record SignInRequest(string? Key, string? Name);
/// <summary>
/// Key is filled just when the player was created by this call. The table holds its hash, so the
/// client has to keep the key to sign in as the same player later.
/// </summary>
public sealed record SignInAnswer(string PlayerId, string Token, string? Key);
/// <summary>
/// Used both ways: as the body of a PUT and the answer to a GET. DateSave is a DateTime in its
/// binary form, not the Unix seconds the other time columns hold.
/// </summary>
public sealed record CloudDocument(string? Data, long DateSave);
public sealed record CloudStored(bool Stored);
public sealed record ScorePost(long Value);
public sealed record BoardEntry(string PlayerId, string Name, long Value, int Rank);
public sealed record BoardPage(IReadOnlyList<BoardEntry> Entries);
/// <summary>
/// Best is the player's standing record, which can be above the value just posted, and Rank belongs
/// to Best.
/// </summary>
public sealed record ScoreAnswer(long Best, int Rank);
public sealed record AchievementPost(string? Id);
public sealed record AchievementList(IReadOnlyList<string> Unlocked);
public sealed record EventPost(string? Name);

/// <summary>
/// The routes. Each one that touches a player's data first finds the player by the request's token,
/// and then reads or writes that player's rows only: no route takes another player's id.
/// </summary>
public static class Endpoints
{
    /// <summary>
    /// Upper end of the page size; a larger count is cut down to it, not refused.
    /// </summary>
    private const int MaxPage = 100;

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var v1 = app.MapGroup("/v1");
        v1.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        v1.MapPost("/signin", SignIn);
        v1.MapGet("/cloud", GetCloud);
        v1.MapPut("/cloud", PutCloud);
        // The three board routes differ by the word passed to Page, so the lambdas exist to fix
        // that word; count comes from the query string and may be left out.
        v1.MapGet("/board/top", (HttpContext c, Database db, int? count, CancellationToken ct) => Page(c, db, "top", count, ct));
        v1.MapGet("/board/around", (HttpContext c, Database db, int? count, CancellationToken ct) => Page(c, db, "around", count, ct));
        v1.MapGet("/board/me", (HttpContext c, Database db, int? count, CancellationToken ct) => Page(c, db, "me", count, ct));
        v1.MapPost("/board", PostScore);
        v1.MapGet("/achievements", GetAchievements);
        v1.MapPost("/achievements", PostAchievement);
        v1.MapPost("/events", PostEvent);
    }

    /// <summary>
    /// Whole seconds since 1970, for the created, updated, unlocked and at columns. It must not be
    /// compared with cloud.date_save, which is on another scale.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The player the request's token belongs to, or null.</summary>
    private static async Task<string?> PlayerOf(HttpContext ctx, DbConnection c, CancellationToken ct)
    {
        var token = Secrets.BearerToken(ctx.Request);
        // A missing or malformed header ends here without a query; the caller cannot tell it from
        // an unknown token, and both become 401.
        if (token == null) return null;
        return await c.ScalarAsync("SELECT player_id FROM tokens WHERE token_hash = @h", ct, ("@h", Secrets.Hash(token))).ConfigureAwait(false) as string;
    }

    private static string CleanName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Pilot";
        // Filters first, cuts to 32 characters next and trims last, so dropped characters do not
        // use up the length and a cut that ends on a space leaves none behind. " A<b>! " becomes
        // "Ab"; "!!!" keeps nothing and falls back to the default name.
        var kept = new string(name.Where(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '_' or '.').Take(32).ToArray()).Trim();
        return kept.Length == 0 ? "Pilot" : kept;
    }

    internal static async Task<IResult> SignIn(SignInRequest? body, Database db, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        string playerId;
        string? newKey = null;
        // A key that is present but wrong is answered with 401 and never falls through to creating
        // a player, so a client with a damaged key learns of it instead of silently getting an
        // empty account.
        if (body?.Key is { } key)
        {
            if (!Secrets.LooksLikeSecret(key)) return Results.Unauthorized();
            var found = await c.ScalarAsync("SELECT id FROM players WHERE key_hash = @h", ct, ("@h", Secrets.Hash(key))).ConfigureAwait(false) as string;
            if (found == null) return Results.Unauthorized();
            playerId = found;
        }
        else
        {
            playerId = Secrets.NewId();
            newKey = Secrets.NewSecret();
            // The player row has to exist before the token row below, because tokens.player_id
            // references players(id).
            await c.ExecAsync("INSERT INTO players (id, key_hash, name, created) VALUES (@id, @h, @n, @t)", ct,
                ("@id", playerId), ("@h", Secrets.Hash(newKey)), ("@n", CleanName(body?.Name)), ("@t", Now())).ConfigureAwait(false);
        }
        var token = Secrets.NewSecret();
        // Adds a token beside those the player already has, so signing in on a second device
        // leaves the first one signed in.
        await c.ExecAsync("INSERT INTO tokens (token_hash, player_id, created) VALUES (@h, @p, @t)", ct,
            ("@h", Secrets.Hash(token)), ("@p", playerId), ("@t", Now())).ConfigureAwait(false);
        return Results.Ok(new SignInAnswer(playerId, token, newKey));
    }

    internal static async Task<IResult> GetCloud(HttpContext ctx, Database db, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        await using var cmd = c.Command("SELECT data, date_save FROM cloud WHERE player_id = @p", ("@p", me));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // An empty slot is a normal answer, 200 with null data and date 0, so a client can tell
        // "nothing saved yet" from a refused token.
        if (!await r.ReadAsync(ct).ConfigureAwait(false)) return Results.Ok(new CloudDocument(null, 0));
        return Results.Ok(new CloudDocument(r.GetString(0), r.GetInt64(1)));
    }

    /// <summary>The save time of a cloud document: a UTC date as the game writes it, from 2020 to a day ahead.</summary>
    private static bool PlausibleDate(long binary)
    {
        try
        {
            // The binary form carries the kind in its top bits along with the ticks. A body
            // without a date gives 0, which decodes to year 1 with no kind and is refused; ticks
            // out of range throw and count as implausible. Insisting on UTC also lets the SQL
            // compare two stored values as plain numbers. The upper bound matters because the
            // newest save wins: a date far ahead would keep later saves out of the slot.
            var d = DateTime.FromBinary(binary);
            return d.Kind == DateTimeKind.Utc && d.Year >= 2020 && d <= DateTime.UtcNow.AddDays(1);
        }
        catch (ArgumentException) { return false; }
    }

    internal static async Task<IResult> PutCloud(HttpContext ctx, CloudDocument? body, Database db, IOptions<ServerOptions> opts, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        if (body?.Data is not { } data || !PlausibleDate(body.DateSave)) return Results.BadRequest(new { error = "a cloud document needs its data and a save time" });
        // Measured in UTF-8 bytes, not characters: a Cyrillic letter counts as two. The check
        // stands before the parse, so an oversized document is not parsed at all.
        if (System.Text.Encoding.UTF8.GetByteCount(data) > opts.Value.MaxCloudBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        // The slot keeps a progress document: a JSON object, nothing else.
        try
        {
            // Parsed to be checked and then dropped; the text itself is stored as sent. Nesting
            // deeper than 64 levels throws JsonException too and gets the "not JSON" answer.
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Results.BadRequest(new { error = "the cloud document is not an object" });
        }
        catch (JsonException) { return Results.BadRequest(new { error = "the cloud document is not JSON" }); }
        // Newest save wins: a copy saved earlier than the one in the slot leaves the slot as it is.
        int n = await c.ExecAsync("""
            INSERT INTO cloud (player_id, data, date_save, updated) VALUES (@p, @d, @s, @t)
            ON CONFLICT (player_id) DO UPDATE SET data = excluded.data, date_save = excluded.date_save, updated = excluded.updated
            WHERE cloud.date_save < excluded.date_save
            """, ct, ("@p", me), ("@d", data), ("@s", body.DateSave), ("@t", Now())).ConfigureAwait(false);
        // No row changes when the slot holds a save with the same or a later date, so the answer
        // is still 200 but with Stored false. Sending the same document twice gives true, then
        // false.
        return Results.Ok(new CloudStored(n > 0));
    }

    internal static async Task<IResult> PostScore(HttpContext ctx, ScorePost? body, Database db, IOptions<ServerOptions> opts, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        // A distance beyond the level, or below nothing, was never flown.
        if (body == null || body.Value < 0 || body.Value > opts.Value.MaxScore) return Results.BadRequest(new { error = $"a score is 0 to {opts.Value.MaxScore} (km × 100)" });
        // SaveBest commits before the place is computed, so the rank counts the new score. With a
        // best of 700, a post of 500 answers Best 700 and the place of 700.
        long best = await SaveBest(c, me, body.Value, ct).ConfigureAwait(false);
        return Results.Ok(new ScoreAnswer(best, await RankOf(c, best, ct).ConfigureAwait(false)));
    }

    /// <summary>
    /// Keeps the player's best and the count of players at each score in one transaction, so a place
    /// is a sum over at most a few thousand score values instead of a count over every player.
    /// </summary>
    private static async Task<long> SaveBest(DbConnection c, string me, long value, CancellationToken ct)
    {
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        // True on PostgreSQL, where FOR UPDATE locks the player's row until the transaction ends,
        // so two posts by one player cannot both work from the same old value. SQLite has no such
        // clause and gets the plain query.
        var db = c is Npgsql.NpgsqlConnection;
        await using var read = c.Command(db ? "SELECT value FROM scores WHERE player_id = @p FOR UPDATE" : "SELECT value FROM scores WHERE player_id = @p", ("@p", me));
        read.Transaction = tx;
        var old = await read.ExecuteScalarAsync(ct).ConfigureAwait(false);
        long? was = old is null or DBNull ? null : Convert.ToInt64(old, System.Globalization.CultureInfo.InvariantCulture);
        // An equal score counts as no improvement. Returning before the writes keeps the counts
        // right, since the player is already counted at w.
        if (was is long w && w >= value)
        {
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return w;
        }
        // Runs a write inside tx. The score row and the counts must change together, or places
        // would stop matching the scores.
        async Task Run(string sql, params (string, object?)[] args)
        {
            await using var cmd = c.Command(sql, args);
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        if (was is long before)
        {
            await Run("UPDATE scores SET value = @v, updated = @t WHERE player_id = @p", ("@v", value), ("@t", Now()), ("@p", me)).ConfigureAwait(false);
            // Takes the player out of the old score's count; the insert below adds them at the new
            // one. Going from 500 to 700 lowers n at 500 by one and raises n at 700 by one. A
            // count that reaches 0 may stay, as it adds nothing to a sum.
            await Run("UPDATE score_counts SET n = n - 1 WHERE value = @v", ("@v", before)).ConfigureAwait(false);
        }
        else
        {
            // Two first posts of one player at once: the second finds the row and changes nothing.
            await Run("INSERT INTO scores (player_id, value, updated) VALUES (@p, @v, @t) ON CONFLICT (player_id) DO NOTHING", ("@p", me), ("@v", value), ("@t", Now())).ConfigureAwait(false);
        }
        await Run("INSERT INTO score_counts (value, n) VALUES (@v, 1) ON CONFLICT (value) DO UPDATE SET n = score_counts.n + 1", ("@v", value)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return value;
    }

    /// <summary>
    /// One more than the number of players with a strictly higher score, so equals share a place.
    /// With one player at 900, two at 700 and one at 500, 700 is place 2 and 500 is place 4.
    /// COALESCE turns the empty sum above the top score into 0, giving place 1.
    /// </summary>
    private static async Task<int> RankOf(DbConnection c, long value, CancellationToken ct) =>
        1 + Convert.ToInt32(await c.ScalarAsync("SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE value > @v", ct, ("@v", value)).ConfigureAwait(false) ?? 0, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The query must select id, name and score in that order, since columns are read by position.
    /// Rows are gathered into a list so the reader is closed before the connection runs its next
    /// command.
    /// </summary>
    private static async Task<List<(string Id, string Name, long Value)>> Rows(DbConnection c, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        var list = new List<(string, string, long)>();
        await using var cmd = c.Command(sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false)) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    internal static async Task<IResult> Page(HttpContext ctx, Database db, string which, int? count, CancellationToken ct)
    {
        // Without a count the page has 25 rows; 0 or a negative count gives 1, and 500 gives 100.
        int n = Math.Clamp(count ?? 25, 1, MaxPage);
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        List<(string Id, string Name, long Value)> rows;
        if (which == "top")
        {
            rows = await Rows(c, "SELECT s.player_id, p.name, s.value FROM scores s JOIN players p ON p.id = s.player_id ORDER BY s.value DESC, s.player_id DESC LIMIT @n", ct, ("@n", n)).ConfigureAwait(false);
        }
        else
        {
            var mine = await c.ScalarAsync("SELECT value FROM scores WHERE player_id = @p", ct, ("@p", me)).ConfigureAwait(false);
            // Without a score there is no spot to centre on: "me" answers an empty page, and
            // "around" falls back to the top of the board. This is the one place where those two
            // words lead to different results.
            if (mine == null)
                return Results.Ok(new BoardPage(which == "me" ? [] : await Ranked(c, await Rows(c, "SELECT s.player_id, p.name, s.value FROM scores s JOIN players p ON p.id = s.player_id ORDER BY s.value DESC, s.player_id DESC LIMIT @n", ct, ("@n", n)).ConfigureAwait(false), ct).ConfigureAwait(false)));
            long v = Convert.ToInt64(mine, System.Globalization.CultureInfo.InvariantCulture);
            // Half of the other rows, rounded down: 12 of 24 for a page of 25, and 0 when n is 1
            // or 2.
            int before = (n - 1) / 2;
            // The players just ahead (nearest first, then turned round), the player, and those just behind.
            var ahead = await Rows(c, """
                SELECT s.player_id, p.name, s.value FROM scores s JOIN players p ON p.id = s.player_id
                WHERE (s.value, s.player_id) > (@v, @p)
                ORDER BY s.value ASC, s.player_id ASC LIMIT @n
                """, ct, ("@v", v), ("@p", me), ("@n", n - 1)).ConfigureAwait(false);
            // Both sides fetch up to n - 1 rows, more than half a page, so that either can fill in
            // when the other runs short near an end of the board.
            var behind = await Rows(c, """
                SELECT s.player_id, p.name, s.value FROM scores s JOIN players p ON p.id = s.player_id
                WHERE (s.value, s.player_id) < (@v, @p)
                ORDER BY s.value DESC, s.player_id DESC LIMIT @n
                """, ct, ("@v", v), ("@p", me), ("@n", n - 1)).ConfigureAwait(false);
            // Takes half from ahead, or more when too few stand behind. For n = 25 with 3 ahead
            // and 24 behind, it takes 3 and then 21; with 24 ahead and 2 behind, max(12, 22) takes
            // 22 and then 2. Both pages come to 25 with the player.
            int takeAhead = Math.Min(ahead.Count, Math.Max(before, n - 1 - behind.Count));
            int takeBehind = Math.Min(behind.Count, n - 1 - takeAhead);
            var name = await c.ScalarAsync("SELECT name FROM players WHERE id = @p", ct, ("@p", me)).ConfigureAwait(false) as string ?? "";
            // The ahead rows arrive nearest first, so they are cut before being reversed; the
            // other way round would keep the farthest players and leave a gap in the board.
            rows = ahead.Take(takeAhead).Reverse().Append((me, name, v)).Concat(behind.Take(takeBehind)).ToList();
        }
        return Results.Ok(new BoardPage(await Ranked(c, rows, ct).ConfigureAwait(false)));
    }

    /// <summary>Places for rows in board order (score highest first, equal scores by player id highest first): equal scores share a place, the next score takes its position.</summary>
    private static async Task<List<BoardEntry>> Ranked(DbConnection c, List<(string Id, string Name, long Value)> rows, CancellationToken ct)
    {
        var list = new List<BoardEntry>(rows.Count);
        if (rows.Count == 0) return list;
        // The rows must be one unbroken stretch of the board, because places after the first are
        // worked out by counting on from it, without further rank queries.
        var first = rows[0];
        int firstRank = await RankOf(c, first.Value, ct).ConfigureAwait(false);
        // Where the first row stands among its equals.
        // Equal scores are listed by player id, highest first.
        int position = firstRank - 1 + Convert.ToInt32(await c.ScalarAsync("SELECT COUNT(*) FROM scores WHERE value = @v AND player_id > @p", ct,
            ("@v", first.Value), ("@p", first.Id)).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < rows.Count; i++)
        {
            // position is the number of players listed before the first row. With scores 900, 700,
            // 700, 500 and a page starting at the second 700, firstRank is 2, one equal stands
            // before it and position is 2; the 500 at i = 1 then gets 2 + 1 + 1 = 4. An equal
            // score copies the place above it.
            int rank = i == 0 ? firstRank : rows[i].Value == rows[i - 1].Value ? list[i - 1].Rank : position + i + 1;
            list.Add(new BoardEntry(rows[i].Id, rows[i].Name, rows[i].Value, rank));
        }
        return list;
    }

    internal static async Task<IResult> GetAchievements(HttpContext ctx, Database db, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        // Stays empty for a player with nothing unlocked, which is answered as an empty list, not
        // an error.
        var ids = new List<string>();
        await using var cmd = c.Command("SELECT id FROM achievements WHERE player_id = @p ORDER BY id", ("@p", me));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false)) ids.Add(r.GetString(0));
        return Results.Ok(new AchievementList(ids));
    }

    internal static async Task<IResult> PostAchievement(HttpContext ctx, AchievementPost? body, Database db, IOptions<ServerOptions> opts, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        // Ids are compared exactly, case included, against the configured list, so a new
        // achievement must be added to the options before it can be stored.
        if (body?.Id is not { } id || !opts.Value.Achievements.Contains(id, StringComparer.Ordinal)) return Results.BadRequest(new { error = "not an achievement of the game" });
        // Posting an unlocked achievement again keeps the first unlock time and still answers 204,
        // so a client may repeat the call freely.
        await c.ExecAsync("INSERT INTO achievements (player_id, id, unlocked) VALUES (@p, @i, @t) ON CONFLICT (player_id, id) DO NOTHING", ct,
            ("@p", me), ("@i", id), ("@t", Now())).ConfigureAwait(false);
        return Results.NoContent();
    }

    internal static async Task<IResult> PostEvent(HttpContext ctx, EventPost? body, Database db, IOptions<ServerOptions> opts, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        if (await PlayerOf(ctx, c, ct).ConfigureAwait(false) is not { } me) return Results.Unauthorized();
        if (body?.Name is not { } name || !opts.Value.Events.Contains(name, StringComparer.Ordinal)) return Results.BadRequest(new { error = "not an event of the game" });
        // One row per player and event name, holding the first time it happened: the table tells
        // who reached an event, not how often.
        await c.ExecAsync("INSERT INTO events (player_id, name, at) VALUES (@p, @n, @t) ON CONFLICT (player_id, name) DO NOTHING", ct,
            ("@p", me), ("@n", name), ("@t", Now())).ConfigureAwait(false);
        return Results.NoContent();
    }
}
