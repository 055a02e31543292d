/*
 * Drives the result form and the ranking screen through broken stores, odd replies and interrupted
 * sends, then checks where the result ended up. A sent result is first noted in the preferences
 * (PendingResults), moves into the send store, and leaves that store once the service has taken
 * it; the get store holds the lists shown on screen. Tests usually prepare files or preferences
 * before the game opens, act through the form or the refresh button, and wait for a log line and
 * Settle before they read the stores. Several change the endpoint in a settings dictionary while
 * the game runs, to bring the service back.
 */
using System.Text;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;
using Reply = Vantorel.Game.Tests.Support.LeaderboardServer.Reply;
using Row = Vantorel.Game.Tests.Support.LeaderboardServer.Row;

namespace Vantorel.Game.Tests;

/// <summary>
/// A won result is never lost, and no frame waits for the disk or the network, whatever the stores, the
/// service or a kill do. Real SQLite files, real HTTP servers on 127.0.0.1.
/// </summary>
public class LeaderboardFaultTests
{
    /// <summary>
    /// The send store holds results still waiting for the service; the get store holds the rows the
    /// lists are made from, including results sent offline.
    /// </summary>
    private const string Send = DataServiceRanking.SendStore;
    private const string GetStore = DataServiceRanking.GetStore;

    /// <summary>Sends Ana's result from the form and waits until the upload has ended, one way or the other.</summary>
    private static void SendAna(TestGame g)
    {
        // Needs a game opened on the form. The log ends with "Posted" when the service took the
        // result and with "Saved Post" when it was kept here, so either one ends the wait; the
        // last Settle lets the work that follows finish before the stores are read.
        g.Settle();
        g.Fill("Ana", "Escola", "BR");
        g.Click("sendButton");
        g.UntilReal(() => g.Count("Saved Post") + g.Count("Posted") > 0, what: "the upload to end");
        g.Settle();
    }

    /// <summary>
    /// The state each send must end in, failed or not: no gear turning, leaving the game allowed,
    /// and the ways out of the screen enabled again.
    /// </summary>
    private static void AssertScreenFree(TestGame g)
    {
        var r = g.RankingsOf();
        Assert.False(r.gear!.GameObject.ActiveSelf, "the gear stops");
        Assert.True(Exit.Gate(g.Runtime).ExitAllowed);
        Assert.All(r.ways, w => Assert.True(w.Interactable, w.GameObject.Name + " is back on"));
    }

    // ---- Damaged stores ----

    public static TheoryData<string, string> Damages => new()
    {
        // which file | what is wrong with it
        { Send, "empty" },
        { Send, "truncated" },
        { Send, "garbage" },
        { Send, "wrong schema" },
        { Send, "folder" },
        { Send, "packaged garbage" },
        { GetStore, "folder" },
        { GetStore, "garbage" },
        { GetStore, "packaged garbage" },
    };

    /// <summary>
    /// Has to run before the screen opens, while the data folder has no such store yet: creating
    /// the table or the folder would fail on an existing one. The packaged cases spoil the copy in
    /// the assets instead and leave the data folder alone.
    /// </summary>
    private static void Damage(TestGame g, string store, string damage)
    {
        var path = Path.Combine(g.Data, store);
        switch (damage)
        {
            // SQLite opens a file of no bytes as a valid database without tables, so this fault
            // shows only when a table is used, not on opening.
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated":
                File.Copy(Path.Combine(g.Assets, store), path, overwrite: true);
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    // 200 names of 200 characters are at least 40,000 bytes, so the file spans
                    // many pages. Cut in half, it keeps a good header but has lost pages, a fault
                    // that opening the file alone may not reveal.
                    for (int i = 0; i < 200; i++) c.Execute("INSERT INTO Ranking (user, Score, Time, Dificulty) VALUES (@u, 1, 1, 1)", new { u = new string('x', 200) });
                }
                // The connection is closed by now, and without pooling its file handle is released
                // too, so the rows are in the file and it can be rewritten.
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage": File.WriteAllBytes(path, Encoding.ASCII.GetBytes("this is not a database at all, only text " + new string('#', 5000))); break;
            case "wrong schema":
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    c.Execute("CREATE TABLE Ranking (id integer primary key, name text)");
                }
                break;
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside.txt"), "kept"); break;
            case "packaged garbage":
                File.WriteAllBytes(Path.Combine(g.Assets, store), Encoding.ASCII.GetBytes("garbage in the package"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_moved_aside_and_made_afresh_and_the_result_sent_offline_is_kept(string store, string damage)
    {
        // The closed endpoint makes the upload fail, so the result has to be stored on this
        // computer, in the store that was just damaged.
        using var g = Open("Cadastro", LeaderboardServer.ClosedEndpoint(), p => Result(p), before: g => Damage(g, store, damage));
        SendAna(g);

        Assert.Equal(1, g.Count("Saved Post"));
        var kept = Assert.Single(g.Rows(Send));
        Assert.Equal(("Ana", 1500, 12345, 2), (kept.user, kept.Score, kept.Time, kept.Dificulty));
        Assert.Single(g.Rows(GetStore), x => x.user == "Ana");
        Assert.Empty(PendingResults.All(g.Prefs));
        AssertScreenFree(g);
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains(store, StringComparison.Ordinal));
        // What was damaged is kept under a new name, for a look later; a bad package has nothing of the player's.
        var aside = Path.Combine(g.Data, store + ".damaged");
        // Holds in both directions: a damaged file or folder must be there under the new name, and
        // a bad package must not leave one. The folder case is moved as a folder, hence the second
        // check.
        Assert.Equal(damage != "packaged garbage", File.Exists(aside) || Directory.Exists(aside));
        if (damage == "folder") Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
    }

    [Fact]
    public void A_store_that_cannot_be_made_at_all_keeps_the_result_in_the_preferences_until_one_can()
    {
        using var server = new LeaderboardServer();
        // The game reads the address from this dictionary, so changing the entry later redirects
        // the running game.
        var settings = new Dictionary<string, string> { [VantorelGame.LeaderboardSetting] = LeaderboardServer.ClosedEndpoint() };
        string sendPath = "";
        using var g = Open("Cadastro", null, p => Result(p), settings: settings, before: g =>
        {
            // Neither a package to copy nor a place the file can be made: its name leads into a folder that is not there.
            sendPath = Path.Combine(g.Data, Send);
            File.Delete(Path.Combine(g.Assets, Send));
            File.CreateSymbolicLink(sendPath, Path.Combine(g.Root, "no-such-folder", Send));
        });
        // With no store to write to, the send still ends normally for the player, and the
        // preferences hold the only copy.
        SendAna(g);
        Assert.Equal(1, g.Count("Saved Post"));
        AssertScreenFree(g);
        var waiting = Assert.Single(PendingResults.All(g.Prefs));
        Assert.Equal(("Ana", 1500, 12345), (waiting.user, waiting.Score, waiting.Time));
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("stays in the preferences", StringComparison.Ordinal));

        // The disk can take it again and the service is up: the next fetch moves it into a store and uploads it.
        File.Delete(sendPath);
        settings[VantorelGame.LeaderboardSetting] = server.Endpoint;
        g.Runtime.LoadScene("Ranking");
        g.Step(2);
        g.WaitLog("Posted Save");
        g.Settle();
        Assert.Equal(["Ana"], server.Rows.Select(x => x.User));
        // The key noted at the press is the one that reaches the service, so a result keeps its
        // identity on its way from the preferences through the store.
        Assert.Equal(waiting.key, Assert.Single(server.Requests, q => q.IsPost).IdempotencyKey);
        Assert.Empty(PendingResults.All(g.Prefs));
        Assert.Empty(g.Rows(Send));
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_set_aside_and_the_others_go()
    {
        using var server = new LeaderboardServer();
        using var g = Open("Ranking", server.Endpoint, before: g =>
        {
            g.Store(Send, s =>
            {
                s.CreateRanking("Good", "g", "g", 10, 20, 1);
                s.CreateRanking("Bad", "b", "b", 11, 20, 1);
                s.CreateRanking("Also good", "g", "g", 9, 20, 2);
            });
            using var c = new SqliteConnection($"Data Source={Path.Combine(g.Data, Send)};Pooling=False");
            c.Open();
            // SQLite keeps a word that is not a number as text, even in a column declared for
            // integers. The row therefore stays in the table but cannot be read as a Ranking.
            c.Execute("UPDATE Ranking SET Score = 'eleven' WHERE user = 'Bad'");
        });
        g.WaitLog("Posted Save", 2);
        g.Settle();

        // Sorted and then reversed, so the order in which the two uploads arrived does not matter.
        Assert.Equal(["Good", "Also good"], server.Rows.Select(x => x.User).Order().Reverse());
        // The two readings together give one row: neither good result was left behind, and the bad
        // one was neither lost nor listed twice.
        var left = Assert.Single(g.Rows(Send).Concat(ReadAside(g)));
        Assert.Equal("Bad", left.user);
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("cannot be read; it was set aside", StringComparison.Ordinal));
        // Set aside, it is not tried again.
        g.Click("refreshButton");
        g.Settle();
        Assert.Equal(2, server.Requests.Count(q => q.IsPost));
    }

    /// <summary>
    /// Queries the file directly and takes only the user column, so it also works for a row whose
    /// score cannot be read. The Ranking objects it returns have nothing but the user filled in.
    /// </summary>
    private static List<Ranking> ReadAside(TestGame g)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(g.Data, Send)};Pooling=False");
        c.Open();
        return c.Query<string>("SELECT user FROM Ranking WHERE aside IS NOT NULL").Select(u => new Ranking { user = u }).ToList();
    }

    [Fact]
    public void A_store_held_by_another_process_keeps_the_result_and_the_screen_goes_on()
    {
        using var server = new LeaderboardServer();
        var settings = new Dictionary<string, string> { [VantorelGame.LeaderboardSetting] = LeaderboardServer.ClosedEndpoint() };
        using var g = Open("Cadastro", null, p => Result(p), settings: settings);
        // The game's own opening work must be over before the lock is taken, or the lock would hit
        // that work instead of the send.
        g.Settle();
        var holder = new SqliteConnection($"Data Source={Path.Combine(g.Data, Send)};Pooling=False");
        holder.Open();
        // An exclusive transaction on a second connection keeps the game from writing to the store
        // until it ends.
        holder.Execute("BEGIN EXCLUSIVE");
        try
        {
            g.Fill("Ana", "Escola", "BR");
            g.Click("sendButton");
            // Frames go on while the store is held: the press has been answered and the result is on disk.
            long before = g.Host.Services.Clock.FrameCount;
            g.Step(10);
            Assert.Equal(before + 10, g.Host.Services.Clock.FrameCount);
            Assert.Equal("Ana", Assert.Single(PendingResults.All(g.Prefs)).user);
            g.UntilReal(() => g.Count("Saved Post") == 1, 20, "the upload to end");
            g.Settle(20);
            AssertScreenFree(g);
            Assert.Single(PendingResults.All(g.Prefs));
            Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("stays in the preferences", StringComparison.Ordinal));
        }
        finally { holder.Dispose(); }

        settings[VantorelGame.LeaderboardSetting] = server.Endpoint;
        g.Click("refreshButton");
        g.WaitLog("Posted Save");
        g.Settle();
        Assert.Equal(["Ana"], server.Rows.Select(x => x.User));
        Assert.Empty(PendingResults.All(g.Prefs));
        Assert.Empty(g.Rows(Send));
    }

    // ---- Replies to the post ----

    public static TheoryData<int, string, bool> PostReplies => new()
    {
        // status | body | taken
        { 200, "{\"id\":7}", true },
        { 201, "42", true },
        { 200, "null", false },
        { 200, "", false },
        { 200, "{}", false },
        { 200, "{\"id\":null}", false },
        { 204, "", false },
        { 301, "", false },
        { 302, "{\"id\":7}", false },
        { 307, "", false },
        { 429, "{\"error\":\"slow down\"}", false },
        { 500, "{\"error\":\"boom\"}", false },
        { 503, "<html>busy</html>", false },
    };

    /// <summary>
    /// Both conditions count. 200 with {} is kept because it names no result, and 302 with an id is
    /// kept because the status is not 2xx; a bare 42 with 201 is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(PostReplies))]
    public void Only_a_2xx_that_names_the_stored_result_removes_it(int status, string body, bool taken)
    {
        using var server = new LeaderboardServer();
        // Only posts get the prepared reply; queries are answered as usual, so a failure here
        // comes from the post.
        server.Handler = q => q.IsPost ? new Reply(status, body) : server.Leaderboard(q);
        using var g = Open("Cadastro", server.Endpoint, p => Result(p));
        SendAna(g);

        Assert.Equal(taken ? 1 : 0, g.Count("Posted"));
        Assert.Equal(taken ? 0 : 1, g.Count("Saved Post"));
        Assert.Equal(taken ? 0 : 1, g.Rows(Send).Count);
        AssertScreenFree(g);
        if (!taken)
        {
            // The line the game always logs, then its cause.
            var lines = g.Log.Lines.Select(l => l.Text).ToList();
            int at = lines.IndexOf("Connection Error POST");
            Assert.StartsWith("Cause: HTTP " + status, lines[at + 1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_time_out_is_named_as_the_cause_and_keeps_the_result()
    {
        using var server = new LeaderboardServer();
        // A null reply leaves the post unanswered, so the client's limit of 700 ms is what ends
        // it.
        server.Handler = q => q.IsPost ? null : server.Leaderboard(q);
        using var http = new NetHttpClient(TimeSpan.FromMilliseconds(700));
        using var g = Open("Cadastro", server.Endpoint, p => Result(p), http: http);
        SendAna(g);

        var lines = g.Log.Lines.Select(l => l.Text).ToList();
        Assert.Equal("Cause: Request timeout", lines[lines.IndexOf("Connection Error POST") + 1]);
        Assert.Single(g.Rows(Send));
    }

    [Fact]
    public void A_result_the_service_refuses_by_field_is_kept_aside_listed_here_and_never_sent_again()
    {
        using var service = LeaderboardReference.Start();
        var settings = new Dictionary<string, string>();
        // Over 24 hours, and a control character in the stored name the form is filled with.
        using var g = Open("Cadastro", service.Endpoint, p =>
        {
            // Times are in hundredths of a second: 9,000,000 are 90,000 seconds or 1500 minutes,
            // while a day is 8,640,000. The list at the end therefore shows 1500:00.00.
            Result(p, time: 9_000_000);
            Player(p, "Ana\u0007", "Escola\n", "BR");
        }, settings: settings);
        var r = g.RankingsOf();
        // The form drops control characters as it fills its fields, so the time is the only thing
        // left for the service to refuse.
        Assert.Equal(("Ana", "Escola", "BR"), (r.inputName!.Text, r.inputInstitute!.Text, r.inputCountry!.Text));
        g.Settle();
        g.Click("sendButton");
        g.WaitLog("Saved Post");
        g.Settle();

        var lines = g.Log.Lines.Select(l => l.Text).ToList();
        Assert.Equal("Cause: HTTP 400, field Time", lines[lines.IndexOf("Connection Error POST") + 1]);
        Assert.Equal("The leaderboard refused this result; it is kept on this computer.", r.sendStatus!.Content);
        // A refusal that names a field marks the row as set aside, unlike a failed connection,
        // after which the row is tried again.
        Assert.Equal("Ana", Assert.Single(ReadAside(g)).user);
        Assert.Single(g.Rows(GetStore), x => x.user == "Ana");

        // Later fetches leave it where it is.
        for (int i = 0; i < 3; i++)
        {
            g.Click("refreshButton");
            g.Settle();
        }
        // Three refreshes with the service up start no upload of a saved result, and the row is
        // still in the store.
        Assert.Equal(0, g.Count("Started Saved Post"));
        Assert.Single(g.Rows(Send));
        // Lists are indexed from 0 and difficulties from 1, so the result of difficulty 2 belongs
        // in ranking[1].
        Assert.DoesNotContain("Ana", r.ranking[1].Content, StringComparison.Ordinal);

        // The lists of this computer still show it, though the online fetches replaced their copy.
        settings[VantorelGame.LeaderboardSetting] = LeaderboardServer.ClosedEndpoint();
        // With the service out of reach the lists come from this computer, and the result set
        // aside is counted in again.
        g.Click("refreshButton");
        g.Settle();
        Assert.StartsWith("1: Ana · 1500 pts · 1500:00.00", r.ranking[1].Content, StringComparison.Ordinal);
    }

    // ---- Kills: the same press met again ----

    [Fact]
    public void A_result_pressed_but_not_yet_in_a_store_when_the_game_died_is_uploaded_at_the_next_visit()
    {
        using var server = new LeaderboardServer();
        var pressed = new SentResult("feedc0de" + new string('0', 24), "Ana", "Escola", "BR", 1500, 12345, 2);
        // Only the preferences know the result, as after a kill between the press and the first
        // write to a store. Opening the ranking must be enough to send it, without the form.
        using var g = Open("Ranking", server.Endpoint, p => PendingResults.Add(p, pressed));
        g.WaitLog("Posted Save");
        g.Settle();

        var post = Assert.Single(server.Requests, q => q.IsPost);
        Assert.Equal(pressed.key, post.IdempotencyKey);
        Assert.Equal(["Ana"], server.Rows.Select(x => x.User));
        Assert.Empty(PendingResults.All(g.Prefs));
        Assert.Empty(g.Rows(Send));
        Assert.StartsWith("1: Ana", g.RankingsOf().ranking[1].Content, StringComparison.Ordinal);
    }

    [Fact]
    public void A_result_the_service_took_before_the_game_died_is_taken_once_when_sent_again()
    {
        using var server = new LeaderboardServer();
        var pressed = new SentResult(SentResult.NewKey(), "Ana", "Escola", "BR", 1500, 12345, 2);
        // The service took it; the game died before removing its copy, and before clearing the preferences.
        server.Leaderboard(new LeaderboardServer.Request("POST", "/api.php/Leaderboard",
            "user=Ana&institute=Escola&country=BR&Score=1500&Time=12345&Dificulty=2", "application/x-www-form-urlencoded",
            new Dictionary<string, string> { [Rankings.IdempotencyHeader] = pressed.key }));
        // Two copies are left behind, one in the store and one in the preferences, both with the
        // key the service already knows.
        using var g = Open("Ranking", server.Endpoint, p => PendingResults.Add(p, pressed),
            before: g => g.Store(Send, s => s.Keep(pressed)));
        g.WaitLog("Posted Save");
        g.Settle();

        // One row although the result was delivered twice, because the service recognises the key;
        // one post from the game although it held two copies, because they are matched by key as
        // well.
        Assert.Single(server.Rows);
        Assert.Single(server.Requests, q => q.IsPost);
        Assert.Empty(g.Rows(Send));
        Assert.Empty(PendingResults.All(g.Prefs));
    }

    /// <summary>
    /// The form comes back only when its mark is set and there is a score to send; the mark with a
    /// score of 0, or a score without the mark, leads to the normal start.
    /// </summary>
    [Theory]
    [InlineData(true, 1500, "Cadastro")]
    [InlineData(false, 1500, "Start")]
    [InlineData(true, 0, "Start")]
    public void A_game_killed_on_the_form_with_its_win_unsent_offers_the_form_again_at_the_next_start(bool killedOnForm, int score, string opened)
    {
        using var g = TestGame.Create(null, p =>
        {
            Result(p, score: score);
            if (killedOnForm) p.SetInt(Rankings.FormOpenKey, 1);
        }, "PreLoad", PodiumPictures);
        g.Step(3);
        Assert.Equal(opened, g.Scene);
        if (opened == "Cadastro") Assert.Equal("1500 points", g.RankingsOf().score!.Content);
    }

    [Fact]
    public void The_form_marks_an_unsent_win_until_it_is_sent_or_left()
    {
        using var g = Open("Cadastro", LeaderboardServer.ClosedEndpoint(), p => Result(p));
        // Set as soon as the form opens with a win, not at the press, so a kill at any moment on
        // the form leaves the mark behind.
        Assert.Equal(1, g.Prefs.GetInt(Rankings.FormOpenKey));
        SendAna(g);
        Assert.False(g.Prefs.HasKey(Rankings.FormOpenKey));

        // A second game with its own preferences leaves the form without sending. That clears the
        // mark as well, so a win the player walked away from is not offered again.
        using var left = Open("Cadastro", null, p => Result(p));
        Assert.Equal(1, left.Prefs.GetInt(Rankings.FormOpenKey));
        left.Runtime.LoadScene("Start");
        left.Step(2);
        Assert.False(left.Prefs.HasKey(Rankings.FormOpenKey));
    }

    // ---- Replies to the queries ----

    [Fact]
    public void A_huge_reply_is_cut_stored_in_one_go_and_keeps_only_the_rows_the_screen_shows()
    {
        using var server = new LeaderboardServer();
        // Scores fall by one from 1,000,000, so P0 to P9 are the top ten.
        for (int i = 0; i < 100_000; i++) server.Rows.Add(new Row("P" + i, "I", "C", 1_000_000 - i, 100, 1));
        // Ana's 999,700 points equal those of P300, and her time of 99 beats its 100. She comes
        // after P0 to P299, in place 301.
        server.Rows.Add(new Row("Ana", "Escola", "BR", 1_000_000 - 300, 99, 1));
        using var g = Open("Ranking", server.Endpoint, p => Player(p));
        g.Settle(30);

        Assert.Contains(g.Log.Lines, l => l.Text.StartsWith("The reply for difficulty 1 is longer than", StringComparison.Ordinal));
        // The top ten and the player's own row, at its place in the reply.
        var stored = g.Rows(GetStore);
        // Ten rows for the list and one for the player. The list itself still shows ten lines,
        // since place 301 is shown in its own label.
        Assert.Equal(11, stored.Count);
        Assert.Equal("301", g.Obj("bestPlace0").GetComponent<Text>()!.Content);
        Assert.Equal(10, g.RankingsOf().ranking[0].Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The log shows the reply's size and beginning, not the reply.
        Assert.All(g.Log.Lines, l => Assert.True(l.Text.Length < 1000, "a log line of " + l.Text.Length + " characters"));
        Assert.Contains(g.Log.Lines, l => l.Text.EndsWith(" characters)", StringComparison.Ordinal) && l.Text.StartsWith("{\"Leaderboard\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row goes in front of a good one, so a reader that gave up at the first fault would lose
    /// the good row too. The doubled backslashes put JSON escapes into the reply, not the
    /// characters themselves.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        // what is wrong | the first row of the reply for difficulty 1, before the good ones
        { "a lone surrogate", "{\"user\":\"x\\ud800y\",\"institute\":\"\\udfff\",\"country\":\"c\",\"Score\":90,\"Time\":1,\"Dificulty\":1}" },
        { "a name of 100000 characters", "{\"user\":\"" + new string('W', 100_000) + "\",\"institute\":\"i\",\"country\":\"c\",\"Score\":90,\"Time\":1,\"Dificulty\":1}" },
        { "another difficulty", "{\"user\":\"Other\",\"institute\":\"i\",\"country\":\"c\",\"Score\":90,\"Time\":1,\"Dificulty\":2}" },
        { "a score that is a word", "{\"user\":\"Word\",\"Score\":\"ninety\",\"Time\":1,\"Dificulty\":1}" },
        { "a name that is an object", "{\"user\":{\"first\":\"x\"},\"Score\":90,\"Time\":1,\"Dificulty\":1}" },
        { "not an object", "[1,2,3]" },
        { "a member name with a lone surrogate", "{\"us\\ud800er\":1,\"user\":\"Odd\",\"Score\":90,\"Time\":1,\"Dificulty\":1}" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void One_bad_row_never_stops_a_reply_nor_the_other_difficulties(string what, string bad)
    {
        _ = what;
        using var server = new LeaderboardServer();
        server.Rows.AddRange([new Row("B", "b", "b", 50, 5, 2), new Row("C", "c", "c", 40, 5, 3)]);
        // Only the query for difficulty 1 gets the prepared reply; difficulties 2 and 3 show
        // whether the fault spreads.
        server.Handler = q => q.IsQuery && q.Dificulty == 1
            ? new Reply(200, "{\"Leaderboard\":[" + bad + ",{\"user\":\"Good\",\"institute\":\"g\",\"country\":\"g\",\"Score\":10,\"Time\":1,\"Dificulty\":1}]}")
            : server.Leaderboard(q);
        using var g = Open("Ranking", server.Endpoint);
        var r = g.RankingsOf();
        g.Settle();

        // One line for each of the three difficulties, so the reply with the bad row was handled
        // to its end as well.
        Assert.Equal(3, g.Count("Gotcha‼"));
        Assert.False(r.gear!.GameObject.ActiveSelf);
        Assert.StartsWith("1: B", r.ranking[1].Content, StringComparison.Ordinal);
        Assert.StartsWith("1: C", r.ranking[2].Content, StringComparison.Ordinal);
        var listed = g.Rows(GetStore).Where(x => x.Dificulty == 1).ToList();
        Assert.Contains(listed, x => x.user == "Good");
        // The bad row may be stored or left out, but what is stored must respect the length limit
        // and hold no half of a surrogate pair. A row of another difficulty must not be stored
        // under any list.
        Assert.All(listed, x => Assert.InRange((x.user ?? "").Length, 0, Rankings.FieldLimit));
        Assert.All(listed, x => Assert.DoesNotContain(x.user + x.institute + x.country, char.IsSurrogate));
        Assert.DoesNotContain(g.Rows(GetStore), x => x.user == "Other");
    }

    [Fact]
    public void Uploads_of_a_batch_of_saved_results_are_followed_by_one_fetch()
    {
        using var server = new LeaderboardServer();
        using var g = Open("Ranking", server.Endpoint, before: g => g.Store(Send, s =>
        {
            // The difficulties run 1, 2, 3, 1, 2, 3, so the batch touches each list twice.
            for (int i = 0; i < 6; i++) s.CreateRanking("P" + i, "I", "C", 10 + i, 20, 1 + i % 3);
        }));
        g.WaitLog("Posted Save", 6);
        g.Settle();

        Assert.Equal(6, server.Rows.Count);
        // One fetch on opening and one after the whole batch; a fetch after each upload would make
        // seven.
        Assert.Equal(2, g.Count("Started Get"));
        // Two requests for each of six uploads are 12, and four for each of two fetches are 8, so
        // 20 in all.
        Assert.Equal(6 * 2 + 2 * 4, server.Requests.Count);
        Assert.Empty(g.Rows(Send));
    }
}
