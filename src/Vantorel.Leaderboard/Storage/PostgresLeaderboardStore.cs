using System.Data.Common;
using System.Diagnostics;
using Dapper;
using Npgsql;

namespace Vantorel.Leaderboard.Storage;

/// <summary>
/// Results in PostgreSQL, shared by every copy of the service. Each group commits with
/// <c>synchronous_commit = on</c> whatever the server's default, so an answered post is on its disk.
/// </summary>
public sealed class PostgresLeaderboardStore : LeaderboardStore, IAsyncDisposable
{
    /// <summary>The channel that announces new rows to the other copies when no Redis is set.</summary>
    public const string ChangeChannel = "vantorel_leaderboard";

    // Any fixed number: copies starting together take turns creating the table.
    const long SchemaLockKey = 0x56414E544F52454C;

    readonly NpgsqlDataSource _dataSource;
    readonly string _description;
    readonly TimeSpan _startTimeout;

    public PostgresLeaderboardStore(string connectionString, TimeSpan startTimeout)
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
        // A commit waits for its log to reach the disk, whatever the server's default: a post is
        // answered only once it would survive a crash of the server or its machine.
        builder.Options = ((builder.Options ?? "") + " -c synchronous_commit=on").Trim();
        ConnectionString = builder.ConnectionString;
        _dataSource = NpgsqlDataSource.Create(builder);
        _startTimeout = startTimeout;
    }

    internal string ConnectionString { get; }

    public override string Describe() => _description;

    /// <summary>Several transactions commit at once; the server flushes their log together.</summary>
    public override int GroupsInFlight => GroupsAtOnce;

    public int GroupsAtOnce { get; init; } = 8;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    // One statement for the whole group: the server parses and plans it once, whatever its size.
    const string GroupInsertSql =
        "INSERT INTO " + Table + " (\"user\", \"institute\", \"country\", \"score\", \"time\", \"dificulty\", \"ratio\", \"idempotency_key\") " +
        "SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::int[], $5::int[], $6::int[], $7::float8[], $8::text[]) " +
        "ON CONFLICT (\"idempotency_key\") WHERE \"idempotency_key\" IS NOT NULL DO NOTHING " +
        "RETURNING \"id\", \"user\", \"institute\", \"country\", \"score\", \"time\", \"dificulty\", \"idempotency_key\"";

    /// <summary>
    /// A group is one statement, its own transaction, sent and committed in one round trip. Posts
    /// whose key was known read their first row afterwards; that row committed before the INSERT
    /// could skip it.
    /// </summary>
    public override async Task<PostOutcome[]> AddAllAsync(IReadOnlyList<PendingPost> posts, CancellationToken ct)
    {
        await using var connection = (NpgsqlConnection)await OpenAsync(ct);
        long?[] ids;
        await using (var batch = new NpgsqlBatch(connection))
        {
            batch.BatchCommands.Add(GroupInsert(posts));
            ids = await ReadIdsAsync(batch, posts, ct);
        }
        return await OutcomesAsync(connection, null, posts, ids, ct);
    }

    /// <summary>
    /// Announces on <see cref="ChangeChannel"/>, in a statement of its own after the rows have
    /// committed: a NOTIFY inside the group's transaction would hold the server's notification lock
    /// through the commit's disk flush, and let only one group commit at a time.
    /// </summary>
    public async Task NotifyAsync(string message, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var notify = new NpgsqlCommand("SELECT pg_notify($1, $2)", connection);
        notify.Parameters.Add(new NpgsqlParameter { Value = ChangeChannel });
        notify.Parameters.Add(new NpgsqlParameter { Value = message });
        await notify.ExecuteNonQueryAsync(ct);
    }

    // Only SQLite goes through the shared transaction path.
    protected override Task<long?[]> InsertAllAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<PendingPost> posts, CancellationToken ct) => throw new NotSupportedException();

    static NpgsqlBatchCommand GroupInsert(IReadOnlyList<PendingPost> posts)
    {
        var insert = new NpgsqlBatchCommand(GroupInsertSql);
        insert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. posts.Select(p => p.Result.User)] });
        insert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. posts.Select(p => p.Result.Institute)] });
        insert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. posts.Select(p => p.Result.Country)] });
        insert.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = [.. posts.Select(p => p.Result.Score)] });
        insert.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = [.. posts.Select(p => p.Result.Time)] });
        insert.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = [.. posts.Select(p => p.Result.Dificulty)] });
        insert.Parameters.Add(new NpgsqlParameter<double[]> { TypedValue = [.. posts.Select(p => p.Result.Ratio)] });
        insert.Parameters.Add(new NpgsqlParameter<string?[]> { TypedValue = [.. posts.Select(p => p.IdempotencyKey)], NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Text });
        return insert;
    }

    static async Task<long?[]> ReadIdsAsync(NpgsqlBatch batch, IReadOnlyList<PendingPost> posts, CancellationToken ct)
    {
        // The rows come back without their place in the group: a keyed row is found by its key, a
        // row without one by its values (posts with equal values and no key are interchangeable).
        var ids = new long?[posts.Count];
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        var byValues = new Dictionary<(string, string, string, int, int, int), Queue<int>>();
        for (var i = 0; i < posts.Count; i++)
        {
            var r = posts[i].Result;
            if (posts[i].IdempotencyKey is { } key)
                byKey.TryAdd(key, i);
            else
            {
                var values = (r.User, r.Institute, r.Country, r.Score, r.Time, r.Dificulty);
                if (!byValues.TryGetValue(values, out var waiting))
                    byValues[values] = waiting = new Queue<int>();
                waiting.Enqueue(i);
            }
        }
        await using var reader = await batch.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var id = reader.GetInt64(0);
            if (!reader.IsDBNull(7))
                ids[byKey[reader.GetString(7)]] = id;
            else
                ids[byValues[(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
                    reader.GetInt32(5), reader.GetInt32(6))].Dequeue()] = id;
        }
        // Read to the end: the batch has committed only once every statement has answered.
        while (await reader.NextResultAsync(ct))
        {
        }
        return ids;
    }

    /// <summary>A connection of its own, outside the pool, for listening to the change channel.</summary>
    public NpgsqlConnection CreateListener() => new(ConnectionString);

    public override async Task EnsureSchemaAsync(CancellationToken ct)
    {
        // A service often starts before its database: an unreachable server is retried for a while.
        var waited = Stopwatch.StartNew();
        var pause = TimeSpan.FromMilliseconds(250);
        while (true)
        {
            try
            {
                await CreateSchemaAsync(ct);
                return;
            }
            catch (Exception e) when (Unreachable(e) && !ct.IsCancellationRequested)
            {
                if (waited.Elapsed + pause > _startTimeout)
                    throw new SettingsException(
                        $"Storage:Postgres: {_description} cannot be reached after {_startTimeout.TotalSeconds:0} s: {e.Message}");
                await Task.Delay(pause, ct);
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromSeconds(5).Ticks));
            }
            catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
            {
                // A wrong password, a database that does not exist: waiting will not mend them.
                throw new SettingsException($"Storage:Postgres: {_description} refused the service: {e.Message}");
            }
        }
    }

    static bool Unreachable(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState is "57P03" or "53300", // starting up, too many connections
        NpgsqlException npgsql => npgsql.IsTransient || npgsql.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException,
        TimeoutException or System.Net.Sockets.SocketException => true,
        _ => false,
    };

    async Task CreateSchemaAsync(CancellationToken ct)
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
            "\"created\" TIMESTAMPTZ NOT NULL DEFAULT now(), " +
            "\"idempotency_key\" TEXT)", transaction: transaction, cancellationToken: ct));
        // Tables made before posts carried keys lack the column.
        await connection.ExecuteAsync(new CommandDefinition(
            "ALTER TABLE " + Table + " ADD COLUMN IF NOT EXISTS \"idempotency_key\" TEXT", transaction: transaction, cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(RankIndexSql, transaction: transaction, cancellationToken: ct));
        await connection.ExecuteAsync(new CommandDefinition(KeyIndexSql, transaction: transaction, cancellationToken: ct));
        await transaction.CommitAsync(ct);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
