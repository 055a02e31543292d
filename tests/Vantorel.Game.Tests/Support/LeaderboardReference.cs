using Microsoft.AspNetCore.Builder;
using Vantorel.Leaderboard;

namespace Vantorel.Game.Tests.Support;

/// <summary>The reference leaderboard service, in this process on 127.0.0.1 with a port the system picks, on its own SQLite file.</summary>
public sealed class LeaderboardReference : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _directory;

    private LeaderboardReference(WebApplication app, string directory)
    {
        _app = app;
        _directory = directory;
        var address = LeaderboardApp.BoundAddresses(app).Single();
        Endpoint = new Uri(address, "api.php/Leaderboard").ToString();
    }

    public string Endpoint { get; }

    /// <summary>Starts the service; called from the test's own thread, it starts it on the thread pool and waits.</summary>
    /// <param name="settings">More settings of the service, such as "--MaxRows=5".</param>
    public static LeaderboardReference Start(params string[] settings)
    {
        var directory = Path.Combine(Path.GetTempPath(), "vantorel-lb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var app = Task.Run(async () =>
        {
            var a = await LeaderboardApp.CreateAsync(
            [
                "--urls=http://127.0.0.1:0",
                "--Logging:LogLevel:Default=Warning",
                "--Storage:SqlitePath=" + Path.Combine(directory, "leaderboard.db"),
                .. settings,
            ]);
            await a.StartAsync();
            return a;
        }).GetAwaiter().GetResult();
        return new LeaderboardReference(app, directory);
    }

    public void Dispose()
    {
        Task.Run(async () =>
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }).GetAwaiter().GetResult();
        try { Directory.Delete(_directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
