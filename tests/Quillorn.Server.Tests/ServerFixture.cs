/*
 * Runs the service inside the test process with settings and storage of its own. The constructor
 * prepares the storage and gathers the settings; the host is built later, when a client or
 * Services is first asked for, and ConfigureWebHost then hands the settings over. Tests usually
 * take a token from SignIn and pass it to Client. Log lines gather in the shared Logged list,
 * which must be locked while it is read. Dispose stops the host before it removes the directory
 * and the schema.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quillorn.Server.Tests;

/// <summary>
/// The real service in-process, on a fresh SQLite file, or on a fresh schema of the PostgreSQL that
/// QUILLORN_TEST_POSTGRES names (CI sets it): the same tests run on both.
/// </summary>
public sealed class ServerFixture : WebApplicationFactory<Program>
{
    public const string PostgresVariable = "QUILLORN_TEST_POSTGRES";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-server-" + Guid.NewGuid().ToString("N"));
    private readonly string? _pgBase = Environment.GetEnvironmentVariable(PostgresVariable);
    private readonly string? _schema;
    private readonly Dictionary<string, string?> _settings;

    /// <summary>Every line the service logged (tokens must never be among them).</summary>
    public List<string> Logged { get; } = new();

    public bool OnPostgres => _pgBase != null;

    /// <summary>
    /// The default limits are high so that the rate limiter stays out of tests that are not about
    /// it. Passing sqliteFile or schema puts two fixtures on the same data; sqliteFile is ignored
    /// on PostgreSQL, and schema is ignored on SQLite.
    /// </summary>
    public ServerFixture(int requestsPerSecond = 1000, int burst = 1000, string? sqliteFile = null, string? schema = null)
    {
        Directory.CreateDirectory(_dir);
        _settings = new Dictionary<string, string?>
        {
            ["Quillorn:RequestsPerSecond"] = requestsPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Quillorn:RequestBurst"] = burst.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Quillorn:DataDir"] = _dir,
        };
        if (_pgBase != null)
        {
            // A generated name is t_ and 16 lowercase hex digits, so it starts with a letter and
            // needs no quotes in the SQL below.
            _schema = schema ?? "t_" + Guid.NewGuid().ToString("N")[..16];
            using (var c = new NpgsqlConnection(_pgBase))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {_schema}", c);
                cmd.ExecuteNonQuery();
            }
            // The search path makes unqualified table names resolve to this schema, so fixtures
            // with different schemas can share one server.
            _settings["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(_pgBase) { SearchPath = _schema }.ToString();
        }
        else if (sqliteFile != null) _settings["ConnectionStrings:Sqlite"] = "Data Source=" + sqliteFile;
    }

    /// <summary>The schema this fixture's PostgreSQL tables live in (a restart reuses it).</summary>
    public string? Schema => _schema;

    /// <summary>
    /// Set this on a fixture that borrows another's storage: Dispose then leaves both the schema
    /// and the directory in place.
    /// </summary>
    public bool KeepData { get; set; }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(new ListLoggerProvider(Logged)));
    }

    public HttpClient Client(string? token = null)
    {
        var c = CreateClient();
        if (token != null) c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return c;
    }

    /// <summary>
    /// A sign-in by name is answered with a key, so Key is not null here; a sign-in by key gets
    /// none back.
    /// </summary>
    public async Task<(string PlayerId, string Token, string Key)> SignIn(string name = "Pilot")
    {
        using var c = Client();
        var r = await c.PostAsJsonAsync("/v1/signin", new { name });
        r.EnsureSuccessStatusCode();
        var a = (await r.Content.ReadFromJsonAsync<SignInAnswer>())!;
        return (a.PlayerId, a.Token, a.Key!);
    }

    public NpgsqlConnection? Postgres() => _pgBase == null ? null : new NpgsqlConnection(_settings["ConnectionStrings:Postgres"]);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || KeepData) return;
        // A file still held open must not fail a test that has passed. A directory that is already
        // gone raises an IOException too, so a second call does no harm.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (_pgBase != null && _schema != null)
        {
            try
            {
                using var c = new NpgsqlConnection(_pgBase);
                c.Open();
                using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
                cmd.ExecuteNonQuery();
            }
            catch (NpgsqlException) { }
        }
    }

    /// <summary>Keeps what the service logs, message and exception, for the checks on secrets.</summary>
    private sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines);
        public void Dispose() { }

        private sealed class ListLogger(List<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Requests can log from several threads, so the list serves as its own lock. The
                // exception is added in full because its text can hold what the message leaves
                // out.
                lock (lines) lines.Add(formatter(state, exception) + (exception != null ? " " + exception : ""));
            }
        }
    }
}
