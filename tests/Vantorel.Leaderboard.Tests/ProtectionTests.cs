/*
 * Covers what surrounds the leaderboard's own work: unknown paths, refused methods, request limits
 * per client, forwarded addresses and the health check. The rate-limit tests set a very small
 * number of permits when the host starts, send one request more than that or several, and compare
 * the list of statuses in order. This works only because the requests are sent one after another
 * and each test starts its own host. Concrete classes at the end choose the backend.
 */
using System.Net;
using System.Text.Json;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>Paths, methods, rate limits and proxies: the edges of the service.</summary>
public abstract class ProtectionTests
{
    protected abstract Backend Backend { get; }

    /// <summary>
    /// Several paths are near misses of the real one, with a further segment or an extension added,
    /// so matching by prefix would fail here.
    /// </summary>
    [SkippableTheory]
    [InlineData("/")]
    [InlineData("/api.php")]
    [InlineData("/api.php/Ranking")]
    [InlineData("/api.php/Leaderboard/1")]
    [InlineData("/favicon.ico")]
    [InlineData("/api.php/Leaderboard.json")]
    public async Task UnknownPath_AnswersPlainNotFound(string path)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        // The whole body is compared, so a wrapped or JSON form of the same message would fail.
        Assert.Equal("Not found", await reply.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    public async Task OtherMethod_Answers405_NamingTheAllowedOnes(string method)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), host.Endpoint));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, reply.StatusCode);
        // HttpClient files Allow under the content headers. The methods are sorted first, so the
        // order in which the service lists them does not matter.
        Assert.Equal(["GET", "HEAD", "POST"], reply.Content.Headers.Allow.Order());
        await ServiceHost.ErrorFieldAsync(reply);
    }

    [SkippableFact]
    public async Task PostsPastTheLimit_Answer429WithRetryAfter_AndStoreNothing()
    {
        await using var host = await ServiceHost.StartAsync(Backend, "RateLimit:PostPermits=2");

        var statuses = new List<HttpStatusCode>();
        // With two permits, posts 0 and 1 are stored and posts 2 and 3 are refused. The fourth
        // shows that the limit still holds after the first refusal.
        for (var i = 0; i < 4; i++)
        {
            using var reply = await host.PostAsync($"P{i}", "I", "C", 10, 10, 1);
            statuses.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // A comparison with null is false, so a missing header fails here just as a zero
                // delay does.
                Assert.True(reply.Headers.RetryAfter?.Delta > TimeSpan.Zero, "429 without Retry-After");
                await ServiceHost.ErrorFieldAsync(reply);
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // Queries count apart from posts, so the leaderboard still answers.
        Assert.Equal(["P0", "P1"], (await host.AllRowsAsync()).Select(r => r.User).Order());
    }

    [SkippableFact]
    public async Task QueriesPastTheLimit_Answer429()
    {
        await using var host = await ServiceHost.StartAsync(Backend, "RateLimit:QueryPermits=3");

        var statuses = new List<HttpStatusCode>();
        for (var i = 1; i <= 4; i++)
        {
            // The difficulties asked for are 2, 3, 1 and 2 again. Three permits are used up across
            // different lists, so the count belongs to the client and not to a list, and the
            // fourth is refused although that list was answered before.
            using var reply = await host.QueryAsClientAsync(i % 3 + 1);
            statuses.Add(reply.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // Asked after the query limit is spent, to show that the health check does not draw on it.
        using var health = await host.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    /// <summary>
    /// With one permit, three posts naming different clients are one client when the header is
    /// ignored, so the third gets 429. When the proxy is known, each has a window of its own and
    /// the third gets 200.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    [InlineData(true, HttpStatusCode.OK)]
    public async Task ForwardedFor_IsBelievedOnlyFromAKnownProxy(bool loopbackIsKnownProxy, HttpStatusCode third)
    {
        // The test's own connection comes from loopback, so listing that address makes the test
        // client itself the known proxy.
        string[] settings = loopbackIsKnownProxy
            ? ["RateLimit:PostPermits=1", "ForwardedHeaders:KnownProxies=127.0.0.1"]
            : ["RateLimit:PostPermits=1"];
        await using var host = await ServiceHost.StartAsync(Backend, settings);

        var statuses = new List<HttpStatusCode>();
        foreach (var client in new[] { "198.51.100.1", "198.51.100.2", "198.51.100.3" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, host.Endpoint)
            {
                Content = new FormUrlEncodedContent(ServiceHost.Form("Ana", "I", "C", "1", "1", "1")),
            };
            request.Headers.Add("X-Forwarded-For", client);
            using var reply = await host.Http.SendAsync(request);
            statuses.Add(reply.StatusCode);
        }

        // Each forwarded address is its own client only when the header comes from a trusted proxy.
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Equal(third, statuses[2]);
    }

    [SkippableFact]
    public async Task Health_AnswersJsonWhenTheStoreIsReachable()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.Http.GetAsync("/health");
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The status is read from the JSON as well, so a 200 with some other body does not pass.
        Assert.Equal("healthy", json.RootElement.GetProperty("status").GetString());
    }
}

public sealed class SqliteProtectionTests : ProtectionTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresProtectionTests : ProtectionTests
{
    protected override Backend Backend => Backend.Postgres;
}
