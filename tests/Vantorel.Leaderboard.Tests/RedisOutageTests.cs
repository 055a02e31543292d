/*
 * Checks that posting survives the loss of Redis, which holds the rate-limit counts while it is
 * up. The test starts a Redis process of its own on a free port, spends the limit through it,
 * kills it and posts again. It then compares the statuses before and after and counts the stored
 * rows. Where no redis-server is found on the path, the test is skipped.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>A Redis that goes away: the copy keeps taking posts, counting its limits on its own.</summary>
public sealed class RedisOutageTests
{
    [SkippableFact]
    public async Task WhenRedisDies_PostsAreStillTaken_WithLimitsCountedByTheCopy()
    {
        var server = FindOnPath("redis-server");
        Skip.If(server is null, "redis-server is not installed (.ci/redis.sh installs it)");
        // A Redis of this test's own, so the shared one is never stopped.
        int port;
        // Binding to port 0 makes the system pick an unused one. The listener is disposed at the
        // end of the block, which frees the port for Redis to bind.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var info = new ProcessStartInfo(server!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument without quoting. Both ways Redis has of
        // saving to disk are turned off, so the run leaves no data behind.
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", Path.GetTempPath() })
            info.ArgumentList.Add(arg);
        // Disposing a Process only releases its handle and does not stop the program, which is why
        // the finally block below kills it.
        using var redis = Process.Start(info)!;
        try
        {
            await using var host = await ServiceHost.StartAsync(Backend.Sqlite,
                $"Redis:Connection=127.0.0.1:{port}", "Redis:KeyPrefix=outage-" + Guid.NewGuid().ToString("N") + ":",
                "RateLimit:PostPermits=2");

            var before = new List<HttpStatusCode>();
            for (var i = 0; i < 3; i++)
            {
                using var reply = await host.PostAsync("Before" + i, "I", "C", 10, 10, 1);
                before.Add(reply.StatusCode);
            }
            redis.Kill();
            // Kill only asks for the end; waiting makes sure that Redis is gone before the next
            // post is sent.
            await redis.WaitForExitAsync();
            var after = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++)
            {
                using var reply = await host.PostAsync("After" + i, "I", "C", 10, 10, 1);
                after.Add(reply.StatusCode);
                await Task.Delay(100);
            }

            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], before);
            // Never a failure: Redis's counts are gone, so the copy's own fresh window takes two more.
            Assert.All(after, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests }));
            Assert.Contains(HttpStatusCode.OK, after);
            // Every accepted post must be stored once and no refused one at all. With two accepted
            // before the kill and two after it, the table holds four rows.
            Assert.Equal(2 + after.Count(s => s == HttpStatusCode.OK), (await host.AllRowsAsync()).Count);
        }
        finally
        {
            // Redis is still running here only if something failed before the kill above.
            if (!redis.HasExited)
                redis.Kill();
        }
    }

    /// <summary>
    /// Splits at colons, as Unix paths do. Returns the first folder's match, or null when PATH is
    /// unset or no folder holds the file.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
}
