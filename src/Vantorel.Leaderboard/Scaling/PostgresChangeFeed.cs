using Npgsql;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard.Scaling;

/// <summary>
/// LISTEN on the store's change channel: each group a copy commits sends one NOTIFY within its own
/// transaction, so a message arrives exactly when its rows can be read.
/// </summary>
public sealed partial class PostgresChangeFeed(PostgresLeaderboardStore store, ILogger<PostgresChangeFeed> logger) : ChangeFeed
{
    readonly CancellationTokenSource _stop = new();
    Task _loop = Task.CompletedTask;

    public override string Describe() => "changes announced with PostgreSQL LISTEN/NOTIFY";

    // The NOTIFY travels inside the group's transaction (see the store).
    public override void Published(IReadOnlyCollection<int> dificulties) { }

    public override Task StartAsync(CancellationToken cancellationToken)
    {
        store.Announcement = Message;
        _loop = Task.Run(() => ListenAsync(_stop.Token), CancellationToken.None);
        return Task.CompletedTask;
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stop.CancelAsync();
        await _loop.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    async Task ListenAsync(CancellationToken ct)
    {
        var first = true;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = store.CreateListener();
                await connection.OpenAsync(ct);
                var received = new List<string>();
                connection.Notification += (_, e) => received.Add(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + PostgresLeaderboardStore.ChangeChannel, connection))
                    await listen.ExecuteNonQueryAsync(ct);
                // Messages sent while no one listened are lost: read every list again.
                if (!first && Cache is not null)
                    await Cache.ForgetAsync();
                first = false;
                while (!ct.IsCancellationRequested)
                {
                    await connection.WaitAsync(ct);
                    foreach (var message in received)
                        await ReceivedAsync(message, ct);
                    received.Clear();
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
            {
                ListenFailed(logger, e);
                await Task.Delay(TimeSpan.FromSeconds(1), ct).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }
    }

    [LoggerMessage(EventId = 21, Level = LogLevel.Warning, Message = "Listening for other copies' rows failed; listening again")]
    static partial void ListenFailed(ILogger logger, Exception exception);
}
