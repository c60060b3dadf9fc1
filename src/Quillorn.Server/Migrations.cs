/*
 * Creates and upgrades the tables that the endpoints query. RunAsync compares the versions
 * recorded in schema_migrations with Steps, runs the missing ones in list order and records each
 * beside its changes. Everything shares one transaction, so a failing step leaves the recorded
 * versions as they were and the exception reaches the caller. Startup awaits it before the server
 * takes requests.
 */
using System.Data.Common;

namespace Quillorn.Server;

/// <summary>
/// The schema, one numbered step at a time. Each start runs the steps the database has not had yet,
/// in one transaction; PostgreSQL takes an advisory lock first, so copies of the server starting
/// together do not race. A step once shipped never changes: a change is a new step.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// List order is run order, so a new step goes at the end with an unused version number; the
    /// version decides whether a step runs, and the name is merely recorded. The same SQL is sent
    /// to SQLite and PostgreSQL and must be valid in both. Step 2 fills score_counts from existing
    /// scores, which on a new database copies nothing.
    /// </summary>
    public static readonly IReadOnlyList<(int Version, string Name, string Sql)> Steps =
    [
        (1, "players, tokens, cloud slots, scores, achievements, events", """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                key_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created BIGINT NOT NULL
            );
            CREATE TABLE tokens (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                created BIGINT NOT NULL
            );
            CREATE INDEX tokens_player ON tokens (player_id);
            CREATE TABLE cloud (
                player_id TEXT PRIMARY KEY REFERENCES players(id),
                data TEXT NOT NULL,
                date_save BIGINT NOT NULL,
                updated BIGINT NOT NULL
            );
            CREATE TABLE scores (
                player_id TEXT PRIMARY KEY REFERENCES players(id),
                value BIGINT NOT NULL,
                updated BIGINT NOT NULL
            );
            CREATE INDEX scores_value ON scores (value DESC, player_id);
            CREATE TABLE achievements (
                player_id TEXT NOT NULL REFERENCES players(id),
                id TEXT NOT NULL,
                unlocked BIGINT NOT NULL,
                PRIMARY KEY (player_id, id)
            );
            CREATE TABLE events (
                player_id TEXT NOT NULL REFERENCES players(id),
                name TEXT NOT NULL,
                at BIGINT NOT NULL,
                PRIMARY KEY (player_id, name)
            );
            """),
        (2, "scores ordered by value then player for range scans; the count of players at each score for places", """
            DROP INDEX scores_value;
            CREATE INDEX scores_value_player ON scores (value, player_id);
            CREATE TABLE score_counts (
                value BIGINT PRIMARY KEY,
                n BIGINT NOT NULL
            );
            INSERT INTO score_counts (value, n) SELECT value, COUNT(*) FROM scores GROUP BY value;
            """),
    ];

    /// <summary>Brings the schema up to the last step; returns the steps run.</summary>
    public static async Task<int> RunAsync(Database db, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(db);
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        // Has to come before the transaction, because SQLite cannot switch to WAL inside one.
        if (db.Dialect == Dialect.Sqlite) await c.ExecAsync("PRAGMA journal_mode = WAL;", ct).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        // Must precede the read of the versions: a second server waits here and then sees the
        // steps the first one committed. The lock is released when the transaction ends. The
        // number has to stay the same across servers, or they would not wait for each other.
        if (db.Dialect == Dialect.Postgres) await Exec(c, tx, "SELECT pg_advisory_xact_lock(472019)", ct).ConfigureAwait(false);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied BIGINT NOT NULL)", ct).ConfigureAwait(false);
        var done = new HashSet<int>();
        // The inner block closes the reader before the steps run on the same connection.
        await using (var cmd = c.Command("SELECT version FROM schema_migrations"))
        {
            cmd.Transaction = tx;
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false)) done.Add(r.GetInt32(0));
        }
        int ran = 0;
        foreach (var (version, name, sql) in Steps)
        {
            // A new database runs both steps and returns 2; one that has version 1 runs just step
            // 2 and returns 1; an up-to-date one returns 0.
            if (done.Contains(version)) continue;
            await Exec(c, tx, sql, ct).ConfigureAwait(false);
            await using var mark = c.Command("INSERT INTO schema_migrations (version, name, applied) VALUES (@v, @n, @t)",
                ("@v", version), ("@n", name), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            // Recorded in the step's own transaction, so a version is never marked without its
            // tables, nor the tables kept without the mark.
            mark.Transaction = tx;
            await mark.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            ran++;
        }
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return ran;
    }

    /// <summary>
    /// Runs a statement inside the given transaction, without parameters; the insert that marks a
    /// step needs them and builds its own command.
    /// </summary>
    private static async Task Exec(DbConnection c, DbTransaction tx, string sql, CancellationToken ct)
    {
        await using var cmd = c.Command(sql);
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
