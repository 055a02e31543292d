/*
 * Turns the command line into one immutable record of settings, or into null after a message on
 * standard error, in which case the caller must stop. Parse first gathers the name and value
 * pairs, then settles the connection string before the backends, because the default backend
 * depends on whether there is one. TryNumber and Fail report a bad value where it is found, so
 * only the first mistake is shown.
 */
using System.Globalization;

namespace Vantorel.Leaderboard.Load;

public enum Backend { Sqlite, Postgres }

public sealed record BenchOptions(IReadOnlyList<Backend> Backends, string? Postgres, int Seconds, int Warmup, int Rows)
{
    /// <summary>Settings handed to the service as they stand, from --service "Key=Value;Key=Value".</summary>
    public IReadOnlyList<string> Service { get; init; } = [];

    /// <summary>Only queries or only posts, from --only query|post; both when null.</summary>
    public string? Only { get; init; }

    public static BenchOptions? Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                return Fail($"unexpected argument '{args[i]}'");
            // The name is taken before i moves on, so "--rows 500" stores "rows" with "500" and
            // the loop goes on after the value. A name given twice keeps its last value.
            values[args[i][2..]] = args[++i];
        }
        // --pg wins over the environment variable. A blank string becomes null, so the checks
        // below need to test only for null.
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
        if (!TryNumber(values, "seconds", 10, 1, 300, out var seconds)
            || !TryNumber(values, "warmup", 3, 0, 60, out var warmup)
            || !TryNumber(values, "rows", 30_000, 0, 10_000_000, out var rows))
            return null;
        // "A=1; B=2" becomes "--A=1" and "--B=2"; empty pieces are dropped, and no option at all
        // gives an empty list.
        var service = (values.GetValueOrDefault("service") ?? "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => "--" + s).ToList();
        var only = values.GetValueOrDefault("only");
        if (only is not (null or "query" or "post"))
            return Fail("--only is query or post");
        return new BenchOptions(backends, postgres, seconds, warmup, rows) { Service = service, Only = only };
    }

    static bool TryNumber(Dictionary<string, string> values, string key, int fallback, int min, int max, out int n)
    {
        // A missing option keeps the fallback and succeeds without a range check.
        n = fallback;
        if (!values.TryGetValue(key, out var text))
            return true;
        // NumberStyles.None takes digits alone, so "-1", "+5", " 5" and "1,000" are refused. Both
        // bounds are allowed.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max)
            return true;
        Fail($"--{key} is a whole number from {min} to {max}");
        return false;
    }

    /// <summary>
    /// Returns null in every case; the return type lets Parse report and leave in one statement.
    /// </summary>
    static BenchOptions? Fail(string message)
    {
        Console.Error.WriteLine("leaderboard load: " + message);
        return null;
    }
}
