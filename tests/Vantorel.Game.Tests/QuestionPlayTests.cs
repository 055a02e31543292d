/*
 * Runs behaviour shared by the question screens once per screen name, driving the game by clicks
 * and reading its scene, preferences and log. Open starts at PreLoad, waits for Start and then
 * loads the wanted screen, and Bank supplies questions with known ids and answers. Parts and Shown
 * hide which component holds the panels and the current card, so a test body stays the same for
 * the screens it names.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>What the quiz, the training game and the card viewer share, checked on each of them through its screen.</summary>
public class QuestionPlayTests
{
    /// <summary>A game's screen as a player reaches it (texts loaded at start-up first), with the mode set.</summary>
    private static TestGame Open(string screen, BankBuilder bank, IEnumerable<string>? pictures = null, Action<IPreferences>? prefs = null)
    {
        // The caller's preferences are applied after the default of 3 chances, so a test can
        // override it.
        var g = TestGame.Create(bank, p => { p.SetInt(PrefKeys.Chances, 3); prefs?.Invoke(p); }, "PreLoad", pictures);
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene(screen);
        g.Step(2);
        // Fails here, rather than at a later click, if the screen was not reached.
        Assert.Equal(screen, g.Scene);
        return g;
    }

    /// <summary>
    /// Any scene but Quiz is read as Training, so the card viewer cannot be passed here; Shown
    /// handles it.
    /// </summary>
    private static (GameObject zoomLayer, GameObject quit, Button? zoomButton, Card? card) Parts(TestGame g) => g.Scene switch
    {
        "Quiz" => (g.Get<Cards>().parts.zoomLayer, g.Get<Cards>().parts.quit, g.Get<Cards>().parts.zoomButton, g.Get<Cards>().card),
        _ => (g.Get<Training>().parts.zoomLayer, g.Get<Training>().parts.quit, g.Get<Training>().parts.zoomButton, g.Get<Training>().card),
    };

    private static Card? Shown(TestGame g) => g.Scene switch
    {
        "Quiz" => g.Get<Cards>().card,
        "Training" => g.Get<Training>().card,
        _ => g.Get<TestCard>().card,
    };

    private static BankBuilder Bank(int n, string? picture = null)
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= n; k++) bank.Questions.Add(new(k, 1, 1, "a", picture));
        return bank;
    }

    [Theory]
    [InlineData("Quiz")]
    [InlineData("Training")]
    public void The_exit_panel_stays_on_no_and_on_yes_leads_home_keeping_no_score_or_time(string screen)
    {
        // Both values start above zero, so the zeros checked at the end come from leaving through
        // yes.
        using var g = Open(screen, Bank(20), prefs: p => { p.SetInt(PrefKeys.Score, 500); p.SetInt(PrefKeys.Time, 900); });
        g.Click("bLeave");
        Assert.True(Parts(g).quit.ActiveSelf);
        g.Click("bQuitNo");
        Assert.False(Parts(g).quit.ActiveSelf);
        Assert.Equal(screen, g.Scene);
        g.Click("bLeave");
        g.Click("bQuitYes");
        Assert.Equal("Start", g.Scene);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Time));
    }

    [Theory]
    [InlineData("Quiz")]
    [InlineData("Training")]
    public void The_enlarged_picture_is_the_questions_own_and_closes_on_a_press(string screen)
    {
        // The question stores the file name with its extension, while the sprite is supplied and
        // compared without it.
        using var g = Open(screen, Bank(20, "shape_star.png"), pictures: ["shape_star"]);
        var (zoomLayer, _, zoomButton, _) = Parts(g);
        g.Click(zoomButton!.GameObject);
        Assert.True(zoomLayer.ActiveSelf);
        // Takes the third Image under the layer, so adding or reordering images there can change
        // which one is checked.
        var picture = zoomLayer.GetComponentsInChildren<Image>()[2];
        Assert.Equal("shape_star", picture.Sprite!.Name);
        Assert.True(picture.PreserveAspect);
        Assert.True(picture.GameObject.ActiveInHierarchy);
        g.Click("zoomLayer");
        Assert.False(zoomLayer.ActiveSelf);
    }

    [Theory]
    // The training game and the viewer look at the whole selection at once; the quiz only at what it draws.
    [InlineData("Quiz", false)]
    [InlineData("Training", true)]
    [InlineData("TestCard", true)]
    public void A_question_with_no_right_answer_among_a_to_d_is_never_shown_and_is_logged(string screen, bool scansAll)
    {
        var bank = new BankBuilder();
        bank.Questions.Add(new(1, 1, 1, "e"));
        for (int k = 2; k <= 20; k++) bank.Questions.Add(new(k, 1, 1, "b"));
        using var g = Open(screen, bank);
        Assert.NotNull(Shown(g));
        Assert.NotEqual(1, Shown(g)!.id);
        // The quiz may never draw question 1 among the 20, so a missing line is a failure just for
        // the screens that scan the whole selection.
        bool logged = g.Log.Lines.Any(l => l.IsError && l.Text.Contains("Question 1 has no right answer", StringComparison.Ordinal));
        if (scansAll) Assert.True(logged, "the question put aside is named in an error line");
        Assert.DoesNotContain(g.Log.Lines, l => l.IsError && l.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
