using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// The quiz, the training game and the card viewer in both designs: every part on the canvas and clear of
/// the others, the landscape design side by side, the verdicts clear of the answers they mark, and a turn
/// of the window in the middle of a question that changes nothing the player has.
/// </summary>
public class QuestionScreenDesignTests
{
    private static readonly string[] Answers = ["Holder0", "Holder1", "Holder2", "Holder3"];

    /// <summary>What each screen shows at once besides the statement and the answers.</summary>
    private static readonly Dictionary<string, string[]> Parts = new()
    {
        [ScreenNames.Quiz] = ["bLeave", "ProgressPill", "ClockBox", "Meter", "HButton_pula", "HButton_metade", "HButton_the_world", "HButton_parar"],
        [ScreenNames.Training] = ["bLeave", "RightCount", "WrongCount", "bStop", "KeysHint"],
        [ScreenNames.TestCard] = ["bBack", "Title", "bNext"],
    };

    public static TheoryData<string, string> ScreensAndLayouts()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in Parts.Keys)
            foreach (var layout in new[] { "landscape", "portrait" })
                data.Add(screen, layout);
        return data;
    }

    private static TestGame Open(string screen, string layout, int questions = 8)
    {
        var g = TestGame.Create(new BankBuilder().Fill(questions), p =>
        {
            p.SetInt(PrefKeys.Chances, screen == ScreenNames.Training ? 0 : 3);
            p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}");
        }, screen, settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        // Past the swell of the card viewer's marked answer.
        g.Step(30);
        return g;
    }

    private static void AssertApart(TestGame g, IEnumerable<string> names)
    {
        var canvas = g.Runtime.CanvasRect;
        var rects = names.Select(n => (n, r: g.Obj(n).WorldRect)).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.XMax <= canvas.XMax && r.YMax <= canvas.YMax, $"{n} {r} leaves the canvas {canvas}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(ScreensAndLayouts))]
    public void Every_part_lies_on_the_canvas_clear_of_the_others_and_landscape_sets_the_answers_beside_the_question(string screen, string layout)
    {
        using var g = Open(screen, layout);
        AssertApart(g, Parts[screen].Concat(Answers).Append("StatementPanel"));

        var statement = g.Obj("StatementPanel").WorldRect;
        var first = g.Obj("Holder0").WorldRect;
        if (layout == "landscape")
        {
            // Side by side, from the same top, the answers as wide as the portrait ones.
            Assert.True(first.X >= statement.XMax, $"the answers {first} are not right of the statement {statement}");
            Assert.Equal(statement.Y, first.Y);
            Assert.Equal(468f, first.Width);
        }
        else Assert.True(first.Y >= statement.YMax, $"the answers {first} are not under the statement {statement}");

        // Reading order is the same in both designs: A B on the first row, C D under them.
        var r = Answers.Select(n => g.Obj(n).WorldRect).ToArray();
        Assert.True(r[0].Y == r[1].Y && r[0].X < r[1].X && r[2].Y == r[3].Y && r[2].Y > r[0].Y && r[2].X == r[0].X);
    }

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void The_quiz_verdicts_and_overlays_leave_the_marked_answers_in_sight(string layout)
    {
        using var g = Open(ScreenNames.Quiz, layout);
        var quiz = g.Get<Cards>();
        int right = quiz.card!.RightPosition();
        g.Click(quiz.parts.respostas[right].GameObject);
        g.Step(20);
        Assert.True(g.Obj("intermition").ActiveInHierarchy);
        AssertApart(g, Answers.Append("IntermissionCard"));
        g.Click("intermition");
        g.Step(20);

        int wrong = (quiz.card!.RightPosition() + 1) % 4;
        g.Click(quiz.parts.respostas[wrong].GameObject);
        g.Step(20);
        Assert.True(g.Obj("sobreposition").ActiveInHierarchy);
        AssertApart(g, Answers.Append("GameOverCard"));
        // The card's own parts stay inside it, clear of each other.
        var card = g.Obj("GameOverCard").WorldRect;
        string[] inside = ["GameOverText", "GameOverProgress", "overComment", "GameOverHint", "bReview"];
        AssertApart(g, inside);
        Assert.All(inside, n => Assert.True(Contains(card, g.Obj(n).WorldRect), $"{n} leaves the card"));

        // The enlarged picture and its hint, and the exit question, sit on the canvas apart.
        AssertApart(g, ["ZoomFrame", "ZoomHintBar"]);
        AssertApart(g, ["QuitCard"]);
    }

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void The_training_verdict_and_final_card_leave_the_answers_and_each_other_clear(string layout)
    {
        // One question per level of the group: the third answer ends the game, and the sheet and the final card show at once.
        using var g = Open(ScreenNames.Training, layout, questions: 1);
        var training = g.Get<Training>();
        Assert.Equal(3, training.questions);
        for (int k = 0; k < 3; k++)
        {
            if (k > 0) g.Click("intermition");
            g.Step(20);
            g.Click(training.parts.respostas[0].GameObject);
        }
        g.Step(20);
        Assert.True(g.Obj("finalPanel").ActiveInHierarchy);
        AssertApart(g, ["VerdictSheet", "FinalCard"]);
        AssertApart(g, ["VerdictSheet", "bReview"]);
        AssertApart(g, Answers.Append("VerdictSheet"));
        var sheet = g.Obj("VerdictSheet").WorldRect;
        Assert.All(new[] { "verdict", "comment", "hint" }, n => Assert.True(Contains(sheet, g.Obj(n).WorldRect), $"{n} leaves the sheet"));
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void A_turn_mid_question_keeps_the_question_the_clock_the_struck_answers_and_the_focus(string from)
    {
        using var g = Open(ScreenNames.Quiz, from);
        var quiz = g.Get<Cards>();
        g.Step(90);
        g.Key(Key.H);
        var struck = quiz.parts.respostas.Where(QuestionView.IsStruck).Select(b => b.GameObject.Name).ToList();
        Assert.Equal(2, struck.Count);
        // The clock stops only when no other lifeline was used on the question: skip first, then freeze.
        g.Key(Key.S);
        g.Key(Key.F);
        Assert.True(quiz.HEffect_the_world);
        g.Key(Key.Tab);
        g.Key(Key.Tab);
        var focus = g.Runtime.Ui.KeyboardFocus;
        Assert.NotNull(focus);
        var question = quiz.card!.id;
        float left = quiz.timeLeft;
        var clock = quiz.tempo.Content;

        var other = g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;
        g.Runtime.SetLayout(other);
        g.Step(30);
        Assert.Equal(question, quiz.card!.id);
        Assert.Equal(left, quiz.timeLeft);
        Assert.Equal(clock, quiz.tempo.Content);
        Assert.True(g.Obj("FrozenMark").ActiveInHierarchy);
        Assert.Same(focus, g.Runtime.Ui.KeyboardFocus);

        // The answers are pressed where this design draws them.
        int right = quiz.card!.RightPosition();
        g.Click(quiz.parts.respostas[right].GameObject);
        Assert.True(g.Obj("intermition").ActiveInHierarchy);
    }

    [Fact]
    public void A_turn_mid_struck_question_keeps_the_dimmed_answers_out_of_play()
    {
        using var g = Open(ScreenNames.Quiz, "landscape");
        var quiz = g.Get<Cards>();
        g.Key(Key.H);
        var struck = quiz.parts.respostas.Where(QuestionView.IsStruck).ToList();
        g.Runtime.SetLayout(Layout.Portrait);
        g.Step(2);
        Assert.Equal(struck, quiz.parts.respostas.Where(QuestionView.IsStruck));
        Assert.All(struck, b => Assert.Equal(0.3f, QuestionView.Label(b)!.Color.A, 2));
        // A press on a struck answer's place does nothing.
        g.Click(struck[0].GameObject);
        Assert.False(g.Obj("intermition").ActiveInHierarchy);
        Assert.False(g.Obj("sobreposition").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void A_turn_in_the_middle_of_a_card_rising_or_an_answer_swelling_leaves_both_designs_in_place(string from)
    {
        using var g = Open(ScreenNames.Quiz, from);
        var quiz = g.Get<Cards>();
        var card = g.Obj("IntermissionCard");
        var holder = QuestionView.Holder(quiz.parts.respostas[quiz.card!.RightPosition()])!;
        var designed = Snapshot(card.Placement);
        g.Click(quiz.parts.respostas[quiz.card!.RightPosition()].GameObject);
        g.Step(2); // the card is rising and the answer swelling
        var other = g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;
        g.Runtime.SetLayout(other);
        g.Step(40);
        g.Runtime.SetLayout(other == Layout.Landscape ? Layout.Portrait : Layout.Landscape);
        g.Step(40);
        Assert.Equal(designed, Snapshot(card.Placement));
        Assert.Equal(1f, holder.Placement.Scale);
        Assert.Equal(1f, holder.Placement.LandscapePlacement!.Scale);
    }

    private static string Snapshot(RectTransform p) =>
        string.Join(" ", new[] { p.OffsetMin, p.OffsetMax, p.LandscapePlacement!.OffsetMin, p.LandscapePlacement.OffsetMax }
            .Select(v => FormattableString.Invariant($"{v.X:0.0},{v.Y:0.0}")));
}
