/*
 * Checks the service from outside, through HTTP requests and the status codes and JSON that come
 * back. Each test builds its own ServerFixture, signs players in, and sends requests with a client
 * that carries a player's token, so tests share no rows and need no order. Where HTTP cannot show
 * the result, as with stored hashes and migrations, the test takes the service's own Database from
 * the fixture and queries it. The last test is the exception on storage: it puts two fixtures on
 * the same data on purpose.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Quillorn.Server.Tests;

/// <summary>The service's routes, run in-process on SQLite (and on PostgreSQL in CI).</summary>
public class ServerTests
{
    /// <summary>
    /// Builds a save date as ToBinary encodes it: ticks with the UTC kind packed into the same 64
    /// bits. All values share that kind, so a larger number is a later time, and SaveTime(30) is
    /// less than SaveTime(5).
    /// </summary>
    private static long SaveTime(int minutesAgo) => DateTime.UtcNow.AddMinutes(-minutesAgo).ToBinary();

    /// <summary>
    /// The flight count makes each document a different text. Tests compare the whole string, so
    /// the service has to give back exactly what it was sent.
    /// </summary>
    private static string Doc(int flights) => "{\"$type\":\"Settings.CloudSettings, Quillorn.Game\",\"GameSettings\":{\"statistics\":{\"_flightsCount\":" + flights + "}}}";

    [Fact]
    public async Task Sign_in_gives_a_token_and_a_key_that_signs_in_as_the_same_player_again()
    {
        using var f = new ServerFixture();
        var (id, token, key) = await f.SignIn("Ann");
        Assert.NotEqual(token, key);
        using var c = f.Client();
        var again = (await (await c.PostAsJsonAsync("/v1/signin", new { key })).Content.ReadFromJsonAsync<SignInAnswer>())!;
        Assert.Equal(id, again.PlayerId);
        // The key is handed out only with the sign-in by name; a sign-in that already used it gets
        // null, and the caller keeps the one it has.
        Assert.Null(again.Key);
        Assert.NotEqual(token, again.Token);
        // Both tokens work: two computers of one player.
        foreach (var t in new[] { token, again.Token })
        {
            using var a = f.Client(t);
            Assert.Equal(HttpStatusCode.OK, (await a.GetAsync("/v1/cloud")).StatusCode);
        }
    }

    [Theory]
    [InlineData("wrongwrongwrongwrongwrongwrongwrongwrongwro")] // well formed, unknown
    [InlineData("short")]
    [InlineData("'; DROP TABLE players; --aaaaaaaaaaaaaaaaaaaaaaaa")]
    public async Task An_unknown_or_malformed_key_signs_nobody_in(string key)
    {
        using var f = new ServerFixture();
        // A real player exists, so the refusal cannot come merely from an empty table.
        await f.SignIn();
        using var c = f.Client();
        Assert.Equal(HttpStatusCode.Unauthorized, (await c.PostAsJsonAsync("/v1/signin", new { key })).StatusCode);
    }

    /// <summary>
    /// Method, path and JSON body of the routes that need a token; a null body sends none. The PUT
    /// carries a date as implausible as the 5 in BadClouds, which is answered with 400 once a token
    /// is valid, so a 401 here also shows that the token is checked first. A new player route
    /// belongs in this list.
    /// </summary>
    public static TheoryData<string, string, string?> Routes => new()
    {
        { "GET", "/v1/cloud", null },
        { "PUT", "/v1/cloud", "{\"data\":\"{}\",\"dateSave\":1}" },
        { "GET", "/v1/board/top", null },
        { "GET", "/v1/board/around", null },
        { "GET", "/v1/board/me", null },
        { "POST", "/v1/board", "{\"value\":5}" },
        { "GET", "/v1/achievements", null },
        { "POST", "/v1/achievements", "{\"id\":\"safeLand\"}" },
        { "POST", "/v1/events", "{\"name\":\"run\"}" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task Every_route_of_a_player_refuses_a_request_without_a_valid_token(string method, string path, string? body)
    {
        using var f = new ServerFixture();
        // Three ways to fail: no Authorization header, a malformed token, and one of 43
        // characters, as long as the well formed key above, that was never issued.
        foreach (var token in new string?[] { null, "not-a-token", "A234567890123456789012345678901234567890123" })
        {
            using var c = f.Client(token);
            // A request message can be sent only once, so each token gets a new one.
            using var req = new HttpRequestMessage(new HttpMethod(method), path);
            if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.Unauthorized, (await c.SendAsync(req)).StatusCode);
        }
    }

    [Fact]
    public async Task A_player_reads_and_writes_only_their_own_slot_scores_and_achievements()
    {
        using var f = new ServerFixture();
        var ann = await f.SignIn("Ann");
        var bob = await f.SignIn("Bob");
        using var a = f.Client(ann.Token);
        using var b = f.Client(bob.Token);
        Assert.True((await (await a.PutAsJsonAsync("/v1/cloud", new { data = Doc(5), dateSave = SaveTime(1) })).Content.ReadFromJsonAsync<CloudStored>())!.Stored);
        (await a.PostAsJsonAsync("/v1/achievements", new { id = "swimmer" })).EnsureSuccessStatusCode();
        // An empty slot is a successful answer with null data, not a 404: GetFromJsonAsync would
        // throw on an error status.
        Assert.Null((await b.GetFromJsonAsync<CloudDocument>("/v1/cloud"))!.Data);
        Assert.Empty((await b.GetFromJsonAsync<AchievementList>("/v1/achievements"))!.Unlocked);
        // Bob's writes land in Bob's rows: Ann's slot keeps hers.
        (await b.PutAsJsonAsync("/v1/cloud", new { data = Doc(99), dateSave = SaveTime(0) })).EnsureSuccessStatusCode();
        Assert.Equal(Doc(5), (await a.GetFromJsonAsync<CloudDocument>("/v1/cloud"))!.Data);
        Assert.Equal(["swimmer"], (await a.GetFromJsonAsync<AchievementList>("/v1/achievements"))!.Unlocked);
    }

    [Fact]
    public async Task The_cloud_slot_keeps_the_newest_save()
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        Assert.True((await (await c.PutAsJsonAsync("/v1/cloud", new { data = Doc(10), dateSave = SaveTime(5) })).Content.ReadFromJsonAsync<CloudStored>())!.Stored);
        // This save is 30 minutes old and the stored one 5, so it loses although it arrives later.
        // That is not an error to the caller: the answer is still a CloudStored, with Stored
        // false, and the next read finds the document with 10 flights.
        Assert.False((await (await c.PutAsJsonAsync("/v1/cloud", new { data = Doc(3), dateSave = SaveTime(30) })).Content.ReadFromJsonAsync<CloudStored>())!.Stored);
        Assert.Equal(Doc(10), (await c.GetFromJsonAsync<CloudDocument>("/v1/cloud"))!.Data);
        Assert.True((await (await c.PutAsJsonAsync("/v1/cloud", new { data = Doc(11), dateSave = SaveTime(0) })).Content.ReadFromJsonAsync<CloudStored>())!.Stored);
        Assert.Equal(Doc(11), (await c.GetFromJsonAsync<CloudDocument>("/v1/cloud"))!.Data);
    }

    /// <summary>
    /// Bodies are written out by hand because data is a JSON document inside a JSON string, and
    /// some cases could not be made by serializing an object. Outside the two date cases the date
    /// is a good one, so the data alone causes the refusal. The oversized document is 1,048,576
    /// letters plus 8 characters of wrapping, just over 1 MiB, and expects 413 where the others
    /// expect 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadClouds => new()
    {
        { "{\"data\":\"not json\",\"dateSave\":" + SaveTime(0) + "}", HttpStatusCode.BadRequest },
        { "{\"data\":\"[1,2]\",\"dateSave\":" + SaveTime(0) + "}", HttpStatusCode.BadRequest },
        { "{\"data\":\"{}\",\"dateSave\":5}", HttpStatusCode.BadRequest },                                       // no plausible save time
        { "{\"data\":\"{}\",\"dateSave\":" + DateTime.UtcNow.AddDays(30).ToBinary() + "}", HttpStatusCode.BadRequest }, // from the future
        { "{\"dateSave\":" + SaveTime(0) + "}", HttpStatusCode.BadRequest },
        { "{\"data\":\"{\\\"a\\\":\\\"" + new string('x', 1024 * 1024) + "\\\"}\",\"dateSave\":" + SaveTime(0) + "}", HttpStatusCode.RequestEntityTooLarge },
        { "{\"data\":\"" + string.Concat(Enumerable.Repeat("[", 200)) + "\",\"dateSave\":" + SaveTime(0) + "}", HttpStatusCode.BadRequest }, // nested too deep
    };

    [Theory]
    [MemberData(nameof(BadClouds))]
    public async Task A_cloud_document_past_its_limits_is_refused(string body, HttpStatusCode expected)
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        var r = await c.PutAsync("/v1/cloud", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(expected, r.StatusCode);
        // A refusal must also leave nothing behind: the slot of this new player is still empty.
        Assert.Null((await c.GetFromJsonAsync<CloudDocument>("/v1/cloud"))!.Data);
    }

    [Fact]
    public async Task A_body_larger_than_any_request_is_refused_unread()
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        // The score itself is acceptable; only the padding of 3,145,728 letters makes the body too
        // large, so the size has to be what refuses it.
        var r = await c.PostAsync("/v1/board", new StringContent("{\"value\":1,\"pad\":\"" + new string('x', 3 * 1024 * 1024) + "\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }

    /// <summary>
    /// One value below zero, one just past the upper limit, and the largest long, which would
    /// expose a limit check whose arithmetic overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3401)]          // beyond the free level's 33 km and its margin
    [InlineData(long.MaxValue)]
    public async Task A_score_the_game_could_not_have_flown_is_refused(long value)
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.PostAsJsonAsync("/v1/board", new { value })).StatusCode);
        // The fixture has no other scores, so an empty board proves that the refused one was not
        // written.
        Assert.Empty((await c.GetFromJsonAsync<BoardPage>("/v1/board/top"))!.Entries);
    }

    [Fact]
    public async Task The_board_keeps_each_players_best_and_ranks_top_around_and_self_with_ties()
    {
        using var f = new ServerFixture();
        var players = new List<(string Id, string Token)>();
        // A rank is one more than the number of strictly higher scores, so these rank 1, 2, 2, 4,
        // 5, 6 and 7. The tests below use the player at index 4, with 1500 and rank 5, and the
        // last one, with 500 and rank 7.
        long[] scores = [3000, 2500, 2500, 2000, 1500, 1000, 500];
        for (int i = 0; i < scores.Length; i++)
        {
            var p = await f.SignIn("P" + i);
            players.Add((p.PlayerId, p.Token));
            using var c = f.Client(p.Token);
            (await c.PostAsJsonAsync("/v1/board", new { value = scores[i] })).EnsureSuccessStatusCode();
        }
        using var me = f.Client(players[4].Token);
        // A lower score does not replace the best.
        var kept = (await (await me.PostAsJsonAsync("/v1/board", new { value = 100 })).Content.ReadFromJsonAsync<ScoreAnswer>())!;
        // The answer gives the player's standing, not the score just sent: the best stays 1500,
        // and four higher scores make the rank 5.
        Assert.Equal((1500L, 5), (kept.Best, kept.Rank));
        var top = (await me.GetFromJsonAsync<BoardPage>("/v1/board/top?count=4"))!.Entries;
        // The two scores of 2500 share rank 2 and the next player is 4, not 3.
        Assert.Equal(new[] { 1, 2, 2, 4 }, top.Select(e => e.Rank));
        Assert.Equal(new[] { 3000L, 2500, 2500, 2000 }, top.Select(e => e.Value));
        // A window of three around rank 5 takes one neighbour from each side.
        var around = (await me.GetFromJsonAsync<BoardPage>("/v1/board/around?count=3"))!.Entries;
        Assert.Equal(new[] { 2000L, 1500, 1000 }, around.Select(e => e.Value));
        Assert.Equal(new[] { 4, 5, 6 }, around.Select(e => e.Rank));
        Assert.Equal(players[4].Id, around[1].PlayerId);
        // At the bottom the window still holds the count, taken from above.
        using var last = f.Client(players[6].Token);
        var bottom = (await last.GetFromJsonAsync<BoardPage>("/v1/board/around?count=3"))!.Entries;
        Assert.Equal(new[] { 1500L, 1000, 500 }, bottom.Select(e => e.Value));
        // The last player has nobody below, yet the rank still counts the whole board and not just
        // the one entry returned.
        var self = (await last.GetFromJsonAsync<BoardPage>("/v1/board/me?count=1"))!.Entries.Single();
        Assert.Equal((players[6].Id, 7), (self.PlayerId, self.Rank));
    }

    [Fact]
    public async Task Places_stay_right_when_many_players_post_at_once()
    {
        using var f = new ServerFixture();
        var players = new List<(string Id, string Token)>();
        for (int i = 0; i < 16; i++)
        {
            var p = await f.SignIn("P" + i);
            players.Add((p.PlayerId, p.Token));
        }
        // Each task writes only its own element, and the array is read after WhenAll, so it needs
        // no lock.
        var best = new long[players.Count];
        // Each posts several scores, all at the same time; some go up, some would go down.
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            using var c = f.Client(p.Token);
            // Seeding with the index lets the same scores come up on a repeat; only the way the
            // players' requests interleave varies.
            var r = new Random(i);
            for (int k = 0; k < 6; k++)
            {
                // Multiples of 50 from 0 to 1950: all within the accepted range, and few enough
                // values (40) for ties between 16 players to be likely.
                long v = r.Next(0, 40) * 50;
                (await c.PostAsJsonAsync("/v1/board", new { value = v })).EnsureSuccessStatusCode();
                best[i] = Math.Max(best[i], v);
            }
        }));
        for (int i = 0; i < players.Count; i++)
        {
            using var c = f.Client(players[i].Token);
            var me = (await c.GetFromJsonAsync<BoardPage>("/v1/board/me?count=1"))!.Entries.Single();
            Assert.Equal(best[i], me.Value);
            // The expected rank is worked out from the local bests by the same rule as above, so a
            // rank that went stale during the parallel posts would show here.
            Assert.Equal(1 + best.Count(b => b > best[i]), me.Rank);
        }
    }

    [Fact]
    public async Task The_rate_limit_holds_each_token_and_leaves_the_others_be()
    {
        // A burst of 5 with one request a second is small enough for the loop below to run into
        // the limit.
        using var f = new ServerFixture(requestsPerSecond: 1, burst: 5);
        var a = await f.SignIn();
        // Sign-ins count per address: the second one waits its turn in a real minute, so take it now.
        var b = await f.SignIn();
        using var ca = f.Client(a.Token);
        using var cb = f.Client(b.Token);
        var codes = new List<HttpStatusCode>();
        // Twelve requests are seven more than the burst, so at one a second the loop would have to
        // last about seven seconds for all to pass. The exact place of the first 429 depends on
        // timing, so the test asks only that one occurs and that the first request succeeds.
        for (int i = 0; i < 12; i++) codes.Add((await ca.GetAsync("/v1/achievements")).StatusCode);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        // The first player has just run into the limit, so a success here shows that the second
        // token has its own allowance.
        Assert.Equal(HttpStatusCode.OK, (await cb.GetAsync("/v1/achievements")).StatusCode);
    }

    [Fact]
    public async Task Tokens_and_keys_are_stored_hashed_and_never_logged()
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        // One accepted and one refused score, so that the log is checked after both outcomes.
        using (var c = f.Client(p.Token))
        {
            (await c.PostAsJsonAsync("/v1/board", new { value = 1200 })).EnsureSuccessStatusCode();
            (await c.PostAsJsonAsync("/v1/board", new { value = -4 })).StatusCode.ToString();
        }
        // This is the running service's own Database object, so the queries read the same storage
        // the requests wrote to.
        var db = f.Services.GetRequiredService<Database>();
        await using var conn = await db.OpenAsync(default);
        var stored = new List<string>();
        foreach (var sql in new[] { "SELECT token_hash FROM tokens", "SELECT key_hash FROM players" })
        {
            await using var cmd = conn.Command(sql);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) stored.Add(r.GetString(0));
        }
        Assert.DoesNotContain(p.Token, stored);
        Assert.DoesNotContain(p.Key, stored);
        // Finding the hash proves that the queries read the right rows; without it the two checks
        // above would also pass on an empty list.
        Assert.Contains(Secrets.Hash(p.Token), stored);
        // The service may still be logging, and the logger takes this same lock to add a line.
        lock (f.Logged)
            Assert.DoesNotContain(f.Logged, l => l.Contains(p.Token, StringComparison.Ordinal) || l.Contains(p.Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// An id or name must be on the service's own list: unknown ones and a missing name all get
    /// 400, even with a valid token.
    /// </summary>
    [Theory]
    [InlineData("/v1/achievements", "{\"id\":\"notAnAchievement\"}")]
    [InlineData("/v1/achievements", "{\"id\":\"CgkIqu7ln8oBEAIQAQ\"}")] // a phone platform's id is not ours
    [InlineData("/v1/events", "{\"name\":\"purchase\"}")]
    [InlineData("/v1/events", "{}")]
    public async Task Only_the_games_own_achievements_and_events_are_taken(string path, string body)
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"))).StatusCode);
    }

    [Fact]
    public async Task An_achievement_or_event_sent_twice_is_kept_once()
    {
        using var f = new ServerFixture();
        var p = await f.SignIn();
        using var c = f.Client(p.Token);
        for (int i = 0; i < 2; i++)
        {
            // A repeat gets the same 204 as the first, so a client that is unsure whether its
            // request arrived can simply send it again.
            Assert.Equal(HttpStatusCode.NoContent, (await c.PostAsJsonAsync("/v1/achievements", new { id = "climber2" })).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await c.PostAsJsonAsync("/v1/events", new { name = "complete_level_3" })).StatusCode);
        }
        Assert.Equal(["climber2"], (await c.GetFromJsonAsync<AchievementList>("/v1/achievements"))!.Unlocked);
    }

    [Fact]
    public async Task The_schema_comes_from_the_migrations_and_a_second_run_changes_nothing()
    {
        using var f = new ServerFixture();
        // Signing in starts the host and writes a player, so the tables must already exist by the
        // next step.
        await f.SignIn();
        var db = f.Services.GetRequiredService<Database>();
        // CI runs these tests a second time with QUILLORN_TEST_POSTGRES set: then they are on PostgreSQL.
        Assert.Equal(f.OnPostgres ? Dialect.Postgres : Dialect.Sqlite, db.Dialect);
        // The start of the service has applied the steps, so a second run has none left and
        // returns 0.
        Assert.Equal(0, await Migrations.RunAsync(db, default));
        await using var c = await db.OpenAsync(default);
        // The table holds one row for each step. Comparing with Steps.Count means that a new
        // migration needs no change here.
        Assert.Equal(Migrations.Steps.Count, Convert.ToInt32(await c.ScalarAsync("SELECT COUNT(*) FROM schema_migrations", default), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Two_copies_of_the_service_share_one_database()
    {
        // The file lies outside both fixtures' directories, so neither fixture deletes it and the
        // finally block has to.
        var file = Path.Combine(Path.GetTempPath(), "quillorn-shared-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using var one = new ServerFixture(sqliteFile: file);
            var p = await one.SignIn();
            using (var c = one.Client(p.Token)) (await c.PostAsJsonAsync("/v1/board", new { value = 777 })).EnsureSuccessStatusCode();
            // The second copy knows the token and the score from the database alone.
            using var two = new ServerFixture(sqliteFile: one.OnPostgres ? null : file, schema: one.Schema) { KeepData = true };
            using var c2 = two.Client(p.Token);
            var me = (await c2.GetFromJsonAsync<BoardPage>("/v1/board/me?count=1"))!.Entries.Single();
            Assert.Equal(777, me.Value);
        }
        finally
        {
            // Pooled connections keep the file open after both fixtures are disposed, which can
            // block the delete. The -wal and -shm files are SQLite's write-ahead log and its
            // index; they may be absent, and on PostgreSQL so is the database file, hence the
            // check for existence.
            SqliteConnection.ClearAllPools();
            foreach (var f in new[] { file, file + "-wal", file + "-shm" }) if (File.Exists(f)) File.Delete(f);
        }
    }
}
