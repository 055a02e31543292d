/*
 * Lays out the questions of one language's shipped bank in the boxes that the real quiz screen
 * gives its labels. The test first opens the quiz on a small made-up bank and reads three boxes:
 * an answer, the statement alone and the statement with a picture. It then reads the shipped bank
 * through a separate DataServiceCard and passes each text to TextLayout with the label's own font
 * settings. Misfits and missing glyphs are gathered in one list, so a single run names them
 * together instead of stopping at the first.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Every statement and answer of the shipped banks fits its label on the quiz screen, in both designs,
/// measured with the shipped font and the labels' own wrapping and shrinking, with and without a statement
/// picture.
/// </summary>
public class ContentFitTests
{
    private static readonly string Assets = TestGame.ShippedAssets;

    public static TheoryData<string, string> LanguagesAndDesigns()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in LanguageList.Codes)
            foreach (var layout in new[] { "landscape", "portrait" })
                data.Add(language, layout);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndDesigns))]
    public void Every_statement_and_answer_fits_its_label(string language, string layout)
    {
        var bank = Path.Combine(Assets, PrefKeys.DatabaseFor(language));
        Assert.True(File.Exists(bank), $"the shipped bank {bank} is missing");
        var metrics = TrueTypeMetrics.Load(Path.Combine(Assets, "Fonts", "DejaVuSans.ttf"), Path.Combine(Assets, "Fonts", "DejaVuSans-Bold.ttf"));

        // The quiz screen itself gives the label boxes: one question with a picture, one without.
        using var g = TestGame.Create(new BankBuilder().Fill(2), p => p.SetInt(PrefKeys.Chances, 3), "Quiz", pictures: ["fit"],
            settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        g.Step();
        var cards = g.Get<Cards>();
        var pergunta = cards.parts.pergunta;
        // The first answer's box and font settings stand for the four answers, so the result holds
        // only while those labels share one size.
        var answer = QuestionView.Label(cards.parts.respostas[0])!;
        Rect Box(Text t) => t.GameObject.WorldRect;
        var answerBox = Box(answer);
        // The statement's box depends on whether the picture's parent is shown, and the groups
        // have to be arranged again before the new box is read.
        cards.parts.imagem.GameObject.Parent!.SetActive(false);
        g.Runtime.ArrangeGroups();
        var plainBox = Box(pergunta);
        cards.parts.imagem.GameObject.Parent!.SetActive(true);
        g.Runtime.ArrangeGroups();
        var pictureBox = Box(pergunta);
        Assert.True(pictureBox.Height < plainBox.Height);

        var services = HeadlessHost.CreateServices(Assets, Path.Combine(g.Root, "fit-data"), 1);
        services.Prefs.SetString(PrefKeys.Grupos, SelectedGroups.Empty);
        using var data = new DataServiceCard(PrefKeys.DatabaseFor(language), services);
        var problems = new List<string>();
        var all = data.GetCards().ToList();
        // An empty or wrongly filtered bank would pass the loop below without a problem, so the
        // count is checked first.
        Assert.True(all.Count >= 480, $"only {all.Count} questions in {language}");
        foreach (var card in all)
        {
            // Going by runes makes a character outside the basic plane one code point, not two
            // surrogates. Values up to the space are exempt, so a line break (U+000A) needs no
            // glyph.
            foreach (var rune in (card.enunciado ?? "").EnumerateRunes())
                if (!metrics.HasGlyph(rune.Value, true) && rune.Value > ' ') problems.Add($"{card.id}: no glyph for U+{rune.Value:X4}");
            var box = string.IsNullOrEmpty(card.img_url) ? plainBox : pictureBox;
            var block = TextLayout.Layout(card.enunciado ?? "", box, pergunta.FontSize, pergunta.Bold, pergunta.Alignment, true, true, pergunta.MinSize, metrics);
            if (!block.Fits) problems.Add($"{card.id} statement: \"{card.enunciado}\"");
            // Blank answers are skipped; k = 2 is reported as answer c.
            for (int k = 0; k < 4; k++)
            {
                var text = card.GetEnunciado(k);
                if (text.Length == 0) continue;
                var a = TextLayout.Layout(text, answerBox, answer.FontSize, answer.Bold, answer.Alignment, true, true, answer.MinSize, metrics);
                if (!a.Fits) problems.Add($"{card.id} answer {(char)('a' + k)}: \"{text}\"");
                foreach (var rune in text.EnumerateRunes())
                    if (!metrics.HasGlyph(rune.Value, true) && rune.Value > ' ') problems.Add($"{card.id}: no glyph for U+{rune.Value:X4}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
