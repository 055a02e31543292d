/*
 * Plays quizzes through the real game on the headless host and checks what the statistics store
 * then holds, from the totals per mode down to the rights per level. PlayQuiz drives the screen by
 * clicks, and Restarted gives a second set of services over the same directories, so the figures
 * come from disk and not from the running game. The other two tests call StatsStore directly: one
 * for a repeated key, one for a file that is no usable database. Both clean up their own temporary
 * directory in a finally block.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The statistics: each game counted once, kept across a restart, a damaged store started afresh.</summary>
public class StatsTests
{
    /// <summary>
    /// Answers from the card on show, so each right answer must be followed by the "intermition"
    /// click before the next card is read. The wrong press takes the position after the right one,
    /// wrapping round: right at 3 gives 0.
    /// </summary>
    private static void PlayQuiz(TestGame g, int rights, bool lose)
    {
        g.Runtime.LoadScene(ScreenNames.Quiz);
        g.Step(2);
        var quiz = g.Get<Cards>();
        for (int i = 0; i < rights; i++)
        {
            g.Click(quiz.parts.respostas[quiz.card!.RightPosition()].GameObject);
            g.Click("intermition");
        }
        if (lose) g.Click(quiz.parts.respostas[(quiz.card!.RightPosition() + 1) % 4].GameObject);
    }

    private static Services Restarted(TestGame g) =>
        HeadlessHost.CreateServices(g.Assets, g.Data, 1, new DebugLog(), null);

    [Fact]
    public void A_won_and_a_lost_quiz_are_counted_once_each_after_a_restart()
    {
        using var g = TestGame.Create(new BankBuilder().Fill(8), p => { p.SetInt(PrefKeys.Chances, 3); p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}"); }, "Start");
        PlayQuiz(g, 15, lose: false);
        g.Until(() => g.Scene == ScreenNames.Cadastro, what: "the result form");
        // Read before the second quiz starts, so that the best score and time below are compared
        // with the won game's figures.
        int score = g.Prefs.GetInt(PrefKeys.Score), time = g.Prefs.GetInt(PrefKeys.Time);
        PlayQuiz(g, 2, lose: true);
        // The overlay's own end and a later time-out must not count the game again.
        g.Step(70 * 60);
        g.Click("sobreposition");

        using var store = StatsStore.Open(Restarted(g));
        var easy = Assert.Single(store.ByMode());
        Assert.Equal((3, 2, 1, score, time), (easy.mode, easy.played, easy.won, easy.bestScore, easy.bestTime));
        Assert.Equal(15, store.LongestRun());
        var levels = store.ByGroupAndLevel();
        Assert.All(levels, l => Assert.Equal(1, l.grupo_id));
        // Won: six, five and four right at the three levels; lost: two right and one wrong at the first.
        Assert.Equal([(1, 9, 8), (2, 5, 5), (3, 4, 4)], levels.Select(l => (l.nivel_id, l.answered, l.right)));
        // Two games are few enough for the recent figures to cover them all, hence equal to the
        // totals.
        Assert.Equal(levels.Select(l => (l.answered, l.right)), levels.Select(l => (l.recentAnswered, l.recentRight)));
        Assert.Equal([(1, 15, 15), (0, 3, 2)], store.LastGames().Select(x => (x.won, x.answered, x.right)));

        // The screen shows the same figures, and clearing asks first.
        g.Runtime.LoadScene(ScreenNames.Start);
        g.Step(2);
        g.Click("bStats");
        g.Until(() => g.Scene == ScreenNames.Stats, what: "the statistics");
        g.Step();
        Assert.Equal("2", g.Obj("tPlayed").FindInChildren("Value")!.GetComponent<Text>()!.Content);
        Assert.Equal("1", g.Obj("tWon").FindInChildren("Value")!.GetComponent<Text>()!.Content);
        // 17 right of 18 answered is 94.4%, shown without decimals.
        Assert.Equal("94%", g.Obj("BarAllValue").GetComponent<Text>()!.Content);
        g.Click("bClear");
        Assert.True(g.Obj("clearPanel").ActiveSelf);
        g.Click("bQuitNo");
        Assert.Equal(2, store.ByMode().Sum(m => m.played));
        g.Click("bClear");
        g.Click("bQuitYes");
        // This store was opened before the clearing and apart from the game's services, so an
        // empty result shows that the rows left the shared file.
        Assert.Empty(store.ByMode());
        Assert.NotNull(g.Runtime.FindAny("StatsEmpty"));
    }

    [Fact]
    public void A_training_game_counts_its_rights_and_a_key_is_written_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "vantorel-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = HeadlessHost.CreateServices(Path.Combine(data, "assets"), data, 1, new DebugLog(), null);
            using var store = StatsStore.Open(s);
            Assert.True(store.Record("k1", 0, false, 2, 0, [(4, 1, true), (4, 2, true), (5, 1, false)]));
            // The repeated key is refused whole: its answer is not added, so the sum below stays 3
            // rather than 4.
            Assert.False(store.Record("k1", 0, false, 2, 0, [(4, 1, true)]));
            var t = Assert.Single(store.ByMode());
            Assert.Equal((1, 2), (t.played, t.bestScore));
            Assert.Equal(3, store.ByGroupAndLevel().Sum(l => l.answered));
            Assert.Equal(2, store.LongestRun());
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// The first text lacks the SQLite signature; the second starts with it, so looking at the
    /// signature alone would not reveal the damage.
    /// </summary>
    [Theory]
    [InlineData("this is not a database at all, only text")]
    [InlineData("SQLite format 3\0 and then nothing that holds")]
    public void A_damaged_store_is_kept_aside_and_started_afresh(string content)
    {
        var data = Path.Combine(Path.GetTempPath(), "vantorel-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog();
            var s = HeadlessHost.CreateServices(Path.Combine(data, "assets"), data, 1, log, null);
            // Must follow CreateServices, as nothing in this test creates the data directory
            // itself.
            File.WriteAllText(Path.Combine(data, StatsStore.FileName), content);
            using (var store = StatsStore.Open(s))
            {
                Assert.Empty(store.ByMode());
                Assert.True(store.Record("k", 2, true, 900, 100, [(1, 1, true)]));
            }
            Assert.Contains(log.Lines, l => l.IsError && l.Text.Contains("Statistics file stats.db is unreadable", StringComparison.Ordinal));
            Assert.Equal(content, File.ReadAllText(Path.Combine(data, StatsStore.FileName + ".damaged")));
            // Opens the replacement file: the win recorded above must still be there, so a fresh
            // store is not set aside again.
            using var again = StatsStore.Open(s);
            Assert.Equal(1, Assert.Single(again.ByMode()).won);
        }
        finally
        {
            // Pooled connections can keep the file open after the stores are disposed, and Windows
            // would then refuse to delete the directory.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }
}
