/*
 * Builds the statistics list from the stats store and the question bank, and lets the player
 * scroll and clear it. Start and ClearStats both end in Build, which destroys the list's contents
 * and makes them anew, so no figure is updated in place. Build reads totals and rows from the
 * store, takes subject names and level ids from the bank, and passes them to helpers that draw
 * tiles, subject rows, the chart and the mode table. Both evaluates a placement formula at the
 * portrait and the landscape width, so one build serves both designs. While the confirmation panel
 * is up, the scroll keys do nothing.
 */
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.UI;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The player's statistics: totals, a bar per subject (all games and the last ten) with each level's
/// figures, a line of the last games, and each mode's games, wins and bests. Clearing asks first.
/// </summary>
public sealed class Stats : Behaviour
{
    /// <summary>
    /// The portrait width Both passes to a placement formula. In landscape the same formula gets
    /// Wide for a full-width part, or Half, (1800 - 18) / 2 = 891, for one of two columns.
    /// </summary>
    private const float Width = 960f;
    /// <summary>The list's width in landscape, and a half of it: the subjects, the chart and the modes stand two abreast there.</summary>
    private const float Wide = 1800f, Half = (Wide - Spacing) / 2;
    /// <summary>
    /// Column stacks its parts with this gap and Half subtracts it once, so changing it also
    /// changes the width of everything drawn for half the list.
    /// </summary>
    private const float Spacing = 18f;
    private static readonly Color AllBar = Theme.Accent;
    private static readonly Color RecentBar = Theme.VerdictGreen;

    public ScrollRect scroll = null!;
    public GameObject content = null!;
    public Button bClear = null!;
    public GameObject clearPanel = null!;

    /// <summary>The subject rows shown, by group id.</summary>
    public Dictionary<int, GameObject> groupRows { get; } = new();

    protected override void Start()
    {
        clearPanel.SetActive(false);
        Build();
    }

    protected override void Update()
    {
        // With the question open, the arrows must not move the list behind it.
        if (clearPanel.ActiveSelf) return;
        if (Input.GetKeyDown(Key.Down)) scroll.ScrollBy(240);
        if (Input.GetKeyDown(Key.Up)) scroll.ScrollBy(-240);
    }

    public void AskClear() => clearPanel.SetActive(true);
    public void KeepStats() => clearPanel.SetActive(false);

    public void ClearStats()
    {
        // The braces close this store before Build opens its own; the panel is hidden only once
        // Clear has returned without an exception.
        using (var store = StatsStore.Open(Runtime.Services)) store.Clear();
        clearPanel.SetActive(false);
        Build();
    }

    /// <summary>
    /// Falls back to the key both without a localization manager and when the lookup gives null, so
    /// a gap in the texts shows as a readable key.
    /// </summary>
    private string L(string key) => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? key;

    /// <summary>
    /// The 100.0 keeps the division out of integer arithmetic. Math.Round sends exact halves to the
    /// even number: 1 of 8 is 12.5 and reads "12%", 3 of 8 is 37.5 and reads "38%". Zero answers
    /// give a dash, which keeps "nothing answered" apart from "all wrong".
    /// </summary>
    private static string Percent(int right, int of) => of == 0 ? "–" : ((int)Math.Round(100.0 * right / of)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>"80% · 10", or a dash alone when nothing was answered.</summary>
    private static string ShareOf(int right, int of) => of == 0 ? "–" : Percent(right, of) + " · " + N(of);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Hundredths of a second as "2:03.45".</summary>
    public static string Time100(int t) => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", t / 6000, t / 100 % 60, t % 100);

    private void Build()
    {
        // ToList takes a copy, so destroying children cannot disturb the collection being walked.
        // The rows in groupRows are among those children, hence the dictionary is emptied with
        // them.
        foreach (var child in content.Children.ToList()) child.Destroy();
        groupRows.Clear();
        // The new list may be much shorter than the old one, as after clearing, so the old offset
        // is not kept.
        scroll.ScrollTo(0);
        using var store = StatsStore.Open(Runtime.Services);
        var modes = store.ByMode();
        int played = modes.Sum(m => m.played);
        bClear.Interactable = played > 0;
        // Nothing played leaves just the message: groupRows stays empty, the clear button is
        // disabled, and the question bank is not opened.
        if (played == 0)
        {
            var empty = content.CreateChild("StatsEmpty", RectTransform.Band(0, 400));
            Ui.Label(empty, "StatsEmptyText", L("stats_empty"), RectTransform.Stretch(40, 40, 40, 40), Theme.Body, color: Theme.TextMuted);
            return;
        }

        // Totals.
        var tiles = content.CreateChild("Totals", RectTransform.Band(0, 200));
        // Training (mode 0) counts as played but not as won: 5 training games and 3 normal ones
        // with 2 wins show 8 played, 2 won.
        int quizWon = modes.Where(m => m.mode != 0).Sum(m => m.won);
        Tile(tiles, "tPlayed", 0, N(played), L("stats_played"));
        Tile(tiles, "tWon", 1, N(quizWon), L("stats_won"));
        Tile(tiles, "tRun", 2, N(store.LongestRun()), L("stats_run"));

        // Subjects: one under another in portrait, two side by side in landscape.
        Heading(content, "HeadSubjects", L("stats_subjects"));
        var legend = content.CreateChild("Legend", RectTransform.Band(0, 50));
        Swatch(legend, 0, AllBar, L("stats_all_games"));
        Swatch(legend, 480, RecentBar, Format.Composite(L("stats_recent"), StatsStore.Recent));
        var names = new Dictionary<int, string>();
        var levels = new List<int>();
        // The bank is needed only for names and level ids; both are copied out so that it can
        // close before the rows are drawn.
        using (var bank = QuestionPlay.OpenBank(Runtime))
        {
            foreach (var g in bank.GetGroups()) names[g.id] = g.nome ?? N(g.id);
            // Sorting by id fixes the order of the level cells in every subject row, and the
            // number each level is shown with.
            levels = bank.GetLevels().Select(l => l.id).OrderBy(i => i).ToList();
        }
        // Rows come from the stored results, so a subject without any gets no row. One whose id
        // the bank does not know still appears, under a generic name with its id.
        var subjects = Column(content, "Subjects");
        foreach (var group in store.ByGroupAndLevel().GroupBy(r => r.grupo_id))
            groupRows[group.Key] = GroupRow(subjects, group.Key, names.GetValueOrDefault(group.Key) ?? Format.Composite(L("stats_group"), group.Key), group.ToList(), levels);

        // The last games and the modes: one under the other in portrait, side by side in landscape.
        var lower = Column(content, "Lower");
        // One column here, because this panel is itself a column of "Lower" in landscape; the same
        // goes for the modes panel.
        var last = Column(lower, "LastPanel", columns: 1);
        Heading(last, "HeadLast", Format.Composite(L("stats_last_games"), StatsStore.Recent));
        Chart(last, store.LastGames());

        var byMode = Column(lower, "ModesPanel", columns: 1);
        Heading(byMode, "HeadModes", L("stats_modes"));
        var header = byMode.CreateChild("ModeHeader", RectTransform.Band(0, 50));
        // The empty first cell stands over the mode names and keeps the headings above their own
        // columns.
        Cells(header, 50, Theme.TextMuted, false, "", L("stats_col_played"), L("stats_col_won"), L("stats_col_score"), L("stats_col_time"));
        foreach (var mode in new[] { GameMode.Easy, GameMode.Normal, GameMode.Hard, GameMode.Training })
        {
            // Null when the store has no row for the mode; the row is still drawn, with zero games
            // and dashes for the bests.
            var m = modes.FirstOrDefault(x => x.mode == mode.Chances);
            var row = Ui.Panel(byMode, "Mode" + mode.Chances, RectTransform.Band(0, 100), Theme.PanelDark, 24).GameObject;
            string key = mode.Chances switch { 0 => "mode_training", 1 => "mode_hard", 2 => "mode_normal", _ => "mode_easy" };
            // Training has no wins to show, so that cell is a dash, and its best score is worded
            // as a number of right answers.
            bool training = mode.Chances == 0;
            Cells(row, 100, Theme.Text, true, L(key), N(m?.played ?? 0), training ? "–" : N(m?.won ?? 0),
                m?.bestScore is int s ? (training ? Format.Composite(L("stats_rights"), s) : N(s)) : "–",
                m?.bestTime is int t ? Time100(t) : "–");
        }
    }

    /// <summary>
    /// A part of the list that stacks what it holds, in two columns in landscape unless told otherwise; in
    /// portrait it reads as the list itself, at the list's spacing.
    /// </summary>
    private static GameObject Column(GameObject parent, string name, int columns = 2)
    {
        var o = parent.CreateChild(name, RectTransform.Band(0, 0));
        o.AddComponent(new VerticalLayoutGroup { Spacing = Spacing, PaddingTop = 0, PaddingBottom = 0, PaddingSide = 0, LandscapeColumns = columns });
        return o;
    }

    /// <summary>A placement drawn for the width the part has in each design.</summary>
    private static RectTransform Both(Func<float, RectTransform> at, float landscapeWidth) => at(Width).Landscape(at(landscapeWidth));

    private void Tile(GameObject parent, string name, int i, string value, string caption)
    {
        // Three tiles with two gaps of 20: (960 - 40) / 3 is about 306.7 in portrait, (1800 - 40)
        // / 3 about 586.7 in landscape, where the tiles span the whole list.
        static float W(float width) => (width - 2 * 20) / 3;
        var tile = Ui.Panel(parent, name, Both(x => RectTransform.At(i * (W(x) + 20), 0, W(x), 200), Wide), Theme.PanelDark, 30).GameObject;
        Ui.Label(tile, "Value", value, RectTransform.Stretch(0, 20, 0, 80), Theme.Huge * 0.8f, bold: true, color: Theme.Accent);
        Ui.Label(tile, "Caption", caption, RectTransform.Stretch(10, 126, 10, 18), Theme.Tiny, color: Theme.TextMuted);
    }

    private static void Heading(GameObject parent, string name, string text) =>
        Ui.Label(parent, name, text, RectTransform.Band(0, 90), Theme.Heading, bold: true, color: Theme.Accent, align: TextAnchor.LowerLeft);

    private static void Swatch(GameObject parent, float x, Color color, string text)
    {
        parent.CreateChild("Swatch", RectTransform.At(x, 13, 24, 24)).AddComponent(new Image { Color = color, CornerRadius = 6, RaycastTarget = false });
        Ui.Label(parent, "SwatchText", text, RectTransform.At(x + 36, 0, 440, 50), Theme.Tiny, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
    }

    private GameObject GroupRow(GameObject parent, int id, string name, List<StatsStore.GroupLevel> rows, List<int> levels)
    {
        // Summed over all stored levels, including any the bank no longer lists; those get no cell
        // below but still count in the bars.
        int answered = rows.Sum(r => r.answered), right = rows.Sum(r => r.right);
        int rAnswered = rows.Sum(r => r.recentAnswered), rRight = rows.Sum(r => r.recentRight);
        var row = Ui.Panel(parent, "Group" + id, RectTransform.Band(0, 300), Theme.PanelDark, 30).GameObject;
        // The width stops short of the answered count on the right: in landscape the name ends at
        // 28 + 491 = 519 and the count starts at 523.
        Ui.Label(row, "GroupName", name, Both(w => RectTransform.At(28, 20, Math.Min(560, w - 400), 56), Half), Theme.Body, bold: true, align: TextAnchor.MiddleLeft);
        Ui.Label(row, "GroupAnswered", Format.Composite(L("stats_answered"), answered), Both(w => RectTransform.At(w - 28 - 340, 20, 340, 56), Half),
            Theme.Tiny, color: Theme.TextMuted, align: TextAnchor.MiddleRight);
        Bar(row, "BarAll", 90, 30, AllBar, right, answered);
        Bar(row, "BarRecent", 134, 18, RecentBar, rRight, rAnswered);
        // Each level: the share right over all games, and over the last ten, with the counts answered.
        for (int k = 0; k < levels.Count; k++)
        {
            // No stored row for this level means zeros below, which ShareOf turns into a dash.
            var r = rows.FirstOrDefault(x => x.nivel_id == levels[k]);
            // A lambda captures the loop variable itself, not its value. Both runs the lambda at
            // once, so the copy matters only if a placement were ever computed later.
            int at = k;
            float Cw(float w) => (w - 56) / Math.Max(1, levels.Count);
            var cell = row.CreateChild("Level" + levels[k], Both(w => RectTransform.At(28 + at * Cw(w), 172, Cw(w) - 12, 110), Half));
            cell.AddComponent(new Image { Color = new Color(1, 1, 1, 0.05f), CornerRadius = 18, RaycastTarget = false });
            // The number shown is the level's place in the sorted list, not its id.
            Ui.Label(cell, "LevelName", Format.Composite(L("stats_level"), k + 1), RectTransform.Band(6, 34, 10), Theme.Tiny * 0.85f, bold: true, color: Theme.TextMuted);
            Ui.Label(cell, "LevelAll", ShareOf(r?.right ?? 0, r?.answered ?? 0), RectTransform.Band(40, 34, 10), Theme.Tiny, bold: true, color: AllBar);
            Ui.Label(cell, "LevelRecent", ShareOf(r?.recentRight ?? 0, r?.recentAnswered ?? 0), RectTransform.Band(74, 32, 10), Theme.Tiny * 0.85f, color: RecentBar);
        }
        return row;
    }

    /// <summary>A share as a filled track, the percentage beside it.</summary>
    private static void Bar(GameObject row, string name, float y, float h, Color color, int right, int of)
    {
        // Leaves 28 at each side and 150 for the gap and the percentage: 754 in portrait, where
        // the figure runs from 794 to 932.
        static float Track(float w) => w - 56 - 150;
        var t = row.CreateChild(name, Both(w => RectTransform.At(28, y, Track(w), h), Half));
        t.AddComponent(new Image { Color = new Color(1, 1, 1, 0.1f), CornerRadius = h / 2, RaycastTarget = false });
        float share = of == 0 ? 0 : (float)right / of;
        // The fill is at least as wide as it is high, so its rounded ends keep their shape: 1% of
        // 754 is 7.5, drawn as 30 in the upper bar. Zero draws no fill, lest it look like a small
        // share.
        if (share > 0)
            t.CreateChild("Fill", Both(w => RectTransform.At(0, 0, Math.Max(h, Track(w) * share), h), Half)).AddComponent(new Image { Color = color, CornerRadius = h / 2, RaycastTarget = false });
        Ui.Label(row, name + "Value", Percent(right, of), Both(w => RectTransform.At(28 + Track(w) + 12, y - 10, 138, h + 20), Half), Theme.Small, bold: true, color: color, align: TextAnchor.MiddleRight);
    }

    /// <summary>The share right of each of the last games as a line of dots, each with its figure.</summary>
    private void Chart(GameObject parent, IReadOnlyList<StatsStore.GameFigures> games)
    {
        // All right sits at y = 70, half at 180, none at 290, where the three grid lines run. The
        // 70 above leaves room for the figure over the highest dot, which starts at 70 - 62 = 8.
        const float h = 420, top = 70, plot = 220;
        var panel = Ui.Panel(parent, "LastGames", RectTransform.Band(0, h), Theme.PanelDark, 30).GameObject;
        for (int k = 0; k <= 2; k++)
        {
            float gy = top + plot * k / 2f;
            panel.CreateChild("Grid" + k, Both(w => RectTransform.At(28, gy, w - 56, 2), Half)).AddComponent(new Image { Color = new Color(1, 1, 1, 0.08f), RaycastTarget = false });
        }
        // Spacing follows the full number of recent games, not the number played, so a short
        // history fills from the left and dots keep their places as games are added. With ten
        // slots the portrait step is 840 / 9, about 93.3.
        static float X(float w, int i) => 60 + i * (w - 120) / Math.Max(1, StatsStore.Recent - 1);
        int? last = null;
        float lastY = 0;
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            // A game without answers is drawn on the bottom line, though its figure reads as a
            // dash.
            float share = g.answered == 0 ? 0 : (float)g.right / g.answered;
            float y = top + plot * (1 - share);
            int at = i;
            // Null for the first game, which has no earlier dot to join.
            if (last is int p)
            {
                float py = lastY;
                RectTransform Segment(float w)
                {
                    float px = X(w, p), x = X(w, at), dx = x - px, dy = y - py, len = MathF.Sqrt(dx * dx + dy * dy);
                    // A flat bar centred between the two dots, then turned to reach them, which
                    // relies on turning about its middle. From 50% to 100% in portrait, dx is 93.3
                    // and dy is -110: length about 144, rotation about +49.7 degrees. Landscape
                    // has a smaller dx, so both are worked out per width.
                    var r = RectTransform.At((px + x) / 2 - len / 2, (py + y) / 2 - 3, len, 6);
                    // The engine turns a positive angle counter-clockwise on screen, where y grows downwards.
                    r.Rotation = -MathF.Atan2(dy, dx) * 180f / MathF.PI;
                    return r;
                }
                var seg = panel.CreateChild("Segment" + i, Both(Segment, Half));
                seg.AddComponent(new Image { Color = RecentBar with { A = 0.7f }, CornerRadius = 3, RaycastTarget = false });
            }
            last = i;
            lastY = y;
            bool won = g.won == 1;
            var dot = panel.CreateChild("Game" + i, Both(w => RectTransform.At(X(w, at) - 16, y - 16, 32, 32), Half));
            dot.AddComponent(new Image { Color = won ? Theme.Accent : RecentBar, CornerRadius = 16, OutlineWidth = 3, OutlineColor = Theme.PanelDark, RaycastTarget = false });
            Ui.Label(panel, "GameValue" + i, Percent(g.right, g.answered), Both(w => RectTransform.At(X(w, at) - 60, y - 62, 120, 40), Half), Theme.Tiny * 0.8f, bold: true);
            // The mode under each game: a letter reads without colour.
            string mode = g.mode switch { 0 => L("stats_mode_t"), 1 => L("stats_mode_h"), 2 => L("stats_mode_n"), _ => L("stats_mode_e") };
            Ui.Label(panel, "GameMode" + i, won ? mode + " ★" : mode, Both(w => RectTransform.At(X(w, at) - 60, top + plot + 30, 120, 40), Half), Theme.Tiny * 0.8f, color: Theme.TextMuted);
        }
        Ui.Label(panel, "ChartNote", L("stats_chart_note"), RectTransform.Stretch(28, h - 50, 28, 10), Theme.Tiny * 0.8f, color: Theme.TextMuted);
    }

    private static void Cells(GameObject row, float height, Color color, bool boldFirst, params string[] cells)
    {
        // The portrait table's columns; the landscape one is a half of the list, its name column narrower.
        float[] widths = [250, 150, 150, 205, 205];
        // These add up to 875, which with the starting 16 fills Half exactly. Both arrays hold
        // five columns, so a row can have at most five cells.
        float[] half = [220, 130, 125, 205, 195];
        float x = 20, hx = 16;
        for (int i = 0; i < cells.Length; i++)
        {
            // boldFirst separates the two uses: true for a mode's row, with a bold name and
            // figures in the given colour; false for the header, whose captions are smaller and
            // muted.
            var cell = Ui.Label(row, "Cell" + i, cells[i], RectTransform.At(x, 0, widths[i] - 8, height).Landscape(RectTransform.At(hx, 0, half[i] - 8, height)),
                i == 0 ? Theme.Small : boldFirst ? Theme.Tiny : Theme.Tiny * 0.8f, bold: i == 0 && boldFirst, color: i == 0 || boldFirst ? color : Theme.TextMuted,
                align: i == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
            // A mode's name is one word: it shrinks to its column rather than break between letters.
            if (i == 0) cell.Wrap = false;
            x += widths[i];
            hx += half[i];
        }
    }
}
