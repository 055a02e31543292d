/*
 * Checks that repeating a post with the same Idempotency-Key neither stores a second row nor
 * changes the answer. The tests live in an abstract class and run once for each storage backend
 * through the two sealed classes at the end. Each test starts a host on its backend, builds
 * requests with Post, sends them mostly through SendAsync, and compares the replies with the rows
 * in the table. The cases cover repeats in sequence and at once, a restart, a key reused for other
 * data, and malformed keys.
 */
using System.Net;
using System.Text.Json;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>A post with an Idempotency-Key is stored once; a repeat gets the first answer.</summary>
public abstract class IdempotencyTests
{
    protected abstract Backend Backend { get; }

    /// <summary>
    /// Everything but the user and score is fixed, so two calls with the same arguments make equal
    /// posts. A null key leaves the header out altogether, which differs from an empty key.
    /// </summary>
    static HttpRequestMessage Post(ServiceHost host, string? key, string user = "Ana", string score = "900",
        IEnumerable<string>? moreKeys = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, host.Endpoint)
        {
            Content = new FormUrlEncodedContent(ServiceHost.Form(user, "UFRJ", "Brasil", score, "6000", "2")),
        };
        if (key is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", [key, .. moreKeys ?? []]);
        return request;
    }

    /// <summary>
    /// Disposes of the request and the reply and returns plain values, so two answers can be
    /// compared with one Equal on both status and body.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body)> SendAsync(ServiceHost host, HttpRequestMessage request)
    {
        using (request)
        using (var reply = await host.Http.SendAsync(request))
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Repeats_GetTheFirstAnswer_AndStoreOneRow()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        var key = Guid.NewGuid().ToString();

        var first = await SendAsync(host, Post(host, key));
        var second = await SendAsync(host, Post(host, key));
        // The quoted form of the header names the same key.
        var quoted = await SendAsync(host, Post(host, "\"" + key + "\""));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(first, second);
        Assert.Equal(first, quoted);
        Assert.Single(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task RepeatsAtOnce_StoreOneRow_AndAllGetItsId()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        var key = Guid.NewGuid().ToString("N");

        // All 24 posts are started before any is awaited, so several can arrive before the first
        // is stored; a plain look-up followed by an insert could then store more than one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => SendAsync(host, Post(host, key))));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Single(replies.Select(r => r.Body).Distinct());
        Assert.Single(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task AMixedGroupAtOnce_GivesEachPostItsOwnAnswer()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        // Committed together in few groups: equal posts without a key, posts with keys of their own,
        // and one key sent ten times.
        var plain = Enumerable.Range(0, 20).Select(_ => SendAsync(host, Post(host, null, "Same")));
        var keyed = Enumerable.Range(0, 10).Select(i => SendAsync(host, Post(host, "own-" + i, "Own" + i)));
        var repeated = Enumerable.Range(0, 10).Select(_ => SendAsync(host, Post(host, "once", "Once")));
        // The three queries are lazy, so the posts start only when WhenAll runs through them.
        // Replies keep that order: 0 to 19 are plain, 20 to 29 have their own keys and 30 to 39
        // share one.
        var replies = await Task.WhenAll(plain.Concat(keyed).Concat(repeated));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        var ids = replies.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("id").GetInt64()).ToList();
        // The first 30 posts must each get an id of their own, and the last ten must share one id
        // that none of the others has.
        Assert.Equal(30, ids.Take(30).Distinct().Count());
        Assert.Single(ids.Skip(30).Distinct());
        Assert.DoesNotContain(ids[30], ids.Take(30));
        var rows = await host.AllRowsAsync();
        // 20 plain + 10 with their own keys + 1 for the repeated key = 31.
        Assert.Equal(31, rows.Count);
        Assert.Equal(20, rows.Count(r => r.User == "Same"));
    }

    [SkippableFact]
    public async Task KeysOutliveTheCopy_ThatStoredThem()
    {
        // The storage is created apart from the hosts, so it remains when the first one is
        // disposed of. That happens before the second starts, so the second can know the key only
        // from what was stored.
        await using var storage = await TestStorage.CreateAsync(Backend);
        var key = Guid.NewGuid().ToString();
        (HttpStatusCode, string) first;
        await using (var before = await ServiceHost.StartAsync(storage))
            first = await SendAsync(before, Post(before, key));
        await using var after = await ServiceHost.StartAsync(storage);

        Assert.Equal(first, await SendAsync(after, Post(after, key)));
        Assert.Single(await after.AllRowsAsync());
    }

    [SkippableFact]
    public async Task PostsWithoutAKey_OrWithOtherKeys_AreEachStored()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        await SendAsync(host, Post(host, null));
        await SendAsync(host, Post(host, null));
        // Keys are case-sensitive: a and A count as two. With the two posts without a key, which
        // are equal but never merged, that makes 4 rows.
        await SendAsync(host, Post(host, "a"));
        await SendAsync(host, Post(host, "A"));

        Assert.Equal(4, (await host.AllRowsAsync()).Count);
    }

    [SkippableFact]
    public async Task AKeyUsedForAnotherResult_Answers422_AndStoresNothingMore()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        var first = await SendAsync(host, Post(host, "game-1", score: "900"));
        // Same key, different score: the first answer would be wrong for this result, so it must
        // be refused and not treated as a repeat.
        using var other = await host.Http.SendAsync(Post(host, "game-1", score: "950"));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal((HttpStatusCode)422, other.StatusCode);
        Assert.Equal("Idempotency-Key", await ServiceHost.ErrorFieldAsync(other));
        Assert.Equal([900], (await host.AllRowsAsync()).Select(r => r.Score));
    }

    [SkippableFact]
    public async Task ARefusedPost_IsNotRemembered_SoItsKeyCanBeUsedAgain()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        // The score is not a number, so the post is refused before its key is bound to any data;
        // the next post uses the same key with a valid score and must be stored.
        var refused = await SendAsync(host, Post(host, "game-2", score: "abc"));
        var taken = await SendAsync(host, Post(host, "game-2"));

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal(HttpStatusCode.OK, taken.Status);
        Assert.True(JsonDocument.Parse(taken.Body).RootElement.GetProperty("id").GetInt64() > 0);
    }

    /// <summary>
    /// In order: empty, empty within quotes, an inner space, a comma, a control character, a
    /// semicolon, 129 characters, and two values for the one header.
    /// </summary>
    public static TheoryData<string, string[]> BadKeys() => new()
    {
        { "", [] },
        { "\"\"", [] },
        { "two words", [] },
        { "a,b", [] },
        { "a\u0001b", [] },
        { "semi;colon", [] },
        { new string('k', 129), [] },
        { "first", ["second"] },
    };

    [SkippableTheory]
    [MemberData(nameof(BadKeys))]
    public async Task MalformedKey_Answers400NamingTheHeader_AndStoresNothing(string key, string[] more)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.Http.SendAsync(Post(host, key, moreKeys: more));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("Idempotency-Key", await ServiceHost.ErrorFieldAsync(reply));
        Assert.Empty(await host.AllRowsAsync());
    }

    /// <summary>
    /// Together the rows cover letters, digits and the marks - : . _ + / and =, so narrowing the
    /// accepted characters would fail here.
    /// </summary>
    [SkippableTheory]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData("01J9ZQ4X8Y7W6V5T4S3R2Q1P0N")]
    [InlineData("k:2026-12-25.1_a+b/c=")]
    public async Task KeysOfTheUsualShapes_AreAccepted(string key)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        var reply = await SendAsync(host, Post(host, key));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
    }
}

/// <summary>
/// Holds no tests of its own: xUnit runs the inherited ones with this backend, so a test added to
/// the base class runs on both.
/// </summary>
public sealed class SqliteIdempotencyTests : IdempotencyTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresIdempotencyTests : IdempotencyTests
{
    protected override Backend Backend => Backend.Postgres;
}
