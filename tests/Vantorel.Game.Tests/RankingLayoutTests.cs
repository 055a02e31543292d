using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;

namespace Vantorel.Game.Tests;

/// <summary>
/// The result form and the rankings screen in both designs: their parts inside the canvas and clear of each
/// other with an empty and a full list, every text fitting with long entries in each language, and a turn of
/// the window that keeps what was typed, the focus and the list's fitting.
/// </summary>
public class RankingLayoutTests
{
    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(
        Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans.ttf"), Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans-Bold.ttf"));

    // Entries at the forty characters the service keeps, in the letters of the four languages.
    private static readonly (string user, string institute, string country)[] LongEntries =
    [
        ("Maria Aparecida dos Santos Nascimento Li", "Instituto Federal de Educação do Paraná", "República Dominicana"),
        ("Jean-Baptiste Emmanuel de La Rochefoucau", "Lycée International Saint-Exupéry Lyon", "Confédération Suisse"),
        ("José Ignacio Fernández de Córdoba y Ruiz", "Universidad Politécnica de Cataluña", "Guinea Ecuatorial"),
    ];

    private static readonly string[] FormParts =
        ["bHome", "Title", "bShare", "gear", "Result", "inputName", "inputInstitute", "inputCountry", "sendButton", "bPrevious", "Selector", "bNextRanking", "refreshButton", "bReview", "bRankings"];
    private static readonly string[] RankingParts = ["bHome", "Title", "bShare", "gear", "refreshButton", "bPrevious", "Selector", "bNextRanking"];

    // The busy wheel turns on the send button, or at the end of the difficulty's pill.
    private static readonly HashSet<(string, string)> OnPurpose = [("gear", "sendButton"), ("gear", "Selector")];

    private static Dictionary<string, string> In(string layout) => new() { [Layouts.Setting] = layout };

    /// <summary>The rows of a list of the get store: twelve entries (a full top ten and more), or none.</summary>
    private static void Seed(TestGame g, bool full) => g.Store(DataServiceRanking.GetStore, s =>
    {
        if (!full) return;
        for (int i = 0; i < 12; i++)
        {
            var (user, institute, country) = LongEntries[i % LongEntries.Length];
            s.CreateRanking(i < 3 ? user : "Player " + i, institute, country, 99000 - 1000 * i, 8000 + 137 * i, 3);
        }
    });

    private static TestGame OpenIn(string screen, string layout, bool full, string language = "EN") =>
        Open(screen, null, p =>
        {
            p.SetString(PrefKeys.Language, language);
            // The hard list, which the rows seeded go into.
            Result(p, chances: 1);
            Player(p, LongEntries[0].user, LongEntries[0].institute, LongEntries[0].country);
        }, settings: In(layout), before: g => Seed(g, full));

    public static TheoryData<string, string, bool> Screens()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var screen in new[] { ScreenNames.Cadastro, ScreenNames.Ranking })
            foreach (var layout in new[] { "landscape", "portrait" })
                foreach (var full in new[] { false, true })
                    data.Add(screen, layout, full);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_parts_lie_inside_the_canvas_and_clear_of_each_other(string screen, string layout, bool full)
    {
        using var g = OpenIn(screen, layout, full);
        g.Settle();
        g.Step(2);
        var canvas = g.Runtime.CanvasRect;
        var k = g.RankingsOf().selectedRanking;
        Assert.Equal(2, k);
        Assert.Equal(full ? 10 : 0, g.RankingsOf().ranking[k].Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        string[] names = [.. screen == ScreenNames.Cadastro ? FormParts : RankingParts,
            "PlaceCard" + 3 * k, "PlaceCard" + (3 * k + 1), "PlaceCard" + (3 * k + 2), "ListCard" + k, "BestCard" + k];
        var parts = names.Select(n => (n, r: g.Obj(n).WorldRect)).ToList();
        var problems = new List<string>();
        foreach (var (n, r) in parts)
            if (r.X < canvas.X || r.Y < canvas.Y || r.XMax > canvas.XMax || r.YMax > canvas.YMax) problems.Add($"{n} {r} leaves the canvas");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i].r, parts[j].r) && !OnPurpose.Contains((parts[i].n, parts[j].n))) problems.Add($"{parts[i].n} {parts[i].r} overlaps {parts[j].n} {parts[j].r}");
        // The top ten's card holds its lines, and the player's best stands right under it.
        var list = g.Obj("ListCard" + k).WorldRect;
        var lines = g.Obj("List" + k).WorldRect;
        if (lines.Y < list.Y || lines.YMax > list.YMax) problems.Add($"the lines {lines} leave their card {list}");
        float under = g.Obj("BestCard" + k).WorldRect.Y - list.YMax;
        if (under is < 10 or > 40) problems.Add($"the player's best stands {under} under the list");
        if (layout == "landscape")
        {
            // Side by side: the lists' column starts right of the form, or of the podium, and shares its rows.
            var beside = g.Obj(screen == ScreenNames.Cadastro ? "inputName" : "PlaceCard" + 3 * k).WorldRect;
            if (list.X < beside.XMax || list.Y > beside.YMax) problems.Add($"the list {list} is not beside {beside}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    public static TheoryData<string, string> Languages() => Designs.WithLanguages();

    /// <summary>
    /// With long entries typed and listed and a full top ten, every text of the form fits its box, whatever the
    /// line under the result says; the rankings screen's too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Long_entries_and_every_status_line_fit_in_each_language(string layout, string language)
    {
        var problems = new List<string>();
        using (var g = OpenIn(ScreenNames.Cadastro, layout, full: true, language))
        {
            g.Settle();
            var r = g.RankingsOf();
            var (user, institute, country) = LongEntries[1];
            g.Fill(user, institute, country);
            g.Step(2);
            var texts = LocalizationManager.Of(g.Runtime)!;
            foreach (var key in new[] { "cadastro_prompt", "cadastro_sending", "cadastro_posted", "cadastro_listed", "cadastro_saved", "cadastro_refused",
                         "cadastro_again_online", "cadastro_again_saved", "cadastro_again_refused", "cadastro_fill", "cadastro_nothing", "cadastro_own" })
            {
                r.sendStatus!.Content = Format.Composite(texts.GetLocalizedValue(key) ?? key, 10);
                Check(g, problems, key);
            }
        }
        using (var g = OpenIn(ScreenNames.Ranking, layout, full: true, language))
        {
            g.Settle();
            g.Step(2);
            Check(g, problems, "rankings");
        }
        Assert.True(problems.Count == 0, $"{layout}, {language}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>Every shown text fits its box, a label that ends its lines in "…" once they are cut.</summary>
    private static void Check(TestGame g, List<string> problems, string when)
    {
        foreach (var o in g.Runtime.AllObjects())
        {
            if (!o.DrawnInHierarchy || o.GetComponent<Text>() is not Text t || t.Content.Trim().Length == 0) continue;
            var box = o.WorldRect;
            // The list's last line ends in a line break, an empty line no one sees.
            var block = TextLayout.Layout(t.Content.TrimEnd('\n'), box, t.FontSize, t.Bold, t.Alignment, t.Wrap, t.BestFit, t.MinSize, Metrics, t.LineSpacing, t.Ellipsis);
            if (!block.Fits) problems.Add($"{when}: {o.Name} \"{t.Content.Replace("\n", " / ")}\" does not fit {box.Width:0} x {box.Height:0}");
        }
    }

    [Theory]
    [InlineData("landscape", "portrait")]
    [InlineData("portrait", "landscape")]
    public void Turning_the_window_keeps_the_typed_text_and_the_focus_and_refits_the_list(string from, string to)
    {
        using var g = OpenIn(ScreenNames.Cadastro, from, full: false);
        g.Settle();
        var r = g.RankingsOf();
        var field = r.inputInstitute!;
        field.Text = "";
        g.Click("inputInstitute");
        g.Host.Injected.Typed.AddRange("Escola");
        g.Step();
        var before = g.Obj("inputInstitute").WorldRect;
        var listBefore = g.Obj("ListCard2").WorldRect;

        g.Runtime.SetLayout(Enum.Parse<Layout>(to, ignoreCase: true));
        g.Step();
        Assert.NotEqual(before, g.Obj("inputInstitute").WorldRect);
        Assert.NotEqual(listBefore, g.Obj("ListCard2").WorldRect);
        Assert.Equal("Escola", field.Text);
        Assert.Same(field, g.Runtime.Ui.FocusedField);
        Assert.True(field.IsFocused);
        // The letters typed next go on into the same field.
        g.Host.Injected.Typed.AddRange(" Azul");
        g.Step();
        Assert.Equal("Escola Azul", field.Text);
        // The list's card fits its empty list in this design too, the player's best right under it.
        var list = g.Obj("ListCard2").WorldRect;
        Assert.InRange(g.Obj("BestCard2").WorldRect.Y - list.YMax, 10, 40);
        Assert.True(list.Height < 300, $"the empty list's card is {list.Height} high");

        // The arrows answer at their new places, and stop at the ends.
        g.Click("bPrevious");
        Assert.Equal(1, r.selectedRanking);
        Assert.Equal("Normal", r.textSelected!.Content);
        g.Click("bNextRanking");
        g.Step();
        Assert.Equal(2, r.selectedRanking);
        Assert.False(g.Obj("bNextRanking").GetComponent<Button>()!.Interactable);
    }
}
