using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class TrainingTests
{
    /// <summary>The training screen reached the way a player reaches it: texts loaded at start-up first.</summary>
    private static TestGame Train(BankBuilder? bank = null, Action<IPreferences>? prefs = null, IEnumerable<string>? pictures = null, int seed = 7)
    {
        var g = TestGame.Create(bank, prefs, "PreLoad", pictures, seed);
        g.Until(() => g.scene == "Start", what: "the start screen");
        g.runtime.LoadScene("Training");
        g.Step(2);
        Assert.Equal("Training", g.scene);
        return g;
    }

    private static Training TrainingOf(TestGame g) => g.Get<Training>();

    private static Button Right(TestGame g) => TrainingOf(g).respostas[TrainingOf(g).card!.RightPosition()];

    private static Button Wrong(TestGame g) => TrainingOf(g).respostas[(TrainingOf(g).card!.RightPosition() + 1) % 4];

    private static string Final(TestGame g) => TrainingOf(g).intermition.GetComponentInChildren<Text>()!.text;

    private static int Count(Text label) => int.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture);

    private static BankBuilder Bank(int questions, int group = 1, string correta = "b")
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= questions; k++) bank.questions.Add(new(group * 1000 + k, 1 + k % 3, group, correta));
        return bank;
    }

    [Fact]
    public void Screen_start_stores_the_training_mode_and_presents_a_question_without_a_progress_label()
    {
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Chances, 3));
        var t = TrainingOf(g);
        Assert.Equal(0, g.prefs.GetInt(PrefKeys.Chances));
        Assert.False(t.intermition.gameObject.activeSelf);
        Assert.Equal(t.card!.enunciado, t.pergunta.text);
        Assert.Equal(["0", "0"], new[] { t.corretas.text, t.erradas.text });
        Assert.Equal(Enumerable.Range(0, 4).Select(t.card.getEnunciado).ToHashSet(), t.respostas.Select(b => QuestionView.Label(b)!.text).ToHashSet());
        Assert.All(t.respostas, b => Assert.True(b.gameObject.activeInHierarchy));
        // Text answers: the button sprite, no preserved aspect, a white tint; no question picture.
        Assert.All(t.respostas, b => { Assert.Same(t.buttonSprite, QuestionView.OwnImage(b)!.sprite); Assert.False(QuestionView.OwnImage(b)!.preserveAspect); Assert.Equal(Color.white, QuestionView.OwnImage(b)!.color); });
        Assert.False(t.imagem.gameObject.parent!.activeSelf);
        Assert.DoesNotContain(g.runtime.AllObjects(), o => o.GetComponent<Text>()?.text.Contains("/15", StringComparison.Ordinal) == true);
        PresentationLog.Written(g, t.card);
    }

    [Fact]
    public void Twenty_nine_right_and_one_wrong_end_with_29_on_the_intermission_and_lead_to_the_groups()
    {
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Progreso, 0));
        var t = TrainingOf(g);
        var asked = new List<int>();
        for (int q = 0; q < 30; q++)
        {
            Assert.Equal(q, t.pointer);
            asked.Add(t.card!.id);
            g.Click((q == 12 ? Wrong(g) : Right(g)).gameObject);
            Assert.True(t.intermition.gameObject.activeSelf);
            // The counts always add up to the questions answered so far.
            Assert.Equal(t.pointer + 1, Count(t.corretas) + Count(t.erradas));
            Assert.Equal(q < 12 ? 0 : 1, Count(t.erradas));
            if (q < 29)
            {
                g.Click("intermition");
                Assert.Equal("Training", g.scene);
                Assert.False(t.intermition.gameObject.activeSelf);
            }
        }
        Assert.Equal(30, asked.Distinct().Count());
        Assert.Equal("You got 29 of 30 right", Final(g));
        Assert.True(t.finalPanel!.activeInHierarchy);
        Assert.Equal(29, g.prefs.GetInt(PrefKeys.Progreso));
        Assert.Equal(29, g.audio.played.Count(s => s == "success"));
        Assert.Equal(1, g.audio.played.Count(s => s == "failure"));
        g.Click("intermition");
        Assert.Equal("Grupos", g.scene);
    }

    [Theory]
    [InlineData(30, "You got 30 of 30 right")]
    [InlineData(31, "You got 30 of 30 right")]
    public void A_pool_just_large_enough_still_never_repeats_a_question(int pool, string final)
    {
        // Near the end almost every draw hits a question already asked; the game must neither repeat nor stall.
        using var g = Train(Bank(pool));
        var t = TrainingOf(g);
        var asked = new List<int>();
        for (int q = 0; q < 30; q++)
        {
            asked.Add(t.card!.id);
            g.Click(Right(g).gameObject);
            if (q < 29) g.Click("intermition");
        }
        Assert.Equal(30, asked.Distinct().Count());
        Assert.Equal(final, Final(g));
        g.Click("intermition");
        Assert.Equal("Grupos", g.scene);
    }

    [Fact]
    public void A_selection_of_fewer_than_30_questions_ends_after_the_last_one_with_the_count_over_those_asked()
    {
        var bank = Bank(5, group: 1);
        foreach (var q in Bank(40, group: 2).questions) bank.questions.Add(q);
        using var g = Train(bank, p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}"));
        var t = TrainingOf(g);
        Assert.Equal(5, t.questions);
        var asked = new List<int>();
        for (int q = 0; q < 5; q++)
        {
            asked.Add(t.card!.id);
            g.Click((q == 0 ? Wrong(g) : Right(g)).gameObject);
            if (q < 4) g.Click("intermition");
        }
        Assert.Equal(Enumerable.Range(1001, 5), asked.Order());
        Assert.Equal("You got 4 of 5 right: that was every question in your groups", Final(g));
        Assert.Equal(["4", "1"], new[] { t.corretas.text, t.erradas.text });
        g.Click("intermition");
        Assert.Equal("Grupos", g.scene);
    }

    [Fact]
    public void Groups_without_any_question_say_so_and_lead_back_to_the_groups()
    {
        using var g = Train(Bank(10, group: 1), p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[3]}"));
        var t = TrainingOf(g);
        Assert.Null(t.card);
        Assert.True(t.intermition.gameObject.activeSelf);
        Assert.Equal("There are no questions in the groups you chose", t.pergunta.text);
        Assert.Equal("Click or press Enter to choose your groups again", t.hint!.text);
        Assert.All(t.respostas, b => Assert.False(b.gameObject.activeInHierarchy));
        Assert.Contains(g.log.lines, l => l.isError && l.text.Contains("No question", StringComparison.Ordinal));
        Assert.DoesNotContain(g.log.lines, l => l.isError && l.text.Contains("Exception", StringComparison.Ordinal));
        g.Key(Key.Enter);
        Assert.Equal("Grupos", g.scene);
    }

    [Fact]
    public void A_question_whose_right_letter_is_not_a_to_d_is_skipped_with_an_error_line()
    {
        var bank = Bank(3);
        bank.questions.Add(new(77, 1, 1, "x"));
        using var g = Train(bank);
        var t = TrainingOf(g);
        Assert.Contains(g.log.lines, l => l.isError && l.text.Contains("Question 77", StringComparison.Ordinal));
        var asked = new List<int>();
        for (int q = 0; q < 3; q++)
        {
            asked.Add(t.card!.id);
            g.Click(Right(g).gameObject);
            if (q < 2) g.Click("intermition");
        }
        Assert.DoesNotContain(77, asked);
        Assert.Equal("You got 3 of 3 right: that was every question in your groups", Final(g));
        Assert.DoesNotContain(g.log.lines, l => l.isError && l.text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_text_answer_turns_red_with_a_neutral_frame_and_the_right_one_green()
    {
        using var g = Train();
        var t = TrainingOf(g);
        var right = Right(g);
        var wrong = Wrong(g);
        g.Click(wrong.gameObject);
        Assert.Equal(t.red, QuestionView.OwnImage(wrong)!.color);
        Assert.Equal(t.main, QuestionView.Frame(wrong)!.color);
        Assert.Equal(t.green, QuestionView.OwnImage(right)!.color);
        Assert.Equal(t.green, QuestionView.Frame(right)!.color);
        // The verdict reads without colour too, and the game goes on.
        Assert.True(QuestionView.Holder(wrong)!.FindInChildren("Cross")!.activeSelf);
        Assert.True(QuestionView.Holder(right)!.FindInChildren("Tick")!.activeSelf);
        Assert.Equal("Not quite: the right answer is marked with a tick", t.verdict!.text);
        Assert.Equal("comment", t.comment!.text);
        Assert.Equal(0, g.prefs.GetInt(PrefKeys.Progreso));
        g.Click("intermition");
        Assert.Equal("Training", g.scene);
        // The next question starts unmarked.
        Assert.All(t.respostas, b => Assert.Equal(Color.white, QuestionView.Frame(b)!.color));
        Assert.All(t.respostas, b => Assert.False(QuestionView.Holder(b)!.FindInChildren("Cross")!.activeSelf));
    }

    [Fact]
    public void Picture_answers_keep_their_picture_neutral_and_show_the_verdict_on_the_frame()
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= 4; k++)
            bank.questions.Add(PictureAnswers.Question(k, 1));
        using var g = Train(bank, pictures: PictureAnswers.Pictures);
        var t = TrainingOf(g);
        PictureAnswers.Shown(t.respostas, t.imagem, t.main);
        var right = Right(g);
        var wrong = Wrong(g);
        g.Click(wrong.gameObject);
        PictureAnswers.Judged(wrong, right, t.main, t.red, t.green);
        g.Click("intermition");
        g.Click(Right(g).gameObject);
        Assert.Equal(t.main, QuestionView.OwnImage(Right(g))!.color);
        Assert.Equal(t.green, QuestionView.Frame(Right(g))!.color);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Sounds_follow_the_sound_switch(int? som, bool played)
    {
        using var g = Train(prefs: p => { if (som is int s) p.SetInt(PrefKeys.Som, s); else p.DeleteKey(PrefKeys.Som); });
        g.Click(Right(g).gameObject);
        g.Click("intermition");
        g.Click(Wrong(g).gameObject);
        Assert.Equal(played ? ["success", "failure"] : Array.Empty<string>(), g.audio.played);
    }

    [Fact]
    public void After_a_training_game_the_mode_screen_shows_training()
    {
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Chances, 2));
        g.Click("bStop");
        Assert.Equal("Training", g.scene);
        g.Click("bQuitYes");
        Assert.Equal("Start", g.scene);
        g.runtime.LoadScene("ModoJogo");
        g.Step(2);
        var o = g.Get<Options>();
        Assert.True(o.tTreino!.isOn);
        Assert.False(o.tNormal!.isOn);
    }

    [Fact]
    public void Stopping_and_the_exit_panel_lead_home_with_no_score_and_no_time()
    {
        using var g = Train(prefs: p => { p.SetInt(PrefKeys.Score, 500); p.SetInt(PrefKeys.Time, 900); });
        var t = TrainingOf(g);
        g.Click("bLeave");
        Assert.True(t.quit.activeSelf);
        g.Click("bQuitNo");
        Assert.False(t.quit.activeSelf);
        Assert.Equal("Training", g.scene);
        g.Click("bLeave");
        g.Click("bQuitYes");
        Assert.Equal("Start", g.scene);
        Assert.Equal(0, g.prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, g.prefs.GetInt(PrefKeys.Time));
    }

    [Fact]
    public void Answer_keys_name_places_on_the_screen_and_count_once_per_question()
    {
        using var g = Train();
        var t = TrainingOf(g);
        // The key of a place answers whatever the shuffle put there.
        int place = int.Parse(Right(g).gameObject.name["respostas".Length..], System.Globalization.CultureInfo.InvariantCulture);
        g.Key(Key.A + place);
        Assert.Equal(["1", "0"], new[] { t.corretas.text, t.erradas.text });
        // The intermission covers the answers: another answer key changes nothing.
        g.Key(Key.D1 + (place + 1) % 4);
        Assert.Equal(["1", "0"], new[] { t.corretas.text, t.erradas.text });
        Assert.Equal(0, t.pointer);
        g.Key(Key.Space);
        Assert.Equal(1, t.pointer);
        Assert.False(t.intermition.gameObject.activeSelf);
    }

    [Fact]
    public void The_enlarged_picture_shows_the_question_picture_and_closes_on_a_press()
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= 3; k++) bank.questions.Add(new(k, 1, 1, "a", "shape_star.png"));
        using var g = Train(bank, pictures: ["shape_star"]);
        var t = TrainingOf(g);
        g.Click(t.zoomButton!.gameObject);
        Assert.True(t.zoomLayer.activeSelf);
        var picture = t.zoomLayer.GetComponentsInChildren<Image>()[2];
        Assert.Equal("shape_star", picture.sprite!.name);
        Assert.True(picture.preserveAspect);
        g.Click("zoomLayer");
        Assert.False(t.zoomLayer.activeSelf);
    }
}
