using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Vantorel.Leaderboard.Storage;

/// <summary>
/// Results in one SQLite file, in WAL mode with <c>synchronous = FULL</c>: a commit is on the disk
/// before the post that it holds is answered.
/// </summary>
public sealed class SqliteLeaderboardStore : LeaderboardStore
{
    readonly string _connectionString;
    readonly string _path;

    public SqliteLeaderboardStore(string path)
    {
        _path = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FullPath => _path;

    public override string Describe() => "SQLite " + _path;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        // Both are per connection. SQLite's own busy handler waits in small steps for a writer of
        // another process; without it the provider retries a locked write only every 150 ms. FULL
        // syncs the log at every commit, so an answered post survives a power cut.
        await using (var pragmas = connection.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA synchronous = FULL";
            await pragmas.ExecuteNonQueryAsync(ct);
        }
        return connection;
    }

    protected override async Task<long?[]> InsertAllAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<PendingPost> posts, CancellationToken ct)
    {
        var ids = new long?[posts.Count];
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = InsertSql;
        for (var i = 0; i < posts.Count; i++)
        {
            Bind(insert, posts[i]);
            var id = await insert.ExecuteScalarAsync(ct);
            ids[i] = id is null or DBNull ? null : Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
        }
        return ids;
    }

    /// <summary>A number that changes whenever another connection commits to the file.</summary>
    public async Task<long> DataVersionAsync(SqliteConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA data_version";
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public SqliteConnection Connect() => new(_connectionString);

    public override async Task EnsureSchemaAsync(CancellationToken ct)
    {
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            await using var connection = await OpenAsync(ct);
            // WAL lets queries read while a post writes; the mode is stored in the file.
            await connection.ExecuteAsync(new CommandDefinition("PRAGMA journal_mode=WAL", cancellationToken: ct));
            await connection.ExecuteAsync(new CommandDefinition(
                "CREATE TABLE IF NOT EXISTS " + Table + " (" +
                "\"id\" INTEGER PRIMARY KEY AUTOINCREMENT, " +
                "\"user\" TEXT NOT NULL, \"institute\" TEXT NOT NULL, \"country\" TEXT NOT NULL, " +
                "\"score\" INTEGER NOT NULL, \"time\" INTEGER NOT NULL, \"dificulty\" INTEGER NOT NULL, " +
                "\"ratio\" REAL NOT NULL, " +
                "\"created\" TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')), " +
                "\"idempotency_key\" TEXT)", cancellationToken: ct));
            // Files made before posts carried keys lack the column.
            var hasKey = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT COUNT(*) FROM pragma_table_info('leaderboard') WHERE name = 'idempotency_key'", cancellationToken: ct));
            if (hasKey == 0)
                await connection.ExecuteAsync(new CommandDefinition(
                    "ALTER TABLE " + Table + " ADD COLUMN \"idempotency_key\" TEXT", cancellationToken: ct));
            await connection.ExecuteAsync(new CommandDefinition(RankIndexSql, cancellationToken: ct));
            await connection.ExecuteAsync(new CommandDefinition(KeyIndexSql, cancellationToken: ct));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Retrying cannot make a path that the system refuses; say so and stop.
            throw new SettingsException($"Storage:SqlitePath: cannot open or create '{_path}': {e.Message}");
        }
    }
}
