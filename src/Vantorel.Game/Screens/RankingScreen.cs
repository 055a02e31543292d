using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The rankings screen: one difficulty at a time, its podium, its top ten and the player's best, with
/// arrows to the other difficulties and a refresh. The parts the registration screen shares are built here.
/// In portrait the parts stand in one column; in landscape the arrows and the podium fill the left half and
/// the top ten with the player's best under it the right half.
/// </summary>
public static class RankingScreen
{
    /// <summary>Where the parts of a difficulty panel sit, from the top of the canvas, and the columns they fill.</summary>
    public readonly record struct PanelLayout(float PodiumTop, float PodiumHeight, float StepHeight, float ListTop, float ListHeight,
        float LineHeight, float BestTop, float BestHeight, float TextSize, float PodiumSize,
        float PodiumLeft = Theme.Margin, float PodiumWidth = Column, float ListLeft = Theme.Margin, float ListWidth = Column);

    /// <summary>The portrait design's one column, between the side margins.</summary>
    public const float Column = 1080 - 2 * Theme.Margin;
    /// <summary>The landscape design's two columns: the left one ends at <see cref="WideSplit"/>, the right one starts 60 after it.</summary>
    public const float WideSplit = 900, WideRight = WideSplit + 60, WideRightWidth = 1920 - Theme.Margin - WideRight;

    private static readonly PanelLayout Full = new(PodiumTop: 370, PodiumHeight: 520, StepHeight: 170, ListTop: 915, ListHeight: 620,
        LineHeight: 54, BestTop: 1560, BestHeight: 300, TextSize: Theme.Small, PodiumSize: 30);

    // The podium stands under the arrows on the left, as tall as the column allows; ten lines of the top ten
    // and the player's best below them fill the right column exactly.
    private static readonly PanelLayout Wide = Full with
    {
        PodiumTop = 350, PodiumHeight = 690, StepHeight = 250, PodiumLeft = Theme.Margin, PodiumWidth = WideSplit - Theme.Margin,
        ListTop = 200, ListHeight = 555, BestTop = 780, BestHeight = 260, ListLeft = WideRight, ListWidth = WideRightWidth,
    };

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var rankings = new Rankings();
        rankings.ways.Add(HomeButton(scene, canvas));
        Ui.LocalizedLabel(canvas, "Title", "rankings_title", RectTransform.At(210, 60, 510, 130).Landscape(RectTransform.At(560, 40, 800, 130)), Theme.Title, bold: true);
        rankings.refreshButton = IconButton(scene, canvas, "refreshButton", "ui_refresh", "⟳",
            RectTransform.At(1080 - Theme.Margin - 130, 60, 130, 130).Landscape(RectTransform.At(1920 - Theme.Margin - 130, 40, 130, 130)));
        rankings.refreshButton.Shortcut = Key.R;
        Selector(scene, canvas, rankings, 215, 120);
        // The busy wheel turns at the right end of the difficulty's pill, clear of its name, in portrait; beside
        // the share button in landscape, where the top row has the room.
        rankings.gear = Gear(scene, canvas, RectTransform.At(1080 - Theme.Margin - 120 - 20 - 15 - 90, 230, 90, 90)
            .Landscape(RectTransform.At(1920 - Theme.Margin - 2 * 130 - 20 - 120, 60, 90, 90)));
        Panels(scene, canvas, rankings, Full, Wide);
        // Sharing: the picture shows the game's title art over the top bar, and not the share button itself.
        var share = ShareButton.Build(scene, canvas, start: false, crack: null,
            at: RectTransform.At(1080 - Theme.Margin - 2 * ShareButton.Size - 20, 60, ShareButton.Size, ShareButton.Size)
                .Landscape(RectTransform.At(1920 - Theme.Margin - 2 * ShareButton.Size - 20, 40, ShareButton.Size, ShareButton.Size)));
        share.crack = canvas.FindInChildren("bShare");
        share.logo!.Rect = RectTransform.Band(0, 230);
        canvas.AddComponent(rankings);
    }

    /// <summary>The round home button of the top-left corner, a way off the screen.</summary>
    public static Button HomeButton(Scene scene, GameObject canvas)
    {
        var b = IconButton(scene, canvas, "bHome", "ui_home", "←", RectTransform.At(Theme.Margin, 60, 130, 130).Landscape(RectTransform.At(Theme.Margin, 40, 130, 130)));
        b.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Start));
        b.Shortcut = Key.Home;
        return b;
    }

    /// <summary>A round quiet button showing a picture, or a symbol when the picture is not there. It is as large in both designs.</summary>
    public static Button IconButton(Scene scene, GameObject parent, string name, string picture, string fallback, RectTransform at)
    {
        var b = Ui.Button(parent, name, "", at, ButtonStyle.Quiet, Theme.Heading);
        if (b.GetComponent<Image>() is Image look) look.CornerRadius = (at.OffsetMax.X - at.OffsetMin.X) / 2;
        var label = b.GameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        if (Assets.Sprite(scene, picture) is Sprite icon)
        {
            float inset = Math.Min(28, (at.OffsetMax.X - at.OffsetMin.X) * 0.2f);
            b.GameObject.CreateChild("Icon", RectTransform.Stretch(inset, inset, inset, inset)).AddComponent(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        }
        else label.Content = fallback;
        return b;
    }

    /// <summary>The busy indicator, hidden until a fetch or an upload runs; its last shown child is the part that turns.</summary>
    public static Image Gear(Scene scene, GameObject parent, RectTransform at)
    {
        var o = parent.CreateChild("gear", at);
        var gear = o.AddComponent(new Image { DrawPanel = false, RaycastTarget = false });
        var wheel = o.CreateChild("GearWheel", RectTransform.Stretch());
        if (Assets.Sprite(scene, "ui_gear") is Sprite sprite)
            wheel.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
        else
            // An open ring shows the turning as well as a gear would.
            wheel.AddComponent(new Image { Color = Theme.Accent, FillMethod = FillMethod.Radial360, FillAmount = 0.75f, RingThickness = 14, RaycastTarget = false });
        o.SetActive(false);
        return gear;
    }

    /// <summary>
    /// The row that names the difficulty shown, between the arrows to the previous and the next one: across the
    /// portrait column, over the podium in landscape.
    /// </summary>
    public static void Selector(Scene scene, GameObject canvas, Rankings rankings, float top, float height)
    {
        const float wideTop = 200;
        const float gap = 20;
        var pill = Ui.Panel(canvas, "Selector", RectTransform.At(Theme.Margin + height + gap, top, 1080 - 2 * (Theme.Margin + height + gap), height)
            .Landscape(RectTransform.At(Theme.Margin + height + gap, wideTop, WideSplit - Theme.Margin - 2 * (height + gap), height)), Theme.PanelDark, height / 2);
        rankings.textSelected = Ui.Label(pill.GameObject, "textSelected", "", RectTransform.Stretch(20, 0, 20, 0), Theme.Heading, bold: true, color: Theme.Accent);
        var previous = IconButton(scene, canvas, "bPrevious", "ui_left", "«",
            RectTransform.At(Theme.Margin, top, height, height).Landscape(RectTransform.At(Theme.Margin, wideTop, height, height)));
        previous.OnClick.AddPersistentListener(() => rankings.changeRanking(-1));
        previous.Shortcut = Key.Left;
        var next = IconButton(scene, canvas, "bNextRanking", "ui_right", "»",
            RectTransform.At(1080 - Theme.Margin - height, top, height, height).Landscape(RectTransform.At(WideSplit - height, wideTop, height, height)));
        next.OnClick.AddPersistentListener(() => rankings.changeRanking(1));
        next.Shortcut = Key.Right;
        canvas.AddComponent(new SelectorArrows { rankings = rankings, previous = previous, next = next });
    }

    /// <summary>
    /// The three difficulty panels under the object "Ranking", where the one shown sits, and the undrawn root
    /// "EventSystem", where the others are parked. A panel is the parent of its list's parent. The landscape
    /// design places the same parts by <paramref name="wide"/>; the type sizes are those of <paramref name="at"/>.
    /// </summary>
    public static void Panels(Scene scene, GameObject canvas, Rankings rankings, PanelLayout at, PanelLayout wide)
    {
        var shown = canvas.CreateChild("Ranking", RectTransform.Stretch());
        var parking = scene.CreateRoot("EventSystem");
        parking.NotDrawn = true;

        rankings.podiumImg.Clear();
        for (int p = 0; p <= 3; p++) rankings.podiumImg.Add(Assets.Sprite(scene, "ui_podium_" + p));
        // One header height for both designs: the title's band and the hint sit alike in either card.
        float header = Math.Min(70, at.ListHeight * 0.2f);

        for (int k = 0; k < 3; k++)
        {
            var panel = shown.CreateChild("Panel" + k, RectTransform.Stretch());
            Podium(panel, rankings, k, at, wide);
            var (card, viewport, label) = List(panel, rankings, k, at, wide, header);
            var best = Best(panel, rankings, k, at, wide);
            panel.AddComponent(new ListFit
            {
                list = label, card = card, viewport = viewport, below = best, top = at.ListTop, header = header,
                lineHeight = at.LineHeight, maxHeight = at.ListHeight, gap = at.BestTop - at.ListTop - at.ListHeight,
                landscapeTop = wide.ListTop, landscapeMaxHeight = wide.ListHeight, landscapeGap = wide.BestTop - wide.ListTop - wide.ListHeight,
            });
        }
    }

    private static void Podium(GameObject panel, Rankings rankings, int k, PanelLayout at, PanelLayout wide)
    {
        // Second, first and third from left to right; the first place stands tallest.
        const float gap = 21;
        int[] column = [1, 0, 2];
        float[] drop = [0, 0.09f, 0.16f];
        Color[] plain = [Theme.Accent, Color.Hex("#C0C7D6"), Color.Hex("#C0773A")];
        for (int p = 1; p <= 3; p++)
        {
            int index = 3 * k + p - 1;
            // The card, and the height of its step, in one design.
            (RectTransform card, float step) Place(PanelLayout l)
            {
                float width = (l.PodiumWidth - 2 * gap) / 3, lower = l.PodiumHeight * drop[p - 1];
                var card = RectTransform.At(l.PodiumLeft + column[p - 1] * (width + gap), l.PodiumTop + lower, width, l.PodiumHeight - lower);
                return (card, Math.Min(l.StepHeight, (l.PodiumHeight - lower) * 0.4f));
            }
            var (tall, stepHeight) = Place(at);
            var (wideCard, wideStep) = Place(wide);
            var card = Ui.Panel(panel, "PlaceCard" + index, tall.Landscape(wideCard), Theme.PanelDark);
            // The place holds the picture first, so the listing finds it as the label's nearest image.
            var place = card.GameObject.CreateChild("Place" + index, RectTransform.Stretch());
            static RectTransform Medal(float h) => RectTransform.Box(0.5f, 0, h * 1.6f, h, 0, h / 2 + 14);
            var step = place.CreateChild("Step" + index, Medal(stepHeight).Landscape(Medal(wideStep)));
            // Each place wears its own medal: gold, silver, bronze.
            var image = step.AddComponent(new Image { Sprite = rankings.podiumImg[p], PreserveAspect = true, RaycastTarget = false });
            if (image.Sprite is null)
            {
                image.Color = plain[p - 1];
                image.CornerRadius = stepHeight / 2;
                static RectTransform Disc(float h) => RectTransform.Box(0.5f, 0, h, h, 0, h / 2 + 14);
                step.Rect = Disc(stepHeight).Landscape(Disc(wideStep));
                Ui.Label(step, "StepNumber" + index, p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    RectTransform.Stretch(), at.TextSize * 1.6f, bold: true, color: Theme.TextOnAccent);
            }
            var label = Ui.Label(place, "podium" + index, "—", RectTransform.Stretch(10, stepHeight + 26, 10, 14).Landscape(RectTransform.Stretch(10, wideStep + 26, 10, 14)),
                at.PodiumSize, color: Theme.Text);
            label.MinSize = 18;
            // Three entries at the service's longest would run out of the card: their lines end in "…" instead.
            label.Ellipsis = true;
            rankings.podium.Add(label);
        }
    }

    private static (GameObject card, GameObject viewport, Text label) List(GameObject panel, Rankings rankings, int k, PanelLayout at, PanelLayout wide, float header)
    {
        var card = Ui.Panel(panel, "ListCard" + k, RectTransform.At(at.ListLeft, at.ListTop, at.ListWidth, at.ListHeight)
            .Landscape(RectTransform.At(wide.ListLeft, wide.ListTop, wide.ListWidth, wide.ListHeight)), Theme.PanelDark);
        Ui.LocalizedLabel(card.GameObject, "ListTitle" + k, "ranking_top", RectTransform.Band(10, header, 30), at.TextSize, bold: true,
            color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        // The list's parent (the viewport) sits on the panel itself; ten lines always fit, scrolling when the panel is short.
        static RectTransform Lines(PanelLayout l, float header) =>
            RectTransform.At(l.ListLeft + 30, l.ListTop + header + 14, l.ListWidth - 60, l.ListHeight - header - 28);
        var viewport = panel.CreateChild("List" + k, Lines(at, header).Landscape(Lines(wide, header)));
        viewport.AddComponent(new Image { DrawPanel = false });
        viewport.AddComponent(new RectMask());
        var label = Ui.Label(viewport, "ranking" + k, "", RectTransform.Band(0, at.LineHeight * 10 + 8), at.TextSize,
            color: Theme.Text, align: TextAnchor.UpperLeft);
        label.Wrap = false;
        // One very long entry must not shrink all ten lines out of reading: it ends in "…" at the right instead.
        label.MinSize = at.TextSize * 0.75f;
        label.Ellipsis = true;
        viewport.AddComponent(new ScrollRect { Content = label.GameObject, WheelStep = at.LineHeight * 2 });
        rankings.ranking.Add(label);
        var hint = Ui.LocalizedLabel(card.GameObject, "EmptyList" + k, "ranking_empty", RectTransform.Stretch(60, header + 20, 60, 20), at.TextSize, color: Theme.TextMuted);
        card.GameObject.AddComponent(new EmptyHint { watched = label, hint = hint.GameObject });
        return (card.GameObject, viewport, label);
    }

    private static GameObject Best(GameObject panel, Rankings rankings, int k, PanelLayout at, PanelLayout wide)
    {
        var card = Ui.Panel(panel, "BestCard" + k, RectTransform.At(at.ListLeft, at.BestTop, at.ListWidth, at.BestHeight)
            .Landscape(RectTransform.At(wide.ListLeft, wide.BestTop, wide.ListWidth, wide.BestHeight)), Theme.PanelDark);
        card.OutlineColor = Theme.Accent;
        const float column = 230;
        Ui.LocalizedLabel(card.GameObject, "BestTitle" + k, "ranking_best", RectTransform.At(20, 12, column, 50), Theme.Tiny, bold: true, color: Theme.TextMuted);
        // The place label is the nearest text above the personal best, which sits to its right.
        var place = Ui.Label(card.GameObject, "bestPlace" + k, "—", RectTransform.At(20, 62, column, at.BestHeight - 80)
            .Landscape(RectTransform.At(20, 62, column, wide.BestHeight - 80)), Theme.Huge * 0.9f, bold: true, color: Theme.Accent);
        static RectTransform Entry(PanelLayout l) => RectTransform.At(column + 10, -50, l.ListWidth - column - 50, l.BestHeight - 24);
        var best = Ui.Label(place.GameObject, "personalBest" + k, "", Entry(at).Landscape(Entry(wide)), at.TextSize, color: Theme.Accent, align: TextAnchor.MiddleLeft);
        best.Localized("ranking_best_none");
        best.MinSize = 18;
        rankings.personalBest.Add(best);
        return card.GameObject;
    }
}
