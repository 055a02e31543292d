using System.Collections;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The registration screen ("Cadastro": the result of a won quiz, the player's entries, send) and the rankings
/// screen ("Ranking": lists only). Both show one difficulty at a time with its podium and the player's best,
/// and keep the results and the online leaderboard in step.
/// </summary>
/// <remarks>
/// No result is lost: a result pressed for sending is in the preferences before the screen answers, and it
/// leaves them only once the send store has committed it; a row leaves the send store only once a service
/// has taken it, and every upload carries the row's key, so a repeat after a kill is taken once. The disk
/// work and the reading of replies run off the frame thread; their outcome is applied on it.
/// </remarks>
public sealed class Rankings : Behaviour
{
    public const string Cadastro = ScreenNames.Cadastro;
    public const string RankingScene = ScreenNames.Ranking;
    /// <summary>The leaderboard query; {0} is the difficulty, 1 to 3.</summary>
    public const string Query = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&order[]=Score,desc&order[]=Time";
    /// <summary>The player's own rows of a difficulty: the query with the player's names; {1} to {3} are URL-encoded.</summary>
    public const string OwnQuery = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&filter=user,eq,{1}&filter=institute,eq,{2}&filter=country,eq,{3}&order[]=Score,desc&order[]=Time";
    public const string PodiumFormat = "<b>{0}</b>\n{7}: {1}\n<b>{4:0}min {5:00}s {6:00}0ms</b>\n{2} - {3}";
    public const string TimeFormat = "{0:0}min {1:00}s {2:00}0ms";
    /// <summary>The request header that makes a repeated upload safe: a service that knows it stores the result once.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";
    /// <summary>Further fetches that error pages may start, per screen, one at a time.</summary>
    public const int MaxRetries = 3;
    /// <summary>The input fields take what the service stores: at most 40 characters.</summary>
    public const int FieldLimit = LeaderboardReply.TextLimit;
    /// <summary>How much of a reply the log shows.</summary>
    public const int LoggedChars = 300;

    private static readonly string[] DifficultyKeys = ["difficulty_beginner", "difficulty_intermediary", "difficulty_advanced"];

    public Text? timming;
    public Text? score;
    public List<Text> ranking = new(3);
    public List<Text> podium = new(9);
    public List<Text> personalBest = new(3);
    public List<Sprite?> podiumImg = new(4);
    public Text? textSelected;
    public InputField? inputName;
    public InputField? inputInstitute;
    public InputField? inputCountry;
    public Button? sendButton;
    public Button? refreshButton;
    public DataServiceRanking? ds;
    public DataServiceRanking? sd;
    public Image? gear;
    public int selectedRanking;
    /// <summary>Controls that leave the screen: off while a result upload runs, which would end with the screen.</summary>
    public List<Button> ways = new();
    /// <summary>One line under the form: where the sent result went, or why a press does nothing.</summary>
    public Text? sendStatus;

    /// <summary>What became of the result sent from this form.</summary>
    public enum Sent { None, Sending, Online, Saved, Refused }

    private Coroutine? _retry;
    private int _retriesLeft = MaxRetries;
    private bool _posting;
    private BackgroundJob<bool>? _open;
    private SentResult? _sent;
    private Sent _where;
    private int _batch;
    private bool _batchPosted;
    private bool _form;

    private bool OnCadastro => SceneManager.ActiveSceneName == Cadastro;

    /// <summary>Set while the form shows a won result not yet sent; a game that ends without clearing it was killed there.</summary>
    public const string FormOpenKey = PrefKeys.ResultFormOpen;

    /// <summary>Whether the last game ended on the form with its won result unsent: the next start offers it again.</summary>
    public static bool UnsentWinLeftOnForm(IPreferences prefs) =>
        prefs.GetInt(FormOpenKey) == 1 && prefs.GetInt(PrefKeys.Score) != 0 && prefs.GetInt(PrefKeys.Time) != 0;

    // The connections end with the screen, so no file stays open once the screen is gone. They are closed on
    // the store's own queue, after any work of the screen still under way there.
    protected override void OnDestroy()
    {
        // Left the ordinary way (another screen, the window closed): nothing to offer at the next start.
        if (_form) PlayerPrefs.DeleteKey(FormOpenKey);
        // An upload cut off by the screen's end (its result is kept) must not keep Escape from going home elsewhere.
        if (_posting) Exit.Gate(Runtime).ExitAllowed = true;
        if (_open is null) return;
        Runtime.Services.Work.Run(() =>
        {
            ds?.Dispose();
            sd?.Dispose();
        });
    }

    /// <summary>The result sent from this form, shown in place of the stored one (which the send clears).</summary>
    public SentResult? sent => _sent;
    public Sent where => _where;

    protected override void Start()
    {
        var services = Runtime.Services;
        // The stores are opened (and, when damaged, moved aside and made afresh) off the frame thread.
        _open = BackgroundJob<bool>.Start(services.Work, () =>
        {
            ds = new DataServiceRanking(DataServiceRanking.SendStore, services);
            sd = new DataServiceRanking(DataServiceRanking.GetStore, services);
            return true;
        });
        foreach (var field in new[] { inputName, inputInstitute, inputCountry })
            if (field is not null) field.CharacterLimit = FieldLimit;
        if (OnCadastro)
        {
            drawScore();
            // Cleaned whatever filled them: a stored entry the service would refuse would never leave.
            if (inputName is not null) inputName.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastUser, ""));
            if (inputInstitute is not null) inputInstitute.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastInstitute, ""));
            if (inputCountry is not null) inputCountry.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastCountry, ""));
            sendButton?.OnClick.AddListener(Sender);
            _form = true;
            if (PlayerPrefs.GetInt(PrefKeys.Score) != 0 && PlayerPrefs.GetInt(PrefKeys.Time) != 0) PlayerPrefs.SetInt(FormOpenKey, 1);
            // A quiz won on the player's own packs alone scores nothing for the shared rankings: say so, offer no send.
            if (OwnQuestionsOnly())
            {
                // The label fills itself from its key when it first shows: give it this one.
                if (sendStatus?.GetComponent<LocalizedText>() is LocalizedText status) status.key = "cadastro_own";
                Say("cadastro_own");
                sendButton?.GameObject.SetActive(false);
                foreach (var field in new[] { inputName, inputInstitute, inputCountry }) field?.GameObject.SetActive(false);
            }
        }
        refreshButton?.OnClick.AddListener(Refresher);
        StartCoroutine(GET());
        log(PlayerPrefs.GetInt(PrefKeys.Time).ToString(CultureInfo.InvariantCulture) + " no " + PlayerPrefs.StoreName);
        selectedRanking = GameMode.Stored(PlayerPrefs).RankingListIndex;
        SelectRanking(selectedRanking);
    }

    protected override void Update()
    {
        // Leaving while a result is on its way would end its upload half-way.
        foreach (var way in ways) way.Interactable = Exit.Gate(Runtime).ExitAllowed;

        if (gear is null) return;
        if (LastShown(gear.GameObject) is GameObject last) last.Rect.Rotation += 45f * Time.DeltaTime;
    }

    /// <summary>The last object shown in the tree, depth-first, at or below <paramref name="o"/>: the gear's wheel.</summary>
    private static GameObject? LastShown(GameObject o)
    {
        for (int i = o.Children.Count - 1; i >= 0; i--)
            if (LastShown(o.Children[i]) is GameObject found) return found;
        return o.ActiveInHierarchy ? o : null;
    }

    public void log(string log) => Debug.Log(log);

    /// <summary>The quiz's points and playing time, on the registration screen: the result sent, once it is.</summary>
    public void drawScore()
    {
        if (!OnCadastro) return;
        int points = _sent?.Score ?? PlayerPrefs.GetInt(PrefKeys.Score);
        int t = _sent?.Time ?? PlayerPrefs.GetInt(PrefKeys.Time);
        if (score is not null) score.Content = Format.Composite(Localized("bit_points"), points);
        var (minutes, seconds, hundredths) = Ranking.Split(t);
        if (timming is not null) timming.Content = Format.Composite(TimeFormat, minutes, seconds, hundredths);
    }

    private bool OwnQuestionsOnly()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Score) != 0 || PlayerPrefs.GetInt(PrefKeys.Time) == 0) return false;
        var selected = SelectedGroups.Parse(PlayerPrefs.GetString(PrefKeys.Grupos));
        return selected.Count > 0 && selected.All(Packs.PackIds.IsPackGroup);
    }

    /// <summary>Checks the entries and the stored result, keeps the result for good, and starts the upload.</summary>
    public void Sender()
    {
        if (_posting)
        {
            Say("cadastro_sending");
            return;
        }
        // A second press says why nothing happens: the result has gone, and where.
        if (_sent is not null)
        {
            Say(_where == Sent.Online ? "cadastro_again_online" : _where == Sent.Refused ? "cadastro_again_refused" : "cadastro_again_saved");
            return;
        }
        string name = Entry(inputName), institute = Entry(inputInstitute), country = Entry(inputCountry);
        // Blank entries are refused here: the service would refuse them, and the result would wait for ever.
        if (name.Length == 0 || institute.Length == 0 || country.Length == 0)
        {
            Say("cadastro_fill");
            return;
        }
        if (PlayerPrefs.GetInt(PrefKeys.Time) == 0 || PlayerPrefs.GetInt(PrefKeys.Score) == 0)
        {
            Say("cadastro_nothing");
            return;
        }
        PlayerPrefs.SetString(PrefKeys.LastUser, name);
        PlayerPrefs.SetString(PrefKeys.LastInstitute, institute);
        PlayerPrefs.SetString(PrefKeys.LastCountry, country);
        var (points, time, dificulty) = StoredResult();
        _sent = new SentResult(SentResult.NewKey(), name, institute, country, points, time, dificulty);
        // Written, then shown: the result is on disk before the screen answers the press.
        PendingResults.Add(PlayerPrefs, _sent);
        PlayerPrefs.DeleteKey(FormOpenKey);
        _where = Sent.Sending;
        StartCoroutine(POST());
    }

    public void Refresher() => StartCoroutine(GET());

    /// <summary>Shows the panel of list n alone, and its name.</summary>
    public void SelectRanking(int n)
    {
        if (n < 0 || n >= ranking.Count) return;
        var parking = Find("EventSystem");
        var shown = Find(RankingScene);
        if (parking is null || shown is null) return;
        foreach (var label in ranking)
            if (Panel(label) is GameObject panel && panel.Parent != parking) panel.SetParent(parking);
        Panel(ranking[n])?.SetParent(shown);
        if (textSelected is not null && n < DifficultyKeys.Length) textSelected.Content = Localized(DifficultyKeys[n]);
    }

    public void changeRanking(int n)
    {
        if (n < 0 && selectedRanking > 0) SelectRanking(--selectedRanking);
        else if (n > 0 && selectedRanking <= 1) SelectRanking(++selectedRanking);
    }

    // ---- The leaderboard client ----

    /// <summary>A leaderboard fetch: uploads the saved results, then lists the three difficulties.</summary>
    public IEnumerator GET()
    {
        var steps = Fetch();
        bool ended = false;
        try
        {
            while (steps.MoveNext()) yield return steps.Current;
            ended = true;
        }
        finally
        {
            // A fetch that broke off on the way does not leave the gear turning.
            if (!ended) ShowGear(false);
        }
    }

    private IEnumerator Fetch()
    {
        log("Started Get");
        if (SceneManager.ActiveSceneName == RankingScene) ShowGear(true);
        drawScore();
        var tokenRequest = Probe();
        log("Esperando retorno");
        yield return tokenRequest;
        if (!_open!.IsDone) yield return _open.Wait;

        if (tokenRequest.IsError)
        {
            log("tokenRequest request has error");
            Cause(tokenRequest.Error);
            var local = LocalLists();
            yield return local.Wait;
            for (int k = 0; k < 3; k++)
            {
                log("Connection Error GET");
                if (k < ranking.Count) ranking[k].Content = "";
                if (podium.Count == 0) continue;
                var rows = local.Value?[k] ?? [];
                List(k, RankingRows.Places(rows), rows.Count);
            }
            if (local.Failed) Debug.LogError($"The lists saved on this computer cannot be read ({local.Error!.Message}).");
            ShowGear(false);
            log("Gotcha Offline");
            yield break;
        }

        log("tokenRequest request is good");
        // Results pressed for sending that no store took yet (a damaged or locked store, a kill) join the queue first.
        string? posting = PostingKey();
        var pending = PendingResults.All(PlayerPrefs).Where(p => p.key != posting).ToList();
        var services = Runtime.Services;
        var queue = BackgroundJob<(List<string> kept, List<(Ranking row, string key)> waiting)>.Start(services.Work, () =>
        {
            // A store that could not be opened last time (held by another process, a full disk) is tried again.
            if (!ds!.Durable) ds = new DataServiceRanking(DataServiceRanking.SendStore, services);
            var kept = new List<string>();
            foreach (var p in pending)
            {
                try
                {
                    ds.Keep(p);
                    kept.Add(p.key);
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException) { }
            }
            return (kept, ds.Waiting());
        });
        yield return queue.Wait;
        if (queue.Failed) Debug.LogError($"The results waiting in {DataServiceRanking.SendStore} cannot be read ({queue.Error!.Message}); they are sent later.");
        else PendingResults.Remove(PlayerPrefs, queue.Value.kept);
        var saved = queue.Value.waiting ?? [];
        log(saved.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var (row, key) in saved)
        {
            // The result this form is posting right now is its own upload's business.
            if (key == PostingKey()) continue;
            switch (SavedUploads.Of(Runtime).TryClaim(ds!.Key, row.id, this))
            {
                case SavedUploads.Claim.Claimed:
                    _batch++;
                    StartCoroutine(SavedPost(new SentResult(key, row.user, row.institute, row.country, row.Score, row.Time, row.Dificulty), row.id));
                    break;
                case SavedUploads.Claim.AlreadyPosted:
                    // Posted by a screen left before the reply came: only the row is left to clear.
                    int done = row.id;
                    var store = ds;
                    yield return BackgroundJob<bool>.Start(Runtime.Services.Work, () => { store.RemoveRanking(done); return true; }).Wait;
                    log("Posted Save");
                    break;
            }
        }

        // The whole get store is replaced from the Beginner reply, and each later reply replaces its own
        // difficulty's rows: whether the Beginner reply could be read or not, and however the replies of
        // fetches running at once interleave (a refresh, an upload's fetch), no row is listed twice.
        var me = Me();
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
            log(Preview(body));
            // A failed request says nothing about the leaderboard: keep what is shown.
            if (tokenRequest.IsError)
            {
                log("Unreadable Get reply for difficulty " + (i + 1).ToString(CultureInfo.InvariantCulture));
                Cause(tokenRequest.Error);
                continue;
            }
            int dificulty = i + 1;
            bool everything = i == 0;
            var store = sd!;
            // Read, cut to what the screen shows (the top ten and the player's own rows) and stored in one
            // transaction, off the frame thread: a reply of any size never stalls a frame.
            var read = BackgroundJob<(LeaderboardReply reply, List<(int place, Ranking row)> shown, string? storeError)>.Start(Runtime.Services.Work, () =>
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
                log("Unreadable Get reply for difficulty " + dificulty.ToString(CultureInfo.InvariantCulture));
                Cause(r.Problem);
                continue;
            }
            if (r.Cut) log($"The reply for difficulty {dificulty} is longer than {LeaderboardReply.MaxRows} rows or {LeaderboardReply.MaxChars} characters; the rows after the cut are left out.");
            if (r.Skipped > 0) log($"{r.Skipped} rows of the reply for difficulty {dificulty} cannot be read and are left out.");
            if (r.OtherDifficulty > 0) log($"{r.OtherDifficulty} rows of the reply for difficulty {dificulty} are of another difficulty and are left out.");
            if (storeError is not null) Debug.LogError($"The lists cannot be saved on this computer ({storeError}); they are shown all the same.");
            if (i < ranking.Count) ranking[i].Content = "";
            if (podium.Count > 0) List(i, listed, r.Rows.Count);
            log("Gotcha‼");
            // The player is not among the rows the reply holds (a service sends the top rows only): their own
            // best and its place are asked for. An empty list has no rows of theirs either.
            if (podium.Count > 0 && me.user.Length > 0 && r.Rows.Count > 0 && !r.Rows.Any(x => RankingRows.Mine(x, me)))
            {
                var own = Leaderboard().Own(dificulty, me);
                yield return own;
                if (own.IsError) continue;
                var ownBody = own.Text;
                var best = BackgroundJob<(Ranking row, int place)?>.Start(Runtime.Services.Work, () => RankingRows.OwnBest(LeaderboardReply.Read(ownBody, dificulty), me));
                yield return best.Wait;
                if (best.Value is { } b) ShowBest(i, b.row, b.place);
            }
        }
        ShowGear(false);
    }

    /// <summary>A result upload: the result just pressed for sending, with the entries as they were pressed.</summary>
    public IEnumerator POST()
    {
        var steps = Upload();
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

    private IEnumerator Upload()
    {
        var sent = _sent ??= NewResult();
        _posting = true;
        _where = Sent.Sending;
        log("Started Post");
        if (SceneManager.ActiveSceneName != RankingScene)
        {
            ShowGear(true);
            Exit.Gate(Runtime).ExitAllowed = false;
        }
        Say("cadastro_sending");
        drawScore();
        if (!_open!.IsDone) yield return _open.Wait;
        var store = ds!;
        var kept = BackgroundJob<int>.Start(Runtime.Services.Work, () => store.Keep(sent));
        yield return kept.Wait;
        int? id = null;
        if (kept.Failed)
            Debug.LogError($"The result cannot be kept in {DataServiceRanking.SendStore} ({kept.Error!.Message}); it stays in the preferences until a store can take it.");
        else
        {
            id = kept.Value;
            PendingResults.Remove(PlayerPrefs, [sent.key]);
            // Claimed, so no fetch of the meantime uploads it a second time.
            SavedUploads.Of(Runtime).TryClaim(store.Key, kept.Value, this);
        }

        var tokenRequest = Probe();
        yield return tokenRequest;
        if (tokenRequest.IsError)
        {
            if (id is int waiting) SavedUploads.Of(Runtime).Release(store.Key, waiting);
            log("Connection Error POST");
            Cause(tokenRequest.Error);
            yield return SaveOffline(sent, Sent.Saved);
            yield break;
        }

        PlayerPrefs.DeleteKey(PrefKeys.Score);
        tokenRequest = Post(sent);
        if (id is int posting) SavedUploads.Of(Runtime).Posting(store.Key, posting, tokenRequest);
        yield return tokenRequest;
        if (id is int claimed) SavedUploads.Of(Runtime).Release(store.Key, claimed);

        var (outcome, cause) = PostReply.Judge(tokenRequest);
        if (outcome == PostReply.Outcome.Taken)
        {
            var gone = BackgroundJob<bool>.Start(Runtime.Services.Work, () =>
            {
                if (id is int row) store.RemoveRanking(row);
                return true;
            });
            yield return gone.Wait;
            if (id is null) PendingResults.Remove(PlayerPrefs, [sent.key]);
            _where = Sent.Online;
            Say("cadastro_posted");
            StartCoroutine(GET());
            Done();
            log("Posted");
            yield break;
        }
        log("Connection Error POST");
        Cause(cause);
        if (outcome == PostReply.Outcome.Refused)
        {
            // Kept, listed on this computer, never sent again: the service would refuse it every time.
            if (id is int refused) yield return BackgroundJob<bool>.Start(Runtime.Services.Work, () => { store.SetAside(refused, "refused: " + cause); return true; }).Wait;
        }
        yield return SaveOffline(sent, outcome == PostReply.Outcome.Refused ? Sent.Refused : Sent.Saved);
    }

    /// <summary>A saved-result upload with these values; if it fails they go into the send store.</summary>
    public IEnumerator POST(string user, string institute, string country, int score, int time, int dificulty) =>
        SavedPost(new SentResult(SentResult.NewKey(), user, institute, country, score, time, dificulty), savedId: null);

    private IEnumerator SavedPost(SentResult result, int? savedId)
    {
        try
        {
            log("Started Saved Post");
            var tokenRequest = Probe();
            yield return tokenRequest;
            if (!tokenRequest.IsError)
            {
                tokenRequest = Post(result);
                if (savedId is int posting) SavedUploads.Of(Runtime).Posting(ds!.Key, posting, tokenRequest);
                yield return tokenRequest;
            }
            if (savedId is int id) SavedUploads.Of(Runtime).Release(ds!.Key, id);
            var (outcome, cause) = tokenRequest.IsError && tokenRequest.ResponseCode == 0 ? (PostReply.Outcome.Failed, tokenRequest.Error) : PostReply.Judge(tokenRequest);
            var store = ds!;
            if (outcome != PostReply.Outcome.Taken)
            {
                log("Connection Error While Uploading Saved");
                Cause(cause);
                // A row of the send store simply stays there (set aside when refused); values from elsewhere are put in it.
                yield return BackgroundJob<bool>.Start(Runtime.Services.Work, () =>
                {
                    int row = savedId ?? store.Keep(result);
                    if (outcome == PostReply.Outcome.Refused) store.SetAside(row, "refused: " + cause);
                    return true;
                }).Wait;
                yield break;
            }
            if (savedId is int done) yield return BackgroundJob<bool>.Start(Runtime.Services.Work, () => { store.RemoveRanking(done); return true; }).Wait;
            _batchPosted = true;
            log("Posted Save");
        }
        finally
        {
            // One fetch after the whole batch, not one per upload.
            if (savedId is not null && --_batch == 0 && _batchPosted)
            {
                _batchPosted = false;
                StartCoroutine(GET());
            }
        }
    }

    // ---- Helpers ----

    /// <summary>The cause of the line just logged, on a line of its own after it.</summary>
    private void Cause(string? cause)
    {
        if (!string.IsNullOrEmpty(cause)) log("Cause: " + cause);
    }

    /// <summary>A reply as the log shows it: its size and its beginning.</summary>
    private static string Preview(string body) =>
        body.Length <= LoggedChars ? body : body[..LoggedChars] + $"… ({body.Length.ToString(CultureInfo.InvariantCulture)} characters)";

    private HttpRequest Post(SentResult r) => Leaderboard().Post(r);

    private SentResult NewResult()
    {
        var (points, time, dificulty) = StoredResult();
        var r = new SentResult(SentResult.NewKey(), Entry(inputName), Entry(inputInstitute), Entry(inputCountry), points, time, dificulty);
        PendingResults.Add(PlayerPrefs, r);
        return r;
    }

    /// <summary>The result stays in the send store for a later upload and shows in the lists of this computer.</summary>
    private IEnumerator SaveOffline(SentResult sent, Sent where)
    {
        var store = sd!;
        var copy = BackgroundJob<bool>.Start(Runtime.Services.Work, () =>
        {
            store.CreateRanking(sent.user, sent.institute, sent.country, sent.Score, sent.Time, sent.Dificulty);
            return true;
        });
        yield return copy.Wait;
        if (copy.Failed) Debug.LogError($"The result cannot be listed on this computer ({copy.Error!.Message}); it is still kept for the upload.");
        PlayerPrefs.SetInt(PrefKeys.Time, 0);
        drawScore();
        PlayerPrefs.DeleteKey(PrefKeys.Score);
        _where = where;
        Say(where == Sent.Refused ? "cadastro_refused" : "cadastro_saved");
        Done();
        log("Saved Post");
        // The player's own rows are listed at once, from this computer.
        var local = LocalLists();
        yield return local.Wait;
        if (local.Value is { } lists && podium.Count > 0)
            for (int k = 0; k < 3; k++)
            {
                if (k < ranking.Count) ranking[k].Content = "";
                List(k, RankingRows.Places(lists[k]), lists[k].Count);
            }
    }

    private string? PostingKey() => _posting ? _sent?.key : null;

    private void Done()
    {
        ShowGear(false);
        Exit.Gate(Runtime).ExitAllowed = true;
        _posting = false;
    }

    /// <summary>The lists of this computer: the get store, and the results the service refused, which only this computer lists.</summary>
    private BackgroundJob<List<Ranking>[]> LocalLists()
    {
        var (store, queue) = (sd!, ds);
        return BackgroundJob<List<Ranking>[]>.Start(Runtime.Services.Work, () => [.. Enumerable.Range(1, 3).Select(d =>
        {
            var rows = store.GetRanking(d).ToList();
            var refused = queue is { Durable: true } ? queue.Refused(d) : [];
            rows.AddRange(refused.Where(x => !rows.Any(r => Same(r, x))));
            return rows.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Score).ThenBy(x => x.r.Time).ThenBy(x => x.i).Select(x => x.r).ToList();
        })]);
    }

    private static bool Same(Ranking a, Ranking b) =>
        a.user == b.user && a.institute == b.institute && a.country == b.country && a.Score == b.Score && a.Time == b.Time && a.Dificulty == b.Dificulty;

    /// <summary>Writes a line of the form's status, in the player's language.</summary>
    private void Say(string key, params object?[] args)
    {
        if (sendStatus is null) return;
        sendStatus.Content = args.Length == 0 ? Localized(key) : Format.Composite(Localized(key), args);
        sendStatus.GameObject.SetActive(true);
    }

    // The service keeps entries without the blanks around them; so does the game, or the player's own rows
    // would not be known as theirs when the lists come back.
    private static string Entry(InputField? field) => Clean(field?.Text ?? "");

    /// <summary>An entry as the service takes it: no control characters, no blanks around it, at most 40 characters.</summary>
    public static string Clean(string text)
    {
        var kept = new string(text.Where(c => !char.IsControl(c) && c is not '\u2028' and not '\u2029').ToArray()).Trim();
        return LeaderboardReply.Cap(kept).Trim();
    }

    /// <summary>The quiz's result as stored: points, playing time, and the difficulty its mode stands for.</summary>
    private (int score, int time, int dificulty) StoredResult() =>
        (PlayerPrefs.GetInt(PrefKeys.Score), PlayerPrefs.GetInt(PrefKeys.Time), GameMode.Stored(PlayerPrefs).RankingDifficulty);

    private (string user, string institute, string country) Me() =>
        (PlayerPrefs.GetString(PrefKeys.LastUser, ""), PlayerPrefs.GetString(PrefKeys.LastInstitute, ""), PlayerPrefs.GetString(PrefKeys.LastCountry, ""));

    private void RetryGet()
    {
        if (_retriesLeft > 0 && (_retry is null || _retry.IsDone))
        {
            _retriesLeft--;
            log("Retrying Get");
            _retry = StartCoroutine(GET());
        }
        else log("Not Retrying Get");
    }

    /// <summary>Fills list k; the form says at which place the result just sent was found in the online list.</summary>
    private void List(int k, List<(int place, Ranking row)> rows, int count)
    {
        var sent = _where == Sent.Online && _sent is { } s && s.Dificulty == k + 1 ? s : null;
        if (View().Fill(k, rows, Me(), sent is null ? null : sent.SameAs) is int place) Say("cadastro_listed", place);
    }

    private void ShowBest(int k, Ranking row, int place) => View().ShowBest(k, row, place);

    private RankingListView View() =>
        new(key => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key), ranking, podium, personalBest, podiumImg, Localized, Debug);

    private static GameObject? Panel(Text label) => label.GameObject.Parent?.Parent;

    private void ShowGear(bool shown) => gear?.GameObject.SetActive(shown);

    /// <summary>The leaderboard's requests, read afresh each time from the settings.</summary>
    private LeaderboardRequests Leaderboard() => LeaderboardRequests.For(Runtime.Services);

    private HttpRequest Probe() => Leaderboard().Probe();

    private string Localized(string key) =>
        LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? "Localized text not found";
}
