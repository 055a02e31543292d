/*
 * Loads the service with one closed loop per client and turns the timings into a judged table row.
 * RunAsync opens the connections, starts the loops and steers them with two flags: measuring
 * decides whether a latency is kept, stopping ends a loop after the request in hand. Each loop
 * fills its own lists, which are read only once all loops have ended. After a post scenario the
 * acknowledged ids are compared with the stored ones, and ScenarioResult sets the figures against
 * the goals.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantorel.Leaderboard.Load;

public enum Operation { Query, Post }

public sealed record Scenario(Operation Operation, int Clients);

/// <summary>Runs one scenario: every connection in a closed loop, first unmeasured, then measured.</summary>
public static class Driver
{
    public static async Task<ScenarioResult> RunAsync(Target target, Backend backend, Scenario scenario, BenchOptions options)
    {
        var queries = target.Queries();
        // One past the highest stored id, or 1 for an empty table. It is read before any loop
        // starts, so the lookup at the end fetches only rows added since.
        var firstId = (await target.StoredIdsAsync(0)).DefaultIfEmpty(0).Max() + 1;
        var connections = new RawConnection[scenario.Clients];
        for (var i = 0; i < connections.Length; i++)
            connections[i] = await RawConnection.OpenAsync(target.EndPoint, CancellationToken.None);

        // These three are captured by all the loops and so shared between threads, hence the
        // Volatile and Interlocked calls around them.
        var measuring = 0;
        var stopping = 0;
        var failures = 0;
        var acknowledged = new List<long>[scenario.Clients];
        var latencies = new List<long>[scenario.Clients];
        var loops = Enumerable.Range(0, scenario.Clients).Select(c => Task.Run(async () =>
        {
            // Room for 65,536 latencies up front, so the list seldom has to grow and copy while
            // requests are being timed.
            var mine = latencies[c] = new List<long>(1 << 16);
            var ids = acknowledged[c] = [];
            var connection = connections[c];
            // Starting at c spreads the clients over the three queries: client 0 sends 0, 1, 2 and
            // client 1 sends 1, 2, 0.
            for (var n = c; Volatile.Read(ref stopping) == 0; n++)
            {
                // The request is made before the timestamp, so building a post is not counted as
                // latency.
                var request = scenario.Operation == Operation.Query ? queries[n % 3] : target.NextPost();
                var sent = Stopwatch.GetTimestamp();
                int status;
                ReadOnlyMemory<byte> body;
                try
                {
                    (status, body) = await connection.SendAsync(request, CancellationToken.None);
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failures);
                    connection.Dispose();
                    // The new connection also goes back into the array, so the clean-up at the end
                    // disposes it. The failed request leaves no latency.
                    connection = connections[c] = await RawConnection.OpenAsync(target.EndPoint, CancellationToken.None);
                    continue;
                }
                var took = Stopwatch.GetTimestamp() - sent;
                if (status != 200)
                    Interlocked.Increment(ref failures);
                else if (scenario.Operation == Operation.Post)
                    ids.Add(ReadId(body.Span));
                // The flag is read once the reply is in: a request sent in the warm-up but
                // answered in the window counts, one answered after the window does not. The
                // status plays no part here.
                if (Volatile.Read(ref measuring) == 1)
                    mine.Add(took);
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(options.Warmup));
        // Only what happens in the measured window counts; warm-up failures are kept apart.
        var warmFailures = Interlocked.Exchange(ref failures, 0);
        var serviceCpu = target.ServiceCpu();
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref measuring, 1);
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        Volatile.Write(ref measuring, 0);
        // The elapsed time, not the seconds asked for, is the divisor, because a delay can run
        // over.
        var seconds = clock.Elapsed.TotalSeconds;
        // CPU seconds per second of wall time: 25 s of CPU in a 10 s window are 2.5 cores.
        var serviceCores = (target.ServiceCpu() - serviceCpu).TotalSeconds / seconds;
        var ownCores = (Process.GetCurrentProcess().TotalProcessorTime - ownCpu).TotalSeconds / seconds;
        // Read before the loops are told to stop, so failures among the last requests are left
        // out.
        var measuredFailures = Volatile.Read(ref failures);
        Volatile.Write(ref stopping, 1);
        // The lists are not thread-safe and the connections are still in use until every loop has
        // returned, so both have to wait for this.
        await Task.WhenAll(loops);
        foreach (var connection in connections)
            connection.Dispose();

        var all = latencies.SelectMany(l => l).Order().ToArray();
        var toMs = 1000.0 / Stopwatch.Frequency;
        long acked = 0, lost = 0;
        if (scenario.Operation == Operation.Post)
        {
            // Every post answered 200 must be in the table under the id it was told.
            var stored = await target.StoredIdsAsync(firstId);
            // Ids are collected in the warm-up and the final requests too, so the acknowledged
            // count can exceed the measured requests.
            foreach (var id in acknowledged.SelectMany(a => a))
            {
                acked++;
                if (!stored.Contains(id))
                    lost++;
            }
        }
        return new ScenarioResult(backend, scenario.Operation, scenario.Clients, all.Length, measuredFailures + warmFailures,
            seconds, Percentile(all, 0.50) * toMs, Percentile(all, 0.99) * toMs, serviceCores, ownCores, acked, lost);
    }

    static long ReadId(ReadOnlySpan<byte> body)
    {
        // {"id":N}
        long id = 0;
        // Builds the number from the digits in the body: {"id":42} goes 0, 4, 42. This relies on
        // the id being the only digits there; a body without digits gives 0.
        foreach (var b in body)
        {
            if (b is >= (byte)'0' and <= (byte)'9')
                id = id * 10 + (b - '0');
        }
        return id;
    }

    /// <summary>
    /// Nearest rank on an ascending array: 250 values at 0.99 give 247.5, rounded up to 248, so
    /// index 247. With no values the result is NaN, which fails any "at most" goal.
    /// </summary>
    static double Percentile(long[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

public sealed record ScenarioResult(Backend Backend, Operation Operation, int Clients, int Requests, int Failures,
    double Seconds, double P50, double P99, double ServiceCores, double GeneratorCores, long Acknowledged, long Lost)
{
    /// <summary>
    /// The columns must stay in the same number and order as those ToRow writes.
    /// </summary>
    public const string Header =
        "| storage | request | clients | requests/s | p50 ms | p99 ms | failures | acknowledged, lost | service cores busy | generator cores | goal | met |\n" +
        "|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---|---|";

    public double PerSecond => Requests / Seconds;

    (string Goal, string Met) Judge()
    {
        var clean = Failures == 0 && Lost == 0;
        // The order of the arms matters: SQLite's goal for 64 posting clients is tried first, so
        // the next arm is left for PostgreSQL. One posting client has no goal and reaches the last
        // arm.
        return (Operation, Clients) switch
        {
            (Operation.Query, 16) => ("≥ 50,000 req/s, p99 ≤ 2 ms", Yes(PerSecond >= 50_000 && P99 <= 2)),
            (Operation.Query, 64) => ("≥ 60,000 req/s, p99 ≤ 5 ms", Yes(PerSecond >= 60_000 && P99 <= 5)),
            (Operation.Post, 64) when Backend == Backend.Sqlite => ("≥ 5,000/s, 0 failures, nothing lost", Yes(PerSecond >= 5_000 && clean)),
            (Operation.Post, 64) => ("≥ 15,000/s, 0 failures, nothing lost", Yes(PerSecond >= 15_000 && clean)),
            (Operation.Post, 16) => ("0 failures, nothing lost", Yes(clean)),
            _ => ("—", clean ? "" : "failures"),
        };
    }

    static string Yes(bool met) => met ? "yes" : "NO";

    public string ToRow()
    {
        var (goal, met) = Judge();
        var acked = Operation == Operation.Post ? string.Create(CultureInfo.InvariantCulture, $"{Acknowledged:N0}, {Lost}") : "—";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {(Backend == Backend.Sqlite ? "SQLite" : "PostgreSQL")} | {(Operation == Operation.Query ? "query" : "post")} | {Clients} | {PerSecond:N0} | {P50:0.00} | {P99:0.00} | {Failures} | {acked} | {ServiceCores:0.0} | {GeneratorCores:0.0} | {goal} | {met} |");
    }
}
