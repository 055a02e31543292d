using Microsoft.Data.Sqlite;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard.Scaling;

/// <summary>
/// For copies sharing one SQLite file: SQLite's data version changes when another connection
/// commits, so a look every few hundred milliseconds finds the rows other processes stored.
/// </summary>
public sealed partial class SqliteChangeFeed(SqliteLeaderboardStore store, ILogger<SqliteChangeFeed> logger) : ChangeFeed
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(200);

    readonly CancellationTokenSource _stop = new();
    Task _loop = Task.CompletedTask;

    public override string Describe() => "rows of other processes found by watching the SQLite file";

    // This copy's own commits reach its lists through the writer; a look after them reads once more.
    public override void Published(IReadOnlyCollection<int> dificulties) { }

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // The first version is read before any list is: a commit after it is always noticed.
        var connection = store.Connect();
        await connection.OpenAsync(cancellationToken);
        var seen = await store.DataVersionAsync(connection, cancellationToken);
        _loop = Task.Run(() => WatchAsync(connection, seen, _stop.Token), CancellationToken.None);
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stop.CancelAsync();
        await _loop.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    async Task WatchAsync(SqliteConnection? connection, long? seen, CancellationToken ct)
    {
        // One connection of its own: the data version counts commits of every other connection,
        // this process's writer included.
        using var timer = new PeriodicTimer(Period);
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                try
                {
                    if (connection is null)
                    {
                        connection = store.Connect();
                        await connection.OpenAsync(ct);
                    }
                    var version = await store.DataVersionAsync(connection, ct);
                    // After a lost connection nothing is known of the time between: read again.
                    if (version != seen && Cache is not null)
                        await Cache.RefreshAsync([1, 2, 3], ct);
                    seen = version;
                }
                catch (SqliteException e)
                {
                    WatchFailed(logger, e);
                    if (connection is not null)
                        await connection.DisposeAsync();
                    connection = null;
                    seen = null;
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync();
        }
    }

    [LoggerMessage(EventId = 20, Level = LogLevel.Warning, Message = "Watching the SQLite file for other writers failed")]
    static partial void WatchFailed(ILogger logger, Exception exception);
}
