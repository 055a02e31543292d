namespace Vantorel.Desktop.Tests;

public sealed class LeaderboardEndpointTests
{
    [Theory]
    [InlineData("https://scores.example.org/api", true)]
    [InlineData("https://203.0.113.9:8443/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://127.8.9.10/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://localhost:5080/ranking", true)]
    [InlineData("http://LOCALHOST/", true)]
    [InlineData("http://scores.example.org/", false)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://10.0.0.5/", false)]
    [InlineData("http://[::2]/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://user:secret@127.0.0.1/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("scores.example.org", false)]
    [InlineData("/relative/path", false)]
    public void Https_anywhere_and_plain_http_only_to_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, LeaderboardEndpoint.Problem(url) is null);
    }

    [Fact]
    public void The_program_refuses_plain_http_to_another_machine_at_start_up()
    {
        using var data = new Support.TempDir();
        var r = Support.VantorelProcess.Run(["--headless", "--data-dir", data.Path, "--frames", "1"],
            new Dictionary<string, string?> { ["VANTOREL_LEADERBOARD"] = "http://scores.example.org/" });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith("vantorel: VANTOREL_LEADERBOARD must be https", line, StringComparison.Ordinal);

        var ok = Support.VantorelProcess.Run(["--headless", "--data-dir", data.Path, "--frames", "1", "--leaderboard", "http://127.0.0.1:9/"]);
        Assert.Equal(0, ok.ExitCode);
        Assert.Contains("leaderboard http://127.0.0.1:9/", File.ReadAllText(Path.Combine(data.Path, "log.txt")), StringComparison.Ordinal);
    }
}
