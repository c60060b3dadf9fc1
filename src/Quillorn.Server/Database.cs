using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quillorn.Server;

/// <summary>Which database the server keeps its tables in.</summary>
public enum Dialect
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The server's one way to its database: SQLite by default (a file in the server's data folder),
/// PostgreSQL when a connection string names one. Every statement goes with parameters; the SQL text
/// itself is always one of the fixed texts in this project.
/// </summary>
public sealed class Database : IDisposable
{
    public Dialect Dialect { get; }
    public string Description { get; }
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _pg;

    public Database(Dialect dialect, string connectionString, string description)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        Description = description;
        if (dialect == Dialect.Postgres) _pg = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>From the settings: "ConnectionStrings:Postgres" picks PostgreSQL, "ConnectionStrings:Sqlite" a SQLite file of one's choice; otherwise quillorn.db in the data folder.</summary>
    public static Database FromConfiguration(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var pg = config.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(pg))
        {
            var b = new NpgsqlConnectionStringBuilder(pg);
            // Never the password: the description goes into the log.
            return new Database(Dialect.Postgres, pg, $"PostgreSQL {b.Host}:{b.Port}/{b.Database}");
        }
        var sqlite = config.GetConnectionString("Sqlite");
        if (string.IsNullOrWhiteSpace(sqlite))
        {
            var dir = config["Quillorn:DataDir"];
            if (string.IsNullOrWhiteSpace(dir))
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "quillorn-server");
            Directory.CreateDirectory(dir);
            sqlite = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "quillorn.db"), Cache = SqliteCacheMode.Private, Pooling = true }.ToString();
        }
        var file = new SqliteConnectionStringBuilder(sqlite).DataSource;
        return new Database(Dialect.Sqlite, sqlite, $"SQLite {file}");
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (_pg != null) return await _pg.OpenConnectionAsync(ct).ConfigureAwait(false);
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct).ConfigureAwait(false);
        // Readers and one writer at a time without "database is locked" under load.
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA busy_timeout = 5000;";
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        return c;
    }

    public void Dispose() => _pg?.Dispose();
}

/// <summary>Small helpers that keep every value a parameter.</summary>
public static class Sql
{
    public static DbCommand Command(this DbConnection c, string text, params (string Name, object? Value)[] args)
    {
        ArgumentNullException.ThrowIfNull(c);
        var cmd = c.CreateCommand();
#pragma warning disable CA2100 // the text is always one of this project's constant statements; values go as parameters
        cmd.CommandText = text;
#pragma warning restore CA2100
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecAsync(this DbConnection c, string text, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Command(text, args);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public static async Task<object?> ScalarAsync(this DbConnection c, string text, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Command(text, args);
        var v = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return v is DBNull ? null : v;
    }
}
