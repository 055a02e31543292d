/*
 * Runs a query string through the parser and the SELECT builder with no database, then checks the
 * SQL text and its parameters. Each case pairs a column with a value, some of them SQL fragments.
 */
using Microsoft.AspNetCore.WebUtilities;
using Vantorel.Leaderboard.Storage;
using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Tests;

/// <summary>What reaches the database: fixed SQL text, with every value the client chose as a parameter.</summary>
public sealed class SqlBuildingTests
{
    [Theory]
    [InlineData("user", "'; DROP TABLE leaderboard; --")]
    [InlineData("country", "\" OR 1=1 --")]
    [InlineData("Score", "-42")]
    [InlineData("ratio", "3.25")]
    public void FilterValues_TravelAsParameters_NeverInTheSqlText(string column, string value)
    {
        // Escaping carries quotes, spaces and semicolons through query parsing unchanged, so the
        // builder receives the exact value.
        var query = QueryHelpers.ParseQuery("?filter=" + Uri.EscapeDataString($"{column},eq,{value}") +
            "&filter=Dificulty,eq,2&order[]=Score,desc&order[]=Time");
        Assert.True(LeaderboardQuery.TryParse(query, out var parsed, out var error), error);

        var (sql, parameters) = LeaderboardStore.BuildSelect(parsed, 100);

        Assert.DoesNotContain(value, sql, StringComparison.Ordinal);
        Assert.Contains("@f0", sql, StringComparison.Ordinal);
        // The parameter may hold a number rather than text, so it is compared as invariant text,
        // where 3.25 keeps its point.
        Assert.Equal(value, Convert.ToString(parameters.Get<object>("f0"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith("ORDER BY r.\"score\" DESC, r.\"time\" ASC, r.\"id\" ASC LIMIT @limit", sql);
    }
}
