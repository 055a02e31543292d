/*
 * Checks the quiz's three lifelines, their shared stock and meter, the stop button, and the exit
 * and picture panels. Most tests start a game through Quiz, call the Help methods on its Cards
 * component, and compare the stock in the preferences with what the screen shows. The stock
 * outlives a question, while a used half or clock stop holds until the next one, so tests that
 * need either again skip in between.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class LifelineTests
{
    /// <summary>
    /// The chances also decide the starting stock of lifelines, three for each: the tests below
    /// count down from 3 with one chance, from 6 with two and from 9 with three. Changing that
    /// ratio breaks their expected numbers.
    /// </summary>
    private static TestGame Quiz(int chances, BankBuilder? bank = null)
    {
        var g = TestGame.Create(bank ?? new BankBuilder().Fill(10), p => p.SetInt(PrefKeys.Chances, chances), "Quiz");
        g.Step();
        return g;
    }

    private static Cards QuizOf(TestGame g) => g.Get<Cards>();

    /// <summary>
    /// Reads the look from the skip button's picture only. "red" is the fallback for a sprite that
    /// is neither the green nor the yellow one.
    /// </summary>
    private static string Look(Cards c) =>
        c.HButton_pula.GetComponent<Image>()!.Sprite == c.HButton_green ? "green"
        : c.HButton_pula.GetComponent<Image>()!.Sprite == c.HButton_yellow ? "yellow" : "red";

    private static BankBuilder LookBank()
    {
        // Distinct pictures for the three looks make the look readable in a test.
        return new BankBuilder().Fill(10);
    }

    [Fact]
    public void Hard_mode_meter_runs_three_two_one_zero()
    {
        using var g = Quiz(1, LookBank());
        var c = QuizOf(g);
        // Look tells the sprites apart by comparison, so each look gets its own instance before
        // dial_update redraws the button with them.
        c.HButton_green = new Sprite(new Texture2D("g", 1, 1), new Rect(0, 0, 1, 1));
        c.HButton_yellow = new Sprite(new Texture2D("y", 1, 1), new Rect(0, 0, 1, 1));
        c.HButton_red = new Sprite(new Texture2D("r", 1, 1), new Rect(0, 0, 1, 1));
        c.dial_update();
        var seen = new List<(string number, float angle, string look)> { (c.Metter_number.Content, c.Metter_dial.GameObject.Rect.Rotation, Look(c)) };
        // The order matters: clock stop and half share one use per question, so the skip between
        // them brings a new question. Without it the half would be refused and the meter would
        // stay at 1.
        c.HelpTheWorld();
        seen.Add((c.Metter_number.Content, c.Metter_dial.GameObject.Rect.Rotation, Look(c)));
        c.HelpPula();
        seen.Add((c.Metter_number.Content, c.Metter_dial.GameObject.Rect.Rotation, Look(c)));
        c.HelpMetade();
        seen.Add((c.Metter_number.Content, c.Metter_dial.GameObject.Rect.Rotation, Look(c)));
        Assert.Equal("3 2 1 0", string.Join(" ", seen.Select(s => s.number)));
        // The needle sweeps 120 degrees over a stock of three, 40 for each use: -60, -20, 20, 60.
        Assert.Equal([-60f, -20f, 20f, 60f], seen.Select(s => MathF.Round(s.angle, 2)));
        Assert.Equal(["green", "green", "yellow", "red"], seen.Select(s => s.look));
        // At zero stock the three lifelines turn grey, but the stop button must not, since it
        // costs no stock.
        Assert.All(new[] { c.HButton_pula, c.HButton_metade, c.HButton_the_world },
            b => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), b.GetComponent<Image>()!.Color));
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f, 1f), c.HButton_parar.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Easy_mode_needle_angles()
    {
        using var g = Quiz(3);
        var c = QuizOf(g);
        var angles = new List<float>();
        // Writes each stock straight into the preferences and redraws. The same 120 degrees are
        // now split by nine, so the angle is 60 - 120 * h / 9: a stock of 9 gives -60, 8 gives
        // -46.67 and 0 gives 60.
        for (int h = 9; h >= 0; h--)
        {
            g.Prefs.SetInt(PrefKeys.Help, h);
            c.dial_update();
            angles.Add(MathF.Round(c.Metter_dial.GameObject.Rect.Rotation, 2));
        }
        Assert.Equal([-60f, -46.67f, -33.33f, -20f, -6.67f, 6.67f, 20f, 33.33f, 46.67f, 60f], angles);
    }

    [Theory]
    [InlineData("b", new[] { 0, 2 })]
    [InlineData("a", new[] { 1, 2 })]
    [InlineData("c", new[] { 0, 1 })]
    public void Half_takes_the_two_other_answers_among_a_b_c_out_of_play(string right, int[] hidden)
    {
        var bank = new BankBuilder();
        // Each question has the same right letter, so the expected indexes hold whichever card is
        // drawn. Indexes 0 to 3 stand for a to d: with "b" right, 0 and 2 go, leaving b and d.
        for (int k = 1; k <= 30; k++) bank.Questions.Add(new(k, 1 + k % 3, 1, right));
        using var g = Quiz(3, bank);
        var c = QuizOf(g);
        c.HelpMetade();
        var gone = Enumerable.Range(0, 4).Where(i => QuestionView.IsStruck(c.parts.respostas[i])).ToArray();
        Assert.Equal(hidden, gone);
        Assert.Equal(8, g.Prefs.GetInt(PrefKeys.Help));
    }

    [Fact]
    public void Half_with_right_answer_d_takes_two_of_a_b_c_and_never_d()
    {
        var bank = new BankBuilder();
        // With d right, a, b and c are all wrong, so half has to choose two of three: the pairs
        // 0,1 or 0,2 or 1,2.
        for (int k = 1; k <= 60; k++) bank.Questions.Add(new(k, 1 + k % 3, 1, "d"));
        using var g = Quiz(3, bank);
        var seen = new HashSet<string>();
        for (int round = 0; round < 9; round++)
        {
            var c = QuizOf(g);
            c.HelpMetade();
            var gone = Enumerable.Range(0, 4).Where(i => QuestionView.IsStruck(c.parts.respostas[i])).ToArray();
            Assert.Equal(2, gone.Length);
            Assert.DoesNotContain(3, gone);
            seen.Add(string.Join(",", gone));
            // The skip brings a new question, on which half is allowed again. Each round spends
            // two from the stock, 18 over nine rounds, so it is set back to 9 every time.
            c.HelpPula();
            g.Prefs.SetInt(PrefKeys.Help, 9);
        }
        // One differing pair is enough. If the three pairs are drawn evenly and independently,
        // nine equal picks come up once in 6561 runs.
        Assert.True(seen.Count > 1, "the two answers taken out are chosen at random");
    }

    [Fact]
    public void Half_leaves_the_two_answers_in_their_places_dimmed_and_out_of_reach_of_clicks_and_keys()
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= 30; k++) bank.Questions.Add(new(k, 1 + k % 3, 1, "b"));
        using var g = Quiz(3, bank);
        var c = QuizOf(g);
        // Taken before the half, so that the comparison below catches an answer that moves or
        // changes size.
        var places = c.parts.respostas.Select(b => b.GameObject.WorldRect).ToArray();
        c.HelpMetade();
        g.Step();
        var struck = Enumerable.Range(0, 4).Where(i => QuestionView.IsStruck(c.parts.respostas[i])).ToArray();
        Assert.Equal([0, 2], struck);
        Assert.Equal(places, c.parts.respostas.Select(b => b.GameObject.WorldRect).ToArray());
        foreach (int i in struck)
        {
            Assert.True(c.parts.respostas[i].GameObject.DrawnInHierarchy);
            Assert.True(QuestionView.Label(c.parts.respostas[i])!.Color.A < 0.5f);
            // Both ways of answering are tried on each struck answer. With "b" right, a and c are
            // wrong, so one that still took input would lose the game and show the overlay checked
            // below.
            g.Click(c.parts.respostas[i].GameObject);
            g.Key(c.parts.respostas[i].Shortcut);
        }
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
        Assert.Equal("1/15", c.progressao.Content);

        // The answers left keep their places and keys: the right one answers on its own key.
        g.Key(c.parts.respostas[1].Shortcut);
        Assert.True(c.intermition.GameObject.ActiveSelf);
        // Clicking the intermission away brings the next question, which must undo both the strike
        // and the dimming.
        g.Click("intermition");
        Assert.All(c.parts.respostas, b => Assert.False(QuestionView.IsStruck(b)));
        Assert.All(c.parts.respostas, b => Assert.Equal(1f, QuestionView.Label(b)!.Color.A));
    }

    [Fact]
    public void Half_then_clock_stop_on_one_question_is_refused_and_costs_once()
    {
        using var g = Quiz(2);
        var c = QuizOf(g);
        c.HelpMetade();
        c.HelpTheWorld();
        Assert.False(c.HEffect_the_world);
        // Two chances start with a stock of 6. The half takes one, and the refused clock stop must
        // leave it at 5, not 4.
        Assert.Equal(5, g.Prefs.GetInt(PrefKeys.Help));
    }

    /// <summary>Half and clock stop look spent once either is used on a question, and ready again on the next.</summary>
    [Theory]
    [InlineData("half")]
    [InlineData("clock stop")]
    public void Half_and_clock_stop_look_spent_for_the_rest_of_the_question_once_either_is_used(string used)
    {
        using var g = Quiz(2);
        var c = QuizOf(g);
        Color Tint(Button b) => b.GetComponent<Image>()!.Color;
        Assert.All(new[] { c.HButton_pula, c.HButton_metade, c.HButton_the_world }, b => Assert.Equal(Color.White, Tint(b)));
        // Either lifeline must dim both buttons, because they share the one use. The skip is not
        // part of that rule and stays white.
        if (used == "half") c.HelpMetade(); else c.HelpTheWorld();
        Assert.Equal(Cards.SpentLifeline, Tint(c.HButton_metade));
        Assert.Equal(Cards.SpentLifeline, Tint(c.HButton_the_world));
        Assert.Equal(Color.White, Tint(c.HButton_pula));
        c.HelpPula();
        Assert.All(new[] { c.HButton_pula, c.HButton_metade, c.HButton_the_world }, b => Assert.Equal(Color.White, Tint(b)));
        // The lifeline and the skip cost one each: 6 - 2 = 4.
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.Help));
    }

    [Fact]
    public void Clock_stop_freezes_the_countdown_until_the_next_question()
    {
        using var g = Quiz(1);
        var c = QuizOf(g);
        // About 60 steps make a second, so two seconds run off the clock before it is stopped.
        g.Step(120);
        c.HelpTheWorld();
        float left = c.timeLeft;
        // Forty seconds of steps. The time left must match exactly, and no loss overlay may
        // appear.
        g.Step(60 * 40);
        Assert.Equal(left, c.timeLeft);
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
        c.HelpPula();
        Assert.False(c.HEffect_the_world);
        // The skip ends the freeze, so a further second of steps must bring the time below 30.
        g.Step(60);
        Assert.True(c.timeLeft < 30f);
    }

    [Fact]
    public void Skip_after_half_shows_four_answers_again_and_allows_half_anew()
    {
        using var g = Quiz(3);
        var c = QuizOf(g);
        var first = c.card!.id;
        c.HelpMetade();
        c.HelpPula();
        Assert.NotEqual(first, c.card!.id);
        Assert.All(c.parts.respostas, b => Assert.False(QuestionView.IsStruck(b)));
        c.HelpMetade();
        Assert.Equal(2, c.parts.respostas.Count(QuestionView.IsStruck));
        // Half, skip and half again cost three of the nine.
        Assert.Equal(6, g.Prefs.GetInt(PrefKeys.Help));
        // A skipped question is not dropped from the deck: its id is still in the order.
        Assert.Contains(first, c.deck.Order);
    }

    [Fact]
    public void Skip_on_question_six_stays_at_the_first_level_and_counts_the_time_spent()
    {
        using var g = Quiz(3);
        var c = QuizOf(g);
        // Five right answers, each followed by closing the intermission, lead from 1/15 to 6/15.
        for (int q = 0; q < 5; q++)
        {
            g.Click(c.parts.respostas[c.card!.RightPosition()].GameObject);
            g.Click("intermition");
        }
        Assert.Equal("6/15", c.progressao.Content);
        float before = c.timeSpend;
        g.Step(600);
        c.HelpPula();
        Assert.Equal("6/15", c.progressao.Content);
        Assert.Equal(1, c.card!.nivel_id);
        // 600 steps are about ten seconds, and the range leaves room for frame rounding. The skip
        // adds them to the time spent, yet starts the new question with the full 60 seconds.
        Assert.InRange(c.timeSpend - before, 9.9f, 10.2f);
        Assert.Equal(60f, c.timeLeft);
    }

    [Fact]
    public void Stop_asks_first_then_clears_score_and_time_and_opens_the_start_screen()
    {
        using var g = Quiz(3);
        // Values other than zero, so the zeros at the end prove that leaving cleared them.
        g.Prefs.SetInt(PrefKeys.Time, 1234);
        g.Prefs.SetInt(PrefKeys.Score, 99);
        g.Click("HButton_parar");
        Assert.True(QuizOf(g).parts.quit.ActiveSelf);
        Assert.Equal("Quiz", g.Scene);
        g.Click("bQuitYes");
        Assert.Equal("Start", g.Scene);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Time));
    }

    [Fact]
    public void With_no_stock_left_only_the_meter_is_redrawn()
    {
        using var g = Quiz(1);
        var c = QuizOf(g);
        // Changes the stock without redrawing the meter. The "0" and the 60 degrees below
        // therefore show that a lifeline call redraws it even when it is refused.
        g.Prefs.SetInt(PrefKeys.Help, 0);
        var card = c.card;
        c.HelpPula();
        c.HelpMetade();
        c.HelpTheWorld();
        Assert.Same(card, c.card);
        Assert.False(c.HEffect_the_world);
        Assert.All(c.parts.respostas, b => Assert.False(QuestionView.IsStruck(b)));
        Assert.Equal("0", c.Metter_number.Content);
        Assert.Equal(60f, c.Metter_dial.GameObject.Rect.Rotation);
    }

    [Fact]
    public void The_exit_panel_and_the_enlarged_picture_open_and_close()
    {
        var bank = new BankBuilder();
        // Every question carries the picture, so whichever is drawn has one to enlarge. The bank
        // names it with its extension, while the loaded sprite is called just "pic".
        for (int k = 1; k <= 30; k++) bank.Questions.Add(new(k, 1 + k % 3, 1, "a", "pic.png"));
        var g = TestGame.Create(bank, p => p.SetInt(PrefKeys.Chances, 3), "Quiz", pictures: ["pic"]);
        using (g)
        {
            g.Step();
            var c = QuizOf(g);
            g.Click("PictureBox");
            Assert.True(c.parts.zoomLayer.ActiveSelf);
            // Index 2 is the third Image found in the layer, so adding or moving an Image ahead of
            // the picture shifts it.
            Assert.Equal("pic", c.parts.zoomLayer.GetComponentsInChildren<Image>()[2].Sprite!.Name);
            // The closing hint reads on a solid bar, not over the answers the scrim lets show through.
            var hintBar = c.parts.zoomLayer.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "ZoomHintText").GameObject.Parent!.GetComponent<Image>()!;
            Assert.Equal(1f, hintBar.Color.A);
            g.Click("zoomLayer");
            Assert.False(c.parts.zoomLayer.ActiveSelf);
            g.Click("bLeave");
            Assert.True(c.parts.quit.ActiveSelf);
            g.Click("bQuitNo");
            Assert.False(c.parts.quit.ActiveSelf);
            Assert.Equal("Quiz", g.Scene);
            // Escape closes each of them and nothing more: the game goes on.
            g.Click("PictureBox");
            g.Key(Key.Escape);
            g.Step();
            Assert.False(c.parts.zoomLayer.ActiveSelf);
            g.Click("bLeave");
            g.Key(Key.Escape);
            g.Step();
            Assert.False(c.parts.quit.ActiveSelf);
            Assert.Equal("Quiz", g.Scene);
            g.Click("bLeave");
            g.Click("bQuitYes");
            Assert.Equal("Start", g.Scene);
        }
    }
}
