/*
 * Plays quizzes and a training sheet through the interface, opens the review with bReview and
 * compares its rows with what was asked and answered. Each test creates its own game with Game,
 * waits for the start screen, loads a scene and steps before fetching that scene's component.
 * Cards are noted as they are played, since quiz.card moves on to the next question. The tests
 * also check the way back, which depends on where the review was opened.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The review of a game: every question asked, in order, with the answers, and back where it was opened.</summary>
public class ReviewTests
{
    /// <summary>
    /// The language is fixed to English because the assertions compare the displayed words.
    /// </summary>
    private static TestGame Game(int chances = 3) =>
        TestGame.Create(new BankBuilder().Fill(8), p => { p.SetInt(PrefKeys.Chances, chances); p.SetString(PrefKeys.Language, "EN"); }, "PreLoad");

    /// <summary>
    /// Rows share the same child names, so the search starts from one row instead of the whole
    /// scene.
    /// </summary>
    private static string TextOf(GameObject row, string name) => row.FindInChildren(name)!.GetComponent<Text>()!.Content;

    [Fact]
    public void A_lost_quiz_opens_its_review_with_every_question_asked_in_order()
    {
        using var g = Game();
        g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen");
        g.Runtime.LoadScene(ScreenNames.Quiz);
        g.Step(2);
        var quiz = g.Get<Cards>();
        // The expected review, built while playing. An answer is an index into the card's options,
        // with -1 for a skipped question.
        var asked = new List<(Card card, int answer)>();
        for (int i = 0; i < 3; i++)
        {
            asked.Add((quiz.card!, quiz.card!.RightPosition()));
            // Sixty steps are one second of play, which the review must later show as "1 s".
            g.Step(60);
            g.Click(quiz.parts.respostas[quiz.card!.RightPosition()].GameObject);
            // Closing the verdict brings the next question, so quiz.card is another card from here
            // on.
            g.Click("intermition");
        }
        // A skip, then a wrong answer ends the game.
        asked.Add((quiz.card!, -1));
        // The skipped card was noted before this click, because the click replaces it; the lines
        // below already read the next card.
        g.Click("HButton_pula");
        // Adding one and wrapping at 4 gives a valid option that is not the right one: right 3
        // gives 0, right 1 gives 2.
        int wrong = (quiz.card!.RightPosition() + 1) % 4;
        asked.Add((quiz.card!, wrong));
        g.Click(quiz.parts.respostas[wrong].GameObject);
        Assert.True(quiz.sobreposition.GameObject.ActiveSelf);

        g.Click("bReview");
        Assert.Equal(ScreenNames.Review, g.Scene);
        g.Step();
        var review = g.Get<Review>();
        Assert.Equal(asked.Count, review.rows.Count);
        for (int i = 0; i < asked.Count; i++)
        {
            // A skip is -1, which never equals a right position, so it gets the cross like a wrong
            // answer; the verdict and the player's answer tell the two apart.
            var (card, answer) = asked[i];
            var row = review.rows[i];
            Assert.Equal(card.enunciado, TextOf(row, "Statement"));
            Assert.Equal(answer == card.RightPosition() ? "✓" : "✗", TextOf(row, "MarkGlyph"));
            string verdict = answer == card.RightPosition() ? "Right" : answer < 0 ? "Skipped" : "Wrong";
            Assert.Equal($"Question {i + 1}  ·  {verdict}", TextOf(row, "Verdict"));
            // The expected text comes from the bank builder by card id, not from the card's own
            // options, so a wrong position in the card would show here.
            Assert.Equal("Right answer: " + BankBuilder.RightText(card.id), TextOf(row, "RightAnswer"));
            Assert.Equal(answer >= 0 ? "Your answer: " + card.GetEnunciado(answer) : "Your answer: Skipped", TextOf(row, "Yours"));
            Assert.Equal(card.comentario, TextOf(row, "Explanation"));
        }
        // One second of frames before each of the first three answers.
        Assert.Equal("1 s", TextOf(review.rows[0], "Seconds"));
        // Five questions were asked: three right, one skipped, one wrong.
        Assert.Equal("3 right out of 5", review.summary.Content);

        // The list scrolls by keyboard, and Backspace leads on to the groups, where the overlay led.
        g.Key(Key.End);
        // An offset above zero shows that the list is longer than its view; otherwise the
        // scrolling checks below would prove nothing.
        Assert.True(review.scroll.ScrollOffset > 0);
        Assert.Equal(review.scroll.MaxOffset, review.scroll.ScrollOffset);
        g.Key(Key.Up);
        Assert.True(review.scroll.ScrollOffset < review.scroll.MaxOffset);
        g.Key(Key.Backspace);
        g.Step(2);
        Assert.Equal(ScreenNames.Grupos, g.Scene);
    }

    [Fact]
    public void The_result_form_and_the_training_sheet_open_the_review_and_it_leads_back()
    {
        using var g = Game();
        g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen");
        g.Runtime.LoadScene(ScreenNames.Quiz);
        g.Step(2);
        var quiz = g.Get<Cards>();
        // Fifteen right answers complete the quiz, which then goes to the result form by itself
        // instead of showing the overlay of a lost game.
        for (int i = 0; i < 15; i++)
        {
            g.Click(quiz.parts.respostas[quiz.card!.RightPosition()].GameObject);
            g.Click("intermition");
        }
        g.Until(() => g.Scene == ScreenNames.Cadastro, what: "the result form");
        g.Click("bReview");
        g.Until(() => g.Scene == ScreenNames.Review, what: "the review");
        g.Step();
        Assert.Equal(15, g.Get<Review>().rows.Count);
        g.Key(Key.Escape);
        g.Until(() => g.Scene == ScreenNames.Cadastro, what: "the result form again");

        g.Runtime.LoadScene(ScreenNames.Training);
        g.Step(2);
        var training = g.Get<Training>();
        for (int i = 0; i < training.questions; i++)
        {
            // Option one is chosen whether it is right or not, so the marks are not predictable
            // and the last assertion accepts either.
            g.KeyNow(Key.D1);
            g.Until(() => training.intermition.GameObject.ActiveSelf, what: "the verdict");
            // The last verdict is left open, because the review is opened from there.
            if (i < training.questions - 1) g.Click("intermition");
        }
        g.Click("bReview");
        g.Until(() => g.Scene == ScreenNames.Review, what: "the review");
        g.Step();
        var rows = g.Get<Review>().rows;
        Assert.Equal(training.questions, rows.Count);
        Assert.All(rows, r => Assert.Contains(TextOf(r, "MarkGlyph"), new[] { "✓", "✗" }));
    }

    [Fact]
    public void A_quiz_left_with_Stop_is_reviewed_from_the_start_screen_and_the_review_leads_back_there()
    {
        using var g = Game();
        g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen");
        // Before any game there is nothing to review.
        Assert.Null(g.Runtime.Find("bReview"));
        g.Runtime.LoadScene(ScreenNames.Quiz);
        g.Step(2);
        var quiz = g.Get<Cards>();
        // Kept before the answer, as quiz.card changes once the verdict is closed.
        var first = quiz.card!;
        g.Click(quiz.parts.respostas[first.RightPosition()].GameObject);
        g.Click("intermition");
        // This question is on screen but unanswered when the player stops. It still belongs to the
        // review, as the second row with a cross.
        var second = quiz.card!;
        g.Click("HButton_parar");
        // Stop asks first; the game is left only after this confirmation.
        g.Click("bQuitYes");
        g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen after Stop");
        g.Step();

        g.Click("bReview");
        g.Until(() => g.Scene == ScreenNames.Review, what: "the review");
        g.Step();
        var rows = g.Get<Review>().rows;
        Assert.Equal([first.enunciado, second.enunciado], rows.Select(r => TextOf(r, "Statement")));
        Assert.Equal(["✓", "✗"], rows.Select(r => TextOf(r, "MarkGlyph")));
        g.Key(Key.Escape);
        g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen again");
    }
}
