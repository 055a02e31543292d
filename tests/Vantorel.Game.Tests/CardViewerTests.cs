/*
 * Walks the card viewer, which shows questions one by one with the right answer already marked.
 * Viewer starts a game on a bank built in the test, goes through the start screen and stops on the
 * first card; ViewerOf then gives the TestCard component. From there the tests press the next
 * button or the right arrow key and compare the current card, the remaining deck, and the colours,
 * sprites and ticks on the four answer buttons. The first card is dealt when the scene opens, so
 * the deck holds one question fewer than the bank offers.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Questions are given as id, level, group and right letter, then optionally a picture and four
/// answer pictures. Question 12, built with 2 and 1, is logged as group 1, level 2.
/// </summary>
public class CardViewerTests
{
    /// <summary>The viewer reached from the start screen's button, as a player reaches it.</summary>
    private static TestGame Viewer(BankBuilder bank, Action<IPreferences>? prefs = null, IEnumerable<string>? pictures = null)
    {
        var g = TestGame.Create(bank, prefs, "PreLoad", pictures);
        // Waits for the scene by name instead of a fixed number of frames, so the helper does not
        // depend on how long PreLoad takes.
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Step();
        g.Click("bCards");
        g.Step();
        Assert.Equal("TestCard", g.Scene);
        return g;
    }

    private static TestCard ViewerOf(TestGame g) => g.Get<TestCard>();

    [Fact]
    public void A_deck_of_three_shows_each_once_then_keeps_the_last()
    {
        var bank = new BankBuilder();
        foreach (var id in new[] { 4, 5, 6 }) bank.Questions.Add(new(id, 1, 1, "a"));
        using var g = Viewer(bank);
        var v = ViewerOf(g);
        var shown = new List<int> { v.card!.id };
        // With three questions, one is already on screen and two remain.
        Assert.Equal(2, v.deck.Count);
        g.Click("bNext");
        shown.Add(v.card!.id);
        // The button and the key are used in turn, which shows that both deal from the same deck.
        g.Key(Key.Right);
        shown.Add(v.card!.id);
        // The ids are sorted before comparing, so the test asks only that each card appears once,
        // in whatever order it is dealt.
        Assert.Equal([4, 5, 6], shown.Order());
        // The deck is empty from here on; both ways forward must leave the third card and its
        // heading in place.
        g.Click("bNext");
        g.Key(Key.Right);
        Assert.Equal(shown[2], v.card!.id);
        Assert.Empty(v.deck);
        Assert.StartsWith(shown[2] + " - ", v.parts.pergunta.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_heading_carries_the_id_and_the_right_answer_is_marked_green_with_a_black_label()
    {
        var bank = new BankBuilder();
        bank.Questions.Add(new(12, 2, 1, "c", Statement: "S"));
        using var g = Viewer(bank);
        var v = ViewerOf(g);
        Assert.Equal("12 - S", v.parts.pergunta.Content);
        for (int k = 0; k < 4; k++)
        {
            var b = v.parts.respostas[k];
            // Fixed order: position k shows answer a+k, on the design's k-th button.
            Assert.Equal("respostas" + k, b.GameObject.Name);
            Assert.Equal(v.card!.GetEnunciado(k), QuestionView.Label(b)!.Content);
            // On a card without pictures the frame stays blue even for the right answer. The
            // button's own image carries the green, and its label turns black.
            Assert.Equal(TestCard.FrameBlue, QuestionView.Frame(b)!.Color);
            Assert.Equal(k == 2 ? TestCard.RightGreen : TestCard.Blue, QuestionView.OwnImage(b)!.Color);
            Assert.Equal(k == 2 ? Color.Black : Color.White, QuestionView.Label(b)!.Color);
            Assert.Equal(k == 2, QuestionView.Holder(b)!.FindInChildren("Tick")!.ActiveSelf);
        }
        Assert.Equal(new Color(0, 1, 0, 1), TestCard.RightGreen);
        Assert.Equal(new Color(45 / 255f, 84 / 255f, 161 / 255f, 1), TestCard.Blue);
        // The frame uses the same blue as the button, at an alpha of 100/255.
        Assert.Equal(new Color(45 / 255f, 84 / 255f, 161 / 255f, 100 / 255f), TestCard.FrameBlue);
        Assert.False(v.parts.imagem.GameObject.ActiveSelf);
        Assert.Contains(g.Log.Lines, l => l.Text == "1 grupo\n2 nivel\n");
        Assert.Equal(4, g.Log.Lines.Count(l => l.Text == "12"));
    }

    [Fact]
    public void Pictures_show_on_the_picture_itself_and_marks_move_with_each_card()
    {
        var bank = new BankBuilder();
        bank.Questions.Add(new(1, 1, 1, "b", "shape_star.png", ["pa.png", "pb.png", "pc.png", "pd.png"]));
        bank.Questions.Add(new(2, 1, 1, "d"));
        // The bank names pictures with their extension, while the supplied pictures and the loaded
        // sprites go by the bare name.
        using var g = Viewer(bank, pictures: ["pa", "pb", "pc", "pd", "shape_star"]);
        var v = ViewerOf(g);
        var seen = new List<int>();
        // Either card may come first, so the loop branches on the id rather than on the turn.
        for (int n = 0; n < 2; n++)
        {
            seen.Add(v.card!.id);
            var own = v.parts.respostas.Select(b => QuestionView.OwnImage(b)!).ToList();
            if (v.card.id == 1)
            {
                Assert.True(v.parts.imagem.GameObject.ActiveSelf);
                Assert.Equal("shape_star", v.parts.imagem.Sprite!.Name);
                Assert.True(v.parts.imagem.PreserveAspect);
                Assert.Equal(["pa", "pb", "pc", "pd"], own.Select(i => i.Sprite!.Name));
                Assert.All(own, i => Assert.True(i.PreserveAspect));
                // Pictures show untinted, so they can be recognised; the right one is marked on its frame.
                Assert.All(own, i => Assert.Equal(Color.White, i.Color));
                // The right letter is b, so the second frame is green. The mark moves to the frame
                // because a green tint would spoil the picture.
                Assert.Equal([TestCard.FrameBlue, TestCard.RightGreen, TestCard.FrameBlue, TestCard.FrameBlue],
                    v.parts.respostas.Select(b => QuestionView.Frame(b)!.Color));
            }
            else
            {
                Assert.False(v.parts.imagem.GameObject.ActiveSelf);
                // The same four buttons serve both cards. When this card comes second, the
                // standard sprite must be put back and PreserveAspect switched off, or the
                // previous pictures would stay.
                Assert.All(own, i => { Assert.Same(v.parts.buttonSprite, i.Sprite); Assert.False(i.PreserveAspect); });
                Assert.Equal([TestCard.Blue, TestCard.Blue, TestCard.Blue, TestCard.RightGreen], own.Select(i => i.Color));
                Assert.Equal([Color.White, Color.White, Color.White, Color.Black], v.parts.respostas.Select(b => QuestionView.Label(b)!.Color));
            }
            // The tick follows the right letter in both styles: position 1 for b, position 3 for
            // d.
            Assert.Equal(v.card.id == 1 ? [false, true, false, false] : [false, false, false, true],
                v.parts.respostas.Select(b => QuestionView.Holder(b)!.FindInChildren("Tick")!.ActiveSelf));
            g.Click("bNext");
        }
        Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void An_empty_selection_says_so_and_the_back_button_still_leads_home()
    {
        var bank = new BankBuilder();
        bank.Questions.Add(new(1, 1, 1, "a"));
        // The only question belongs to group 1 and the player has chosen group 2, so the deck is
        // empty from the start.
        using var g = Viewer(bank, p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[2]}"));
        var v = ViewerOf(g);
        Assert.Null(v.card);
        Assert.Equal("There are no questions in the groups you chose. Go back and choose other groups.", v.parts.pergunta.Content);
        Assert.All(v.parts.respostas, b => Assert.False(b.GameObject.ActiveInHierarchy));
        Assert.False(g.Obj("bNext").ActiveSelf);
        Assert.False(v.parts.imagem.GameObject.ActiveSelf);
        // The next button is hidden here, so the deal is called directly: with nothing to deal it
        // must leave the card null and log no exception.
        v.CARD();
        Assert.Null(v.card);
        Assert.DoesNotContain(g.Log.Lines, l => l.IsError && l.Text.Contains("Exception", StringComparison.Ordinal));
        g.Click("bBack");
        Assert.Equal("Start", g.Scene);
    }

    /// <summary>
    /// The bad question is dropped while the deck is built, not when it is dealt. Question 2 is
    /// therefore the first card, the deck behind it is empty, and pressing next stays on it.
    /// </summary>
    [Fact]
    public void A_question_whose_right_letter_is_not_a_to_d_is_left_out_of_the_deck_with_an_error_line()
    {
        var bank = new BankBuilder();
        bank.Questions.Add(new(1, 1, 1, "e"));
        bank.Questions.Add(new(2, 1, 1, "b"));
        using var g = Viewer(bank);
        var v = ViewerOf(g);
        Assert.Equal(2, v.card!.id);
        Assert.Empty(v.deck);
        // The space after the number keeps the match from accepting ids that merely begin with 1,
        // such as 12.
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("Question 1 ", StringComparison.Ordinal));
        g.Click("bNext");
        Assert.Equal(2, v.card!.id);
    }
}
