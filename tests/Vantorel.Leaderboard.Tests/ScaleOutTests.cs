using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Npgsql;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>
/// Three copies of the service, each its own process, on one PostgreSQL behind one address, as in a
/// real deployment: shared rate limits (Redis), lists that follow each other's posts, and a copy
/// killed under load without losing a post.
/// </summary>
public abstract class ScaleOutTests
{
    public const string RedisVariable = "VANTOREL_TEST_REDIS";

    /// <summary>Whether the copies share Redis, or only PostgreSQL (LISTEN/NOTIFY).</summary>
    protected abstract bool WithRedis { get; }

    protected sealed class Deployment : IAsyncDisposable
    {
        public required TestStorage Storage { get; init; }
        public required List<ServiceProcess> Copies { get; init; }
        public required LoopbackBalancer Balancer { get; init; }
        public required string Schema { get; init; }

        public async ValueTask DisposeAsync()
        {
            await Balancer.DisposeAsync();
            foreach (var copy in Copies)
                await copy.DisposeAsync();
            await Storage.DisposeAsync();
        }
    }

    protected async Task<Deployment> StartAsync(params string[] settings)
    {
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        Skip.If(WithRedis && string.IsNullOrWhiteSpace(redis),
            $"{RedisVariable} is not set: no Redis to test against (CI sets it from .ci/redis.sh)");
        var storage = await TestStorage.CreateAsync(Backend.Postgres);
        // Keys and channels of this test only, so tests sharing the Redis never count together.
        string[] shared = WithRedis
            ? [.. storage.Settings, "--Redis:Connection=" + redis, "--Redis:KeyPrefix=test-" + Guid.NewGuid().ToString("N") + ":"]
            : storage.Settings;
        var copies = new List<ServiceProcess>();
        try
        {
            foreach (var task in Enumerable.Range(0, 3).Select(_ => ServiceProcess.StartAsync([.. shared,
                         "--RateLimit:QueryPermits=100000", "--RateLimit:PostPermits=100000", .. settings.Select(s => "--" + s)])).ToList())
                copies.Add(await task);
        }
        catch
        {
            foreach (var copy in copies)
                await copy.DisposeAsync();
            await storage.DisposeAsync();
            throw;
        }
        var schema = new NpgsqlConnectionStringBuilder(storage.Settings[0]["--Storage:Postgres=".Length..]).SearchPath!;
        return new Deployment
        {
            Storage = storage, Copies = copies, Schema = schema,
            Balancer = new LoopbackBalancer(copies.Select(c => c.Address!).ToList()),
        };
    }

    protected static HttpClient Client() => new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>A post on a connection of its own, so the balancer deals it to the next copy.</summary>
    protected static HttpRequestMessage Post(Uri endpoint, string user, int score, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new FormUrlEncodedContent(ServiceHost.Form(user, "UFRJ", "Brasil",
                score.ToString(System.Globalization.CultureInfo.InvariantCulture), "6000", "2")),
        };
        request.Headers.ConnectionClose = true;
        if (key is not null)
            request.Headers.Add("Idempotency-Key", key);
        return request;
    }

    static async Task<List<string>> UsersAsync(HttpClient http, Uri endpoint, int dificulty)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, endpoint + string.Format(ServiceHost.ClientQuery, dificulty));
        request.Headers.ConnectionClose = true;
        using var reply = await http.SendAsync(request);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{(int)reply.StatusCode} {body}");
        return ServiceHost.ParseRows(body).Select(r => r.User).ToList();
    }

    [SkippableFact]
    public async Task APostOnOneCopy_IsListedByTheOthers_WithinASecond()
    {
        await using var deployment = await StartAsync();
        using var http = Client();
        var copies = deployment.Copies;
        // Every copy keeps the list in memory from here on.
        foreach (var copy in copies)
            Assert.Empty(await UsersAsync(http, copy.Endpoint, 2));

        var expected = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            var user = "P" + round;
            using (var reply = await http.SendAsync(Post(copies[round].Endpoint, user, 1_000 - round)))
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            expected.Add(user);

            // The copy that took it lists it at once; the others within a second.
            Assert.Equal(expected, await UsersAsync(http, copies[round].Endpoint, 2));
            foreach (var other in copies.Where((_, i) => i != round))
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                List<string> seen;
                while (!(seen = await UsersAsync(http, other.Endpoint, 2)).SequenceEqual(expected) && waited.Elapsed < TimeSpan.FromSeconds(1))
                    await Task.Delay(10);
                Assert.Equal(expected, seen);
            }
        }
    }

    [SkippableFact]
    public async Task ARepeatOfAPostStoredByACopyThatDiedUnheard_IsListedByEveryCopy()
    {
        await using var deployment = await StartAsync();
        using var http = Client();
        foreach (var copy in deployment.Copies)
            Assert.Empty(await UsersAsync(http, copy.Endpoint, 2));
        // As a copy killed between its commit and its message would leave it: stored, told to no one.
        long stored;
        await using (var db = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(
                         Environment.GetEnvironmentVariable(TestStorage.PostgresVariable)) { SearchPath = deployment.Schema }.ConnectionString))
        {
            await db.OpenAsync();
            await using var insert = new NpgsqlCommand(
                "INSERT INTO \"leaderboard\" (\"user\", \"institute\", \"country\", \"score\", \"time\", \"dificulty\", \"ratio\", \"idempotency_key\") " +
                "VALUES ('Lost', 'UFRJ', 'Brasil', 5000, 6000, 2, 83.3, 'result-lost') RETURNING \"id\"", db);
            stored = (long)(await insert.ExecuteScalarAsync())!;
        }

        // The game sends it again with its key; one copy answers the first id.
        using (var reply = await http.SendAsync(Post(deployment.Copies[0].Endpoint, "Lost", 5000, "result-lost")))
        {
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal(stored, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64());
        }

        foreach (var copy in deployment.Copies)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            List<string> seen;
            while ((seen = await UsersAsync(http, copy.Endpoint, 2)).Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(1))
                await Task.Delay(10);
            Assert.Equal(["Lost"], seen);
        }
    }

    [SkippableFact]
    public async Task KillingACopyUnderLoad_LosesNoPost_AndStoresEachOnce()
    {
        await using var deployment = await StartAsync();
        using var http = Client();
        const int posts = 240;
        var answers = new ConcurrentDictionary<string, long>();
        var failures = 0;
        var sent = 0;
        var killed = deployment.Copies[1];

        async Task PosterAsync(int poster)
        {
            int n;
            while ((n = Interlocked.Increment(ref sent)) <= posts)
            {
                if (n == posts / 3)
                    await killed.KillAsync();
                // As the game does: one key per result, the same key on every try until one is answered.
                var key = $"result-{n}";
                for (var attempt = 0; ; attempt++)
                {
                    Assert.True(attempt < 50, $"post {n} never answered");
                    try
                    {
                        using var reply = await http.SendAsync(Post(deployment.Balancer.Endpoint, "U" + n, n, key));
                        var body = await reply.Content.ReadAsStringAsync();
                        if (reply.StatusCode == HttpStatusCode.OK)
                        {
                            answers[key] = JsonDocument.Parse(body).RootElement.GetProperty("id").GetInt64();
                            break;
                        }
                        Assert.True((int)reply.StatusCode >= 500, $"post {n}: {(int)reply.StatusCode} {body}");
                    }
                    catch (HttpRequestException)
                    {
                        // The copy died with the request; the answer, if any, was lost on the way.
                    }
                    Interlocked.Increment(ref failures);
                    await Task.Delay(20);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, 12).Select(p => Task.Run(() => PosterAsync(p))));

        var stored = new Dictionary<string, long>();
        await using (var db = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(
                         Environment.GetEnvironmentVariable(TestStorage.PostgresVariable)) { SearchPath = deployment.Schema }.ConnectionString))
        {
            await db.OpenAsync();
            await using var select = new NpgsqlCommand("SELECT \"idempotency_key\", \"id\" FROM \"leaderboard\"", db);
            await using var reader = await select.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                stored.Add(reader.GetString(0), reader.GetInt64(1));
        }
        // The killed copy had taken its share before it died.
        Assert.True(deployment.Balancer.Connections[1] >= 10, $"dealt {string.Join(",", deployment.Balancer.Connections)}");
        // Every post answered, each stored exactly once (Add throws on a second row of a key), under the id it was told.
        Assert.Equal(posts, answers.Count);
        Assert.Equal(answers.OrderBy(a => a.Key), stored.OrderBy(s => s.Key));
        // The surviving copies list the best of them.
        var best = answers.Keys.Select(k => int.Parse(k["result-".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .OrderByDescending(n => n).Take(3).Select(n => "U" + n);
        Assert.Equal(best, (await UsersAsync(http, deployment.Copies[0].Endpoint, 2)).Take(3));
        Assert.Equal(best, (await UsersAsync(http, deployment.Copies[2].Endpoint, 2)).Take(3));
    }
}

public sealed class RedisScaleOutTests : ScaleOutTests
{
    protected override bool WithRedis => true;

    [SkippableFact]
    public async Task RateLimits_HoldAcrossTheCopies()
    {
        await using var deployment = await StartAsync("RateLimit:PostPermits=4", "RateLimit:QueryPermits=6");
        using var http = Client();

        var posts = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
        {
            using var reply = await http.SendAsync(Post(deployment.Balancer.Endpoint, "P" + i, i));
            posts.Add(reply.StatusCode);
        }
        var queries = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, deployment.Balancer.Endpoint + string.Format(ServiceHost.ClientQuery, 2));
            request.Headers.ConnectionClose = true;
            using var reply = await http.SendAsync(request);
            queries.Add(reply.StatusCode);
        }

        // Dealt round the three copies, yet the client got the permits of one service, not three times them.
        Assert.All(deployment.Balancer.Connections, c => Assert.Equal(8, c));
        Assert.Equal(4, posts.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(8, posts.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal(6, queries.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(6, queries.Count(s => s == HttpStatusCode.TooManyRequests));
    }
}

public sealed class PostgresScaleOutTests : ScaleOutTests
{
    protected override bool WithRedis => false;
}
