using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vantorel.Leaderboard.Tests.Support;

public enum Backend { Sqlite, Postgres }

/// <summary>
/// A fresh, empty place for the service's table: a SQLite file in its own temporary folder, or a
/// PostgreSQL schema of its own, so tests running in parallel never see each other's rows.
/// </summary>
public sealed class TestStorage : IAsyncDisposable
{
    public const string PostgresVariable = "VANTOREL_TEST_PG";

    readonly string? _folder;
    readonly string? _adminConnection;
    readonly string? _schema;

    /// <summary>The service settings that point at this storage, as command-line arguments.</summary>
    public string[] Settings { get; }

    TestStorage(string[] settings, string? folder, string? adminConnection, string? schema)
    {
        Settings = settings;
        _folder = folder;
        _adminConnection = adminConnection;
        _schema = schema;
    }

    public static async Task<TestStorage> CreateAsync(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "vantorel-lb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestStorage([$"--Storage:SqlitePath={Path.Combine(folder, "leaderboard.db")}"], folder, null, null);
        }

        var connection = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrWhiteSpace(connection),
            $"{PostgresVariable} is not set: no PostgreSQL to test against (CI sets it from .ci/postgres.sh)");

        // The name is made here from a GUID, never from outside input.
        var schema = "lb_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(Unpooled(connection)))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Tests run side by side, some with three copies each: a small pool per copy keeps them all
        // within the server's connection slots.
        var scoped = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 8 }.ConnectionString;
        return new TestStorage([$"--Storage:Postgres={scoped}"], null, connection, schema);
    }

    // Made once per test: kept in a pool, the idle ones would hold slots the copies need.
    static string Unpooled(string connection) =>
        new NpgsqlConnectionStringBuilder(connection) { Pooling = false }.ConnectionString;

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null)
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A pooled handle of a parallel test may still hold the file; the temp folder is scratch.
            }
        }
        if (_adminConnection is not null)
        {
            await using var admin = new NpgsqlConnection(Unpooled(_adminConnection));
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
