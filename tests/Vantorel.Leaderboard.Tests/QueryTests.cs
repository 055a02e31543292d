/*
 * Tests reading the leaderboard: the bare probe, the game's query, free combinations of filters
 * and orders, and queries that must be refused. Most tests post the shared Mixed rows to a new
 * host and compare the reply with names written out by hand or with Ranked, which repeats the
 * expected ranking in memory. Others post new rows after a list has been read, so they also cover
 * lists the service already holds, on one host or on two that share a store. Concrete classes at
 * the end choose the backend.
 */
using System.Net;
using System.Text.Json;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>The probe and the leaderboard query, as the game sends them and as others might.</summary>
public abstract class QueryTests
{
    protected abstract Backend Backend { get; }

    // Three difficulties, equal scores with different times, and a negative score.
    static readonly Row[] Mixed =
    [
        new("Ana", "UFRJ", "Brasil", 900, 6_000, 1),
        new("Bea", "USP", "Brasil", 900, 4_500, 1),
        new("Caio", "IST", "Portugal", 1_200, 9_000, 1),
        new("Dora", "UBA", "Argentina", -300, 2_000, 1),
        new("Eli", "MIT", "USA", 500, 3_100, 2),
        new("Fay", "ETH", "Schweiz", 700, 3_000, 2),
        new("Gil", "EPFL", "Schweiz", 700, 2_900, 2),
        new("Hugo", "UL", "France", 100, 100, 3),
        new("Ines", "UC", "Chile", 2_000, 50_000, 3),
    ];

    /// <summary>
    /// Works out the expected ranking without the service. LINQ's sort is stable, so full ties keep
    /// their input order, which stands for posting order. For difficulty 1 of Mixed it gives Caio,
    /// then Bea before Ana (both 900, but 4,500 is quicker than 6,000), then Dora.
    /// </summary>
    static List<Row> Ranked(IEnumerable<Row> rows, int dificulty) =>
        rows.Where(r => r.Dificulty == dificulty).OrderByDescending(r => r.Score).ThenBy(r => r.Time).ToList();

    [SkippableFact]
    public async Task Probe_AnswersSmallJson_WithoutListingRows()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        await host.AddAllAsync(Mixed);

        using var reply = await host.Http.GetAsync(host.Endpoint);
        var body = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(body);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        // The endpoint without a query must not list rows, even though the table holds some, so
        // both the property and a posted name are looked for.
        Assert.False(json.RootElement.TryGetProperty("Leaderboard", out _));
        Assert.DoesNotContain("Ana", body);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task ClientQuery_ListsOnlyThatDifficulty_BestScoreThenQuickerTime(int dificulty)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        // Posted in an order unrelated to the ranking, so the order can only come from the query.
        await host.AddAllAsync(Mixed.Reverse());

        var rows = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, dificulty));

        Assert.Equal(Ranked(Mixed, dificulty), rows);
    }

    [SkippableFact]
    public async Task ClientQuery_StopsAtTheRowCap_KeepingTheBest()
    {
        // Scores run from 10 to 70 and the best are posted last, so a cap applied before sorting
        // would keep P1 to P3 instead of P7, P6 and P5.
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=3");
        var many = Enumerable.Range(1, 7).Select(i => new Row($"P{i}", "I", "C", i * 10, 1_000 + i, 2)).ToList();
        await host.AddAllAsync(many);

        var rows = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 2));

        Assert.Equal(Ranked(many, 2).Take(3), rows);
    }

    [SkippableFact]
    public async Task PostsJustAnswered_AreInTheNextReply_RankedAndCut()
    {
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=5");
        var before = Enumerable.Range(1, 4).Select(i => new Row($"Old{i}", "I", "C", i * 100, 500, 1)).ToList();
        await host.AddAllAsync(before);
        // The list is in memory from here on.
        Assert.Equal(Ranked(before, 1), await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 1)));

        // Posted together, so they commit in groups: ties on score, on score and time, other difficulties.
        var posted = Enumerable.Range(0, 30).Select(i => new Row($"New{i}", "I", "C", i % 6 * 80, 500 - i % 3, i % 3 + 1)).ToList();
        // Starting the posts together lets them overlap; WhenAll waits until the last is answered,
        // so the queries below may expect them all.
        await Task.WhenAll(posted.Select(host.AddAsync));

        for (var d = 1; d <= 3; d++)
        {
            // For difficulty 1 the new rows score 0 or 240, five of each, beside the old 100 to
            // 400. The top five scores are then 400, 300 and three times 240, so the cut falls
            // inside a full tie.
            var all = before.Concat(posted).Where(r => r.Dificulty == d).ToList();
            var rows = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, d));
            // Full ties go to the earlier entry; posted at once, their order among themselves is the
            // commit's, so compare score and time only there.
            Assert.Equal(Ranked(all, d).Take(5).Select(r => (r.Score, r.Time)), rows.Select(r => (r.Score, r.Time)));
            // The comparison above ignores names, so this makes sure that the rows returned are
            // ones that were really posted.
            Assert.All(rows, r => Assert.Contains(r, all));
        }
    }

    /// <summary>
    /// Eli fails the score filter with 500, and Ines has 2,000 but another difficulty, so losing
    /// either filter would add a name. Gil comes before Fay because both have 700 and Gil is
    /// quicker.
    /// </summary>
    [SkippableTheory]
    [InlineData("?filter[]=Dificulty,eq,2&filter[]=Score,ge,600")]
    [InlineData("?filter=Dificulty,eq,2&filter=Score,ge,600")]
    [InlineData("?transform=1&filter[]=Score,ge,600&filter=Dificulty,eq,2")]
    public async Task Filters_CombineWithAnd_InEitherSpelling(string query)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        await host.AddAllAsync(Mixed);

        var rows = await host.RowsAsync(query + "&order[]=Score,desc&order[]=Time");

        Assert.Equal(["Gil", "Fay"], rows.Select(r => r.User));
    }

    /// <summary>
    /// Gil and Fay share a score and differ in time, so the second order column decides between
    /// them. In the second case ascending score puts Eli first, and descending time puts Fay's
    /// 3,000 before Gil's 2,900. Directions are also accepted in capitals.
    /// </summary>
    [SkippableTheory]
    [InlineData("?filter=Dificulty,eq,2&order=Time", new[] { "Gil", "Fay", "Eli" })]
    [InlineData("?filter=Dificulty,eq,2&order[]=Score&order[]=Time,desc", new[] { "Eli", "Fay", "Gil" })]
    [InlineData("?filter=Dificulty,eq,2&order[]=Time,ASC&order[]=Score,DESC", new[] { "Gil", "Fay", "Eli" })]
    [InlineData("?filter=Dificulty,eq,2", new[] { "Gil", "Fay", "Eli" })]
    public async Task Order_FollowsTheColumnsGiven_AscendingUnlessSaid(string query, string[] expected)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        await host.AddAllAsync(Mixed);

        // Without an order the leaderboard's own order holds: best score, then quicker time.
        var rows = await host.RowsAsync(query);

        Assert.Equal(expected, rows.Select(r => r.User));
    }

    /// <summary>
    /// The expected values fit a Time in hundredths of a second: Bea's 900 in 4,500 is 900 / 45 =
    /// 20, just inside ge,20, while Eli's 500 / 31 is about 16. The nis filter keeps all nine rows
    /// and is keeps none, so the ratio is never null here. Dora's negative score gives the only
    /// negative ratio.
    /// </summary>
    [SkippableTheory]
    [InlineData("?filter=ratio,nis", new[] { "Hugo", "Gil", "Fay", "Bea", "Eli", "Ana", "Caio", "Ines", "Dora" })]
    [InlineData("?filter=ratio,ge,20", new[] { "Hugo", "Gil", "Fay", "Bea" })]
    [InlineData("?filter=ratio,lt,0", new[] { "Dora" })]
    [InlineData("?filter=ratio,is", new string[0])]
    public async Task Ratio_IsScorePerSecond_ForEveryRow(string query, string[] expected)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        await host.AddAllAsync(Mixed);

        var rows = await host.RowsAsync(query + "&order[]=ratio,desc&order[]=user");

        Assert.Equal(expected, rows.Select(r => r.User));
    }

    [SkippableFact]
    public async Task TextFilter_MatchesWholeValues_CommasIncluded()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        // The second name is the part before the comma of the first. Splitting the filter at each
        // comma would match that row instead.
        await host.AddAllAsync([new("Lima, Ana", "X", "Peru", 10, 10, 1), new("Lima", "X", "Peru", 20, 10, 1)]);

        var rows = await host.RowsAsync("?filter=user,eq," + Uri.EscapeDataString("Lima, Ana"));

        Assert.Equal(["Lima, Ana"], rows.Select(r => r.User));
    }

    [SkippableFact]
    public async Task TwoCopies_ShareOneStore()
    {
        // Each copy keeps the lists in memory; what one copy stores, it lists at once, and the other
        // soon after (told by the store's change feed; the scale-out tests hold it to a second).
        await using var storage = await TestStorage.CreateAsync(Backend);
        await using var first = await ServiceHost.StartAsync(storage);
        await using var second = await ServiceHost.StartAsync(storage);
        var query = string.Format(ServiceHost.ClientQuery, 3);
        // Reading the empty list on both copies first means that later rows have to reach lists
        // already in memory, not ones loaded afresh.
        Assert.Empty(await first.RowsAsync(query));
        Assert.Empty(await second.RowsAsync(query));

        await first.AddAsync(new Row("Ana", "UFRJ", "Brasil", 900, 6_000, 3));
        await second.AddAsync(new Row("Bea", "USP", "Brasil", 950, 6_000, 3));

        // Right after the posts, a copy is only required to show its own row; the other row may
        // still be on its way.
        Assert.Contains("Ana", (await first.RowsAsync(query)).Select(r => r.User));
        Assert.Contains("Bea", (await second.RowsAsync(query)).Select(r => r.User));
        // Polls for up to five seconds until the copy lists both rows in ranked order, 950 before
        // 900.
        Assert.Equal(["Bea", "Ana"], await Listing.WithinAsync(TimeSpan.FromSeconds(5), first, query, ["Bea", "Ana"]));
        Assert.Equal(["Bea", "Ana"], await Listing.WithinAsync(TimeSpan.FromSeconds(5), second, query, ["Bea", "Ana"]));
    }

    /// <summary>
    /// Each query breaks one rule: unknown or wrongly cased parameters, repeated or unsupported
    /// values, unknown columns and operators, missing or extra parts, and values of the wrong type.
    /// Some put SQL where a column name or value belongs. The last two repeat one filter nine times
    /// and one order five times, so it is their number that is refused.
    /// </summary>
    public static TheoryData<string> BadQueries() =>
    [
        "?foo=1",
        "?Filter=Score,eq,1",
        "?page=1,10",
        "?transform=0",
        "?transform=1&transform=1",
        "?filter=",
        "?filter=Score",
        "?filter=Nope,eq,1",
        "?filter=Score,like,1",
        "?filter=Score,eq",
        "?filter=Score,eq,abc",
        "?filter=Score,eq,1.5",
        "?filter=Score,eq,99999999999999999999",
        "?filter=Dificulty,eq,1 OR 1=1",
        "?filter=ratio,nis,1",
        "?filter=ratio,gt,NaN",
        "?filter=user,gt,a",
        "?filter=" + Uri.EscapeDataString("Score;DROP TABLE leaderboard;--") + ",eq,1",
        "?order[]=Score,down",
        "?order[]=Score,desc,1",
        "?order=Nope",
        "?order[]=" + Uri.EscapeDataString("Score desc; DROP TABLE leaderboard;--"),
        "?order[]=" + Uri.EscapeDataString("(SELECT 1)"),
        "?" + string.Join('&', Enumerable.Repeat("filter=Score,gt,0", 9)),
        "?" + string.Join('&', Enumerable.Repeat("order[]=Score", 5)),
    ];

    [SkippableTheory]
    [MemberData(nameof(BadQueries))]
    public async Task BadQuery_Answers400WithJsonError_AndLeavesTheTable(string query)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        await host.AddAllAsync(Mixed);

        using var reply = await host.GetAsync(query);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        await ServiceHost.ErrorFieldAsync(reply);
        // Counting the rows afterwards shows that no refused query, including those holding SQL,
        // removed or added any.
        Assert.Equal(Mixed.Length, (await host.AllRowsAsync()).Count);
    }
}

public sealed class SqliteQueryTests : QueryTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresQueryTests : QueryTests
{
    protected override Backend Backend => Backend.Postgres;
}
