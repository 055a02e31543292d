using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Vantorel.Leaderboard.Wire;

public enum ColumnKind { Integer, Real, Text }

/// <summary>
/// A column that a query may name. <see cref="Sql"/> is a fixed, quoted identifier: the only SQL text
/// that a query ever chooses is one of these, picked from a whitelist by name.
/// </summary>
public sealed record Column(string Name, string Sql, ColumnKind Kind)
{
    /// <summary>The text columns: the names a player typed.</summary>
    public bool IsName => Kind == ColumnKind.Text;
}

public enum FilterOp { Eq, Neq, Lt, Le, Gt, Ge, Is, Nis }

public sealed record Filter(Column Column, FilterOp Op, object? Value);

public sealed record Order(Column Column, bool Descending);

/// <summary>A parsed leaderboard query: filters combined with AND, then the sort order.</summary>
public sealed record LeaderboardQuery(IReadOnlyList<Filter> Filters, IReadOnlyList<Order> Orders)
{
    public static readonly Column User = new("user", "\"user\"", ColumnKind.Text);
    public static readonly Column Institute = new("institute", "\"institute\"", ColumnKind.Text);
    public static readonly Column Country = new("country", "\"country\"", ColumnKind.Text);
    public static readonly Column Score = new("Score", "\"score\"", ColumnKind.Integer);
    public static readonly Column Time = new("Time", "\"time\"", ColumnKind.Integer);
    public static readonly Column Dificulty = new("Dificulty", "\"dificulty\"", ColumnKind.Integer);
    public static readonly Column Ratio = new("ratio", "\"ratio\"", ColumnKind.Real);

    static readonly Dictionary<string, Column> ColumnsByName =
        new[] { User, Institute, Country, Score, Time, Dificulty, Ratio }
            .ToDictionary(c => c.Name, StringComparer.OrdinalIgnoreCase);

    static readonly Dictionary<string, FilterOp> OpsByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["eq"] = FilterOp.Eq, ["neq"] = FilterOp.Neq,
        ["lt"] = FilterOp.Lt, ["le"] = FilterOp.Le,
        ["gt"] = FilterOp.Gt, ["ge"] = FilterOp.Ge,
        ["is"] = FilterOp.Is, ["nis"] = FilterOp.Nis,
    };

    /// <summary>Best score first; among equal scores the quicker game first.</summary>
    public static readonly IReadOnlyList<Order> DefaultOrder = [new(Score, true), new(Time, false)];

    /// <summary>In the leaderboard's own order: best score first, then the quicker game.</summary>
    public bool InRankOrder =>
        Orders.Count == 2 && Orders[0] == DefaultOrder[0] && Orders[1] == DefaultOrder[1];

    /// <summary>
    /// A query after one player's rows (an eq filter on a name) in the leaderboard's order: its rows
    /// also carry their place.
    /// </summary>
    public bool AsksForPlaces => InRankOrder && Filters.Any(f => f.Column.IsName && f.Op == FilterOp.Eq);

    /// <summary>
    /// The game's own query: one difficulty's rows in the leaderboard's order, with at most the
    /// always-true "ratio is not null" beside it. Its reply is kept in memory.
    /// </summary>
    public bool IsRanking(out int dificulty)
    {
        dificulty = 0;
        if (!InRankOrder)
            return false;
        long? asked = null;
        foreach (var filter in Filters)
        {
            if (filter.Column == Ratio && filter.Op == FilterOp.Nis)
                continue;
            if (filter.Column != Dificulty || filter.Op != FilterOp.Eq || asked is not null)
                return false;
            asked = (long)filter.Value!;
        }
        if (asked is not (>= 1 and <= 3))
            return false;
        dificulty = (int)asked.Value;
        return true;
    }

    public const int MaxFilters = 8;
    public const int MaxOrders = 4;

    /// <summary>
    /// Reads the query keys the client sends ("transform", "filter", "filter[]", "order", "order[]").
    /// Any other key, column, operator or value is refused with a reason; nothing is guessed.
    /// </summary>
    public static bool TryParse(IEnumerable<KeyValuePair<string, StringValues>> query,
        out LeaderboardQuery parsed, out string error)
    {
        parsed = new LeaderboardQuery([], DefaultOrder);
        var filters = new List<Filter>();
        var orders = new List<Order>();
        foreach (var (key, values) in query)
        {
            switch (key)
            {
                case "transform":
                    // Only the flattened reply shape exists; the flag is accepted to match the client.
                    if (values.Count != 1 || values[0] != "1")
                    {
                        error = "transform: only transform=1 is supported";
                        return false;
                    }
                    break;
                case "filter":
                case "filter[]":
                    foreach (var value in values)
                    {
                        if (!TryParseFilter(value, out var filter, out error))
                            return false;
                        filters.Add(filter);
                    }
                    break;
                case "order":
                case "order[]":
                    foreach (var value in values)
                    {
                        if (!TryParseOrder(value, out var order, out error))
                            return false;
                        orders.Add(order);
                    }
                    break;
                default:
                    error = "unknown query key; accepted are transform, filter, filter[], order and order[]";
                    return false;
            }
        }
        if (filters.Count > MaxFilters)
        {
            error = $"filter: at most {MaxFilters} filters";
            return false;
        }
        if (orders.Count > MaxOrders)
        {
            error = $"order: at most {MaxOrders} columns";
            return false;
        }
        parsed = new LeaderboardQuery(filters, orders.Count > 0 ? orders : DefaultOrder);
        error = "";
        return true;
    }

    static bool TryParseFilter(string? text, out Filter filter, out string error)
    {
        filter = null!;
        // A text value may itself hold commas, so only the first two split.
        var parts = (text ?? "").Split(',', 3);
        if (parts.Length < 2)
        {
            error = "filter: expected column,operator[,value]";
            return false;
        }
        if (!ColumnsByName.TryGetValue(parts[0], out var column))
        {
            error = "filter: unknown column; accepted are " + string.Join(", ", ColumnsByName.Keys);
            return false;
        }
        if (!OpsByName.TryGetValue(parts[1], out var op))
        {
            error = "filter: unknown operator; accepted are " + string.Join(", ", OpsByName.Keys);
            return false;
        }
        if (op is FilterOp.Is or FilterOp.Nis)
        {
            if (parts.Length != 2)
            {
                error = $"filter: {parts[1].ToLowerInvariant()} takes no value";
                return false;
            }
            filter = new Filter(column, op, null);
            error = "";
            return true;
        }
        if (parts.Length != 3)
        {
            error = $"filter: {parts[1].ToLowerInvariant()} needs a value";
            return false;
        }
        object? value;
        switch (column.Kind)
        {
            case ColumnKind.Integer:
                if (!long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
                {
                    error = $"filter: {column.Name} takes a whole number";
                    return false;
                }
                value = whole;
                break;
            case ColumnKind.Real:
                if (!double.TryParse(parts[2], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                        CultureInfo.InvariantCulture, out var real) || !double.IsFinite(real))
                {
                    error = $"filter: {column.Name} takes a decimal number";
                    return false;
                }
                value = real;
                break;
            default:
                if (op is not (FilterOp.Eq or FilterOp.Neq))
                {
                    error = $"filter: {column.Name} takes only eq or neq";
                    return false;
                }
                value = parts[2];
                break;
        }
        filter = new Filter(column, op, value);
        error = "";
        return true;
    }

    static bool TryParseOrder(string? text, out Order order, out string error)
    {
        order = null!;
        var parts = (text ?? "").Split(',');
        if (parts.Length > 2 || !ColumnsByName.TryGetValue(parts[0], out var column))
        {
            error = "order: expected column[,asc|desc] with column one of " + string.Join(", ", ColumnsByName.Keys);
            return false;
        }
        var descending = false;
        if (parts.Length == 2)
        {
            if (parts[1].Equals("desc", StringComparison.OrdinalIgnoreCase))
                descending = true;
            else if (!parts[1].Equals("asc", StringComparison.OrdinalIgnoreCase))
            {
                error = "order: direction must be asc or desc";
                return false;
            }
        }
        order = new Order(column, descending);
        error = "";
        return true;
    }
}
