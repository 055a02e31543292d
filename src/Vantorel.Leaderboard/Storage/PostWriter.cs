using System.Threading.Channels;
using Vantorel.Leaderboard.Scaling;

namespace Vantorel.Leaderboard.Storage;

/// <summary>
/// The one writer: checked posts queue here, and whatever has gathered while the last group was
/// committing goes into the next transaction together. A post is answered only after its group has
/// committed and the kept lists hold it. SQLite takes one group at a time (it has one writer);
/// PostgreSQL commits several groups at once (<see cref="LeaderboardStore.GroupsInFlight"/>), since
/// each commit waits for its disk flush and the server flushes concurrent commits together.
/// </summary>
public sealed partial class PostWriter(LeaderboardStore store, RankingCache cache, ChangeFeed feed,
    ILogger<PostWriter> logger) : IHostedService
{
    /// <summary>Most posts in one transaction; more wait for the next.</summary>
    public const int MaxGroup = 512;

    sealed record Work(PendingPost Post, TaskCompletionSource<PostOutcome> Done);

    readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    Task _loop = Task.CompletedTask;

    /// <summary>Stores a post with the next group; the task ends when that group has committed.</summary>
    public Task<PostOutcome> AddAsync(PendingPost post)
    {
        var done = new TaskCompletionSource<PostOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new Work(post, done)))
            throw new ObjectDisposedException(nameof(PostWriter), "the service is stopping");
        return done.Task;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _loop = Task.Run(RunAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

    /// <summary>Takes no more posts, and commits every one already taken before it returns.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        _queue.Writer.TryComplete();
        await _loop.WaitAsync(cancellationToken);
    }

    async Task RunAsync()
    {
        var slots = new SemaphoreSlim(store.GroupsInFlight, store.GroupsInFlight);
        var running = new List<Task>();
        while (await _queue.Reader.WaitToReadAsync())
        {
            await slots.WaitAsync();
            var group = new List<Work>(MaxGroup);
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var work))
                group.Add(work);
            if (group.Count == 0)
            {
                slots.Release();
                continue;
            }
            running.RemoveAll(t => t.IsCompleted);
            running.Add(Task.Run(async () =>
            {
                try
                {
                    await CommitOrSplitAsync(group);
                }
                finally
                {
                    slots.Release();
                }
            }));
        }
        await Task.WhenAll(running);
    }

    async Task CommitOrSplitAsync(List<Work> group)
    {
        try
        {
            await CommitAsync(group);
        }
        catch (Exception e)
        {
            // The group failed as a whole; alone, each post stands or fails on its own.
            if (group.Count == 1)
            {
                group[0].Done.TrySetException(e);
                return;
            }
            foreach (var work in group)
            {
                try
                {
                    await CommitAsync([work]);
                }
                catch (Exception single)
                {
                    work.Done.TrySetException(single);
                }
            }
        }
    }

    async Task CommitAsync(List<Work> group)
    {
        var outcomes = await store.AddAllAsync(group.Select(w => w.Post).ToList(), CancellationToken.None);
        var stored = new List<LeaderboardRow>();
        for (var i = 0; i < group.Count; i++)
        {
            // A repeat's row may have been stored by a copy that died before it told the others:
            // merged and announced again, it is listed everywhere all the same.
            if (outcomes[i].State is not (PostState.Stored or PostState.Repeated))
                continue;
            var r = group[i].Post.Result;
            stored.Add(new LeaderboardRow
            {
                Id = outcomes[i].Id, user = r.User, institute = r.Institute, country = r.Country,
                Score = r.Score, Time = r.Time, Dificulty = r.Dificulty,
            });
        }
        if (stored.Count > 0)
        {
            try
            {
                await cache.MergeAsync(stored);
            }
            catch (Exception e)
            {
                // Committed all the same: the lists are read afresh instead.
                MergeFailed(logger, e);
                await cache.ForgetAsync();
            }
            feed.Published(stored.Select(r => r.Dificulty).Distinct().ToArray());
        }
        for (var i = 0; i < group.Count; i++)
            group[i].Done.TrySetResult(outcomes[i]);
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Error, Message = "Merging committed posts into the kept lists failed")]
    static partial void MergeFailed(ILogger logger, Exception exception);
}
