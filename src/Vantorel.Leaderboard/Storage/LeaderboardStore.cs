using System.Data.Common;
using System.Text;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Storage;

/// <summary>One leaderboard row as the client reads it.</summary>
public sealed class LeaderboardRow
{
    public string user { get; set; } = "";
    public string institute { get; set; } = "";
    public string country { get; set; } = "";
    public int Score { get; set; }
    public int Time { get; set; }
    public int Dificulty { get; set; }
}

/// <summary>
/// The results table. Every call opens a pooled connection and closes it again: the service holds no
/// rows in memory, so several copies can share one PostgreSQL database.
/// </summary>
public abstract class LeaderboardStore
{
    protected const string Table = "\"leaderboard\"";

    const string InsertSql =
        "INSERT INTO " + Table + " (\"user\", \"institute\", \"country\", \"score\", \"time\", \"dificulty\", \"ratio\") " +
        "VALUES (@User, @Institute, @Country, @Score, @Time, @Dificulty, @Ratio) RETURNING \"id\"";

    /// <summary>Says where the rows live, without any secret, for the start-up log line.</summary>
    public abstract string Describe();

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    public abstract Task EnsureSchemaAsync(CancellationToken ct);

    public virtual async Task<long> AddAsync(NewResult result, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long>(new CommandDefinition(InsertSql, new
        {
            result.User, result.Institute, result.Country,
            result.Score, result.Time, result.Dificulty, result.Ratio,
        }, cancellationToken: ct));
    }

    public async Task<IReadOnlyList<LeaderboardRow>> QueryAsync(LeaderboardQuery query, int limit, CancellationToken ct)
    {
        var (sql, parameters) = BuildSelect(query, limit);
        await using var connection = await OpenAsync(ct);
        var rows = await connection.QueryAsync<LeaderboardRow>(new CommandDefinition(sql, parameters, cancellationToken: ct));
        return rows.AsList();
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = await OpenAsync(ct);
            return await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT COUNT(*) FROM " + Table + " WHERE 1 = 0", cancellationToken: ct)) == 0;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>
    /// Builds the SELECT from the parsed query. Column names and operators come from fixed whitelists;
    /// every value the client sent travels as a parameter.
    /// </summary>
    internal static (string Sql, DynamicParameters Parameters) BuildSelect(LeaderboardQuery query, int limit)
    {
        var sql = new StringBuilder(
            "SELECT \"user\", \"institute\", \"country\", \"score\" AS \"Score\", \"time\" AS \"Time\", " +
            "\"dificulty\" AS \"Dificulty\" FROM " + Table);
        var parameters = new DynamicParameters();
        for (var i = 0; i < query.Filters.Count; i++)
        {
            var filter = query.Filters[i];
            sql.Append(i == 0 ? " WHERE " : " AND ").Append(filter.Column.Sql);
            var name = "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sql.Append(filter.Op switch
            {
                FilterOp.Eq => " = @" + name,
                FilterOp.Neq => " <> @" + name,
                FilterOp.Lt => " < @" + name,
                FilterOp.Le => " <= @" + name,
                FilterOp.Gt => " > @" + name,
                FilterOp.Ge => " >= @" + name,
                FilterOp.Is => " IS NULL",
                FilterOp.Nis => " IS NOT NULL",
                _ => throw new ArgumentOutOfRangeException(nameof(query)),
            });
            if (filter.Value is not null)
                parameters.Add(name, filter.Value);
        }
        sql.Append(" ORDER BY ");
        foreach (var order in query.Orders)
            sql.Append(order.Column.Sql).Append(order.Descending ? " DESC, " : " ASC, ");
        // The earlier entry wins a full tie, so pages and repeated fetches agree.
        sql.Append("\"id\" ASC LIMIT @limit");
        parameters.Add("limit", limit);
        return (sql.ToString(), parameters);
    }
}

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

    // SQLite takes one writer at a time. Queuing posts here, in arrival order, beats letting them
    // collide in the file lock, where a loser backs off and can wait far longer than its turn.
    // The busy timeout still covers other processes that open the same file.
    readonly SemaphoreSlim _writer = new(1, 1);

    public override string Describe() => "SQLite " + _path;

    public override async Task<long> AddAsync(NewResult result, CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        try
        {
            return await base.AddAsync(result, ct);
        }
        finally
        {
            _writer.Release();
        }
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        // SQLite's own busy handler waits in small steps for another writer; without it the provider
        // retries a locked write only every 150 ms.
        await using (var busy = connection.CreateCommand())
        {
            busy.CommandText = "PRAGMA busy_timeout = 30000";
            await busy.ExecuteNonQueryAsync(ct);
        }
        return connection;
    }

    public override async Task EnsureSchemaAsync(CancellationToken ct)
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
            "\"created\" TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')))", cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(
            "CREATE INDEX IF NOT EXISTS \"leaderboard_rank\" ON " + Table +
            " (\"dificulty\", \"score\" DESC, \"time\" ASC)", cancellationToken: ct));
    }
}

public sealed class PostgresLeaderboardStore : LeaderboardStore, IAsyncDisposable
{
    // Any fixed number: copies starting together take turns creating the table.
    const long SchemaLockKey = 0x56414E544F52454C;

    readonly NpgsqlDataSource _dataSource;
    readonly string _description;

    public PostgresLeaderboardStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            throw new SettingsException("Storage:Postgres: not a valid connection string");
        }
        _description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        _dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Describe() => _description;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    public override async Task EnsureSchemaAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await connection.ExecuteAsync(new CommandDefinition(
            "SELECT pg_advisory_xact_lock(@key)", new { key = SchemaLockKey }, transaction, cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(
            "CREATE TABLE IF NOT EXISTS " + Table + " (" +
            "\"id\" BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
            "\"user\" TEXT NOT NULL, \"institute\" TEXT NOT NULL, \"country\" TEXT NOT NULL, " +
            "\"score\" INTEGER NOT NULL, \"time\" INTEGER NOT NULL, \"dificulty\" INTEGER NOT NULL, " +
            "\"ratio\" DOUBLE PRECISION NOT NULL, " +
            "\"created\" TIMESTAMPTZ NOT NULL DEFAULT now())", transaction: transaction, cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(
            "CREATE INDEX IF NOT EXISTS \"leaderboard_rank\" ON " + Table +
            " (\"dificulty\", \"score\" DESC, \"time\" ASC)", transaction: transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
