using Vantorel.Leaderboard.Http;
using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Storage;

/// <summary>
/// Each difficulty's best rows (as many as a reply holds) and their reply, encoded once, so the game's
/// query is answered by writing those bytes. The writer merges every committed group in before the
/// posts are answered; news of rows stored by other copies makes the difficulty read again.
/// </summary>
public sealed class RankingCache(LeaderboardStore store, LeaderboardSettings settings, ILogger<RankingCache> logger)
{
    sealed record Entry(IReadOnlyList<LeaderboardRow> Rows, byte[] Body);

    readonly Entry?[] _entries = new Entry?[4];
    // One update at a time per difficulty: a reload and a merge never undo each other.
    readonly SemaphoreSlim[] _turns = [new(1, 1), new(1, 1), new(1, 1), new(1, 1)];

    static LeaderboardQuery RankingOf(int dificulty) =>
        new([new Filter(LeaderboardQuery.Dificulty, FilterOp.Eq, (long)dificulty)], LeaderboardQuery.DefaultOrder);

    /// <summary>The encoded reply for one difficulty when it is in memory already.</summary>
    public bool TryReply(int dificulty, out byte[] body)
    {
        var entry = Volatile.Read(ref _entries[dificulty]);
        body = entry?.Body ?? [];
        return entry is not null;
    }

    /// <summary>The encoded reply for one difficulty, read from the store the first time.</summary>
    public ValueTask<byte[]> ReplyAsync(int dificulty, CancellationToken ct)
    {
        var entry = Volatile.Read(ref _entries[dificulty]);
        return entry is not null ? ValueTask.FromResult(entry.Body) : new ValueTask<byte[]>(LoadAsync(dificulty, ct));
    }

    async Task<byte[]> LoadAsync(int dificulty, CancellationToken ct)
    {
        await _turns[dificulty].WaitAsync(ct);
        try
        {
            if (Volatile.Read(ref _entries[dificulty]) is { } loaded)
                return loaded.Body;
            return (await ReadAsync(dificulty, ct)).Body;
        }
        finally
        {
            _turns[dificulty].Release();
        }
    }

    // Called holding the difficulty's turn: the store is read after any merge that came before.
    async Task<Entry> ReadAsync(int dificulty, CancellationToken ct)
    {
        var rows = await store.QueryAsync(RankingOf(dificulty), settings.MaxRows, ct);
        var entry = new Entry(rows, Replies.EncodeLeaderboard(rows));
        Volatile.Write(ref _entries[dificulty], entry);
        return entry;
    }

    /// <summary>Merges rows that this copy has just committed; a difficulty not loaded yet is read later.</summary>
    public async Task MergeAsync(IReadOnlyList<LeaderboardRow> committed)
    {
        foreach (var group in committed.GroupBy(r => r.Dificulty))
        {
            var dificulty = group.Key;
            await _turns[dificulty].WaitAsync();
            try
            {
                if (Volatile.Read(ref _entries[dificulty]) is not { } entry)
                    continue;
                var known = entry.Rows.Select(r => r.Id).ToHashSet();
                var fresh = group.Where(r => !known.Contains(r.Id)).ToList();
                var last = entry.Rows.Count > 0 ? entry.Rows[^1] : null;
                // A full list keeps its rows when every new row ranks below its last.
                if (fresh.Count == 0 || (entry.Rows.Count >= settings.MaxRows && fresh.All(r => Compare(r, last!) > 0)))
                    continue;
                var rows = entry.Rows.Concat(fresh).ToList();
                rows.Sort(Compare);
                if (rows.Count > settings.MaxRows)
                    rows.RemoveRange(settings.MaxRows, rows.Count - settings.MaxRows);
                Volatile.Write(ref _entries[dificulty], new Entry(rows, Replies.EncodeLeaderboard(rows)));
            }
            finally
            {
                _turns[dificulty].Release();
            }
        }
    }

    /// <summary>Reads the given difficulties again after another copy stored rows there.</summary>
    public async Task RefreshAsync(IEnumerable<int> dificulties, CancellationToken ct)
    {
        foreach (var dificulty in dificulties.Where(d => d is >= 1 and <= 3).Distinct())
        {
            await _turns[dificulty].WaitAsync(ct);
            try
            {
                if (Volatile.Read(ref _entries[dificulty]) is null)
                    continue;
                await ReadAsync(dificulty, ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The next query reads the store itself, and answers 500 while it cannot.
                Volatile.Write(ref _entries[dificulty], null);
                RefreshFailed(logger, e, dificulty);
            }
            finally
            {
                _turns[dificulty].Release();
            }
        }
    }

    /// <summary>Drops every kept list, for when news of other copies may have been missed.</summary>
    public async Task ForgetAsync()
    {
        for (var d = 1; d <= 3; d++)
        {
            await _turns[d].WaitAsync();
            Volatile.Write(ref _entries[d], null);
            _turns[d].Release();
        }
    }

    /// <summary>The leaderboard's order: best score, then quicker time, then the earlier entry.</summary>
    static int Compare(LeaderboardRow a, LeaderboardRow b)
    {
        var byScore = b.Score.CompareTo(a.Score);
        if (byScore != 0)
            return byScore;
        var byTime = a.Time.CompareTo(b.Time);
        return byTime != 0 ? byTime : a.Id.CompareTo(b.Id);
    }

    static void RefreshFailed(ILogger logger, Exception e, int dificulty) =>
        logger.LogWarning(e, "Reading difficulty {Dificulty} again failed; its list is read at the next query", dificulty);
}
