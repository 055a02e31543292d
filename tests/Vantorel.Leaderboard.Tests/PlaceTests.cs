/*
 * Checks the place the service reports for a player's own rows, counted among the rows of one
 * difficulty and not just those a capped reply holds. A test starts a host on the backend its
 * concrete subclass picks, posts the shared board in order, then asks through Own and PlacesAsync
 * and compares score and place pairs. The posting order matters, because a full tie on score and
 * time is settled by which row came first.
 */
using System.Text.Json;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>
/// The player's own rows and places beyond the rows a reply holds: the game's query with eq filters
/// on the three names, which a peer returning every row also answers (without places).
/// </summary>
public abstract class PlaceTests
{
    protected abstract Backend Backend { get; }

    /// <summary>
    /// Placeholder 0 takes the difficulty and 1 to 3 take the user, institute and country. The
    /// names must be escaped before they go in, which Own does.
    /// </summary>
    public const string OwnQuery =
        "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&filter=user,eq,{1}&filter=institute,eq,{2}" +
        "&filter=country,eq,{3}&order[]=Score,desc&order[]=Time";

    // Posted in this order: the tie at 800 in 100 goes to the earlier entry.
    static readonly Row[] Board =
    [
        new("P1", "I", "C", 1_000, 100, 2),
        new("Ana", "USP", "Brasil", 990, 10, 2),      // another institute: not the player
        new("P2", "I", "C", 950, 100, 2),
        new("P3", "I", "C", 900, 100, 2),
        new("P4", "I", "C", 900, 200, 2),
        new("Ana", "UFRJ", "Brasil", 800, 100, 2),
        new("Tie", "I", "C", 800, 100, 2),
        new("Ana", "UFRJ", "Brasil", 700, 50, 2),
        new("Ana", "UFRJ", "Brasil", 5_000, 1, 1),    // another difficulty
    ];

    /// <summary>
    /// Escaping keeps a space, an ampersand or an accented letter in a name from changing how the
    /// query string splits.
    /// </summary>
    static string Own(int dificulty, string user, string institute, string country) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, OwnQuery, dificulty,
            Uri.EscapeDataString(user), Uri.EscapeDataString(institute), Uri.EscapeDataString(country));

    /// <summary>
    /// Needs a reply whose rows carry a place, since GetProperty throws when it is missing. The
    /// pairs keep the order of the reply, so callers test ranking and places together.
    /// </summary>
    static async Task<List<(int Score, long Place)>> PlacesAsync(ServiceHost host, string query)
    {
        using var reply = await host.GetAsync(query);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == System.Net.HttpStatusCode.OK, $"{(int)reply.StatusCode} {body}");
        // Called for its checks on the body; the rows it returns are not used, as the places are
        // read from the JSON below.
        ServiceHost.ParseRows(body);
        using var json = JsonDocument.Parse(body);
        return json.RootElement.GetProperty("Leaderboard").EnumerateArray()
            .Select(r => (r.GetProperty("Score").GetInt32(), r.GetProperty("place").GetInt64())).ToList();
    }

    /// <summary>
    /// The 800 row has 1000, 990, 950 and two rows of 900 ahead of it, so it is 6th. The tie at 800
    /// takes 7th and leaves 8th for the 700 row. The 5000 row belongs to another difficulty and
    /// counts nowhere here.
    /// </summary>
    [SkippableFact]
    public async Task OwnRows_ComeBestFirst_WithTheirPlaceAmongAllRows()
    {
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=3");
        await host.AddAllAsync(Board);

        var places = await PlacesAsync(host, Own(2, "Ana", "UFRJ", "Brasil"));
        var top = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 2));

        Assert.Equal([(800, 6L), (700, 8L)], places);
        // The top rows hold none of them: only the own query tells the place.
        Assert.Equal(["P1", "Ana", "P2"], top.Select(r => r.User));
        Assert.DoesNotContain(top, r => r.Institute == "UFRJ");
    }

    [SkippableFact]
    public async Task Place_IsTheRowsIndex_InTheListAPeerReturnsWhole()
    {
        // The cap is far above the size of the board, so the whole ranking fits in one reply and
        // can be counted.
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=1000");
        await host.AddAllAsync(Board);

        var whole = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 2));
        var places = await PlacesAsync(host, Own(2, "Ana", "UFRJ", "Brasil"));

        // What a client finds by counting in a reply of every row is what the service says.
        var counted = whole.Select((r, i) => (r, Place: i + 1L))
            .Where(x => x.r.User == "Ana" && x.r.Institute == "UFRJ").Select(x => (x.r.Score, x.Place));
        Assert.Equal(counted, places);
    }

    /// <summary>
    /// The cases cover another difficulty, another institute with the same name, a change of letter
    /// case, and a difficulty with no rows. The last two expect an empty list and not an error.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, "Ana", "UFRJ", "Brasil", new[] { 5_000 }, new long[] { 1 })]
    [InlineData(2, "Ana", "USP", "Brasil", new[] { 990 }, new long[] { 2 })]
    [InlineData(2, "ana", "UFRJ", "Brasil", new int[0], new long[0])]
    [InlineData(3, "Ana", "UFRJ", "Brasil", new int[0], new long[0])]
    public async Task OwnRows_MatchTheThreeNamesExactly_InTheDifficultyAsked(int dificulty, string user,
        string institute, string country, int[] scores, long[] placesExpected)
    {
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=3");
        await host.AddAllAsync(Board);

        var places = await PlacesAsync(host, Own(dificulty, user, institute, country));

        Assert.Equal(scores.Zip(placesExpected), places);
    }

    [SkippableFact]
    public async Task APostJustAnswered_MovesThePlacesAtOnce()
    {
        await using var host = await ServiceHost.StartAsync(Backend, "MaxRows=3");
        await host.AddAllAsync(Board);
        // The result is dropped on purpose: the places have been worked out once before the post,
        // so an answer kept from then would show up as 6 and 8 below.
        await PlacesAsync(host, Own(2, "Ana", "UFRJ", "Brasil"));

        await host.AddAsync(new Row("New", "I", "C", 850, 1, 2));

        // The new 850 ranks above both rows, so 6 becomes 7 and 8 becomes 9.
        Assert.Equal([(800, 7L), (700, 9L)], await PlacesAsync(host, Own(2, "Ana", "UFRJ", "Brasil")));
    }
}

public sealed class SqlitePlaceTests : PlaceTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresPlaceTests : PlaceTests
{
    protected override Backend Backend => Backend.Postgres;
}
