using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Every label of every screen, and of the panels and cards each screen holds hidden until needed, fits its
/// box in both designs and in every language, measured with the shipped font and the label's own wrapping,
/// shrinking and ellipsis; and no label's box leaves the canvas. Boxes are in canvas units, the same at any
/// window size, so this holds at the smallest window each design allows too.
/// </summary>
public class LabelFitTests
{
    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(
        Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans.ttf"), Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans-Bold.ttf"));

    public static TheoryData<string, string, string> Screens()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var screen in VantorelGame.CreateBuildList().Names)
            foreach (var layout in new[] { "landscape", "portrait" })
                foreach (var language in LanguageList.Codes)
                    data.Add(screen, layout, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_fits_its_box_inside_the_canvas(string screen, string layout, string language)
    {
        // Through the start, as a player comes: the texts are loaded there, and a screen opened directly would show its keys' empty labels.
        using var g = TestGame.Create(new BankBuilder().Fill(8), p =>
        {
            p.SetString(PrefKeys.Language, language);
            p.SetInt(PrefKeys.Chances, 3);
            p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}");
            // Without a language the first start stays on its language chooser.
            if (screen == ScreenNames.PreLoad) p.DeleteKey(PrefKeys.Language);
        }, ScreenNames.PreLoad, settings: new Dictionary<string, string> { [Layouts.Setting] = layout }, work: new InlineWork());
        if (screen != ScreenNames.PreLoad)
        {
            g.Until(() => g.Scene == ScreenNames.Start, what: "the start screen");
            if (screen != ScreenNames.Start) g.Runtime.LoadScene(screen);
        }
        // Reads done in line, so each screen's data is in whatever the machine's load; two seconds for the
        // entry animations, as a player first reads the screen.
        g.Step(120);
        Assert.Equal(screen, g.Scene);
        var canvas = g.Runtime.CanvasRect;
        var problems = new List<string>();
        int seen = 0;
        foreach (var o in g.Runtime.AllObjects())
        {
            if (o.Destroyed || o.GetComponent<Text>() is not Text t || t.Content.Trim().Length == 0) continue;
            // Templates and parked objects are never seen as they stand; what is seen is their copies.
            if (!o.ActiveInHierarchy && !HiddenUntilNeeded(o)) continue;
            var box = o.WorldRect;
            string where = PathOf(o);
            if (box.Width <= 0 || box.Height <= 0) continue;
            if (box.X < canvas.X - 1 || box.Y < canvas.Y - 1 || box.XMax > canvas.XMax + 1 || box.YMax > canvas.YMax + 1)
                problems.Add($"{where}: box {box} leaves the canvas");
            if (o.ActiveInHierarchy) seen++;
            var block = TextLayout.Layout(t.Content, box, t.FontSize, t.Bold, t.Alignment, t.Wrap, t.BestFit, t.MinSize, Metrics, t.LineSpacing, t.Ellipsis);
            if (!block.Fits && !t.Ellipsis) problems.Add($"{where}: \"{t.Content}\" does not fit {box.Width:0} x {box.Height:0} at {t.FontSize}");
            // A word wider than its box is broken between letters: it fits, but it reads wrong.
            else if (t.Wrap && WidestWord(t, block.FontSize) is var (word, width) && width > box.Width + 0.5f)
                problems.Add($"{where}: \"{word}\" is broken, {width:0} wide in {box.Width:0} at {block.FontSize:0.#}");
        }
        // The screen's own words are there to be measured, not keys waiting for their texts.
        Assert.True(seen >= 3, $"{screen}: only {seen} labels with text are shown");
        Assert.True(problems.Count == 0, $"{screen}, {layout}, {language}:\n" + string.Join("\n", problems));
    }

    /// <summary>A hidden panel or card whose own parent is shown: it opens over the screen as it stands.</summary>
    private static bool HiddenUntilNeeded(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (!p.ActiveSelf) return p.Parent?.ActiveInHierarchy ?? false;
        return false;
    }

    private static (string word, float width) WidestWord(Text t, float size) =>
        RichText.Plain(t.Content).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(w => (w, TextLayout.Layout(w, new Rect(0, 0, 100000, 1000), size, t.Bold, TextAnchor.UpperLeft, false, false, size, Metrics).Width))
            .MaxBy(p => p.Item2);

    private static string PathOf(GameObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
