/*
 * Dispatches on the first argument, and whatever the chosen command returns becomes the process
 * exit code. Seed fills the players and scores tables and then rebuilds score_counts from them, so
 * it has to run before a load test that should meet a populated board. Load signs its clients in
 * over HTTP, then times one route after another and prints a row of throughput and latency for
 * each, building its timed requests with Req. The frame and window commands are handed to
 * FrameBench.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using NpgsqlTypes;

// The game-services server under load, and the game's frame beside a busy client.
//
//   seed CONN N          put N players with a score each straight into the database (binary COPY)
//   load URL C S         C concurrent clients on URL for S seconds per route: top page, around me, score post
//   frames URL N         N headless frames of a flight with the client idle, then with it busy
//   window URL N         the same in the real window, uncapped (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24")
//
// bench/server.sh runs all three against PostgreSQL on the loopback address.
return args.Length > 0 ? args[0] switch
{
    "seed" => await Seed(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
    "load" => await Load(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)),
    "frames" => Quillorn.ServerBench.FrameBench.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
    "window" => Quillorn.ServerBench.FrameBench.Window(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Quillorn.ServerBench seed CONN N | load URL CLIENTS SECONDS | frames URL N");
    return 2;
}

static async Task<int> Seed(string conn, int n)
{
    await using var c = new NpgsqlConnection(conn);
    await c.OpenAsync();
    await using (var count = new NpgsqlCommand("SELECT COUNT(*) FROM scores", c))
    {
        // COUNT(*) arrives as a boxed bigint, so it must be unboxed as long; a cast straight to
        // int would throw.
        long have = (long)(await count.ExecuteScalarAsync())!;
        if (have >= n)
        {
            Console.WriteLine($"seed: {have} scores already");
            return 0;
        }
    }
    var sw = Stopwatch.StartNew();
    // The fixed seed repeats the same score sequence on each run, which keeps results comparable.
    var rnd = new Random(20270104);
    long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    await using (var w = await c.BeginBinaryImportAsync("COPY players (id, key_hash, name, created) FROM STDIN (FORMAT BINARY)"))
    {
        for (int i = 0; i < n; i++)
        {
            await w.StartRowAsync();
            // The id is the index as eight hex digits, so i = 255 gives seed000000ff. The scores
            // loop below must build the identical string, or its rows would point at no player.
            await w.WriteAsync("seed" + i.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), NpgsqlDbType.Text);
            await w.WriteAsync("seedkey" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), NpgsqlDbType.Text);
            await w.WriteAsync("Pilot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), NpgsqlDbType.Text);
            await w.WriteAsync(now, NpgsqlDbType.Bigint);
        }
        // Npgsql keeps the rows only once the import is completed; leaving the block without this
        // call cancels the COPY.
        await w.CompleteAsync();
    }
    await using (var w = await c.BeginBinaryImportAsync("COPY scores (player_id, value, updated) FROM STDIN (FORMAT BINARY)"))
    {
        for (int i = 0; i < n; i++)
        {
            await w.StartRowAsync();
            await w.WriteAsync("seed" + i.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), NpgsqlDbType.Text);
            // The upper bound is exclusive, so scores run from 0 to 3400.
            await w.WriteAsync((long)rnd.Next(0, 3401), NpgsqlDbType.Bigint);
            await w.WriteAsync(now, NpgsqlDbType.Bigint);
        }
        await w.CompleteAsync();
    }
    // Recounts from scratch: three players on 1200 become the one row (1200, 3). ANALYZE then
    // refreshes the planner's statistics, which a bulk COPY leaves out of date.
    await using (var a = new NpgsqlCommand("DELETE FROM score_counts; INSERT INTO score_counts (value, n) SELECT value, COUNT(*) FROM scores GROUP BY value; ANALYZE players; ANALYZE scores; ANALYZE score_counts;", c)) await a.ExecuteNonQueryAsync();
    Console.WriteLine($"seed: {n} players and scores in {sw.Elapsed.TotalSeconds:F1} s");
    return 0;
}

static async Task<int> Load(string url, int clients, double seconds)
{
    // Each client has one request in flight at a time, so this limit keeps requests from queueing
    // for a connection and inflating the latencies.
    using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
    using var http = new HttpClient(handler) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
    // One player per client, each with a score somewhere on the board.
    var tokens = new string[clients];
    var rnd = new Random(7);
    // Runs one client at a time and outside the timed part; a failed sign-in or first post throws
    // and ends the run.
    for (int i = 0; i < clients; i++)
    {
        var r = await http.PostAsJsonAsync("v1/signin", new { name = "Bench " + i });
        r.EnsureSuccessStatusCode();
        var a = (await r.Content.ReadFromJsonAsync<Dictionary<string, string>>())!;
        tokens[i] = a["token"];
        using var post = Req(HttpMethod.Post, "v1/board", tokens[i], new { value = rnd.Next(0, 3401) });
        (await http.SendAsync(post)).EnsureSuccessStatusCode();
    }
    Console.WriteLine($"load: {clients} clients on {url}, {seconds} s per route");
    Console.WriteLine("route        requests   per s     p50 ms   p99 ms   errors");
    foreach (var route in new[] { "top", "around", "post" })
    {
        // Each client writes only to its own list, so no lock is needed; the error count is shared
        // and therefore goes through Interlocked.
        var lat = new List<double>[clients];
        int errors = 0;
        var stop = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        var tasks = Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = lat[i] = new List<double>(4096);
            var r = new Random(i);
            // The limit is checked only between requests, so the last one may finish after it.
            while (stop.Elapsed < limit)
            {
                // HttpClient refuses to send the same message twice, so each pass builds a new
                // one.
                using var req = route switch
                {
                    "top" => Req(HttpMethod.Get, "v1/board/top?count=25", tokens[i], null),
                    "around" => Req(HttpMethod.Get, "v1/board/around?count=25", tokens[i], null),
                    _ => Req(HttpMethod.Post, "v1/board", tokens[i], new { value = r.Next(0, 3401) }),
                };
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var resp = await http.SendAsync(req);
                    await resp.Content.ReadAsByteArrayAsync();
                    if (!resp.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref errors); }
                // Failed requests are recorded too, so the request count and percentiles include
                // them.
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }).ToArray();
        await Task.WhenAll(tasks);
        // Read after all clients finish, so the rate also covers the overrun past the limit.
        double elapsed = stop.Elapsed.TotalSeconds;
        var all = lat.SelectMany(l => l).OrderBy(x => x).ToArray();
        // Picks from the sorted latencies by truncated index: with 50 samples, 0.50 takes index 25
        // and 0.99 takes 49, the slowest.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine($"{route,-12} {all.Length,8} {all.Length / elapsed,8:F0} {P(0.50),9:F2} {P(0.99),8:F2} {errors,8}");
    }
    return 0;
}

static HttpRequestMessage Req(HttpMethod m, string path, string token, object? body)
{
    var req = new HttpRequestMessage(m, path);
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    if (body != null) req.Content = JsonContent.Create(body);
    return req;
}
