using System.Data.Common;
using System.Globalization;
using System.Text;
using Dapper;
using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Storage;

/// <summary>
/// The results table. Queries open a pooled connection each; posts arrive in groups from the one
/// writer (<see cref="PostWriter"/>) and are committed together.
/// </summary>
public abstract class LeaderboardStore
{
    protected const string Table = "\"leaderboard\"";

    protected const string InsertSql =
        "INSERT INTO " + Table + " (\"user\", \"institute\", \"country\", \"score\", \"time\", \"dificulty\", \"ratio\", \"idempotency_key\") " +
        "VALUES (@user, @institute, @country, @score, @time, @dificulty, @ratio, @key) " +
        // A key seen before stores nothing; the caller then reads the row that key stored.
        "ON CONFLICT (\"idempotency_key\") WHERE \"idempotency_key\" IS NOT NULL DO NOTHING RETURNING \"id\"";

    const string KeyedRowSql =
        "SELECT \"id\" AS \"Id\", \"user\", \"institute\", \"country\", \"score\" AS \"Score\", \"time\" AS \"Time\", " +
        "\"dificulty\" AS \"Dificulty\" FROM " + Table + " WHERE \"idempotency_key\" = @key";

    protected const string KeyIndexSql =
        "CREATE UNIQUE INDEX IF NOT EXISTS \"leaderboard_idempotency\" ON " + Table +
        " (\"idempotency_key\") WHERE \"idempotency_key\" IS NOT NULL";

    protected const string RankIndexSql =
        "CREATE INDEX IF NOT EXISTS \"leaderboard_rank\" ON " + Table + " (\"dificulty\", \"score\" DESC, \"time\" ASC)";

    /// <summary>How many groups of posts may be committing at once.</summary>
    public virtual int GroupsInFlight => 1;

    /// <summary>Says where the rows live, without any secret, for the start-up log line.</summary>
    public abstract string Describe();

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Creates the table and its indexes when missing, and adds columns older files lack.</summary>
    public abstract Task EnsureSchemaAsync(CancellationToken ct);

    /// <summary>Inserts every post, in order, with one statement each; null where the key was seen before.</summary>
    protected abstract Task<long?[]> InsertAllAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<PendingPost> posts, CancellationToken ct);

    /// <summary>Runs inside the group's transaction just before it commits; a store may announce the change.</summary>
    protected virtual Task BeforeCommitAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyCollection<int> dificulties, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Stores a group of posts in one transaction and says what became of each. Nothing is stored
    /// unless the whole group commits; the outcomes are only returned after the commit.
    /// </summary>
    public virtual async Task<PostOutcome[]> AddAllAsync(IReadOnlyList<PendingPost> posts, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var ids = await InsertAllAsync(connection, transaction, posts, ct);
        var outcomes = await OutcomesAsync(connection, transaction, posts, ids, ct);
        var changed = posts.Where((_, i) => outcomes[i].State == PostState.Stored).Select(p => p.Result.Dificulty).ToHashSet();
        if (changed.Count > 0)
            await BeforeCommitAsync(connection, transaction, changed, ct);
        await transaction.CommitAsync(ct);
        return outcomes;
    }

    /// <summary>What became of each post, given the ids its insert returned (null where its key was known).</summary>
    protected static async Task<PostOutcome[]> OutcomesAsync(DbConnection connection, DbTransaction? transaction,
        IReadOnlyList<PendingPost> posts, long?[] ids, CancellationToken ct)
    {
        var outcomes = new PostOutcome[posts.Count];
        for (var i = 0; i < posts.Count; i++)
        {
            if (ids[i] is { } id)
            {
                outcomes[i] = new PostOutcome(PostState.Stored, id);
                continue;
            }
            var first = await connection.QuerySingleAsync<LeaderboardRow>(new CommandDefinition(
                KeyedRowSql, new { key = posts[i].IdempotencyKey }, transaction, cancellationToken: ct));
            outcomes[i] = Same(first, posts[i].Result)
                ? new PostOutcome(PostState.Repeated, first.Id)
                : new PostOutcome(PostState.KeyReused, 0);
        }
        return outcomes;
    }

    static bool Same(LeaderboardRow row, NewResult result) =>
        row.user == result.User && row.institute == result.Institute && row.country == result.Country
        && row.Score == result.Score && row.Time == result.Time && row.Dificulty == result.Dificulty;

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
    /// every value the client sent travels as a parameter. A query after one player's rows in the
    /// leaderboard's order also gets each row's place among the rows its other filters keep.
    /// </summary>
    internal static (string Sql, DynamicParameters Parameters) BuildSelect(LeaderboardQuery query, int limit)
    {
        var parameters = new DynamicParameters();
        var names = new List<string>();
        for (var i = 0; i < query.Filters.Count; i++)
        {
            names.Add("f" + i.ToString(CultureInfo.InvariantCulture));
            if (query.Filters[i].Value is { } value)
                parameters.Add(names[i], value);
        }

        var sql = new StringBuilder(
            "SELECT \"id\" AS \"Id\", \"user\", \"institute\", \"country\", \"score\" AS \"Score\", \"time\" AS \"Time\", " +
            "\"dificulty\" AS \"Dificulty\"");
        if (query.AsksForPlaces)
        {
            // Rows ahead: a higher score, or the same score in less time, or a full tie entered earlier.
            // Three counts, so each can walk the rank index instead of scanning the difficulty.
            var others = Where(query, names, "o.", f => !f.Column.IsName);
            var from = " (SELECT COUNT(*) FROM " + Table + " o" + (others.Length == 0 ? " WHERE " : others + " AND ");
            sql.Append(", 1 +").Append(from).Append("o.\"score\" > r.\"score\")")
                .Append(" +").Append(from).Append("o.\"score\" = r.\"score\" AND o.\"time\" < r.\"time\")")
                .Append(" +").Append(from).Append("o.\"score\" = r.\"score\" AND o.\"time\" = r.\"time\" AND o.\"id\" < r.\"id\") AS \"place\"");
        }
        sql.Append(" FROM ").Append(Table).Append(" r").Append(Where(query, names, "r.", _ => true));
        sql.Append(" ORDER BY ");
        foreach (var order in query.Orders)
            sql.Append("r.").Append(order.Column.Sql).Append(order.Descending ? " DESC, " : " ASC, ");
        // The earlier entry wins a full tie, so pages and repeated fetches agree.
        sql.Append("r.\"id\" ASC LIMIT @limit");
        parameters.Add("limit", limit);
        return (sql.ToString(), parameters);
    }

    static string Where(LeaderboardQuery query, List<string> names, string alias, Func<Filter, bool> keep)
    {
        var sql = new StringBuilder();
        for (var i = 0; i < query.Filters.Count; i++)
        {
            var filter = query.Filters[i];
            if (!keep(filter))
                continue;
            sql.Append(sql.Length == 0 ? " WHERE " : " AND ").Append(alias).Append(filter.Column.Sql);
            sql.Append(filter.Op switch
            {
                FilterOp.Eq => " = @" + names[i],
                FilterOp.Neq => " <> @" + names[i],
                FilterOp.Lt => " < @" + names[i],
                FilterOp.Le => " <= @" + names[i],
                FilterOp.Gt => " > @" + names[i],
                FilterOp.Ge => " >= @" + names[i],
                FilterOp.Is => " IS NULL",
                FilterOp.Nis => " IS NOT NULL",
                _ => throw new ArgumentOutOfRangeException(nameof(query)),
            });
        }
        return sql.ToString();
    }

    protected static void Bind(DbCommand command, PendingPost post)
    {
        var r = post.Result;
        Set(command, "user", r.User);
        Set(command, "institute", r.Institute);
        Set(command, "country", r.Country);
        Set(command, "score", r.Score);
        Set(command, "time", r.Time);
        Set(command, "dificulty", r.Dificulty);
        Set(command, "ratio", r.Ratio);
        Set(command, "key", (object?)post.IdempotencyKey ?? DBNull.Value);
    }

    static void Set(DbCommand command, string name, object value)
    {
        if (command.Parameters.Contains(name))
        {
            command.Parameters[name].Value = value;
            return;
        }
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
