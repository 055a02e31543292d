using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>A start that cannot reach or make its storage stops with one line and exit code 2.</summary>
public sealed class StartTests
{
    public static TheoryData<string, string> Unusable() => new()
    {
        // Nothing listens on port 1; the wait is cut short so the test stays quick.
        { "--Storage:Postgres=Host=127.0.0.1;Port=1;Database=x;Username=x;Timeout=1", "Storage:Postgres" },
        // The kernel's own folder: nothing can be created under it, whoever runs the test.
        { "--Storage:SqlitePath=/proc/nope/x.db", "Storage:SqlitePath" },
        { "--Redis:Connection=127.0.0.1:1,connectTimeout=200", "Redis:Connection" },
        { "--Redis:Connection=,,=", "Redis:Connection" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task UnusableStorage_StopsTheProcess_WithOneLineAndExitCode2(string setting, string named)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantorel-lb-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, lines, took) = await ServiceProcess.RunToExitAsync(
                "--urls=http://127.0.0.1:0", "--Storage:StartTimeoutSeconds=2",
                "--Storage:SqlitePath=" + Path.Combine(folder, "lb.db"), setting);

            Assert.Equal(2, exitCode);
            var line = Assert.Single(lines);
            Assert.StartsWith("vantorel-leaderboard: " + named + ":", line);
            Assert.True(took < TimeSpan.FromSeconds(50), $"took {took}");
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task UnreachablePostgres_IsWaitedFor_ThenRefused()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();

        var refused = await Assert.ThrowsAsync<SettingsException>(() => LeaderboardApp.CreateAsync(
            ["--Storage:Postgres=Host=127.0.0.1;Port=1;Database=x;Username=x;Timeout=1", "--Storage:StartTimeoutSeconds=2"]));

        // Tried again for the time the settings give, not given up at the first refusal.
        Assert.True(started.Elapsed >= TimeSpan.FromSeconds(1), $"gave up after {started.Elapsed}");
        Assert.Contains("cannot be reached after 2 s", refused.Message);
    }
}
