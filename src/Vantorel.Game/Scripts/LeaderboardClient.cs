using System.Collections;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The rankings screens' leaderboard client: the fetch (the saved results uploaded first, then the three
/// lists), the upload of the result just sent, the offline queue in the send store, and the retries. The
/// screen keeps the form and the lists; the client hands it what to show.
/// </summary>
/// <remarks>
/// No result is lost: a result pressed for sending is in the preferences before the screen answers, and it
/// leaves them only once the send store has committed it; a row leaves the send store only once a service
/// has taken it, and every upload carries the row's key, so a repeat after a kill is taken once. The disk
/// work and the reading of replies run off the frame thread; their outcome is applied on it.
/// </remarks>
public sealed class LeaderboardClient
{
    /// <summary>How much of a reply the log shows.</summary>
    public const int LoggedChars = 300;

    private readonly Rankings _screen;
    private Coroutine? _retry;
    private int _retriesLeft = Rankings.MaxRetries;
    private bool _posting;
    private BackgroundJob<bool>? _open;
    private SentResult? _sent;
    private Rankings.Sent _where;
    private int _batch;
    private bool _batchPosted;

    public LeaderboardClient(Rankings screen) => _screen = screen;

    /// <summary>Whether this client serves that screen (a copied behaviour makes its own).</summary>
    public bool Serves(Rankings screen) => ReferenceEquals(_screen, screen);

    /// <summary>The send store: results waiting for an upload, and those the service refused.</summary>
    public DataServiceRanking? SendStore { get; private set; }

    /// <summary>The get store: the lists as the service last gave them, and the results saved offline.</summary>
    public DataServiceRanking? GetStore { get; private set; }

    /// <summary>The result sent from the form, once it is.</summary>
    public SentResult? Result => _sent;

    public Rankings.Sent Where => _where;

    /// <summary>While the form's result is on its way.</summary>
    public bool Posting => _posting;

    private Services Services => _screen.Runtime.Services;
    private IPreferences Prefs => Services.Prefs;
    private IDebugLog Debug => Services.Log;
    private void Log(string line) => _screen.log(line);

    /// <summary>Opens (and, when damaged, moves aside and makes afresh) both stores off the frame thread.</summary>
    public void Open()
    {
        var services = Services;
        _open = BackgroundJob<bool>.Start(services.Work, () =>
        {
            SendStore = new DataServiceRanking(DataServiceRanking.SendStore, services);
            GetStore = new DataServiceRanking(DataServiceRanking.GetStore, services);
            return true;
        });
    }

    /// <summary>
    /// The screen is going: an upload cut off by it (its result is kept) must not keep Escape from going home
    /// elsewhere, and the connections are closed on the store's own queue, after any work still under way there.
    /// </summary>
    public void Close()
    {
        if (_posting) Exit.Gate(_screen.Runtime).ExitAllowed = true;
        if (_open is null) return;
        // Read on the queue: the opening may still be ahead of this there.
        Services.Work.Run(() =>
        {
            SendStore?.Dispose();
            GetStore?.Dispose();
        });
    }

    /// <summary>Takes the result the form just checked: written to the preferences before anything is shown.</summary>
    public void Accept(SentResult result)
    {
        _sent = result;
        PendingResults.Add(Prefs, result);
        _where = Rankings.Sent.Sending;
    }

    /// <summary>A leaderboard fetch: uploads the saved results, then lists the three difficulties.</summary>
    public IEnumerator Fetch()
    {
        var steps = FetchSteps();
        bool ended = false;
        try
        {
            while (steps.MoveNext()) yield return steps.Current;
            ended = true;
        }
        finally
        {
            // A fetch that broke off on the way does not leave the gear turning.
            if (!ended) _screen.ShowGear(false);
        }
    }

    private IEnumerator FetchSteps()
    {
        Log("Started Get");
        if (_screen.Runtime.ActiveSceneName == Rankings.RankingScene) _screen.ShowGear(true);
        _screen.drawScore();
        var tokenRequest = Probe();
        Log("Esperando retorno");
        yield return tokenRequest;
        if (!_open!.IsDone) yield return _open.Wait;

        if (tokenRequest.IsError)
        {
            Log("tokenRequest request has error");
            Cause(tokenRequest.Error);
            var local = LocalLists();
            yield return local.Wait;
            for (int k = 0; k < 3; k++)
            {
                Log("Connection Error GET");
                if (k < _screen.ranking.Count) _screen.ranking[k].Content = "";
                if (_screen.podium.Count == 0) continue;
                var rows = local.Value?[k] ?? [];
                _screen.List(k, RankingRows.Places(rows), rows.Count);
            }
            if (local.Failed) Debug.LogError($"The lists saved on this computer cannot be read ({local.Error!.Message}).");
            _screen.ShowGear(false);
            Log("Gotcha Offline");
            yield break;
        }

        Log("tokenRequest request is good");
        // Results pressed for sending that no store took yet (a damaged or locked store, a kill) join the queue first.
        string? posting = PostingKey();
        var pending = PendingResults.All(Prefs).Where(p => p.key != posting).ToList();
        var services = Services;
        var queue = BackgroundJob<(List<string> kept, List<(Ranking row, string key)> waiting)>.Start(services.Work, () =>
        {
            // A store that could not be opened last time (held by another process, a full disk) is tried again.
            if (!SendStore!.Durable) SendStore = new DataServiceRanking(DataServiceRanking.SendStore, services);
            var kept = new List<string>();
            foreach (var p in pending)
            {
                try
                {
                    SendStore.Keep(p);
                    kept.Add(p.key);
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException) { }
            }
            return (kept, SendStore.Waiting());
        });
        yield return queue.Wait;
        if (queue.Failed) Debug.LogError($"The results waiting in {DataServiceRanking.SendStore} cannot be read ({queue.Error!.Message}); they are sent later.");
        else PendingResults.Remove(Prefs, queue.Value.kept);
        var saved = queue.Value.waiting ?? [];
        Log(saved.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var (row, key) in saved)
        {
            // The result this form is posting right now is its own upload's business.
            if (key == PostingKey()) continue;
            switch (SavedUploads.Of(_screen.Runtime).TryClaim(SendStore!.Key, row.id, _screen))
            {
                case SavedUploads.Claim.Claimed:
                    _batch++;
                    _screen.StartCoroutine(SavedPost(new SentResult(key, row.user, row.institute, row.country, row.Score, row.Time, row.Dificulty), row.id));
                    break;
                case SavedUploads.Claim.AlreadyPosted:
                    // Posted by a screen left before the reply came: only the row is left to clear.
                    int done = row.id;
                    var store = SendStore;
                    yield return BackgroundJob<bool>.Start(Services.Work, () => { store.RemoveRanking(done); return true; }).Wait;
                    Log("Posted Save");
                    break;
            }
        }

        // The whole get store is replaced from the Beginner reply, and each later reply replaces its own
        // difficulty's rows: whether the Beginner reply could be read or not, and however the replies of
        // fetches running at once interleave (a refresh, an upload's fetch), no row is listed twice.
        var me = _screen.Me();
        for (int i = 0; i < 3; i++)
        {
            tokenRequest = Leaderboard().List(i + 1);
            yield return tokenRequest;
            var body = tokenRequest.Text ?? "";
            if (body.Contains("Not found", StringComparison.Ordinal) || body.Contains("<html>", StringComparison.Ordinal))
            {
                RetryGet();
                continue;
            }
            Log(Preview(body));
            // A failed request says nothing about the leaderboard: keep what is shown.
            if (tokenRequest.IsError)
            {
                Log("Unreadable Get reply for difficulty " + (i + 1).ToString(CultureInfo.InvariantCulture));
                Cause(tokenRequest.Error);
                continue;
            }
            int dificulty = i + 1;
            bool everything = i == 0;
            var store = GetStore!;
            // Read, cut to what the screen shows (the top ten and the player's own rows) and stored in one
            // transaction, off the frame thread: a reply of any size never stalls a frame.
            var read = BackgroundJob<(LeaderboardReply reply, List<(int place, Ranking row)> shown, string? storeError)>.Start(Services.Work, () =>
            {
                var reply = LeaderboardReply.Read(body, dificulty);
                if (!reply.Readable) return (reply, [], null);
                var shown = RankingRows.Shown(reply.Rows, me);
                try { store.Replace(dificulty, shown.Select(x => x.row), everything); }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
                {
                    return (reply, shown, e.Message);
                }
                return (reply, shown, null);
            });
            yield return read.Wait;
            if (read.Failed)
            {
                Debug.LogError($"The reply for difficulty {dificulty} cannot be read ({read.Error!.Message}).");
                continue;
            }
            var (r, listed, storeError) = read.Value;
            if (!r.Readable)
            {
                Log("Unreadable Get reply for difficulty " + dificulty.ToString(CultureInfo.InvariantCulture));
                Cause(r.Problem);
                continue;
            }
            if (r.Cut) Log($"The reply for difficulty {dificulty} is longer than {LeaderboardReply.MaxRows} rows or {LeaderboardReply.MaxChars} characters; the rows after the cut are left out.");
            if (r.Skipped > 0) Log($"{r.Skipped} rows of the reply for difficulty {dificulty} cannot be read and are left out.");
            if (r.OtherDifficulty > 0) Log($"{r.OtherDifficulty} rows of the reply for difficulty {dificulty} are of another difficulty and are left out.");
            if (storeError is not null) Debug.LogError($"The lists cannot be saved on this computer ({storeError}); they are shown all the same.");
            if (i < _screen.ranking.Count) _screen.ranking[i].Content = "";
            if (_screen.podium.Count > 0) _screen.List(i, listed, r.Rows.Count);
            Log("Gotcha‼");
            // The player is not among the rows the reply holds (a service sends the top rows only): their own
            // best and its place are asked for. An empty list has no rows of theirs either.
            if (_screen.podium.Count > 0 && me.user.Length > 0 && r.Rows.Count > 0 && !r.Rows.Any(x => RankingRows.Mine(x, me)))
            {
                var own = Leaderboard().Own(dificulty, me);
                yield return own;
                if (own.IsError) continue;
                var ownBody = own.Text;
                var best = BackgroundJob<(Ranking row, int place)?>.Start(Services.Work, () => RankingRows.OwnBest(LeaderboardReply.Read(ownBody, dificulty), me));
                yield return best.Wait;
                if (best.Value is { } b) _screen.ShowBest(i, b.row, b.place);
            }
        }
        _screen.ShowGear(false);
    }

    /// <summary>A result upload: the result just pressed for sending, with the entries as they were pressed.</summary>
    public IEnumerator Upload()
    {
        var steps = UploadSteps();
        try
        {
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            // Whatever happened on the way, the gear stops and the way home opens again.
            if (_posting) Done();
        }
    }

    private IEnumerator UploadSteps()
    {
        var sent = _sent ??= Kept(_screen.FormResult());
        _posting = true;
        _where = Rankings.Sent.Sending;
        Log("Started Post");
        if (_screen.Runtime.ActiveSceneName != Rankings.RankingScene)
        {
            _screen.ShowGear(true);
            Exit.Gate(_screen.Runtime).ExitAllowed = false;
        }
        _screen.Say("cadastro_sending");
        _screen.drawScore();
        if (!_open!.IsDone) yield return _open.Wait;
        var store = SendStore!;
        var kept = BackgroundJob<int>.Start(Services.Work, () => store.Keep(sent));
        yield return kept.Wait;
        int? id = null;
        if (kept.Failed)
            Debug.LogError($"The result cannot be kept in {DataServiceRanking.SendStore} ({kept.Error!.Message}); it stays in the preferences until a store can take it.");
        else
        {
            id = kept.Value;
            PendingResults.Remove(Prefs, [sent.key]);
            // Claimed, so no fetch of the meantime uploads it a second time.
            SavedUploads.Of(_screen.Runtime).TryClaim(store.Key, kept.Value, _screen);
        }

        var tokenRequest = Probe();
        yield return tokenRequest;
        if (tokenRequest.IsError)
        {
            if (id is int waiting) SavedUploads.Of(_screen.Runtime).Release(store.Key, waiting);
            Log("Connection Error POST");
            Cause(tokenRequest.Error);
            yield return SaveOffline(sent, Rankings.Sent.Saved);
            yield break;
        }

        Prefs.DeleteKey(PrefKeys.Score);
        tokenRequest = Post(sent);
        if (id is int posting) SavedUploads.Of(_screen.Runtime).Posting(store.Key, posting, tokenRequest);
        yield return tokenRequest;
        if (id is int claimed) SavedUploads.Of(_screen.Runtime).Release(store.Key, claimed);

        var (outcome, cause) = PostReply.Judge(tokenRequest);
        if (outcome == PostReply.Outcome.Taken)
        {
            var gone = BackgroundJob<bool>.Start(Services.Work, () =>
            {
                if (id is int row) store.RemoveRanking(row);
                return true;
            });
            yield return gone.Wait;
            if (id is null) PendingResults.Remove(Prefs, [sent.key]);
            _where = Rankings.Sent.Online;
            _screen.Say("cadastro_posted");
            _screen.StartCoroutine(Fetch());
            Done();
            Log("Posted");
            yield break;
        }
        Log("Connection Error POST");
        Cause(cause);
        if (outcome == PostReply.Outcome.Refused)
        {
            // Kept, listed on this computer, never sent again: the service would refuse it every time.
            if (id is int refused) yield return BackgroundJob<bool>.Start(Services.Work, () => { store.SetAside(refused, "refused: " + cause); return true; }).Wait;
        }
        yield return SaveOffline(sent, outcome == PostReply.Outcome.Refused ? Rankings.Sent.Refused : Rankings.Sent.Saved);
    }

    /// <summary>A saved-result upload with these values; if it fails they go into the send store.</summary>
    public IEnumerator UploadSaved(string user, string institute, string country, int score, int time, int dificulty) =>
        SavedPost(new SentResult(SentResult.NewKey(), user, institute, country, score, time, dificulty), savedId: null);

    private IEnumerator SavedPost(SentResult result, int? savedId)
    {
        try
        {
            Log("Started Saved Post");
            var tokenRequest = Probe();
            yield return tokenRequest;
            if (!tokenRequest.IsError)
            {
                tokenRequest = Post(result);
                if (savedId is int posting) SavedUploads.Of(_screen.Runtime).Posting(SendStore!.Key, posting, tokenRequest);
                yield return tokenRequest;
            }
            if (savedId is int id) SavedUploads.Of(_screen.Runtime).Release(SendStore!.Key, id);
            var (outcome, cause) = tokenRequest.IsError && tokenRequest.ResponseCode == 0 ? (PostReply.Outcome.Failed, tokenRequest.Error) : PostReply.Judge(tokenRequest);
            var store = SendStore!;
            if (outcome != PostReply.Outcome.Taken)
            {
                Log("Connection Error While Uploading Saved");
                Cause(cause);
                // A row of the send store simply stays there (set aside when refused); values from elsewhere are put in it.
                yield return BackgroundJob<bool>.Start(Services.Work, () =>
                {
                    int row = savedId ?? store.Keep(result);
                    if (outcome == PostReply.Outcome.Refused) store.SetAside(row, "refused: " + cause);
                    return true;
                }).Wait;
                yield break;
            }
            if (savedId is int done) yield return BackgroundJob<bool>.Start(Services.Work, () => { store.RemoveRanking(done); return true; }).Wait;
            _batchPosted = true;
            Log("Posted Save");
        }
        finally
        {
            // One fetch after the whole batch, not one per upload.
            if (savedId is not null && --_batch == 0 && _batchPosted)
            {
                _batchPosted = false;
                _screen.StartCoroutine(Fetch());
            }
        }
    }


    /// <summary>The cause of the line just logged, on a line of its own after it.</summary>
    private void Cause(string? cause)
    {
        if (!string.IsNullOrEmpty(cause)) Log("Cause: " + cause);
    }

    /// <summary>A reply as the log shows it: its size and its beginning.</summary>
    private static string Preview(string body) =>
        body.Length <= LoggedChars ? body : body[..LoggedChars] + $"… ({body.Length.ToString(CultureInfo.InvariantCulture)} characters)";

    private HttpRequest Post(SentResult r) => Leaderboard().Post(r);

    /// <summary>A result built from the form as it stands, kept in the preferences before it travels.</summary>
    private SentResult Kept(SentResult r)
    {
        PendingResults.Add(Prefs, r);
        return r;
    }

    /// <summary>The result stays in the send store for a later upload and shows in the lists of this computer.</summary>
    private IEnumerator SaveOffline(SentResult sent, Rankings.Sent where)
    {
        var store = GetStore!;
        var copy = BackgroundJob<bool>.Start(Services.Work, () =>
        {
            store.CreateRanking(sent.user, sent.institute, sent.country, sent.Score, sent.Time, sent.Dificulty);
            return true;
        });
        yield return copy.Wait;
        if (copy.Failed) Debug.LogError($"The result cannot be listed on this computer ({copy.Error!.Message}); it is still kept for the upload.");
        Prefs.SetInt(PrefKeys.Time, 0);
        _screen.drawScore();
        Prefs.DeleteKey(PrefKeys.Score);
        _where = where;
        _screen.Say(where == Rankings.Sent.Refused ? "cadastro_refused" : "cadastro_saved");
        Done();
        Log("Saved Post");
        // The player's own rows are listed at once, from this computer.
        var local = LocalLists();
        yield return local.Wait;
        if (local.Value is { } lists && _screen.podium.Count > 0)
            for (int k = 0; k < 3; k++)
            {
                if (k < _screen.ranking.Count) _screen.ranking[k].Content = "";
                _screen.List(k, RankingRows.Places(lists[k]), lists[k].Count);
            }
    }

    private string? PostingKey() => _posting ? _sent?.key : null;

    private void Done()
    {
        _screen.ShowGear(false);
        Exit.Gate(_screen.Runtime).ExitAllowed = true;
        _posting = false;
    }

    /// <summary>The lists of this computer: the get store, and the results the service refused, which only this computer lists.</summary>
    private BackgroundJob<List<Ranking>[]> LocalLists()
    {
        var (store, queue) = (GetStore!, SendStore);
        return BackgroundJob<List<Ranking>[]>.Start(Services.Work, () => [.. Enumerable.Range(1, 3).Select(d =>
        {
            var rows = store.GetRanking(d).ToList();
            var refused = queue is { Durable: true } ? queue.Refused(d) : [];
            rows.AddRange(refused.Where(x => !rows.Any(r => Same(r, x))));
            return rows.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Score).ThenBy(x => x.r.Time).ThenBy(x => x.i).Select(x => x.r).ToList();
        })]);
    }

    private static bool Same(Ranking a, Ranking b) =>
        a.user == b.user && a.institute == b.institute && a.country == b.country && a.Score == b.Score && a.Time == b.Time && a.Dificulty == b.Dificulty;

    private void RetryGet()
    {
        if (_retriesLeft > 0 && (_retry is null || _retry.IsDone))
        {
            _retriesLeft--;
            Log("Retrying Get");
            _retry = _screen.StartCoroutine(Fetch());
        }
        else Log("Not Retrying Get");
    }

    /// <summary>The leaderboard's requests, read afresh each time from the settings.</summary>
    private LeaderboardRequests Leaderboard() => LeaderboardRequests.For(Services);

    private HttpRequest Probe() => Leaderboard().Probe();
}
