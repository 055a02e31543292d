using System.Diagnostics;

namespace Vantorel.Leaderboard.Tests.Support;

/// <summary>Waits, within a bound, for a copy to list what another copy stored.</summary>
public static class Listing
{
    /// <summary>
    /// Asks until the users listed are <paramref name="expected"/> or the time is up, and returns the
    /// last list seen (the caller asserts on it).
    /// </summary>
    public static async Task<List<string>> WithinAsync(TimeSpan limit, ServiceHost host, string query, IReadOnlyList<string> expected)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var users = (await host.RowsAsync(query)).Select(r => r.User).ToList();
            if (users.SequenceEqual(expected) || waited.Elapsed > limit)
                return users;
            await Task.Delay(20);
        }
    }
}
