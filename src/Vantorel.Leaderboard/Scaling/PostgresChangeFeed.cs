/*
 * Runs three background tasks from StartAsync to StopAsync: one sends this copy's changes, one
 * listens on a connection of its own, and one is the base class's periodic sweep. Published only
 * queues the difficulties; NotifyAsync merges what has queued up and sends it. ListenAsync passes
 * each payload to ReceivedAsync, which refreshes the cache. Messages may be lost when a connection
 * breaks, and the sweep or a full re-read makes up for that.
 */
using Npgsql;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard.Scaling;

/// <summary>
/// LISTEN on the store's change channel; after its groups commit, a copy sends one NOTIFY naming
/// the difficulties they changed (several groups committing meanwhile share one), so a message
/// arrives only when its rows can be read.
/// </summary>
public sealed partial class PostgresChangeFeed(PostgresLeaderboardStore store, ILogger<PostgresChangeFeed> logger) : ChangeFeed
{
    /// <summary>
    /// Ends all three background tasks. It is separate from the token given to StartAsync, which
    /// covers only the start itself.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Starts as a completed task, so StopAsync can await it even if StartAsync never got that far.
    /// </summary>
    Task _loop = Task.CompletedTask;

    public override string Describe() => "changes announced with PostgreSQL LISTEN/NOTIFY";

    /// <summary>
    /// Unbounded, so Published never waits for the database. Once StopAsync completes the writer,
    /// further sets are dropped. NotifyAsync must stay the only reader.
    /// </summary>
    readonly System.Threading.Channels.Channel<IReadOnlyCollection<int>> _outgoing =
        System.Threading.Channels.Channel.CreateUnbounded<IReadOnlyCollection<int>>(new() { SingleReader = true });
    Task _notifying = Task.CompletedTask;

    public override void Published(IReadOnlyCollection<int> dificulties) => _outgoing.Writer.TryWrite(dificulties);

    async Task NotifyAsync(CancellationToken ct)
    {
        while (await _outgoing.Reader.WaitToReadAsync(ct))
        {
            // Sets queued while the last message was being sent are merged: {3} and {1, 3} go out
            // as one message ending in "1,3".
            var changed = new SortedSet<int>();
            while (_outgoing.Reader.TryRead(out var more))
                changed.UnionWith(more);
            try
            {
                await store.NotifyAsync(Message(changed), ct);
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
            {
                // The others read every list again at their next sweep.
                NotifyFailed(logger, e);
            }
        }
    }

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // Listening before any list is read: no commit after that read goes unheard.
        var first = await ListenOnAsync(cancellationToken);
        // The background loop now owns the open connection and disposes it when it ends.
        _loop = Task.Run(() => ListenAsync(first, _stop.Token), CancellationToken.None);
        _notifying = Task.Run(() => NotifyAsync(_stop.Token), CancellationToken.None);
        StartSweeping(_stop.Token);
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // What the writer committed last is still announced.
        _outgoing.Writer.TryComplete();
        // Completing the channel lets the sender drain it and finish by itself; cancelling first
        // could cut off the last message. The wait is limited to two seconds, and its timeout or
        // failure is suppressed so that the remaining steps still run.
        await _notifying.WaitAsync(TimeSpan.FromSeconds(2), cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        await _stop.CancelAsync();
        await _loop.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        await StopSweepingAsync();
    }

    /// <summary>
    /// Received is filled by the connection's event and emptied by ListenAsync. It needs no lock
    /// because both happen in turn on the same task.
    /// </summary>
    sealed record Listener(NpgsqlConnection Connection, List<string> Received);

    async Task<Listener> ListenOnAsync(CancellationToken ct)
    {
        var connection = store.CreateListener();
        try
        {
            await connection.OpenAsync(ct);
            var received = new List<string>();
            // Attached before LISTEN is sent, so a notification that comes in with the reply is
            // kept.
            connection.Notification += (_, e) => received.Add(e.Payload);
            await using (var listen = new NpgsqlCommand("LISTEN " + PostgresLeaderboardStore.ChangeChannel, connection))
                await listen.ExecuteNonQueryAsync(ct);
            return new Listener(connection, received);
        }
        catch
        {
            // No Listener exists yet to carry the connection, so it is disposed here before the
            // error goes on.
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The first listener comes from StartAsync already listening; null means the connection was
    /// lost and must be made again.
    /// </summary>
    async Task ListenAsync(Listener? listener, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (listener is null)
                {
                    listener = await ListenOnAsync(ct);
                    // Messages sent while no one listened are lost: read every list again.
                    if (Cache is not null)
                        await Cache.ForgetAsync();
                }
                // Notifications are raised while waiting, on this task.
                await listener.Connection.WaitAsync(ct);
                // One wait can deliver several messages. The list is cleared only after all are
                // handled; otherwise the next round would repeat them.
                foreach (var message in listener.Received)
                    await ReceivedAsync(message, ct);
                listener.Received.Clear();
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                // Also reached when reconnecting fails, so attempts repeat with a one-second
                // pause. Messages left in the discarded listener are covered by the full re-read
                // after reconnecting. A stop during the pause does not throw; the loop condition
                // ends the task.
                ListenFailed(logger, e);
                if (listener is not null)
                    await listener.Connection.DisposeAsync();
                listener = null;
                await Task.Delay(TimeSpan.FromSeconds(1), ct).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }
        if (listener is not null)
            await listener.Connection.DisposeAsync();
    }

    [LoggerMessage(EventId = 23, Level = LogLevel.Warning, Message = "Telling the other copies of new rows failed")]
    static partial void NotifyFailed(ILogger logger, Exception exception);

    [LoggerMessage(EventId = 21, Level = LogLevel.Warning, Message = "Listening for other copies' rows failed; listening again")]
    static partial void ListenFailed(ILogger logger, Exception exception);
}
