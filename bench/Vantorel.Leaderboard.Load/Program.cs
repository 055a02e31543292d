// Load benchmark of the leaderboard service on loopback.
//
// Starts the real service as a process of its own on 127.0.0.1 (port chosen by the system), stores
// 30,000 rows through it, then drives it over raw keep-alive HTTP/1.1 connections (a small closed-loop
// generator, like wrk: each connection sends its next request when the last reply has been read), each
// scenario 3 s of warm-up then 10 s measured. It prints every figure of the goal table with its goal.
// Posts carry an Idempotency-Key as the game's do; after each post scenario every acknowledged id is
// looked up in the database.
//
//   dotnet run -c Release --project bench/Vantorel.Leaderboard.Load -- [options]
//     --backend sqlite|postgres|both   default: both when a PostgreSQL is configured, else sqlite
//     --pg CONNECTION                  PostgreSQL connection string (default: $VANTOREL_TEST_PG)
//     --seconds S                      measured seconds per scenario (default 10)
//     --warmup S                       warm-up seconds per scenario (default 3)
//     --rows N                         rows stored before measuring (default 30000)
//     --service "K=V;K=V"              settings for the service, e.g. "Storage:GroupsInFlight=16"
//     --only query|post                only the query or only the post scenarios
using System.Globalization;
using Vantorel.Leaderboard.Load;

// The generator finishes each socket operation on the thread that saw it complete, as wrk's event
// loop does: it costs less CPU per request, so more is left for the service. Read when the first
// socket is made, so set before any.
Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");

var options = BenchOptions.Parse(args);
if (options is null)
    return 2;

Scenario[] scenarios =
[
    new(Operation.Query, 16), new(Operation.Query, 64),
    new(Operation.Post, 1), new(Operation.Post, 16), new(Operation.Post, 64),
];

var results = new List<ScenarioResult>();
foreach (var backend in options.Backends)
{
    await using var target = await Target.StartAsync(backend, options);
    Console.Error.WriteLine($"{backend}: service pid {target.ProcessId}, storing {options.Rows} rows");
    await target.SeedAsync(options.Rows);
    foreach (var scenario in scenarios.Where(s => options.Only is null || s.Operation.ToString().Equals(options.Only, StringComparison.OrdinalIgnoreCase)))
    {
        var result = await Driver.RunAsync(target, backend, scenario, options);
        Console.Error.WriteLine(result.ToRow());
        results.Add(result);
    }
}

Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Loopback load, {Environment.ProcessorCount} cores, .NET {Environment.Version}; the service in its own process; {options.Rows} rows stored; each scenario {options.Warmup} s warm-up then {options.Seconds} s measured;"));
Console.WriteLine("query = the game's exact query (100-row cap), post = one new result with an Idempotency-Key.");
Console.WriteLine();
Console.WriteLine(ScenarioResult.Header);
foreach (var result in results)
    Console.WriteLine(result.ToRow());
Console.WriteLine();
Console.WriteLine("cores busy = CPU time of the service process / measured seconds; generator = the same for this process.");
return results.Any(r => r.Failures > 0 || r.Lost > 0) ? 1 : 0;
