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

    static readonly string PositionalInsertSql = InsertSql.Replace("@user", "$1").Replace("@institute", "$2")
        .Replace("@country", "$3").Replace("@score", "$4").Replace("@time", "$5")
        .Replace("@dificulty", "$6").Replace("@ratio", "$7").Replace("@key", "$8");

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
        ConnectionString = builder.ConnectionString;
        _dataSource = NpgsqlDataSource.Create(builder);
        _startTimeout = startTimeout;
    }

    internal string ConnectionString { get; }

    /// <summary>
    /// Set when the copies learn of new rows through <see cref="ChangeChannel"/>: the message that
    /// announces a group's difficulties.
    /// </summary>
    public Func<IReadOnlyCollection<int>, string>? Announcement { get; set; }

    public override string Describe() => _description;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    protected override async Task<long?[]> InsertAllAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<PendingPost> posts, CancellationToken ct)
    {
        // One round trip for the whole group.
        await using var batch = new NpgsqlBatch((NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        // A statement that answers a row, so every result set below is where the reader expects it.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT set_config('synchronous_commit', 'on', true)"));
        foreach (var post in posts)
        {
            var command = new NpgsqlBatchCommand(PositionalInsertSql);
            var r = post.Result;
            command.Parameters.Add(new NpgsqlParameter { Value = r.User });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Institute });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Country });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Score });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Time });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Dificulty });
            command.Parameters.Add(new NpgsqlParameter { Value = r.Ratio });
            command.Parameters.Add(new NpgsqlParameter<string?> { TypedValue = post.IdempotencyKey, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
            batch.BatchCommands.Add(command);
        }
        var ids = new long?[posts.Count];
        await using var reader = await batch.ExecuteReaderAsync(ct);
        // Each INSERT answers one row, or none for a key seen before.
        await reader.NextResultAsync(ct);
        for (var i = 0; i < posts.Count; i++)
        {
            if (await reader.ReadAsync(ct))
                ids[i] = reader.GetInt64(0);
            if (i + 1 < posts.Count)
                await reader.NextResultAsync(ct);
        }
        return ids;
    }

    protected override async Task BeforeCommitAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyCollection<int> dificulties, CancellationToken ct)
    {
        if (Announcement is not { } announcement)
            return;
        // Delivered to the listeners only when the transaction commits, and never without it.
        await connection.ExecuteAsync(new CommandDefinition("SELECT pg_notify(@channel, @payload)",
            new { channel = ChangeChannel, payload = announcement(dificulties) }, transaction, cancellationToken: ct));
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
