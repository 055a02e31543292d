using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// The groups, mode, review and statistics screens in both designs, reached as a player reaches them (the
/// texts loaded by the start): every label fits its box in every language, the key controls lie inside the
/// canvas without overlapping, in the order Tab reads them, and a press lands where the shown design puts them.
/// </summary>
public class MenuDesignTests
{
    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(
        Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans.ttf"), Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans-Bold.ttf"));

    public static TheoryData<string> Designs() => new("landscape", "portrait");

    public static TheoryData<string, string> DesignsAndLanguages() => Support.Designs.WithLanguages();

    /// <summary>The game booted through its start, in one design and language, with that many groups in the bank.</summary>
    private static TestGame Game(string layout, string language = "EN", int groups = 8, string chosen = "{\"Grupos\":[1]}", Action<IPreferences>? prefs = null)
    {
        var bank = new BankBuilder();
        if (groups != bank.Groups.Count)
        {
            bank.Groups.Clear();
            // Long names, as the shipped banks' longest in the longer languages.
            for (int i = 1; i <= groups; i++) bank.Groups.Add((i, i % 2 == 0 ? "Mathématiques et logique " + i : "Group" + i));
        }
        bank.Fill(4);
        var g = TestGame.Create(bank, p =>
        {
            p.SetString(PrefKeys.Language, language);
            p.SetString(PrefKeys.Grupos, chosen);
            p.SetInt(PrefKeys.Chances, 2);
            prefs?.Invoke(p);
        }, "PreLoad", pictures: ["fit"], settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        g.Until(() => g.Scene == "Start", what: "the start screen");
        return g;
    }

    private static void Open(TestGame g, string screen)
    {
        g.Runtime.LoadScene(screen);
        g.Step(30);
    }

    /// <summary>Every shown label that does not fit its box, or whose box leaves the canvas.</summary>
    private static List<string> Overflows(TestGame g)
    {
        var canvas = g.Runtime.CanvasRect;
        var problems = new List<string>();
        foreach (var o in g.Runtime.AllObjects())
        {
            if (o.Destroyed || !o.DrawnInHierarchy || o.GetComponent<Text>() is not Text t || t.Content.Trim().Length == 0) continue;
            var box = o.WorldRect;
            if (box.Width <= 0 || box.Height <= 0) continue;
            // A row scrolled out of its list's view is not seen; the list's own box is checked.
            if (o.GetComponentsInParent<ScrollRect>().FirstOrDefault() is ScrollRect scroll && !Overlaps(box, scroll.GameObject.WorldRect)) continue;
            if (o.GetComponentsInParent<ScrollRect>().Count == 0 && (box.X < canvas.X - 1 || box.Y < canvas.Y - 1 || box.XMax > canvas.XMax + 1 || box.YMax > canvas.YMax + 1))
                problems.Add($"{o.Name}: box {box} leaves the canvas");
            var block = TextLayout.Layout(t.Content, box, t.FontSize, t.Bold, t.Alignment, t.Wrap, t.BestFit, t.MinSize, Metrics, t.LineSpacing, t.Ellipsis);
            if (!block.Fits && !t.Ellipsis) problems.Add($"{o.Name}: \"{t.Content}\" does not fit {box.Width:0} x {box.Height:0} at {t.FontSize}");
            // A word wider than its box would be broken between letters: that fits, but reads wrong.
            else if (t.Wrap && WidestWord(t, block.FontSize) is var (word, width) && width > box.Width + 0.5f)
                problems.Add($"{o.Name}: \"{word}\" is broken, {width:0} wide in {box.Width:0} at {block.FontSize:0.#}");
        }
        return problems;
    }

    private static (string word, float width) WidestWord(Text t, float size) =>
        t.Content.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(w => (w, TextLayout.Layout(w, new Rect(0, 0, 100000, 1000), size, t.Bold, TextAnchor.UpperLeft, false, false, size, Metrics).Width))
            .MaxBy(p => p.Item2);

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    /// <summary>The named objects lie inside the canvas and no two of them overlap.</summary>
    private static void AssertApart(TestGame g, params string[] names)
    {
        var canvas = g.Runtime.CanvasRect;
        var rects = names.Select(n => (n, r: g.Obj(n).WorldRect)).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.XMax <= canvas.XMax && r.YMax <= canvas.YMax, $"{g.Runtime.Layout}: {n} at {r} leaves the canvas");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlaps(rects[i].r, rects[j].r), $"{g.Runtime.Layout}: {rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");
    }

    /// <summary>The names of the controls Tab visits, from the first, that many presses.</summary>
    private static List<string> TabOrder(TestGame g, int presses)
    {
        var names = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            g.Key(Key.Tab);
            names.Add(g.Runtime.Ui.KeyboardFocus!.GameObject.Name);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(DesignsAndLanguages))]
    public void The_groups_screen_fits_its_texts_with_one_eight_and_twenty_groups(string layout, string language)
    {
        foreach (var groups in new[] { 1, 8, 20 })
        {
            using var g = Game(layout, language, groups);
            Open(g, ScreenNames.Grupos);
            var problems = Overflows(g);
            Assert.True(problems.Count == 0, $"{layout}, {language}, {groups} groups:\n" + string.Join("\n", problems));
            AssertApart(g, "bBack", "bImport", "tSound", "Title", "Subtitle", "Scroll", "count", "bNext");
            // The import card, opened.
            g.Click("bImport");
            g.Step(30);
            problems = Overflows(g);
            Assert.True(problems.Count == 0, $"{layout}, {language}, the import card:\n" + string.Join("\n", problems));
            AssertApart(g, "PackCard");
            AssertApart(g, "PackTitle", "PackHint", "packPath", "bPackImport", "bPackClose", "PackSummaryBox");
        }
    }

    [Theory]
    [MemberData(nameof(DesignsAndLanguages))]
    public void The_mode_screen_fits_its_texts_and_its_four_modes_read_in_order(string layout, string language)
    {
        using var g = Game(layout, language);
        Open(g, ScreenNames.ModoJogo);
        var problems = Overflows(g);
        Assert.True(problems.Count == 0, $"{layout}, {language}:\n" + string.Join("\n", problems));
        AssertApart(g, "bBack", "tSound", "Title", "tTreino", "tFacil", "tNormal", "tDificil", "bBegin");
        Assert.Equal(["bBack", "tSound", "tTreino", "tFacil", "tNormal", "tDificil", "bBegin"], TabOrder(g, 7));
        if (layout == "landscape")
        {
            // Four cards in a row, side by side.
            var cards = new[] { "tTreino", "tFacil", "tNormal", "tDificil" }.Select(n => g.Obj(n).WorldRect).ToList();
            Assert.All(cards, c => Assert.Equal(cards[0].Y, c.Y));
        }
        // A press where the design shows the easy card picks it.
        g.Click("tFacil");
        Assert.Equal(GameMode.Easy.Chances, g.Prefs.GetInt(PrefKeys.Chances));
        Assert.True(g.Obj("tFacil").GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// Games played into the review and the statistics, with the shipped bank's longest statement, answer and
    /// explanation of the language on their first questions, one with a picture.
    /// </summary>
    private static void Played(TestGame g, string language, int games = 3)
    {
        var services = HeadlessHost.CreateServices(TestGame.ShippedAssets, Path.Combine(g.Root, "shipped-data"), 1);
        services.Prefs.SetString(PrefKeys.Grupos, SelectedGroups.Empty);
        List<Card> shipped;
        using (var bank = new DataServiceCard(PrefKeys.DatabaseFor(language), services)) shipped = bank.GetCards().ToList();
        var longest = shipped.MaxBy(c => (c.enunciado ?? "").Length)!;
        var explained = shipped.MaxBy(c => (c.comentario ?? "").Length)!;
        var answered = shipped.MaxBy(c => Enumerable.Range(0, 4).Max(k => c.GetEnunciado(k).Length))!;
        List<Card> cards;
        using (var bank = new DataServiceCard(TestGame.Bank, g.Host.Services))
        {
            // Over as many subjects as are chosen, two of each first.
            var all = bank.GetCards().ToList();
            cards = all.GroupBy(c => c.grupo_id).SelectMany(group => group.Take(2)).Concat(all).Distinct().Take(8).ToList();
        }
        cards[0].enunciado = longest.enunciado;
        cards[0].img_url = "fit.png";
        cards[1].comentario = explained.comentario;
        cards[2].enunciado_a = cards[2].enunciado_b = cards[2].enunciado_c = cards[2].enunciado_d = answered.GetEnunciado(Enumerable.Range(0, 4).MaxBy(k => answered.GetEnunciado(k).Length));
        // The eighth is answered with pictures, and answered wrong in the first game.
        cards[7].enunciado_a = cards[7].enunciado_b = cards[7].enunciado_c = cards[7].enunciado_d = "";
        cards[7].imagem_a = cards[7].imagem_b = cards[7].imagem_c = cards[7].imagem_d = "fit.png";
        var played = PlayedGame.Of(g.Runtime);
        for (int game = 0; game < games; game++)
        {
            played.Begin(game % 4);
            for (int i = 0; i < cards.Count; i++)
            {
                var e = played.Ask(cards[i]);
                e.Answer = (i + game) % 3 == 0 ? -1 : (cards[i].RightPosition() + i % 2) % 4;
                e.Skipped = i == 5;
                e.Seconds = 12.4f * i;
                e.Done = true;
            }
            played.Finish(g.Host.Services, game % 2 == 1, 4200 + game, 6000 + game);
        }
    }

    [Theory]
    [MemberData(nameof(DesignsAndLanguages))]
    public void The_review_fits_the_longest_texts_and_a_turn_keeps_the_question_at_the_top(string layout, string language)
    {
        using var g = Game(layout, language);
        Played(g, language, games: 1);
        Open(g, ScreenNames.Review);
        var problems = Overflows(g);
        Assert.True(problems.Count == 0, $"{layout}, {language}:\n" + string.Join("\n", problems));
        AssertApart(g, "bBack", "Title", "summary", "Scroll", "ReviewKeys");
        // Each row lies inside the list's width, its parts inside it and apart.
        var view = g.Obj("Scroll").WorldRect;
        var row = g.Obj("ReviewRow1");
        Assert.True(row.WorldRect.X >= view.X && row.WorldRect.XMax <= view.XMax, $"{row.WorldRect} in {view}");
        var parts = new[] { "Mark", "Verdict", "Seconds", "Statement", "PictureFrame", "Yours", "RightAnswer", "Explanation" }
            .Select(n => (n, r: row.FindInChildren(n)!.WorldRect)).ToList();
        foreach (var (n, r) in parts) Assert.True(r.X >= row.WorldRect.X && r.XMax <= row.WorldRect.XMax && r.Y >= row.WorldRect.Y && r.YMax <= row.WorldRect.YMax, $"{n} {r} leaves its row {row.WorldRect}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlaps(parts[i].r, parts[j].r), $"{layout}: {parts[i].n} {parts[i].r} overlaps {parts[j].n} {parts[j].r}");

        // A question answered with pictures shows the player's and the right one where the landscape row has room.
        var pictured = g.Obj("ReviewRow8");
        var shownParts = new[] { "Mark", "Verdict", "Seconds", "Statement", "Yours", "RightAnswer", "Explanation", "YourPicture", "RightPicture" }
            .Select(n => (n, o: pictured.FindInChildren(n)!)).ToList();
        Assert.Equal(layout == "landscape", shownParts[^1].o.DrawnInHierarchy && shownParts[^2].o.DrawnInHierarchy);
        if (layout == "landscape")
            for (int i = 0; i < shownParts.Count; i++)
            {
                var a = shownParts[i].o.WorldRect;
                Assert.True(a.XMax <= pictured.WorldRect.XMax && a.YMax <= pictured.WorldRect.YMax, $"{shownParts[i].n} {a} leaves its row");
                for (int j = i + 1; j < shownParts.Count; j++)
                    Assert.False(Overlaps(a, shownParts[j].o.WorldRect), $"{shownParts[i].n} {a} overlaps {shownParts[j].n} {shownParts[j].o.WorldRect}");
            }

        // Scrolled down to the fifth question, then turned: the fifth is still the one at the top.
        var scroll = g.Obj("Scroll").GetComponent<ScrollRect>()!;
        scroll.ScrollTo(g.Obj("ReviewRow5").Rect.OffsetMin.Y + 10);
        g.Step();
        foreach (var other in new[] { g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape, g.Runtime.Layout })
        {
            g.Runtime.SetLayout(other);
            g.Step();
            var top = g.Obj("ReviewRow5").WorldRect;
            view = g.Obj("Scroll").WorldRect;
            Assert.True(top.Y < view.Y && top.YMax > view.Y, $"{other}: the fifth question at {top.Y}..{top.YMax}, the view from {view.Y}");
        }
    }

    [Theory]
    [MemberData(nameof(DesignsAndLanguages))]
    public void The_statistics_fit_their_texts_and_stand_two_abreast_in_landscape(string layout, string language)
    {
        using var g = Game(layout, language, chosen: "{\"Grupos\":[1,2,3,4,5,6,7,8]}");
        Played(g, language, games: 4);
        Open(g, ScreenNames.Stats);
        AssertApart(g, "bBack", "Title", "Scroll", "bClear");
        var scroll = g.Obj("Scroll").GetComponent<ScrollRect>()!;
        // Every label is seen somewhere down the list: look at it a view at a time.
        for (float offset = 0; ; offset += g.Obj("Scroll").WorldRect.Height / 2)
        {
            scroll.ScrollTo(offset);
            g.Step();
            var problems = Overflows(g);
            Assert.True(problems.Count == 0, $"{layout}, {language}, scrolled {offset}:\n" + string.Join("\n", problems));
            if (offset >= scroll.MaxOffset) break;
        }
        var list = g.Obj("StatsList").WorldRect;
        var rows = g.Obj("Subjects").Children.Select(c => c.WorldRect).ToList();
        Assert.True(rows.Count >= 4, $"{rows.Count} subjects");
        var chart = g.Obj("LastGames").WorldRect;
        var modes = g.Obj("Mode3").WorldRect;
        foreach (var r in rows.Append(chart).Append(modes))
            Assert.True(r.X >= list.X - 0.5f && r.XMax <= list.XMax + 0.5f, $"{r} outside the list {list}");
        if (layout == "landscape")
        {
            Assert.Equal(rows[0].Y, rows[1].Y);
            Assert.True(rows[0].XMax < rows[1].X);
            Assert.True(chart.XMax < modes.X && modes.Y < chart.YMax, $"the chart {chart} and the modes {modes} are not side by side");
        }
        else Assert.True(rows[1].Y > rows[0].YMax && modes.Y > chart.YMax);
        // Every part of the chart and of each subject row inside its panel.
        foreach (var panel in new[] { g.Obj("LastGames") }.Concat(g.Obj("Subjects").Children))
            foreach (var part in panel.SelfAndDescendants().Skip(1).Where(o => o.Name.StartsWith("Segment", StringComparison.Ordinal) == false))
            {
                var r = part.WorldRect;
                var p = panel.WorldRect;
                Assert.True(r.X >= p.X - 0.5f && r.XMax <= p.XMax + 0.5f, $"{layout}: {panel.Name}/{part.Name} {r} leaves {p}");
            }
    }
}
