/*
 * Plays whole training games in a headless TestGame and checks what the player sees, hears and has
 * stored. Train brings a game to the Training scene, with Bank or a BankBuilder supplying the
 * questions. Right and Wrong then find the button to press for the card now showing. A round is
 * always a press on an answer, which opens the intermission, and then a press on the intermission,
 * which brings the next question or leaves for the groups screen. State is read from the Training
 * component, the preferences, the log and the list of played sounds.
 */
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
        // Preferences are set through the callback before the game runs, so the screens find them
        // in place. The fixed seed makes a run repeatable; no test here passes another one.
        var g = TestGame.Create(bank, prefs, "PreLoad", pictures, seed);
        // The start screen must have come up before Training is loaded, otherwise the texts the
        // questions need would not be there yet.
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene("Training");
        // The scene change is given two steps to take effect before it is checked, so a failed
        // load shows up here and not in the middle of a test.
        g.Step(2);
        Assert.Equal("Training", g.Scene);
        return g;
    }

    /// <summary>
    /// Looked up afresh on each call, so the helpers below follow whatever Training component the
    /// game currently has.
    /// </summary>
    private static Training TrainingOf(TestGame g) => g.Get<Training>();

    /// <summary>
    /// Asks the current card where its right answer was placed, so the result changes with each
    /// question. The card must not be null, which rules this out for a selection without questions.
    /// </summary>
    private static Button Right(TestGame g) => TrainingOf(g).parts.respostas[TrainingOf(g).card!.RightPosition()];

    /// <summary>
    /// Takes the place after the right one and wraps round: right at 1 gives 2, right at 3 gives 0.
    /// It can therefore never be the right button.
    /// </summary>
    private static Button Wrong(TestGame g) => TrainingOf(g).parts.respostas[(TrainingOf(g).card!.RightPosition() + 1) % 4];

    /// <summary>
    /// Reads the first Text found under the intermission, so the result depends on the order of its
    /// children.
    /// </summary>
    private static string Final(TestGame g) => TrainingOf(g).intermition.GetComponentInChildren<Text>()!.Content;

    private static int Count(Text label) => int.Parse(label.Content, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ids are group * 1000 + k, so banks for different groups can be merged without a clash while
    /// each has fewer than 1000 questions. Group 1 with 5 questions gives 1001 to 1005. The second
    /// value runs 2, 3, 1 and repeats.
    /// </summary>
    private static BankBuilder Bank(int questions, int group = 1, string correta = "b")
    {
        var bank = new BankBuilder();
        for (int k = 1; k <= questions; k++) bank.Questions.Add(new(group * 1000 + k, 1 + k % 3, group, correta));
        return bank;
    }

    [Fact]
    public void Screen_start_stores_the_training_mode_and_presents_a_question_without_a_progress_label()
    {
        // Starts from 3, so the 0 read below can only come from the training screen's own write.
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Chances, 3));
        var t = TrainingOf(g);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Chances));
        Assert.False(t.intermition.GameObject.ActiveSelf);
        Assert.Equal(t.card!.enunciado, t.parts.pergunta.Content);
        Assert.Equal(["0", "0"], new[] { t.corretas.Content, t.erradas.Content });
        // Compared as sets because the answers are shuffled: each text must be on some button,
        // whichever one.
        Assert.Equal(Enumerable.Range(0, 4).Select(t.card.GetEnunciado).ToHashSet(), t.parts.respostas.Select(b => QuestionView.Label(b)!.Content).ToHashSet());
        Assert.All(t.parts.respostas, b => Assert.True(b.GameObject.ActiveInHierarchy));
        // Text answers: the button sprite, no preserved aspect, a white tint; no question picture.
        Assert.All(t.parts.respostas, b => { Assert.Same(t.parts.buttonSprite, QuestionView.OwnImage(b)!.Sprite); Assert.False(QuestionView.OwnImage(b)!.PreserveAspect); Assert.Equal(Color.White, QuestionView.OwnImage(b)!.Color); });
        Assert.False(t.parts.imagem.GameObject.Parent!.ActiveSelf);
        Assert.DoesNotContain(g.Runtime.AllObjects(), o => o.GetComponent<Text>()?.Content.Contains("/15", StringComparison.Ordinal) == true);
        PresentationLog.Written(g, t.card);
    }

    [Fact]
    public void Twenty_nine_right_and_one_wrong_end_with_29_on_the_intermission_and_lead_to_the_groups()
    {
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Progreso, 0));
        var t = TrainingOf(g);
        var asked = new List<int>();
        // Question 12 alone is answered wrongly, so the wrong count has to be 0 for q = 0 to 11
        // and 1 from then on.
        for (int q = 0; q < 30; q++)
        {
            // The pointer counts from 0 and moves on when the intermission closes, so it still
            // equals q while question q is open or being judged.
            Assert.Equal(q, t.pointer);
            asked.Add(t.card!.id);
            g.Click((q == 12 ? Wrong(g) : Right(g)).GameObject);
            Assert.True(t.intermition.GameObject.ActiveSelf);
            // The counts always add up to the questions answered so far.
            Assert.Equal(t.pointer + 1, Count(t.corretas) + Count(t.erradas));
            Assert.Equal(q < 12 ? 0 : 1, Count(t.erradas));
            // The intermission after the last answer is left open, because the closing text is
            // read from it below and the press that closes it changes the scene.
            if (q < 29)
            {
                g.Click("intermition");
                Assert.Equal("Training", g.Scene);
                Assert.False(t.intermition.GameObject.ActiveSelf);
            }
        }
        // Thirty different ids among thirty rounds means no question came twice.
        Assert.Equal(30, asked.Distinct().Count());
        Assert.Equal("You got 29 of 30 right", Final(g));
        Assert.True(t.finalPanel!.ActiveInHierarchy);
        // Progreso was set to 0 at the start, so 29 shows that it grew with the right answers and
        // not with the wrong one.
        Assert.Equal(29, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.Equal(29, g.Audio.Played.Count(s => s == "success"));
        Assert.Equal(1, g.Audio.Played.Count(s => s == "failure"));
        g.Click("intermition");
        Assert.Equal("Grupos", g.Scene);
    }

    /// <summary>
    /// With 30 questions the last draw has a single unasked one left, with 31 it has two. Both end
    /// with the plain closing text, without the addition about every question in the groups, even
    /// where the pool is used up exactly.
    /// </summary>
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
            g.Click(Right(g).GameObject);
            if (q < 29) g.Click("intermition");
        }
        Assert.Equal(30, asked.Distinct().Count());
        Assert.Equal(final, Final(g));
        g.Click("intermition");
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void A_selection_of_fewer_than_30_questions_ends_after_the_last_one_with_the_count_over_those_asked()
    {
        // Group 2 brings 40 more questions, enough for a full game, so ending after 5 shows that
        // the selection limits the game and not the size of the bank.
        var bank = Bank(5, group: 1);
        foreach (var q in Bank(40, group: 2).Questions) bank.Questions.Add(q);
        // The chosen groups are stored as JSON text under one preference key; here only group 1 is
        // chosen.
        using var g = Train(bank, p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}"));
        var t = TrainingOf(g);
        Assert.Equal(5, t.questions);
        var asked = new List<int>();
        for (int q = 0; q < 5; q++)
        {
            asked.Add(t.card!.id);
            // Only the first answer is wrong, which gives the 4 right and 1 wrong expected below.
            g.Click((q == 0 ? Wrong(g) : Right(g)).GameObject);
            if (q < 4) g.Click("intermition");
        }
        // Sorting removes the random order. The ids must be exactly 1001 to 1005, so nothing from
        // group 2, whose ids start at 2001, was asked.
        Assert.Equal(Enumerable.Range(1001, 5), asked.Order());
        Assert.Equal("You got 4 of 5 right: that was every question in your groups", Final(g));
        Assert.Equal(["4", "1"], new[] { t.corretas.Content, t.erradas.Content });
        g.Click("intermition");
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void Groups_without_any_question_say_so_and_lead_back_to_the_groups()
    {
        // The bank holds only group 1 while group 3 is chosen, so the selection is valid but
        // matches nothing.
        using var g = Train(Bank(10, group: 1), p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[3]}"));
        var t = TrainingOf(g);
        // With no card there is nothing for Right or Wrong to point at, so this test only looks at
        // the message, the hidden buttons and the way out.
        Assert.Null(t.card);
        Assert.True(t.intermition.GameObject.ActiveSelf);
        Assert.Equal("There are no questions in the groups you chose", t.parts.pergunta.Content);
        Assert.Equal("Click or press Enter to choose your groups again", t.hint!.Content);
        Assert.All(t.parts.respostas, b => Assert.False(b.GameObject.ActiveInHierarchy));
        // The empty selection must be reported as an error line of its own, and the next check
        // makes sure it did not come from an exception.
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("No question", StringComparison.Ordinal));
        Assert.DoesNotContain(g.Log.Lines, l => l.IsError && l.Text.Contains("Exception", StringComparison.Ordinal));
        g.Key(Key.Enter);
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void A_question_whose_right_letter_is_not_a_to_d_is_skipped_with_an_error_line()
    {
        var bank = Bank(3);
        // Question 77 is in the same group as the three good ones, so nothing but its letter can
        // keep it out.
        bank.Questions.Add(new(77, 1, 1, "x"));
        using var g = Train(bank);
        var t = TrainingOf(g);
        // The error line is already there before the first answer, so the question is rejected up
        // front and not when its turn comes.
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("Question 77", StringComparison.Ordinal));
        var asked = new List<int>();
        for (int q = 0; q < 3; q++)
        {
            asked.Add(t.card!.id);
            g.Click(Right(g).GameObject);
            if (q < 2) g.Click("intermition");
        }
        Assert.DoesNotContain(77, asked);
        // The skipped question does not count towards the total either: 3 of 3, not 3 of 4.
        Assert.Equal("You got 3 of 3 right: that was every question in your groups", Final(g));
        Assert.DoesNotContain(g.Log.Lines, l => l.IsError && l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_text_answer_turns_red_with_a_neutral_frame_and_the_right_one_green()
    {
        using var g = Train();
        var t = TrainingOf(g);
        // Both buttons are picked before the press and kept, so the checks below look at the very
        // buttons that were judged.
        var right = Right(g);
        var wrong = Wrong(g);
        g.Click(wrong.GameObject);
        Assert.Equal(t.parts.red, QuestionView.OwnImage(wrong)!.Color);
        // Two colours are judged on each button, the image and the frame. On the wrong answer only
        // the image turns red and the frame takes the main colour, while the right answer is green
        // on both.
        Assert.Equal(t.parts.main, QuestionView.Frame(wrong)!.Color);
        Assert.Equal(t.parts.green, QuestionView.OwnImage(right)!.Color);
        Assert.Equal(t.parts.green, QuestionView.Frame(right)!.Color);
        // The verdict reads without colour too, and the game goes on.
        Assert.True(QuestionView.Holder(wrong)!.FindInChildren("Cross")!.ActiveSelf);
        Assert.True(QuestionView.Holder(right)!.FindInChildren("Tick")!.ActiveSelf);
        Assert.Equal("Not quite: the right answer is marked with a tick", t.verdict!.Content);
        Assert.Equal("comment", t.comment!.Content);
        // A wrong answer adds nothing to the stored progress.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Progreso));
        g.Click("intermition");
        Assert.Equal("Training", g.Scene);
        // The next question starts unmarked.
        Assert.All(t.parts.respostas, b => Assert.Equal(Color.White, QuestionView.Frame(b)!.Color));
        Assert.All(t.parts.respostas, b => Assert.False(QuestionView.Holder(b)!.FindInChildren("Cross")!.ActiveSelf));
    }

    [Fact]
    public void Picture_answers_keep_their_picture_neutral_and_show_the_verdict_on_the_frame()
    {
        var bank = new BankBuilder();
        // Four picture questions are enough for the two rounds played, so the second round is sure
        // to show pictures again.
        for (int k = 1; k <= 4; k++)
            bank.Questions.Add(PictureAnswers.Question(k, 1));
        using var g = Train(bank, pictures: PictureAnswers.Pictures);
        var t = TrainingOf(g);
        PictureAnswers.Shown(t.parts.respostas, t.parts.imagem, t.parts.main);
        var right = Right(g);
        var wrong = Wrong(g);
        g.Click(wrong.GameObject);
        PictureAnswers.Judged(wrong, right, t.parts.main, t.parts.red, t.parts.green);
        g.Click("intermition");
        // The second round presses the right button: the picture must keep its main colour even
        // then, with the green on the frame alone.
        g.Click(Right(g).GameObject);
        Assert.Equal(t.parts.main, QuestionView.OwnImage(Right(g))!.Color);
        Assert.Equal(t.parts.green, QuestionView.Frame(Right(g))!.Color);
    }

    /// <summary>
    /// A null som means the key is deleted, so that row checks that sound is on when the player has
    /// never chosen; 1 is on and 0 is off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Sounds_follow_the_sound_switch(int? som, bool played)
    {
        using var g = Train(prefs: p => { if (som is int s) p.SetInt(PrefKeys.Som, s); else p.DeleteKey(PrefKeys.Som); });
        g.Click(Right(g).GameObject);
        g.Click("intermition");
        g.Click(Wrong(g).GameObject);
        // The lists are compared in order: success from the first round, then failure from the
        // second, or nothing at all when the switch is off.
        Assert.Equal(played ? ["success", "failure"] : Array.Empty<string>(), g.Audio.Played);
    }

    [Fact]
    public void After_a_training_game_the_mode_screen_shows_training()
    {
        // The stored mode is not training to begin with, so the toggle checked at the end must
        // follow from having entered the training screen.
        using var g = Train(prefs: p => p.SetInt(PrefKeys.Chances, 2));
        g.Click("bStop");
        // Pressing stop must not leave yet; the scene changes only after the confirmation.
        Assert.Equal("Training", g.Scene);
        g.Click("bQuitYes");
        Assert.Equal("Start", g.Scene);
        g.Runtime.LoadScene("ModoJogo");
        g.Step(2);
        var o = g.Get<Options>();
        Assert.True(o.tTreino!.IsOn);
        Assert.False(o.tNormal!.IsOn);
    }

    [Fact]
    public void Stopping_and_the_exit_panel_lead_home_with_no_score_and_no_time()
    {
        // Both values are planted above zero, so the zeros at the end show that they were cleared
        // on the way out.
        using var g = Train(prefs: p => { p.SetInt(PrefKeys.Score, 500); p.SetInt(PrefKeys.Time, 900); });
        var t = TrainingOf(g);
        g.Click("bLeave");
        Assert.True(t.parts.quit.ActiveSelf);
        // Declining must close the panel and keep the game running, which is why it is then opened
        // a second time to leave.
        g.Click("bQuitNo");
        Assert.False(t.parts.quit.ActiveSelf);
        Assert.Equal("Training", g.Scene);
        g.Click("bLeave");
        g.Click("bQuitYes");
        Assert.Equal("Start", g.Scene);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Time));
    }

    [Fact]
    public void Answer_keys_name_places_on_the_screen_and_count_once_per_question()
    {
        using var g = Train();
        var t = TrainingOf(g);
        // The key of a place answers whatever the shuffle put there.
        int place = int.Parse(Right(g).GameObject.Name["respostas".Length..], System.Globalization.CultureInfo.InvariantCulture);
        g.Key(Key.A + place);
        Assert.Equal(["1", "0"], new[] { t.corretas.Content, t.erradas.Content });
        // The intermission covers the answers: another answer key changes nothing.
        g.Key(Key.D1 + (place + 1) % 4);
        Assert.Equal(["1", "0"], new[] { t.corretas.Content, t.erradas.Content });
        Assert.Equal(0, t.pointer);
        // Space closes the intermission as a press does, and only now does the pointer move.
        g.Key(Key.Space);
        Assert.Equal(1, t.pointer);
        Assert.False(t.intermition.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_enlarged_picture_shows_the_question_picture_and_closes_on_a_press()
    {
        var bank = new BankBuilder();
        // All three questions carry the same picture, so there is something to enlarge whichever
        // is drawn first.
        for (int k = 1; k <= 3; k++) bank.Questions.Add(new(k, 1, 1, "a", "shape_star.png"));
        using var g = Train(bank, pictures: ["shape_star"]);
        var t = TrainingOf(g);
        g.Click(t.parts.zoomButton!.GameObject);
        Assert.True(t.parts.zoomLayer.ActiveSelf);
        // The picture is the third Image under the layer, so adding or reordering images there
        // shifts this index.
        var picture = t.parts.zoomLayer.GetComponentsInChildren<Image>()[2];
        Assert.Equal("shape_star", picture.Sprite!.Name);
        Assert.True(picture.PreserveAspect);
        g.Click("zoomLayer");
        Assert.False(t.parts.zoomLayer.ActiveSelf);
    }
}
