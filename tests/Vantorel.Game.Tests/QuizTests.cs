/*
 * Plays the quiz screen in a simulated game and checks what the player sees against what is stored
 * in the preferences. Quiz opens the screen directly, while LocalizedQuiz goes through the
 * start-up first, for tests that read texts in a language. The tests then step frames, sixty to
 * the second, and press buttons found through the card now shown, so a button must be picked
 * before its card changes. Progress, help, time and score are read back from the preferences,
 * colours and overlays from the Cards component.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class QuizTests
{
    /// <summary>
    /// The number of chances sets the pace of a game: 1, 2 and 3 chances give 30, 45 and 60 seconds
    /// a question, and three helps for each chance. Tests choose it to shorten a time-out or to
    /// know the starting help.
    /// </summary>
    private static TestGame Quiz(BankBuilder? bank = null, int chances = 3, Action<IPreferences>? prefs = null, IEnumerable<string>? pictures = null)
    {
        var game = TestGame.Create(bank, p =>
        {
            p.SetInt(PrefKeys.Chances, chances);
            // Runs after the chances are set, so a test's own preferences win over the defaults
            // given here.
            prefs?.Invoke(p);
        }, "Quiz", pictures);
        game.Step();
        return game;
    }

    /// <summary>A quiz reached through the start-up, so that the texts of the language are loaded.</summary>
    private static TestGame LocalizedQuiz(BankBuilder? bank = null, int chances = 3, string language = "EN")
    {
        var g = TestGame.Create(bank ?? new BankBuilder().Fill(8), p => { p.SetInt(PrefKeys.Chances, chances); p.SetString(PrefKeys.Language, language); }, "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        // The quiz is loaded only once the start screen is up, because by then the start-up has
        // read the language set above.
        g.Runtime.LoadScene("Quiz");
        g.Step(2);
        return g;
    }

    private static Cards QuizOf(TestGame g) => g.Get<Cards>();

    /// <summary>
    /// Looks the position up on the current card at each call. After a verdict is dismissed the
    /// same expression gives a button for the next question.
    /// </summary>
    private static Button Right(TestGame g) => QuizOf(g).parts.respostas[QuizOf(g).card!.RightPosition()];

    /// <summary>
    /// Takes the position after the right one and wraps round, so a right answer at 3 gives the
    /// wrong button at 0.
    /// </summary>
    private static Button Wrong(TestGame g) => QuizOf(g).parts.respostas[(QuizOf(g).card!.RightPosition() + 1) % 4];

    private static void AnswerRight(TestGame g)
    {
        g.Click(Right(g).GameObject);
        // The scene is tested first because the quiz's Cards component is needed for the second
        // test. Dismissing the verdict brings the next question, or leaves for the result form
        // after the fifteenth right answer.
        if (g.Scene == "Quiz" && QuizOf(g).intermition.GameObject.ActiveSelf) g.Click("intermition");
    }

    [Fact]
    public void Screen_start_resets_the_game_and_presents_the_first_question()
    {
        // Leftovers of an earlier game are planted here. Score and progress must go back to 0 and
        // help to 3, while the stored time stays at 777 as the quiz starts.
        using var g = Quiz(chances: 1, prefs: p => { p.SetInt(PrefKeys.Score, 50); p.SetInt(PrefKeys.Progreso, 9); p.SetInt(PrefKeys.Time, 777); });
        var c = QuizOf(g);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.Equal(3, g.Prefs.GetInt(PrefKeys.Help));
        Assert.Equal(777, g.Prefs.GetInt(PrefKeys.Time));
        Assert.Equal("1/15", c.progressao.Content);
        Assert.Equal(c.card!.enunciado, c.parts.pergunta.Content);
        Assert.Equal(30f, c.fullTime);
        Assert.False(c.intermition.GameObject.ActiveSelf);
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
        // Every answer a to d is on screen exactly once, and e never.
        var shown = c.parts.respostas.Select(b => QuestionView.Label(b)!.Content).ToHashSet();
        // Compared as sets, since the answers may stand in any order on the buttons.
        Assert.Equal(Enumerable.Range(0, 4).Select(c.card.GetEnunciado).ToHashSet(), shown);
        PresentationLog.Written(g, c.card);
    }

    [Fact]
    public void The_winning_answer_scores_before_its_own_time_is_counted()
    {
        using var g = LocalizedQuiz(new BankBuilder().Fill(8), chances: 3);
        for (int q = 0; q < 14; q++)
        {
            // Half a second for each of fourteen questions makes about 7 seconds, plus the few
            // frames the clicks take, hence the range checked below.
            g.Step(30);
            AnswerRight(g);
        }
        float before = QuizOf(g).timeSpend;
        Assert.InRange(before, 7f, 10f);
        // Twenty seconds on the last question: counted, they would cost 1000 points.
        g.Step(20 * 60);
        var cards = QuizOf(g);
        g.Click(Right(g).GameObject);
        // The score loses 50 points for each whole second counted before the last question. With
        // 7.4 seconds that is 100000 - 50 * 7 = 99650; no help was used, so nothing else is taken
        // off.
        Assert.Equal(100000 - 50 * (int)before, g.Prefs.GetInt(PrefKeys.Score));
        // The last question's twenty seconds do reach the time taken, though the score was worked
        // out without them.
        Assert.True(cards.timeSpend > before + 19f);
        int time = g.Prefs.GetInt(PrefKeys.Time);

        // The fifteenth right answer has its own moment before the form; the time taken stands still meanwhile.
        Assert.Equal("Quiz", g.Scene);
        Assert.True(cards.won);
        Assert.True(cards.intermition.GameObject.ActiveSelf);
        Assert.Equal("Correct!", g.Obj("IntermissionTitle").GetComponent<Text>()!.Content);
        Assert.StartsWith("All 15 right!", cards.nextHint!.Content, StringComparison.Ordinal);
        Assert.Equal("15/15", cards.progressao.Content);
        g.Step(5 * 60);
        Assert.Equal(time, g.Prefs.GetInt(PrefKeys.Time));
        // Enter dismisses the closing verdict just as a click does, and only then does the result
        // form open.
        g.Key(Key.Enter);
        g.Step();
        Assert.Equal("Cadastro", g.Scene);
    }

    [Fact]
    public void Fifteen_right_answers_win_with_rising_levels_and_no_repeat()
    {
        var bank = new BankBuilder().Fill(8);
        bank.Levels.Clear();
        // The level ids are neither consecutive nor in ascending order in the table, so the rise
        // from Low to High has to follow the ids and not the rows' positions.
        bank.Levels.AddRange([(7, "Middle"), (3, "Low"), (12, "High")]);
        bank.Questions.Clear();
        foreach (var (g0, _) in bank.Groups)
            foreach (var lvl in new[] { 3, 7, 12 })
                for (int k = 1; k <= 8; k++)
                    bank.Questions.Add(new BankBuilder.Q(g0 * 1000 + lvl * 10 + k, lvl, g0, "abcd"[k % 4].ToString()));
        using var g = Quiz(bank, chances: 3);
        var levels = new List<int>();
        var ids = new List<int>();
        for (int q = 0; q < 15; q++)
        {
            Assert.Equal($"{q + 1}/15", QuizOf(g).progressao.Content);
            levels.Add(QuizOf(g).card!.nivel_id);
            ids.Add(QuizOf(g).card!.id);
            AnswerRight(g);
        }
        // Six questions come from the lowest level, five from the middle one and four from the
        // highest, fifteen in all.
        Assert.Equal(Enumerable.Repeat(3, 6).Concat(Enumerable.Repeat(7, 5)).Concat(Enumerable.Repeat(12, 4)), levels);
        Assert.Equal(15, ids.Distinct().Count());
        Assert.Equal("Cadastro", g.Scene);
        // Progress is still 15 on the result form, unlike after a lost game, which puts it back to
        // 0.
        Assert.Equal(15, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.True(g.Prefs.GetInt(PrefKeys.Time) > 0);
        Assert.True(g.Prefs.GetInt(PrefKeys.Score) > 0);
        Assert.Equal(15, g.Audio.Played.Count(s => s == "success"));
    }

    /// <summary>
    /// The first row is (100000 - 50 * 123) * 2 / 5 = 37540, with all nine helps left. In the
    /// second, two of six helps are gone at 5000 each: 100000 - 15000 - 10000 = 75000, and an empty
    /// choice of groups takes no share off. The third is (100000 - 12500 - 10000) * 1 / 3, cut to
    /// 25833.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 9, 123.7f, 37540)]
    [InlineData(0, 5, 2, 4, 300.2f, 75000)]
    [InlineData(1, 3, 3, 7, 250.0f, 25833)]
    public void Final_score_in_single_precision(int selected, int groups, int chances, int help, float timeSpend, int score)
    {
        var bank = new BankBuilder().Fill(1);
        // The groups are replaced because the score depends on the chosen groups as a share of
        // those in the bank.
        bank.Groups.Clear();
        for (int i = 1; i <= groups; i++) bank.Groups.Add((i, "G" + i));
        using var g = Quiz(bank, chances, p => p.SetString(PrefKeys.Grupos,
            "{\"Grupos\":[" + string.Join(",", Enumerable.Range(1, selected)) + "]}"));
        // Help is set after the screen has started, since the start fills it anew from the
        // chances.
        g.Prefs.SetInt(PrefKeys.Help, help);
        var c = QuizOf(g);
        c.timeSpend = timeSpend;
        c.finalScore();
        Assert.Equal(score, g.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void The_time_out_ends_the_game_with_the_right_frame_green()
    {
        using var g = Quiz(chances: 1);
        var c = QuizOf(g);
        // Picked while the question is still open, so the same frame can be checked once the time
        // is up.
        var rightFrame = QuestionView.Frame(Right(g))!;
        g.Step(60 * 29);
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
        // 29 of the 30 seconds have passed, plus the opening frame; with just under a second left
        // the display still reads 1.
        Assert.Equal("1", c.tempo.Content);
        g.Step(62);
        Assert.True(c.sobreposition.GameObject.ActiveSelf);
        Assert.Equal(0f, c.timeLeft);
        Assert.Equal(c.parts.green, rightFrame.Color);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        Assert.Contains("failure", g.Audio.Played);
        Assert.Single(g.Log.Lines, l => l.Text == "Time Over");
        // Two more seconds must neither take the countdown below zero nor end the game a second
        // time.
        g.Step(120);
        Assert.Equal(0f, c.timeLeft);
        Assert.Single(g.Log.Lines, l => l.Text == "Time Over");
        g.Click("sobreposition");
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void While_a_verdict_is_shown_no_answer_lifeline_or_stop_counts_by_key_or_by_click()
    {
        using var g = Quiz();
        var c = QuizOf(g);
        g.Click(Right(g).GameObject);
        Assert.True(c.intermition.GameObject.ActiveSelf);
        var shown = c.card;
        // Every answer key and a click where a wrong answer stands: the verdict stays as it was.
        for (int k = 0; k < 4; k++)
        {
            // Adding k walks through consecutive keys, D1 to D4 and A to D, which covers both ways
            // of answering by keyboard.
            g.Key(Key.D1 + k);
            g.Key(Key.A + k);
        }
        // Nor does a lifeline or the stop button.
        foreach (var key in new[] { Key.S, Key.H, Key.F, Key.X }) g.Key(key);
        // Nine is the full help for three chances, so no lifeline was spent.
        Assert.Equal(9, g.Prefs.GetInt(PrefKeys.Help));
        Assert.Equal("Quiz", g.Scene);
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
        Assert.Same(shown, c.card);
        // The wrong button is worked out while the same card is up. Afterwards only the progress
        // and the game-over overlay are checked, not whether the verdict is still shown.
        g.Click(Wrong(g).GameObject);
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.False(c.sobreposition.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_rests_while_the_intermission_is_shown()
    {
        using var g = Quiz(chances: 2);
        g.Step(60);
        g.Click(Right(g).GameObject);
        var c = QuizOf(g);
        Assert.True(c.intermition.GameObject.ActiveSelf);
        // A right answer has already set the countdown back to the full 45 seconds for the next
        // question, and it must stay there until the verdict is dismissed.
        Assert.Equal(45f, c.timeLeft);
        var shown = c.tempo.Content;
        g.Step(600);
        Assert.Equal(45f, c.timeLeft);
        Assert.Equal(shown, c.tempo.Content);
        g.Click("intermition");
        Assert.Equal("2/15", c.progressao.Content);
        // The one second played before the answer is counted; the ten seconds (600 frames) under
        // the verdict are not.
        Assert.True(c.timeSpend is > 1f and < 1.2f);
    }

    [Fact]
    public void A_wrong_text_answer_turns_red_and_shows_the_right_one_green()
    {
        using var g = Quiz();
        var c = QuizOf(g);
        var right = Right(g);
        var wrong = Wrong(g);
        g.Step(3);
        g.Click(wrong.GameObject);
        Assert.Equal(c.parts.red, QuestionView.OwnImage(wrong)!.Color);
        // For a text answer the wrong button itself turns red while its frame keeps the main
        // colour; the right one turns green in both.
        Assert.Equal(c.parts.main, QuestionView.Frame(wrong)!.Color);
        Assert.Equal(c.parts.green, QuestionView.OwnImage(right)!.Color);
        Assert.Equal(c.parts.green, QuestionView.Frame(right)!.Color);
        Assert.True(c.sobreposition.GameObject.ActiveSelf);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Progreso));
        Assert.Equal(["failure"], g.Audio.Played);
        // The verdict also reads without colour.
        Assert.True(QuestionView.Holder(wrong)!.FindInChildren("Cross")!.ActiveSelf);
        Assert.True(QuestionView.Holder(right)!.FindInChildren("Tick")!.ActiveSelf);
        // The game is over: the countdown rests under the overlay and never times out.
        float left = c.timeLeft;
        // Ninety seconds is more than the 60 a question lasts with three chances, so a countdown
        // still running would have ended by now.
        g.Step(90 * 60);
        Assert.Equal(left, c.timeLeft);
        Assert.DoesNotContain(g.Log.Lines, l => l.Text == "Time Over");
    }

    [Fact]
    public void Picture_answers_keep_their_picture_neutral_and_show_the_verdict_on_the_frame()
    {
        var bank = new BankBuilder();
        foreach (var l in new[] { 1, 2, 3 })
            for (int k = 1; k <= 8; k++)
                bank.Questions.Add(PictureAnswers.Question(l * 100 + k, l));
        // The pictures must be handed to the game as well, as the bank's questions merely name
        // them.
        using var g = Quiz(bank, pictures: PictureAnswers.Pictures);
        var c = QuizOf(g);
        PictureAnswers.Shown(c.parts.respostas, c.parts.imagem, c.parts.main);
        var right = Right(g);
        var wrong = Wrong(g);
        g.Click(wrong.GameObject);
        PictureAnswers.Judged(wrong, right, c.parts.main, c.parts.red, c.parts.green);
    }

    [Fact]
    public void A_right_picture_answer_keeps_its_picture_and_greens_its_frame()
    {
        var bank = new BankBuilder();
        foreach (var l in new[] { 1, 2, 3 })
            for (int k = 1; k <= 8; k++)
                bank.Questions.Add(new BankBuilder.Q(l * 100 + k, l, 1, "c", null, ["pa.png", "pb.png", "pc.png", "pd.png"]));
        using var g = Quiz(bank, pictures: ["pa", "pb", "pc", "pd"]);
        var c = QuizOf(g);
        // The question has no picture of its own, so the holder of the question's picture is
        // hidden though the answers have theirs.
        Assert.False(c.parts.imagem.GameObject.Parent!.ActiveSelf);
        var right = Right(g);
        g.Click(right.GameObject);
        // Tinting the button's own image would colour the picture, so the verdict goes on the
        // frame.
        Assert.Equal(c.parts.main, QuestionView.OwnImage(right)!.Color);
        Assert.Equal(c.parts.green, QuestionView.Frame(right)!.Color);
    }

    [Fact]
    public void With_sound_off_nothing_plays()
    {
        using var g = Quiz(chances: 1, prefs: p => p.SetInt(PrefKeys.Som, 0));
        g.Click(Right(g).GameObject);
        g.Click("intermition");
        g.Click(Wrong(g).GameObject);
        g.Click("sobreposition");
        // A second game is needed for the time-out, because the first has ended with a wrong
        // answer. 31 seconds outlast the 30 given by one chance.
        using var g2 = Quiz(chances: 1, prefs: p => p.SetInt(PrefKeys.Som, 0));
        g2.Step(60 * 31);
        Assert.Empty(g.Audio.Played);
        Assert.Empty(g2.Audio.Played);
    }

    /// <summary>
    /// The question named is the one being played, so twelve right answers end at question 13. The
    /// time-out rows wait 62 seconds, past the 60 given by three chances.
    /// </summary>
    [Theory]
    [InlineData("wrong", 12, "EN", "Wrong answer", "Ended at question 13 of 15")]
    [InlineData("time", 0, "EN", "Time's up", "Ended at question 1 of 15")]
    [InlineData("time", 4, "PT", "Acabou o tempo", "Terminou na pergunta 5 de 15")]
    [InlineData("wrong", 14, "FR", "Mauvaise réponse", "Fin à la question 15 sur 15")]
    [InlineData("wrong", 7, "SP", "Respuesta incorrecta", "Terminó en la pregunta 8 de 15")]
    public void The_end_of_game_overlay_says_why_the_game_ended_and_how_far_the_player_got(string how, int rights, string language, string title, string progress)
    {
        using var g = LocalizedQuiz(language: language);
        for (int q = 0; q < rights; q++) AnswerRight(g);
        if (how == "wrong") g.Click(Wrong(g).GameObject);
        else g.Step(60 * 62);
        var c = QuizOf(g);
        Assert.True(c.sobreposition.GameObject.ActiveSelf);
        Assert.Equal(title, g.Obj("GameOverText").GetComponent<Text>()!.Content);
        Assert.Equal(progress, c.overProgress!.Content);
        // The stored progress is already back to 0, while the overlay keeps the number reached.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Progreso));
    }

    [Fact]
    public void No_question_at_all_says_so_and_leads_back_to_the_groups()
    {
        // Through the start-up, so that the texts of the language are loaded.
        using var g = TestGame.Create(new BankBuilder(), p => p.SetInt(PrefKeys.Chances, 3), "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene("Quiz");
        g.Step(3);
        var c = QuizOf(g);
        Assert.True(c.sobreposition.GameObject.ActiveSelf);
        // The overlay says why, not merely that the game is over.
        Assert.Equal("No questions left in the groups you chose", g.Obj("GameOverText").GetComponent<Text>()!.Content);
        Assert.Equal("0 of 15 questions answered", c.overProgress!.Content);
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("No question", StringComparison.Ordinal));
        Assert.DoesNotContain(g.Log.Lines, l => l.IsError && l.Text.Contains("Exception", StringComparison.Ordinal));
        g.Click("sobreposition");
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void A_level_that_runs_dry_draws_from_another_level_instead_of_spinning()
    {
        // Two questions at the first level: the third question must come from elsewhere, at once.
        var bank = new BankBuilder();
        bank.Questions.Add(new(1, 1, 1, "a"));
        bank.Questions.Add(new(2, 1, 1, "b"));
        // The first level normally supplies six questions but holds two here. Of five questions,
        // both of its own must come up and three from level 2, whose ids start at 100.
        for (int k = 0; k < 20; k++) bank.Questions.Add(new(100 + k, 2, 1, "c"));
        using var g = Quiz(bank);
        var seen = new List<int>();
        for (int q = 0; q < 5; q++)
        {
            seen.Add(QuizOf(g).card!.id);
            AnswerRight(g);
        }
        Assert.Equal(5, seen.Distinct().Count());
        Assert.Equal(2, seen.Count(id => id < 100));
    }

    [Fact]
    public void A_single_level_table_and_a_question_with_a_bad_letter_are_survived()
    {
        var bank = new BankBuilder();
        // Leaves a single level to serve all three steps of difficulty.
        bank.Levels.RemoveRange(1, 2);
        // Question 1 names a letter outside a to d as its right answer, so it must be passed over;
        // nineteen usable ones remain.
        for (int k = 1; k <= 20; k++) bank.Questions.Add(new(k, 1, 1, k == 1 ? "x" : "d"));
        using var g = Quiz(bank);
        // Twelve questions reach past the changes of level after the sixth and the eleventh, so
        // each step of difficulty draws from the one level.
        for (int q = 0; q < 12; q++)
        {
            Assert.NotEqual(1, QuizOf(g).card!.id);
            AnswerRight(g);
        }
        Assert.Equal(12, g.Prefs.GetInt(PrefKeys.Progreso));
    }
}
