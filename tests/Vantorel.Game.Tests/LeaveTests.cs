/*
 * Drives whole games through clicks, key presses and frame steps, then reads the scene, the exit
 * panel and the stored score. Game starts the chosen screen, Open takes one way out and steps
 * once, and Quit finds the panel to check.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Leaving a game: every way out asks first through the exit panel, Escape closes the panel and the game
/// goes on, and only its yes button leaves. One key next to the answer keys must not end a game.
/// </summary>
public class LeaveTests
{
    /// <summary>
    /// The screen name also picks the stored chances: 3 for Quiz, 0 for the other screen.
    /// </summary>
    private static TestGame Game(string screen)
    {
        var g = TestGame.Create(new BankBuilder().Fill(8), p => p.SetInt(PrefKeys.Chances, screen == "Quiz" ? 3 : 0), screen);
        g.Step(2);
        return g;
    }

    private static GameObject Quit(TestGame g) => g.Obj("quit");

    /// <summary>
    /// Only "Escape" and "X" are keys. Other strings are names of objects to click, so a new button
    /// needs no case here, but a new key does.
    /// </summary>
    private static void Open(TestGame g, string how)
    {
        switch (how)
        {
            case "Escape": g.Key(Key.Escape); break;
            case "X": g.Key(Key.X); break;
            default: g.Click(how); break;
        }
        g.Step();
    }

    [Theory]
    [InlineData("Quiz", "Escape")]
    [InlineData("Quiz", "X")]
    [InlineData("Quiz", "HButton_parar")]
    [InlineData("Quiz", "bLeave")]
    [InlineData("Training", "Escape")]
    [InlineData("Training", "X")]
    [InlineData("Training", "bStop")]
    [InlineData("Training", "bLeave")]
    public void Each_way_out_of_a_game_asks_first_and_Escape_then_keeps_the_game_going(string screen, string how)
    {
        using var g = Game(screen);
        g.Prefs.SetInt(PrefKeys.Score, 77);
        // Kept to show that the same question is still up after Escape, not just the same screen.
        var question = g.Obj("pergunta").GetComponent<Text>()!.Content;

        Open(g, how);
        Assert.True(Quit(g).ActiveSelf, "the exit panel asks");
        Assert.Equal(screen, g.Scene);
        Assert.Equal(77, g.Prefs.GetInt(PrefKeys.Score));

        g.Key(Key.Escape);
        g.Step();
        Assert.False(Quit(g).ActiveSelf);
        Assert.Equal(screen, g.Scene);
        Assert.Equal(question, g.Obj("pergunta").GetComponent<Text>()!.Content);

        // The second opening shows that Escape left the panel usable. The score, still 77 while
        // the panel asked, drops to 0 only through yes.
        Open(g, how);
        g.Click("bQuitYes");
        g.Step();
        Assert.Equal("Start", g.Scene);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
    }

    [Theory]
    [InlineData("Quiz")]
    [InlineData("Training")]
    public void Escape_over_the_intermission_asks_too_and_no_closes_the_panel_only(string screen)
    {
        using var g = Game(screen);
        var answers = screen == "Quiz" ? g.Get<Cards>().parts.respostas : g.Get<Training>().parts.respostas;
        var card = screen == "Quiz" ? g.Get<Cards>().card! : g.Get<Training>().card!;
        g.Click(answers[card.RightPosition()].GameObject);
        Assert.True(g.Obj("intermition").ActiveSelf);

        g.Key(Key.Escape);
        g.Step();
        Assert.True(Quit(g).ActiveSelf);
        g.Click("bQuitNo");
        Assert.False(Quit(g).ActiveSelf);
        Assert.True(g.Obj("intermition").ActiveSelf);
        Assert.Equal(screen, g.Scene);
    }

    [Fact]
    public void Once_the_quiz_is_lost_Escape_goes_home_without_asking()
    {
        using var g = Game("Quiz");
        var c = g.Get<Cards>();
        // Adding 1 modulo 4 gives a wrong answer wherever the right one sits: 0 gives 1, and 3
        // wraps round to 0.
        g.Click(c.parts.respostas[(c.card!.RightPosition() + 1) % 4].GameObject);
        Assert.True(c.sobreposition.GameObject.ActiveSelf);
        g.Key(Key.Escape);
        g.Step();
        Assert.Equal("Start", g.Scene);
    }
}
