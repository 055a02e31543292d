/*
 * Opens the Cadastro scene on prepared preferences, drives it with clicks and typed text, and
 * checks what it shows, stores and logs. Open, Result and Player come from LeaderboardGame; Result
 * and Player run in the callback that fills the preferences, so the screen finds their values when
 * it starts. The outcome is read from the Rankings component returned by RankingsOf, and from the
 * preferences, the rows waiting to be sent and the log. Each test opens its own game.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;

namespace Vantorel.Game.Tests;

/// <summary>The registration screen offline: the result shown, the fields, and what the send button accepts.</summary>
public class CadastroTests
{
    /// <summary>
    /// The stored time counts hundredths of a second: 12345 is 123.45 s, shown as 2 min, 3 s and
    /// 450 ms. Hence the milliseconds end in 0 in each row, and 6099 must give 1 min 00 s rather
    /// than 60 s.
    /// </summary>
    [Theory]
    [InlineData(0, "0min 00s 000ms")]
    [InlineData(12345, "2min 03s 450ms")]
    [InlineData(6099, "1min 00s 990ms")]
    [InlineData(359999, "59min 59s 990ms")]
    public void The_result_shows_points_and_the_time_split(int time, string shown)
    {
        using var g = Open("Cadastro", null, p => Result(p, score: 1500, time: time));
        var r = g.RankingsOf();
        Assert.Equal("1500 points", r.score!.Content);
        Assert.Equal(shown, r.timming!.Content);
    }

    [Fact]
    public void The_fields_offer_the_last_entries_and_start_empty_on_first_use()
    {
        // This game is opened without Player, so no earlier entries exist and the fields must hold
        // empty text, not null.
        using (var first = Open("Cadastro", null, p => Result(p)))
            Assert.All(new[] { first.RankingsOf().inputName!, first.RankingsOf().inputInstitute!, first.RankingsOf().inputCountry! }, f => Assert.Equal("", f.Text));

        using var g = Open("Cadastro", null, p => { Result(p); Player(p, "Ana", "Escola", "BR"); });
        var r = g.RankingsOf();
        Assert.Equal(("Ana", "Escola", "BR"), (r.inputName!.Text, r.inputInstitute!.Text, r.inputCountry!.Text));
    }

    /// <summary>
    /// The limit has to hold on both ways in: a stored name of 55 characters is cut when the screen
    /// opens, and 45 typed ones are cut on entry.
    /// </summary>
    [Fact]
    public void The_fields_refuse_more_than_forty_characters()
    {
        using var g = Open("Cadastro", null, p => { Result(p); Player(p, new string('n', 55), "Escola", ""); });
        var r = g.RankingsOf();
        Assert.Equal(new string('n', 40), r.inputName!.Text);

        // The click selects the field that receives the typed characters. The country was stored
        // empty, so the 40 that remain are all typed ones.
        g.Click("inputCountry");
        g.Host.Injected.Typed.AddRange(new string('c', 45));
        g.Step();
        Assert.Equal(Rankings.FieldLimit, r.inputCountry!.CharacterLimit);
        Assert.Equal(new string('c', 40), r.inputCountry.Text);
        // The shown text is escaped: a typed tag shows as typed.
        r.inputInstitute!.Text = "<b>x";
        // The label is read without a step in between, so setting Text has to refresh it at once.
        Assert.Equal("<b>x", RichText.Plain(g.Obj("inputInstitute").FindInChildren("Text")!.GetComponent<Text>()!.Content));
    }

    /// <summary>
    /// Each row breaks one condition: an empty entry, a name of spaces only, a score of 0 or a time
    /// of 0. The last two have full entries, so only the missing result can stop the send.
    /// </summary>
    [Theory]
    [InlineData("", "Escola", "BR", 1500, 100)]
    [InlineData("Ana", "", "BR", 1500, 100)]
    [InlineData("Ana", "Escola", "", 1500, 100)]
    [InlineData("  ", "Escola", "BR", 1500, 100)]
    [InlineData("Ana", "Escola", "BR", 0, 100)]
    [InlineData("Ana", "Escola", "BR", 1500, 0)]
    public void Send_without_entries_or_without_a_result_does_nothing(string user, string institute, string country, int score, int time)
    {
        using var g = Open("Cadastro", null, p => Result(p, score, time));
        g.Settle();
        g.Fill(user, institute, country);
        g.Click("sendButton");
        // A few frames pass before the checks, so that a send wrongly begun by the click has time
        // to show.
        g.Step(3);

        // Refusing must leave no trace in three places: no request is started, the user is not
        // remembered for next time, and no row is queued for a later send.
        Assert.Equal(0, g.Count("Started Post"));
        Assert.False(g.Prefs.HasKey(PrefKeys.LastUser));
        Assert.Empty(g.Rows(DataServiceRanking.SendStore));
    }

    [Fact]
    public void Screen_start_logs_the_time_and_the_store_and_starts_a_fetch_without_the_gear()
    {
        using var g = Open("Cadastro", null, p => Result(p, time: 777));
        Assert.Contains("777 no " + g.Prefs.StoreName, g.Log.Lines.Select(l => l.Text));
        // Only the first two lines are compared, so whatever the client logs later does not affect
        // the test.
        Assert.Equal(["Started Get", "Esperando retorno"], g.ClientLog().Take(2));
        // The fetch shows its busy indicator on the rankings screen only.
        Assert.False(g.RankingsOf().gear!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_way_on_leads_to_the_rankings_and_home()
    {
        using var g = Open("Cadastro", null, p => Result(p));
        g.Click("bRankings");
        Assert.Equal("Ranking", g.Scene);
        // The rankings scene gets a frame of its own before its home button is clicked.
        g.Step();
        g.Click("bHome");
        Assert.Equal("Start", g.Scene);
    }
}
