// Load benchmark of the leaderboard service on loopback.
//
// Starts the real service in this process on 127.0.0.1 (port chosen by the system), fills it with
// rows, then measures the game's leaderboard query and its result post at several numbers of
// concurrent clients. Every scenario stops at a request count or a time limit, whichever comes
// first, and the whole run has a hard deadline; traffic never leaves 127.0.0.1.
//
//   dotnet run -c Release --project bench/Vantorel.Leaderboard.Load -- [options]
//     --backend sqlite|postgres|both   default: both when a PostgreSQL is configured, else sqlite
//     --pg CONNECTION                  PostgreSQL connection string (default: $VANTOREL_TEST_PG)
//     --requests N                     requests per scenario (default 4000)
//     --seconds S                      time limit per scenario (default 10)
//     --clients 1,16,64                concurrent clients to measure
//     --rows N                         rows stored before measuring (default 3000)
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vantorel.Leaderboard;

var options = BenchOptions.Parse(args);
if (options is null)
    return 2;

var deadline = new CancellationTokenSource(options.HardDeadline);
var results = new List<ScenarioResult>();
foreach (var backend in options.Backends)
{
    await using var target = await Target.StartAsync(backend, options);
    Console.Error.WriteLine($"{backend}: {options.Rows} rows stored, warming up");
    await Load.WarmUpAsync(target, deadline.Token);
    foreach (var operation in new[] { Operation.Query, Operation.Post })
    {
        foreach (var clients in options.Clients)
        {
            var result = await Load.RunAsync(target, backend, operation, clients, options, deadline.Token);
            Console.Error.WriteLine(result.ToRow());
            results.Add(result);
        }
    }
}

Console.WriteLine();
Console.WriteLine($"Loopback load, {Environment.ProcessorCount} cores, .NET {Environment.Version}; " +
    $"at most {options.Requests} requests or {options.Seconds} s per scenario; query = the game's query text (100-row cap), " +
    $"post = one new result; {options.Rows} rows stored before measuring.");
Console.WriteLine();
Console.WriteLine(ScenarioResult.Header);
foreach (var result in results)
    Console.WriteLine(result.ToRow());
return results.Any(r => r.Errors > 0) ? 1 : 0;

enum Backend { Sqlite, Postgres }

enum Operation { Query, Post }

sealed record BenchOptions(IReadOnlyList<Backend> Backends, string? Postgres, int Requests, int Seconds,
    IReadOnlyList<int> Clients, int Rows)
{
    public TimeSpan HardDeadline =>
        TimeSpan.FromSeconds(Backends.Count * (2 * Clients.Count * Seconds + 120));

    public static BenchOptions? Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                return Fail($"unexpected argument '{args[i]}'");
            values[args[i][2..]] = args[++i];
        }
        var postgres = values.GetValueOrDefault("pg") ?? Environment.GetEnvironmentVariable("VANTOREL_TEST_PG");
        if (string.IsNullOrWhiteSpace(postgres))
            postgres = null;
        var backend = values.GetValueOrDefault("backend") ?? (postgres is null ? "sqlite" : "both");
        IReadOnlyList<Backend> backends = backend switch
        {
            "sqlite" => [Backend.Sqlite],
            "postgres" => [Backend.Postgres],
            "both" => [Backend.Sqlite, Backend.Postgres],
            _ => [],
        };
        if (backends.Count == 0)
            return Fail("--backend is sqlite, postgres or both");
        if (backends.Contains(Backend.Postgres) && postgres is null)
            return Fail("PostgreSQL needs --pg or VANTOREL_TEST_PG (bash .ci/postgres.sh prints one)");
        if (!TryNumber(values, "requests", 4000, 1, 1_000_000, out var requests)
            || !TryNumber(values, "seconds", 10, 1, 120, out var seconds)
            || !TryNumber(values, "rows", 3000, 0, 1_000_000, out var rows))
            return null;
        var clients = new List<int>();
        foreach (var part in (values.GetValueOrDefault("clients") ?? "1,16,64").Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c is < 1 or > 256)
                return Fail("--clients is a list of numbers from 1 to 256");
            clients.Add(c);
        }
        return new BenchOptions(backends, postgres, requests, seconds, clients, rows);
    }

    static bool TryNumber(Dictionary<string, string> values, string key, int fallback, int min, int max, out int n)
    {
        n = fallback;
        if (!values.TryGetValue(key, out var text))
            return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max)
            return true;
        Fail($"--{key} is a whole number from {min} to {max}");
        return false;
    }

    static BenchOptions? Fail(string message)
    {
        Console.Error.WriteLine("leaderboard load: " + message);
        return null;
    }
}

/// <summary>The service under load, on storage made for this run and removed after it.</summary>
sealed class Target : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly Func<ValueTask> _cleanUp;

    public Uri Endpoint { get; }

    Target(WebApplication app, Uri endpoint, Func<ValueTask> cleanUp)
    {
        _app = app;
        Endpoint = endpoint;
        _cleanUp = cleanUp;
    }

    public static async Task<Target> StartAsync(Backend backend, BenchOptions options)
    {
        string storage;
        Func<ValueTask> cleanUp;
        if (backend == Backend.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "vantorel-lb-load-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            storage = "--Storage:SqlitePath=" + Path.Combine(folder, "leaderboard.db");
            cleanUp = () =>
            {
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
                return ValueTask.CompletedTask;
            };
        }
        else
        {
            // A schema of its own, so a run never touches other rows and leaves nothing behind.
            var schema = "lb_load_" + Guid.NewGuid().ToString("N");
            await Execute(options.Postgres!, $"CREATE SCHEMA \"{schema}\"");
            storage = "--Storage:Postgres=" +
                new NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
            cleanUp = async () =>
            {
                NpgsqlConnection.ClearAllPools();
                await Execute(options.Postgres!, $"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE");
            };
        }

        var app = await LeaderboardApp.CreateAsync(
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            // The limiter stays in the path, with permits no run can use up.
            "--RateLimit:QueryPermits=" + int.MaxValue.ToString(CultureInfo.InvariantCulture),
            "--RateLimit:PostPermits=" + int.MaxValue.ToString(CultureInfo.InvariantCulture),
            storage,
        ]);
        await app.StartAsync();
        var address = LeaderboardApp.BoundAddresses(app).Single();
        if (!IPAddress.TryParse(address.Host, out var ip) || !IPAddress.IsLoopback(ip))
            throw new InvalidOperationException("the load benchmark only sends traffic to loopback");
        var target = new Target(app, new Uri(address, "api.php/Leaderboard"), cleanUp);
        await target.SeedAsync(options.Rows);
        return target;
    }

    async Task SeedAsync(int rows)
    {
        using var http = Load.Client(16);
        var next = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, 16), async (_, ct) =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) <= rows)
            {
                using var reply = await http.PostAsync(Endpoint, Load.Result(n), ct);
                reply.EnsureSuccessStatusCode();
            }
        });
    }

    static async Task Execute(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _cleanUp();
    }
}

sealed record ScenarioResult(Backend Backend, Operation Operation, int Clients, int Requests, int Errors,
    double Seconds, double P50, double P99)
{
    public const string Header =
        "| storage | request | clients | requests | errors | requests/s | p50 ms | p99 ms |\n" +
        "|---|---|---:|---:|---:|---:|---:|---:|";

    public string ToRow() => string.Create(CultureInfo.InvariantCulture,
        $"| {(Backend == Backend.Sqlite ? "SQLite" : "PostgreSQL")} | {Operation.ToString().ToLowerInvariant()} | {Clients} | " +
        $"{Requests} | {Errors} | {Requests / Seconds:0} | {P50:0.00} | {P99:0.00} |");
}

static class Load
{
    static readonly string ClientQuery = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&order[]=Score,desc&order[]=Time";
    static long _posted;

    public static HttpClient Client(int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
    })
    { Timeout = TimeSpan.FromSeconds(30) };

    public static FormUrlEncodedContent Result(long n) => new(
    [
        new("user", "Player " + n.ToString(CultureInfo.InvariantCulture)),
        new("institute", "Load Institute"),
        new("country", "Portugal"),
        new("Score", (n * 7919 % 100_000).ToString(CultureInfo.InvariantCulture)),
        new("Time", (1_000 + n * 104_729 % 500_000).ToString(CultureInfo.InvariantCulture)),
        new("Dificulty", (n % 3 + 1).ToString(CultureInfo.InvariantCulture)),
    ]);

    static Task<HttpResponseMessage> Send(HttpClient http, Target target, Operation operation, long n,
        CancellationToken ct) => operation == Operation.Query
        ? http.GetAsync(target.Endpoint + string.Format(CultureInfo.InvariantCulture, ClientQuery, n % 3 + 1), ct)
        : http.PostAsync(target.Endpoint, Result(1_000_000 + Interlocked.Increment(ref _posted)), ct);

    public static async Task WarmUpAsync(Target target, CancellationToken ct)
    {
        using var http = Client(8);
        foreach (var operation in new[] { Operation.Query, Operation.Post })
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, 300), new ParallelOptions { MaxDegreeOfParallelism = 8, CancellationToken = ct },
                async (n, token) =>
                {
                    using var reply = await Send(http, target, operation, n, token);
                    await reply.Content.ReadAsByteArrayAsync(token);
                });
        }
    }

    public static async Task<ScenarioResult> RunAsync(Target target, Backend backend, Operation operation, int clients,
        BenchOptions options, CancellationToken ct)
    {
        using var http = Client(clients);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(TimeSpan.FromSeconds(options.Seconds));
        var issued = 0;
        var errors = 0;
        var latencies = new List<double>[clients];
        var started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, clients).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<double>(options.Requests / clients + 1);
            int n;
            while (!limit.IsCancellationRequested && (n = Interlocked.Increment(ref issued)) <= options.Requests)
            {
                var sent = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await Send(http, target, operation, n, limit.Token);
                    await reply.Content.ReadAsByteArrayAsync(limit.Token);
                    if (reply.StatusCode != HttpStatusCode.OK)
                        Interlocked.Increment(ref errors);
                }
                catch (OperationCanceledException) when (limit.IsCancellationRequested)
                {
                    // The time limit cut this request short; it is not counted.
                    break;
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            }
        }, CancellationToken.None)).ToArray();
        await Task.WhenAll(workers);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        var all = latencies.SelectMany(l => l ?? []).Order().ToArray();
        return new ScenarioResult(backend, operation, clients, all.Length, errors, seconds,
            Percentile(all, 0.50), Percentile(all, 0.99));
    }

    static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
