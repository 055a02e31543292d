/*
 * Drives the ranking screen and the result form over HTTP and checks what ends up in the client
 * log, the two local stores, the preferences and the labels. A test usually fills a server with
 * rows or gives it a Handler that alters replies, opens a scene with Open, lets it run with Settle
 * or WaitLog, and then asserts. A fetch is a probe followed by a query for difficulties 1, 2 and
 * 3; a send keeps its row in the send store until a post succeeds, so a later fetch can upload it.
 * Where the order of events matters, the Handler blocks on a ManualResetEventSlim that the test
 * sets when it is ready.
 */
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;
using Row = Vantorel.Game.Tests.Support.LeaderboardServer.Row;

namespace Vantorel.Game.Tests;

/// <summary>The leaderboard client against real HTTP servers on 127.0.0.1: fetches, uploads, faults of the service.</summary>
public class LeaderboardTests
{
    /// <summary>
    /// Rows waiting for upload sit in the send store; the get store holds what the lists are drawn
    /// from when the service cannot be reached. A result that could not be posted is in both.
    /// </summary>
    private const string Send = DataServiceRanking.SendStore;
    private const string GetStore = DataServiceRanking.GetStore;

    /// <summary>
    /// The exact text of a podium or personal best label. The time is passed ready-made because
    /// these labels write it another way than the list lines do: 1000 hundredths of a second is
    /// "0min 10s 000ms" here and "0:10.00" in a list.
    /// </summary>
    private static string Podium(string user, int score, string time, string institute, string country) =>
        $"<b>{user}</b>\nScore: {score}\n<b>{time}</b>\n{institute} - {country}";

    /// <summary>
    /// Written unescaped, so a request target has to go through Uri.UnescapeDataString before it is
    /// compared. Scores are asked for in descending order and equal scores by ascending time.
    /// </summary>
    private static string ExpectedQuery(int d) =>
        $"/api.php/Leaderboard?transform=1&filter=ratio,nis&filter=Dificulty,eq,{d}&order[]=Score,desc&order[]=Time";

    [Fact]
    public void Fetch_online_recreates_the_get_store_and_lists_podium_and_personal_best()
    {
        using var server = new LeaderboardServer();
        // Scores fall from 1200 (P0) to 200 (P10), so Ana's 100 points put her at place 12,
        // outside the ten lines shown, with P10 just above her at place 11.
        for (int i = 0; i < 11; i++) server.Rows.Add(new Row("P" + i, "Inst" + i, "Land", 1200 - 100 * i, 1000 + i, 1));
        server.Rows.Add(new Row("Ana", "Escola", "BR", 100, 500, 1));
        server.Rows.AddRange([
            new Row("Ana", "Other Inst", "BR", 900, 100, 2), // the player's name and country, not her institute
            new Row("Ana", "Escola", "BR", 800, 1000, 2),
            new Row("Caio", "C", "PT", 700, 100, 2),
            new Row("Dora", "D", "FR", 600, 100, 2),
            new Row("Ana", "Escola", "BR", 500, 100, 2),
            new Row("Eva", "E", "ES", 900, 90, 3),
            new Row("Ana", "Escola", "BR", 10, 90, 3),
        ]);
        using var g = Open("Ranking", server.Endpoint, p => Player(p),
            before: g => g.Store(GetStore, s => s.CreateRanking("Stale", "s", "s", 5, 5, 1)));
        var r = g.RankingsOf();
        // Checked before Settle, because the indicator is off again once the fetch has ended.
        Assert.True(r.gear!.GameObject.ActiveSelf, "the busy indicator turns while fetching");
        g.Settle();

        Assert.Equal(["GET /api.php/Leaderboard", "GET " + ExpectedQuery(1), "GET " + ExpectedQuery(2), "GET " + ExpectedQuery(3)],
            server.Requests.Select(q => q.Method + " " + Uri.UnescapeDataString(q.Target)));
        Assert.Equal(["Started Get", "Esperando retorno", "tokenRequest request is good", "Gotcha‼", "Gotcha‼", "Gotcha‼"], g.ClientLog());
        Assert.Contains("0", g.Log.Lines.Select(l => l.Text));
        Assert.False(r.gear.GameObject.ActiveSelf);

        // The get store holds the service's rows only, and of those only the rows the screen shows: the top
        // ten of each difficulty and the player's own rows (Ana at place 12 of difficulty 1).
        var stored = g.Rows(GetStore);
        // Difficulty 1 keeps its first ten rows and Ana's twelfth, which makes 11 and drops P10.
        // Difficulties 2 and 3 have five and two rows, fewer than ten, and keep them whole.
        Assert.Equal(11 + 5 + 2, stored.Count);
        Assert.DoesNotContain(stored, x => x.user == "P10");
        Assert.DoesNotContain(stored, x => x.user == "Stale");

        // Difficulty 1: ten lines of twelve rows; the player's best is the twelfth.
        var lines = r.ranking[0].Content.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(10, lines.Length);
        Assert.Equal("1: P0 · 1200 pts · 0:10.00 · Inst0, Land", lines[0]);
        Assert.StartsWith("10: P9 · ", lines[9]);
        Assert.Equal(Podium("Ana", 100, "0min 05s 000ms", "Escola", "BR"), r.personalBest[0].Content);
        Assert.Equal("12", g.Obj("bestPlace0").GetComponent<Text>()!.Content);
        // The podium labels run through the difficulties three at a time: the index is 3 ×
        // (difficulty − 1) + place − 1. So podium[0] is place 1 of difficulty 1, podium[4] is
        // place 2 of difficulty 2, and podium[8] is place 3 of difficulty 3.
        Assert.Equal(Podium("P0", 1200, "0min 10s 000ms", "Inst0", "Land"), r.podium[0].Content);
        Assert.All(r.podium.Take(3), l => Assert.Equal(Color.White, l.Color));

        // Difficulty 2: place 1 has another institute; place 2 is the player's best and is highlighted; place 5 is not.
        var highlight = r.personalBest[0].Color;
        // The highlight is read from a label instead of being written here as a constant. It has
        // to differ from white, or the comparisons below would pass with nothing highlighted.
        Assert.NotEqual(Color.White, highlight);
        Assert.Equal(Color.White, r.podium[3].Color);
        Assert.Equal(highlight, r.podium[4].Color);
        Assert.Equal(Color.White, r.podium[5].Color);
        Assert.Equal("ui_podium_2", g.Obj("Step4").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("ui_podium_1", g.Obj("Step3").GetComponent<Image>()!.Sprite!.Name);
        Assert.Contains("ui_podium_2", g.Log.Lines.Select(l => l.Text));
        Assert.Equal("2", g.Obj("bestPlace1").GetComponent<Text>()!.Content);
        // Ana has two rows of her own in difficulty 2, 800 and 500 points. The better one counts
        // and stands at place 2, behind the 900 points of her namesake from another institute.
        Assert.Equal(Podium("Ana", 800, "0min 10s 000ms", "Escola", "BR"), r.personalBest[1].Content);

        // Difficulty 3: two rows leave the third place as it was.
        Assert.Equal("—", r.podium[8].Content);
        Assert.Equal(highlight, r.podium[7].Color);
        Assert.Equal("2", g.Obj("bestPlace2").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// No endpoint at all and an endpoint where nothing listens have to give the same log and the
    /// same labels.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offline_with_an_empty_get_store_empties_the_lists_and_keeps_the_rest(bool endpointSet)
    {
        using var g = Open("Ranking", endpointSet ? LeaderboardServer.ClosedEndpoint() : null, p => Player(p));
        var r = g.RankingsOf();
        // Read before Settle, so this is the text the screen opens with. The checks below then
        // show that the offline fetch leaves it in place on the three personal best labels, while
        // lists and podium are emptied.
        var best = r.personalBest[1].Content;
        g.Settle();

        // A failed probe does not end the fetch: the three queries are still tried and each logs
        // its own error, and the offline line comes once, after the last of them.
        Assert.Equal(["Started Get", "Esperando retorno", "tokenRequest request has error",
            "Connection Error GET", "Connection Error GET", "Connection Error GET", "Gotcha Offline"], g.ClientLog());
        Assert.All(r.ranking, l => Assert.Equal("", l.Content));
        Assert.All(r.podium, l => Assert.Equal("—", l.Content));
        Assert.Equal("Send a result to see your best place here", best);
        Assert.All(r.personalBest, l => Assert.Equal(best, l.Content));
        Assert.False(r.gear!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_error_page_for_difficulty_1_starts_one_retry_and_the_fetch_goes_on()
    {
        using var server = new LeaderboardServer();
        server.Rows.AddRange([new Row("B", "b", "b", 50, 5, 2), new Row("C", "c", "c", 40, 5, 3)]);
        // An HTML page with status 502 leads to a retry. The replies of the unreadable-reply test
        // below, among them JSON with status 503, do not, so the two kinds of failure have to stay
        // apart.
        server.Handler = q => q.IsQuery && q.Dificulty == 1
            ? new LeaderboardServer.Reply(502, "<html><body>Bad gateway</body></html>", "text/html")
            : server.Leaderboard(q);
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(GetStore, s => s.CreateRanking("Old", "o", "o", 60, 5, 2)));
        var r = g.RankingsOf();
        g.Settle();

        // The first fetch retried once; the retry met the same page and did not retry again.
        Assert.Equal(1, g.Count("Retrying Get"));
        Assert.Equal(1, g.Count("Not Retrying Get"));
        // A retry is a whole new fetch, so it brings its own probe as well as its own query for
        // difficulty 1.
        Assert.Equal(2, server.Requests.Count(q => q.IsProbe));
        Assert.Equal(2, server.Requests.Count(q => q.IsQuery && q.Dificulty == 1));
        // Difficulty 1 was never read, so the store was not re-created: each later reply replaced its own
        // difficulty's rows, and neither fetch listed a row twice.
        Assert.Equal(["B"], g.Rows(GetStore).Where(x => x.Dificulty == 2).Select(x => x.user));
        Assert.Equal("1: B · 50 pts · 0:00.05 · b, b\n", r.ranking[1].Content);
        Assert.Equal("1: C · 40 pts · 0:00.05 · c, c\n", r.ranking[2].Content);

        // Retries are bounded for the whole screen, whatever the number of refreshes.
        for (int i = 0; i < 4; i++)
        {
            g.Click("refreshButton");
            g.Settle();
        }
        Assert.Equal(3, g.Count("Retrying Get"));
        // One query from the first fetch, four from the refreshes and three from the retries make
        // 8. The first fetch has already spent one of the three retries, which leaves two for the
        // four refreshes.
        Assert.Equal(1 + 4 + 3, server.Requests.Count(q => q.IsQuery && q.Dificulty == 1));
    }

    [Fact]
    public void Fetches_that_run_at_once_leave_each_difficulty_listed_once()
    {
        using var server = new LeaderboardServer();
        server.Rows.AddRange([new Row("A", "a", "a", 60, 5, 1), new Row("B", "b", "b", 50, 5, 2), new Row("C", "c", "c", 40, 5, 3)]);
        using var g = Open("Ranking", server.Endpoint);
        var r = g.RankingsOf();
        g.Settle();
        // A refresh pressed again and again, and the fetch an upload starts, overlap: their replies interleave.
        for (int i = 0; i < 3; i++) r.Refresher();
        g.Settle();

        // A reply that added to its difficulty's rows instead of replacing them would make a name
        // appear more than once here. Sorting by difficulty keeps the check free of the order in
        // which the replies came in.
        Assert.Equal(["A", "B", "C"], g.Rows(GetStore).OrderBy(x => x.Dificulty).Select(x => x.user));
        Assert.Equal("1: B · 50 pts · 0:00.05 · b, b\n", r.ranking[1].Content);
        Assert.Equal("1: C · 40 pts · 0:00.05 · c, c\n", r.ranking[2].Content);
    }

    /// <summary>
    /// These bodies count as readable replies with zero rows: an empty list, an object without the
    /// Leaderboard member, and a bare empty array. They therefore clear what was stored, unlike the
    /// unreadable bodies of the next test, which leave it alone.
    /// </summary>
    [Theory]
    [InlineData("{\"Leaderboard\":[]}")]
    [InlineData("{\"records\":[{\"user\":\"x\"}]}")]
    [InlineData("[]")]
    public void A_reply_with_no_rows_empties_the_lists(string body)
    {
        using var server = new LeaderboardServer();
        server.Handler = q => q.IsQuery ? new LeaderboardServer.Reply(200, body) : server.Leaderboard(q);
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(GetStore, s =>
        {
            // One old row per difficulty, so that the empty store below says something about the
            // replies for 1, 2 and 3 alike.
            for (int d = 1; d <= 3; d++) s.CreateRanking("Old" + d, "o", "o", 60, 5, d);
        }));
        g.Settle();

        Assert.Empty(g.Rows(GetStore));
        Assert.All(g.RankingsOf().ranking, l => Assert.Equal("", l.Content));
        Assert.Equal(3, g.Count("Gotcha‼"));
    }

    /// <summary>
    /// In order: plain text, a JSON string, an object where the list belongs, numbers in place of
    /// rows, a score that is not a number, a user that is an object, a score of 1e12 that does not
    /// fit an int (at most 2,147,483,647), a body cut off midway, an error status with valid JSON,
    /// and a member name holding half a surrogate pair. One bad row is enough to make the whole
    /// reply unreadable.
    /// </summary>
    [Theory]
    [InlineData(200, "Service temporarily unavailable")]
    [InlineData(200, "\"just a string\"")]
    [InlineData(200, "{\"Leaderboard\":{\"user\":\"x\"}}")]
    [InlineData(200, "{\"Leaderboard\":[1,2]}")]
    [InlineData(200, "{\"Leaderboard\":[{\"user\":\"x\",\"Score\":\"many\"}]}")]
    [InlineData(200, "{\"Leaderboard\":[{\"user\":{\"first\":\"x\"}}]}")]
    [InlineData(200, "{\"Leaderboard\":[{\"user\":\"x\",\"Score\":1e12}]}")]
    [InlineData(200, "{\"Leaderboard\":[{\"user\":\"x\"},")]
    [InlineData(503, "{\"error\":\"storage unavailable\"}")]
    [InlineData(200, "{\"Leader\\ud800board\":[{\"user\":\"x\"}],\"Leaderboard\":{}}")]
    public void An_unreadable_reply_for_difficulty_1_changes_neither_the_store_nor_its_list(int status, string body)
    {
        using var server = new LeaderboardServer();
        server.Rows.AddRange([new Row("B", "b", "b", 50, 5, 2), new Row("C", "c", "c", 40, 5, 3)]);
        using var probeHeld = new ManualResetEventSlim(false);
        server.Handler = q =>
        {
            // Holding the probe stops the fetch before its first query, which gives the test time
            // to write a known text into the list. The event is set before Settle so that the
            // fetch can go on.
            if (q.IsProbe) probeHeld.Wait();
            return q.IsQuery && q.Dificulty == 1 ? new LeaderboardServer.Reply(status, body) : server.Leaderboard(q);
        };
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(GetStore, s => s.CreateRanking("Kept", "k", "k", 60, 5, 1)));
        var r = g.RankingsOf();
        r.ranking[0].Content = "shown before";
        probeHeld.Set();
        g.Settle();

        Assert.Equal("shown before", r.ranking[0].Content);
        // Kept survives because difficulty 1 was not read, while the replies for 2 and 3 still
        // store their rows.
        Assert.Equal(["Kept", "B", "C"], g.Rows(GetStore).OrderBy(x => x.Dificulty).Select(x => x.user));
        Assert.Equal(1, g.Count("Unreadable Get reply for difficulty 1"));
        Assert.Equal(0, g.Count("Retrying Get"));
        // The fetch went on with the next difficulties.
        Assert.Equal(2, g.Count("Gotcha‼"));
        Assert.StartsWith("1: B", r.ranking[1].Content);
        Assert.StartsWith("1: C", r.ranking[2].Content);
    }

    [Fact]
    public void Numbers_given_as_text_or_with_fractions_and_missing_members_are_read_as_the_protocol_says()
    {
        // Score "12" is read as 12, Time 99.9 is cut to 99 and not rounded, and Dificulty 2.5 and
        // "2" both come out as 2. A text member that is null or missing gives null, a missing
        // number gives 0, and members the client does not know, such as extra and more, are passed
        // over.
        var reply = LeaderboardReply.Read(
            "{\"Leaderboard\":[{\"user\":\"a\",\"institute\":null,\"Score\":\"12\",\"Time\":99.9,\"Dificulty\":2.5,\"extra\":[1]},{\"Dificulty\":\"2\"}],\"more\":1}", 2);
        Assert.True(reply.Readable);
        var rows = reply.Rows;
        Assert.Equal(2, rows.Count);
        Assert.Equal(("a", (string?)null, (string?)null, 12, 99, 2), (rows[0].user, rows[0].institute, rows[0].country, rows[0].Score, rows[0].Time, rows[0].Dificulty));
        Assert.Equal(((string?)null, 0, 0, 2), (rows[1].user, rows[1].Score, rows[1].Time, rows[1].Dificulty));
    }

    [Fact]
    public void A_send_while_offline_is_saved_listed_offline_then_uploaded_by_the_next_online_fetch()
    {
        using var server = new LeaderboardServer();
        server.Rows.Add(new Row("Zed", "Z", "Z", 100, 100, 2));
        // The test keeps this dictionary so that it can put in the live endpoint later, while the
        // game is running.
        var settings = new Dictionary<string, string>();
        using var g = Open("Cadastro", LeaderboardServer.ClosedEndpoint(), p => Result(p), settings: settings);
        var r = g.RankingsOf();
        g.Settle();
        g.Fill("Ana", "Escola", "BR");
        g.Click("sendButton");
        g.WaitLog("Saved Post");

        // The fetch that runs when the form opens has logged lines of its own, so everything up to
        // and including "Started Post" is skipped before the comparison.
        Assert.Equal(["Connection Error POST", "Saved Post"], g.ClientLog().SkipWhile(l => l != "Started Post").Skip(1));
        var saved = Assert.Single(g.Rows(Send));
        Assert.Equal(("Ana", "Escola", "BR", 1500, 12345, 2), (saved.user, saved.institute, saved.country, saved.Score, saved.Time, saved.Dificulty));
        Assert.Single(g.Rows(GetStore), x => x.user == "Ana");
        // Without its score the finished result cannot be taken up again from the preferences. The
        // time reads 0 after this local save, whereas after a successful post it keeps its value,
        // as the test of the pressed entries checks.
        Assert.False(g.Prefs.HasKey(PrefKeys.Score));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Time));
        // The form keeps showing the result sent, says where it went, and lists the player's rows at once.
        Assert.Equal("2min 03s 450ms", r.timming!.Content);
        Assert.Equal("1500 points", r.score!.Content);
        Assert.Equal("Saved on this computer: it will be sent when the leaderboard can be reached.", r.sendStatus!.Content);
        // "Saved Post" may be logged before the list is written, so the test waits for the text
        // instead of reading it at once.
        g.UntilReal(() => r.ranking[1].Content.StartsWith("1: Ana", StringComparison.Ordinal), what: "the saved result listed");
        // From here on the result lives in the stores: no pending result is left in the
        // preferences, and the exit gate is open.
        Assert.Empty(PendingResults.All(g.Prefs));
        Assert.Equal(("Ana", "Escola", "BR"), (g.Prefs.GetString(PrefKeys.LastUser), g.Prefs.GetString(PrefKeys.LastInstitute), g.Prefs.GetString(PrefKeys.LastCountry)));
        Assert.True(Exit.Gate(g.Runtime).ExitAllowed);
        Assert.False(r.gear!.GameObject.ActiveSelf);

        // The next offline fetch lists it from the get store, as the player's best.
        g.Click("refreshButton");
        g.Settle();
        Assert.StartsWith("1: Ana · 1500 pts · 2:03.45 · Escola, BR", r.ranking[1].Content);
        Assert.Equal(r.personalBest[0].Color, r.podium[3].Color);

        // A second press sends nothing, and says why.
        g.Click("sendButton");
        // A few frames, so that a second post would have had the time to start before the count is
        // taken.
        g.Step(3);
        Assert.Equal(1, g.Count("Started Post"));
        Assert.Equal("Already saved on this computer: it will be sent when the leaderboard can be reached.", r.sendStatus.Content);

        // Online again: the next fetch uploads it, and the fetch that upload starts lists it from the service.
        settings[VantorelGame.LeaderboardSetting] = server.Endpoint;
        g.Click("refreshButton");
        g.WaitLog("Posted Save");
        g.Settle();
        var post = Assert.Single(server.Requests, q => q.IsPost);
        // The names, their order and their spelling, Dificulty with one f, are what the service
        // receives, so a change to any of them in the client fails here.
        Assert.Equal(["user", "institute", "country", "Score", "Time", "Dificulty"], post.Form.Select(kv => kv.Key));
        Assert.Equal(["Ana", "Escola", "BR", "1500", "12345", "2"], post.Form.Select(kv => kv.Value));
        Assert.Equal("application/x-www-form-urlencoded", post.ContentType);
        Assert.Empty(g.Rows(Send));
        // Ana appears once: the copy saved offline has given way to the row the service now
        // returns. Her 1500 points come before Zed's 100.
        Assert.Equal(["Ana", "Zed"], g.Rows(GetStore).Select(x => x.user));
        Assert.StartsWith("1: Ana", r.ranking[1].Content);
    }

    [Fact]
    public void A_post_answered_500_is_kept_in_both_stores_and_goes_out_with_a_later_fetch()
    {
        using var server = new LeaderboardServer();
        bool refuse = true;
        // The Handler looks at refuse on every post, so clearing the flag later lets the same
        // server accept the next one. The probe succeeds throughout, so it is the post itself that
        // fails.
        server.Handler = q => q.IsPost && refuse ? new LeaderboardServer.Reply(500, "{\"error\":\"boom\"}") : server.Leaderboard(q);
        // With chances: 3 the result belongs to difficulty 1, as the assertion on the saved row
        // shows; the default used in the test above gives difficulty 2.
        using var g = Open("Cadastro", server.Endpoint, p => Result(p, chances: 3));
        var r = g.RankingsOf();
        g.Settle();
        g.Fill("Ana", "Escola", "BR");
        g.Click("sendButton");
        g.WaitLog("Saved Post");
        g.Settle();

        Assert.Equal(0, g.Count("Posted"));
        Assert.Equal(1, g.Count("Connection Error POST"));
        Assert.Single(server.Requests, q => q.IsPost);
        // The pattern "is var s" matches whatever it is given and serves to name the row inside
        // the expression, so the default branch is not reached.
        Assert.Equal(("Ana", 1), Assert.Single(g.Rows(Send)) is var s ? (s.user, s.Dificulty) : default);
        Assert.Single(g.Rows(GetStore), x => x.user == "Ana");
        Assert.False(g.Prefs.HasKey(PrefKeys.Score));
        Assert.True(Exit.Gate(g.Runtime).ExitAllowed);
        Assert.False(r.gear!.GameObject.ActiveSelf);

        refuse = false;
        g.Click("refreshButton");
        g.WaitLog("Posted Save");
        g.Settle();
        Assert.Equal(2, server.Requests.Count(q => q.IsPost));
        Assert.Empty(g.Rows(Send));
        // Two posts but one row: the post answered with 500 did not get as far as
        // server.Leaderboard, which records it.
        Assert.Equal(["Ana"], server.Rows.Select(x => x.User));
        Assert.StartsWith("1: Ana", r.ranking[0].Content);
    }

    [Fact]
    public void A_saved_upload_that_fails_keeps_its_row_and_is_never_sent_twice_at_once()
    {
        using var server = new LeaderboardServer();
        using var uploadProbeHeld = new ManualResetEventSlim(false);
        using var postHeld = new ManualResetEventSlim(false);
        int probes = 0, status = 500;
        server.Handler = q =>
        {
            // The second probe is the saved upload's own (the first is the fetch's).
            if (q.IsProbe && Interlocked.Increment(ref probes) == 2) uploadProbeHeld.Wait();
            if (!q.IsPost) return server.Leaderboard(q);
            postHeld.Wait();
            // The status is read after the wait, so what counts is its value when the post is
            // released. Once set, postHeld stays open, and the second post goes straight through
            // with 200.
            return status == 200 ? server.Leaderboard(q) : new LeaderboardServer.Reply(status, "{\"error\":\"x\"}");
        };
        // The id is kept to show later that the very same row stayed in the store; equal values
        // alone could also come from a row deleted and written again.
        int id = 0;
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(Send, s => id = s.CreateRanking("Ana", "Escola", "BR", 10, 20, 1).id));
        // A complete fetch logs this line three times, once per difficulty. The waits for 3, 9 and
        // 15 therefore mean one, three and five finished fetches since the screen opened.
        g.WaitLog("Gotcha‼", 3);

        // More fetches while the upload probes, then while its post is on its way: the row is taken, so none sends it.
        g.Click("refreshButton");
        g.Click("refreshButton");
        g.WaitLog("Gotcha‼", 9);
        Assert.Equal(1, g.Count("Started Saved Post"));
        uploadProbeHeld.Set();
        g.UntilReal(() => server.Requests.Any(q => q.IsPost), what: "the saved upload's post");
        g.Click("refreshButton");
        g.Click("refreshButton");
        g.WaitLog("Gotcha‼", 15);
        Assert.Single(server.Requests, q => q.IsPost);
        Assert.Equal(1, g.Count("Started Saved Post"));

        // The post is refused: the row stays in the send store, as it was.
        postHeld.Set();
        g.WaitLog("Connection Error While Uploading Saved");
        g.Settle();
        Assert.Equal([id], g.Rows(Send).Select(x => x.id));

        // The failed attempt has given the row free again, so the next refresh may take it and
        // post it a second time.
        status = 200;
        g.Click("refreshButton");
        g.WaitLog("Posted Save");
        g.Settle();
        Assert.Equal(2, server.Requests.Count(q => q.IsPost));
        Assert.Empty(g.Rows(Send));
        Assert.Single(server.Rows);
    }

    [Fact]
    public void A_saved_upload_whose_probe_fails_puts_its_values_back_into_the_send_store()
    {
        using var g = Open("Ranking", null);
        g.Settle();
        var r = g.RankingsOf();
        // POST is started directly, with nothing in the send store beforehand. With no endpoint
        // its probe fails, so the row found afterwards can only have been written from the values
        // passed in here.
        r.StartCoroutine(r.POST("Ana", "Escola", "BR", 10, 20, 3));
        g.WaitLog("Connection Error While Uploading Saved");
        g.Settle();
        var back = Assert.Single(g.Rows(Send));
        Assert.Equal(("Ana", "Escola", "BR", 10, 20, 3), (back.user, back.institute, back.country, back.Score, back.Time, back.Dificulty));
    }

    [Fact]
    public void A_saved_upload_cut_off_by_a_screen_change_is_neither_lost_nor_sent_again()
    {
        using var server = new LeaderboardServer();
        using var postHeld = new ManualResetEventSlim(false);
        server.Handler = q =>
        {
            if (q.IsPost) postHeld.Wait();
            return server.Leaderboard(q);
        };
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(Send, s => s.CreateRanking("Ana", "Escola", "BR", 10, 20, 1)));
        // The scene may change only after the post has reached the server; earlier, the upload
        // could be cut off while still probing, which is another case.
        g.UntilReal(() => server.Requests.Any(q => q.IsPost), what: "the saved upload's post");

        // The player leaves and comes back while the post is on its way: the new screen leaves the row alone.
        g.Runtime.LoadScene("Ranking");
        g.Step(2);
        g.Settle();
        // One good probe for the fetch of each screen. It proves that the new screen did fetch, so
        // the single post below is not merely due to a fetch that had not run yet.
        Assert.Equal(2, g.Count("tokenRequest request is good"));
        Assert.Single(server.Requests, q => q.IsPost);
        Assert.Single(g.Rows(Send));

        // The old post went through: the next fetch only clears the row.
        postHeld.Set();
        // The answer to the old post can reach the client after a given fetch has looked at the
        // row, so the refresh is repeated until one finds it done. The single post checked
        // afterwards shows that the repeats cleared the row without sending it.
        g.UntilReal(() =>
        {
            g.Click("refreshButton");
            g.Settle();
            return g.Rows(Send).Count == 0;
        }, what: "the row to leave the send store");
        Assert.Single(server.Requests, q => q.IsPost);
        Assert.Single(server.Rows);
        Assert.Empty(g.Rows(Send));
    }

    [Fact]
    public void A_service_that_never_answers_times_out_and_the_screen_comes_back()
    {
        using var server = new LeaderboardServer();
        // A null reply leaves the request unanswered, so it ends when the client's limit of half a
        // second runs out.
        server.Handler = _ => null;
        using var http = new NetHttpClient(TimeSpan.FromMilliseconds(500));
        using var g = Open("Cadastro", server.Endpoint, p => Result(p), http: http);
        var r = g.RankingsOf();
        g.WaitLog("Gotcha Offline");
        g.Fill("Ana", "Escola", "BR");
        g.Click("sendButton");

        // While the result is on its way the way off the screen is closed, and a press says it is on its way.
        Assert.True(r.gear!.GameObject.ActiveSelf);
        Assert.False(Exit.Gate(g.Runtime).ExitAllowed);
        Assert.All(r.ways, w => Assert.False(w.Interactable));
        g.Click("sendButton");
        Assert.Equal("Sending your result…", r.sendStatus!.Content);
        Assert.Equal(1, g.Count("Started Post"));

        g.WaitLog("Saved Post");
        // One more frame after the log line, so that the screen has opened its ways again before
        // they are checked.
        g.Step();
        Assert.False(r.gear.GameObject.ActiveSelf);
        Assert.True(Exit.Gate(g.Runtime).ExitAllowed);
        Assert.All(r.ways, w => Assert.True(w.Interactable));
        Assert.Single(g.Rows(Send));
    }

    [Fact]
    public void A_query_that_never_answers_times_out_and_the_fetch_goes_on()
    {
        using var server = new LeaderboardServer();
        server.Rows.AddRange([new Row("A", "a", "a", 1, 1, 1), new Row("C", "c", "c", 3, 3, 3)]);
        server.Handler = q => q.IsQuery && q.Dificulty == 2 ? null : server.Leaderboard(q);
        using var http = new NetHttpClient(TimeSpan.FromSeconds(1));
        // A first request readies the client, so that only the held query meets the time-out on a busy machine.
        var warm = http.Get(server.Endpoint);
        SpinWait.SpinUntil(() => warm.IsDone);
        using var g = Open("Ranking", server.Endpoint, http: http, before: g => g.Store(GetStore, s => s.CreateRanking("Old", "o", "o", 2, 2, 2)));
        var r = g.RankingsOf();
        r.ranking[1].Content = "shown before";
        g.Settle();

        // One query per difficulty, in order: a query that times out is not repeated. It counts as
        // an unreadable reply, so its list keeps the text set above, and as the probe was good the
        // fetch still goes on to difficulty 3.
        Assert.Equal([1, 2, 3], server.Requests.Where(q => q.IsQuery).Select(q => q.Dificulty));
        Assert.Equal(1, g.Count("Unreadable Get reply for difficulty 2"));
        Assert.Equal("shown before", r.ranking[1].Content);
        Assert.StartsWith("1: A", r.ranking[0].Content);
        Assert.StartsWith("1: C", r.ranking[2].Content);
        Assert.False(r.gear!.GameObject.ActiveSelf);
    }

    /// <summary>The result form, its first fetch done, then Ana's result sent while the service holds every probe.</summary>
    private static TestGame SendWithTheProbeHeld(LeaderboardServer server, ManualResetEventSlim probeHeld)
    {
        server.Handler = q =>
        {
            if (q.IsProbe) probeHeld.Wait();
            return server.Leaderboard(q);
        };
        var g = Open("Cadastro", server.Endpoint, p => Result(p));
        g.Settle();
        // The event has to arrive set, or the form's first fetch would hang on its probe. It is
        // closed only now, so that the next probe to be held is the upload's; the caller sets it
        // again and disposes of the game.
        probeHeld.Reset();
        g.Fill("Ana", "Escola", "BR");
        g.Click("sendButton");
        return g;
    }

    [Fact]
    public void The_upload_sends_the_entries_as_they_were_pressed_with_the_key_kept_with_its_row()
    {
        using var server = new LeaderboardServer();
        using var probeHeld = new ManualResetEventSlim(true);
        using var g = SendWithTheProbeHeld(server, probeHeld);
        // What was made durable at the press is what travels: entries changed meanwhile do not change it.
        g.Fill("Bea", "Liceu", "PT");
        probeHeld.Set();
        g.WaitLog("Posted");
        g.Settle();

        var post = Assert.Single(server.Requests, q => q.IsPost);
        Assert.Equal(("Ana", "Escola", "BR"), (post.Field("user"), post.Field("institute"), post.Field("country")));
        // The key sent with the post is the one held by the row in sent, written as 32 lower-case
        // hexadecimal digits.
        Assert.Equal(g.RankingsOf().sent!.key, post.IdempotencyKey);
        Assert.Matches("^[0-9a-f]{32}$", post.IdempotencyKey);
        Assert.Equal("Sent: listed at place 1 on the online leaderboard.", g.RankingsOf().sendStatus!.Content);
        // What the player had typed when pressing send is what the next visit offers.
        Assert.Equal("Ana", g.Prefs.GetString(PrefKeys.LastUser));
        Assert.False(g.Prefs.HasKey(PrefKeys.Score));
        // Unlike after a save without the service, the time stays in the preferences once the post
        // went through; only the score is removed.
        Assert.Equal(12345, g.Prefs.GetInt(PrefKeys.Time));
        Assert.Empty(g.Rows(Send));
        // The fetch the post starts logs its first lines before the post's last one.
        Assert.Equal(["Started Post", "Started Get", "Esperando retorno", "Posted"], g.ClientLog().SkipWhile(l => l != "Started Post").Take(4));
    }

    [Fact]
    public void A_result_whose_probe_is_still_out_when_the_screen_goes_is_uploaded_by_the_next_fetch()
    {
        using var server = new LeaderboardServer();
        using var probeHeld = new ManualResetEventSlim(true);
        using var g = SendWithTheProbeHeld(server, probeHeld);
        // The game goes before the probe returns (closed, or quit by Escape): the result is in the send store.
        g.UntilReal(() => g.Rows(Send).Count == 1, what: "the result kept in the send store");
        Assert.Equal("Ana", Assert.Single(g.Rows(Send)).user);
        g.Runtime.LoadScene("Ranking");
        g.Step(2);
        Assert.True(Exit.Gate(g.Runtime).ExitAllowed, "the upload cut off, Escape goes home again");
        // The new screen's fetch is held by the same event. Releasing it only after the scene
        // change means that the old probe returns to a screen that is gone, and the upload has to
        // come from the new one.
        probeHeld.Set();
        g.WaitLog("Posted Save");
        g.Settle();

        var post = Assert.Single(server.Requests, q => q.IsPost);
        Assert.Equal(("Ana", "Escola", "BR"), (post.Field("user"), post.Field("institute"), post.Field("country")));
        Assert.Empty(g.Rows(Send));
        Assert.Contains(g.RankingsOf().ranking, l => l.Content.StartsWith("1: Ana", StringComparison.Ordinal));
    }

    [Fact]
    public void Blanks_around_the_entries_are_left_out_so_the_player_still_finds_their_own_row()
    {
        using var server = new LeaderboardServer();
        using var g = Open("Cadastro", server.Endpoint, p => Result(p, chances: 3));
        var r = g.RankingsOf();
        g.Settle();
        g.Fill("  Zed ", " Escola", "BR  ");
        g.Click("sendButton");
        g.WaitLog("Posted");
        g.Settle();

        var post = Assert.Single(server.Requests, q => q.IsPost);
        Assert.Equal(("Zed", "Escola", "BR"), (post.Field("user"), post.Field("institute"), post.Field("country")));
        Assert.Equal("Zed", g.Prefs.GetString(PrefKeys.LastUser));
        Assert.Equal("Escola", g.Prefs.GetString(PrefKeys.LastInstitute));
        Assert.Equal("BR", g.Prefs.GetString(PrefKeys.LastCountry));
        // The player's rows are found by name, institute and country together. Had the blanks been
        // kept on one side only, "  Zed " would not match "Zed" and the label would not show this
        // result.
        Assert.StartsWith("<b>Zed</b>", r.personalBest[0].Content);
    }

    [Fact]
    public void Names_from_the_service_show_as_typed_and_cannot_restyle_the_labels()
    {
        using var server = new LeaderboardServer();
        // The three fields carry a size tag, a bold tag and a written-out entity. The entity has
        // to show as the five characters typed, not as a single ampersand.
        server.Rows.Add(new Row("<size=300>x", "<b>bold</b>", "&amp;", 10, 10, 1));
        using var g = Open("Ranking", server.Endpoint, p => Player(p, "<size=300>x", "<b>bold</b>", "&amp;"));
        var r = g.RankingsOf();
        g.Settle();

        Assert.StartsWith("1: <size=300>x · 10 pts", RichText.Plain(r.ranking[0].Content));
        Assert.Equal("<size=300>x\nScore: 10\n0min 00s 100ms\n<b>bold</b> - &amp;", RichText.Plain(r.podium[0].Content));
        // The whole name is one run, so its size tag was taken as text; the true comes from the
        // bold tag that the label itself puts around the name.
        Assert.Equal(new TextRun("<size=300>x", true, null), RichText.Parse(r.podium[0].Content)[0]);
        foreach (var label in new[] { r.ranking[0], r.podium[0], r.personalBest[0] })
            Assert.All(RichText.Parse(label.Content), run => Assert.Null(run.Size));
        Assert.Equal("<size=300>x\nScore: 10\n0min 00s 100ms\n<b>bold</b> - &amp;", RichText.Plain(r.personalBest[0].Content));
    }

    [Fact]
    public async Task A_player_beyond_the_rows_of_the_reply_sees_their_best_and_its_place_from_the_service()
    {
        // The service stops its lists at five rows, so a player further down cannot be found in
        // the normal reply and has to be asked for separately.
        using var service = LeaderboardReference.Start("--MaxRows=5");
        using (var client = new HttpClient())
        {
            // Six players have more points than Ana's better row of 30, which puts it at place 7,
            // and her row of 20 must not be taken for her best. The comma in her institute matters
            // because commas also separate the parts of a filter in the query.
            foreach (var (user, score) in new[] { ("A", 90), ("B", 80), ("C", 70), ("D", 60), ("E", 50), ("F", 40), ("Ana", 30), ("Ana", 20) })
            {
                using var reply = await client.PostAsync(service.Endpoint, new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["user"] = user, ["institute"] = user == "Ana" ? "Escola, Azul" : "I", ["country"] = "BR",
                    ["Score"] = score.ToString(CultureInfo.InvariantCulture), ["Time"] = "100", ["Dificulty"] = "2",
                }));
                Assert.True(reply.IsSuccessStatusCode, user + ": " + reply.StatusCode);
            }
        }
        using var g = Open("Ranking", service.Endpoint, p => Player(p, institute: "Escola, Azul"));
        var r = g.RankingsOf();
        g.Settle();

        Assert.Equal(5, r.ranking[1].Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(Podium("Ana", 30, "0min 01s 000ms", "Escola, Azul", "BR"), r.personalBest[1].Content);
        Assert.Equal("7", g.Obj("bestPlace1").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void From_a_peer_that_answers_every_row_to_the_own_rows_query_the_place_is_counted_there()
    {
        using var server = new LeaderboardServer();
        // P0 to P7 have 100 down to 93 points, so Ana's 50 put her at place 9, well outside the
        // three rows the list replies carry.
        for (int i = 0; i < 8; i++) server.Rows.Add(new Row("P" + i, "I", "C", 100 - i, 10, 3));
        server.Rows.Add(new Row("Ana", "Escola", "BR", 50, 10, 3));
        // A peer whose lists stop at three rows, and which ignores the name filters.
        server.Handler = q =>
        {
            var all = server.Leaderboard(q);
            // The query for the player's own rows gets the complete list, and so do requests that
            // are not queries; only the ordinary list queries are cut to three rows.
            if (!q.IsQuery || q.Query.Contains("filter=user", StringComparison.Ordinal)) return all;
            lock (server.Rows) return new LeaderboardServer.Reply(200, LeaderboardServer.Json(server.Rows.Where(x => x.Dificulty == q.Dificulty).Take(3)));
        };
        using var g = Open("Ranking", server.Endpoint, p => Player(p));
        g.Settle();

        // Just one such query goes out, although three difficulties are fetched: 1 and 2 have no
        // rows here, and only the reply for 3 has rows without the player among them.
        Assert.Single(server.Requests, q => q.Query.Contains("filter=user,eq,Ana&filter=institute,eq,Escola&filter=country,eq,BR", StringComparison.Ordinal));
        // The client may not take the first row of that reply as the player's own: it has to look
        // for Ana among the nine and count the rows above her.
        Assert.Equal("9", g.Obj("bestPlace2").GetComponent<Text>()!.Content);
        Assert.StartsWith("<b>Ana</b>", g.RankingsOf().personalBest[2].Content, StringComparison.Ordinal);
    }
}
