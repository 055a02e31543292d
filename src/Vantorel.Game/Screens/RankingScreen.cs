using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The rankings screen: one difficulty at a time, its podium, its top ten and the player's best, with
/// arrows to the other difficulties and a refresh. The parts the registration screen shares are built here.
/// </summary>
public static class RankingScreen
{
    /// <summary>Where the parts of a difficulty panel sit, from the top of the canvas.</summary>
    public readonly record struct PanelLayout(float PodiumTop, float PodiumHeight, float StepHeight, float ListTop, float ListHeight,
        float LineHeight, float BestTop, float BestHeight, float TextSize, float PodiumSize);

    private static readonly PanelLayout Full = new(PodiumTop: 370, PodiumHeight: 520, StepHeight: 170, ListTop: 915, ListHeight: 620,
        LineHeight: 54, BestTop: 1560, BestHeight: 300, TextSize: Theme.Small, PodiumSize: 30);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var rankings = new Rankings();
        rankings.ways.Add(HomeButton(scene, canvas));
        Ui.LocalizedLabel(canvas, "Title", "rankings_title", RectTransform.At(210, 60, 510, 130), Theme.Title, bold: true);
        rankings.refreshButton = IconButton(scene, canvas, "refreshButton", "ui_refresh", "⟳", RectTransform.At(1080 - Theme.Margin - 130, 60, 130, 130));
        rankings.refreshButton.Shortcut = Key.R;
        rankings.gear = Gear(scene, canvas, RectTransform.At(1080 - Theme.Margin - 130 - 120, 80, 90, 90));
        Selector(scene, canvas, rankings, 215, 120);
        Panels(scene, canvas, rankings, Full);
        // Sharing: the picture shows the game's title art over the top bar, and not the share button itself.
        var share = ShareButton.Build(scene, canvas, start: false, crack: null, at: RectTransform.At(1080 - Theme.Margin - 2 * ShareButton.Size - 20, 60, ShareButton.Size, ShareButton.Size));
        share.crack = canvas.FindInChildren("bShare");
        share.logo!.Rect = RectTransform.Band(0, 230);
        canvas.AddComponent(rankings);
    }

    /// <summary>The round home button of the top-left corner, a way off the screen.</summary>
    public static Button HomeButton(Scene scene, GameObject canvas)
    {
        var b = IconButton(scene, canvas, "bHome", "ui_home", "←", RectTransform.At(Theme.Margin, 60, 130, 130));
        b.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Start));
        b.Shortcut = Key.Home;
        return b;
    }

    /// <summary>A round quiet button showing a picture, or a symbol when the picture is not there.</summary>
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

    /// <summary>The row that names the difficulty shown, between the arrows to the previous and the next one.</summary>
    public static void Selector(Scene scene, GameObject canvas, Rankings rankings, float top, float height)
    {
        var pill = Ui.Panel(canvas, "Selector", RectTransform.At(Theme.Margin + height + 20, top, 1080 - 2 * (Theme.Margin + height + 20), height), Theme.PanelDark, height / 2);
        rankings.textSelected = Ui.Label(pill.GameObject, "textSelected", "", RectTransform.Stretch(20, 0, 20, 0), Theme.Heading, bold: true, color: Theme.Accent);
        var previous = IconButton(scene, canvas, "bPrevious", "ui_left", "«", RectTransform.At(Theme.Margin, top, height, height));
        previous.OnClick.AddPersistentListener(() => rankings.changeRanking(-1));
        previous.Shortcut = Key.Left;
        var next = IconButton(scene, canvas, "bNextRanking", "ui_right", "»", RectTransform.At(1080 - Theme.Margin - height, top, height, height));
        next.OnClick.AddPersistentListener(() => rankings.changeRanking(1));
        next.Shortcut = Key.Right;
        canvas.AddComponent(new SelectorArrows { rankings = rankings, previous = previous, next = next });
    }

    /// <summary>
    /// The three difficulty panels under the object "Ranking", where the one shown sits, and the undrawn root
    /// "EventSystem", where the others are parked. A panel is the parent of its list's parent.
    /// </summary>
    public static void Panels(Scene scene, GameObject canvas, Rankings rankings, PanelLayout at)
    {
        var shown = canvas.CreateChild("Ranking", RectTransform.Stretch());
        var parking = scene.CreateRoot("EventSystem");
        parking.NotDrawn = true;

        rankings.podiumImg.Clear();
        for (int p = 0; p <= 3; p++) rankings.podiumImg.Add(Assets.Sprite(scene, "ui_podium_" + p));

        for (int k = 0; k < 3; k++)
        {
            var panel = shown.CreateChild("Panel" + k, RectTransform.Stretch());
            Podium(panel, rankings, k, at);
            var (card, viewport, label, header) = List(panel, rankings, k, at);
            var best = Best(panel, rankings, k, at);
            panel.AddComponent(new ListFit
            {
                list = label, card = card, viewport = viewport, below = best, top = at.ListTop, header = header,
                lineHeight = at.LineHeight, maxHeight = at.ListHeight, gap = at.BestTop - at.ListTop - at.ListHeight,
            });
        }
    }

    private static void Podium(GameObject panel, Rankings rankings, int k, PanelLayout at)
    {
        // Second, first and third from left to right; the first place stands tallest.
        float width = 306, gap = 21;
        float[] left = [Theme.Margin + width + gap, Theme.Margin, Theme.Margin + 2 * (width + gap)];
        float[] drop = [0, 0.09f, 0.16f];
        Color[] plain = [Theme.Accent, Color.Hex("#C0C7D6"), Color.Hex("#C0773A")];
        for (int p = 1; p <= 3; p++)
        {
            float lower = at.PodiumHeight * drop[p - 1];
            int index = 3 * k + p - 1;
            var card = Ui.Panel(panel, "PlaceCard" + index, RectTransform.At(left[p - 1], at.PodiumTop + lower, width, at.PodiumHeight - lower), Theme.PanelDark);
            // The place holds the picture first, so the listing finds it as the label's nearest image.
            var place = card.GameObject.CreateChild("Place" + index, RectTransform.Stretch());
            var stepHeight = Math.Min(at.StepHeight, (at.PodiumHeight - lower) * 0.4f);
            var step = place.CreateChild("Step" + index, RectTransform.Box(0.5f, 0, stepHeight * 1.6f, stepHeight, 0, stepHeight / 2 + 14));
            // Each place wears its own medal: gold, silver, bronze.
            var image = step.AddComponent(new Image { Sprite = rankings.podiumImg[p], PreserveAspect = true, RaycastTarget = false });
            if (image.Sprite is null)
            {
                image.Color = plain[p - 1];
                image.CornerRadius = stepHeight / 2;
                step.Rect = RectTransform.Box(0.5f, 0, stepHeight, stepHeight, 0, stepHeight / 2 + 14);
                Ui.Label(step, "StepNumber" + index, p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    RectTransform.Stretch(), at.TextSize * 1.6f, bold: true, color: Theme.TextOnAccent);
            }
            var label = Ui.Label(place, "podium" + index, "—", RectTransform.Stretch(10, stepHeight + 26, 10, 14), at.PodiumSize, color: Theme.Text);
            label.MinSize = 18;
            rankings.podium.Add(label);
        }
    }

    private static (GameObject card, GameObject viewport, Text label, float header) List(GameObject panel, Rankings rankings, int k, PanelLayout at)
    {
        float header = Math.Min(70, at.ListHeight * 0.2f);
        var card = Ui.Panel(panel, "ListCard" + k, RectTransform.At(Theme.Margin, at.ListTop, 1080 - 2 * Theme.Margin, at.ListHeight), Theme.PanelDark);
        Ui.LocalizedLabel(card.GameObject, "ListTitle" + k, "ranking_top", RectTransform.Band(10, header, 30), at.TextSize, bold: true,
            color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        // The list's parent (the viewport) sits on the panel itself; ten lines always fit, scrolling when the panel is short.
        var viewport = panel.CreateChild("List" + k, RectTransform.At(Theme.Margin + 30, at.ListTop + header + 14, 1080 - 2 * Theme.Margin - 60, at.ListHeight - header - 28));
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
        return (card.GameObject, viewport, label, header);
    }

    private static GameObject Best(GameObject panel, Rankings rankings, int k, PanelLayout at)
    {
        var card = Ui.Panel(panel, "BestCard" + k, RectTransform.At(Theme.Margin, at.BestTop, 1080 - 2 * Theme.Margin, at.BestHeight), Theme.PanelDark);
        card.OutlineColor = Theme.Accent;
        float column = 230;
        Ui.LocalizedLabel(card.GameObject, "BestTitle" + k, "ranking_best", RectTransform.At(20, 12, column, 50), Theme.Tiny, bold: true, color: Theme.TextMuted);
        // The place label is the nearest text above the personal best, which sits to its right.
        var place = Ui.Label(card.GameObject, "bestPlace" + k, "—", RectTransform.At(20, 62, column, at.BestHeight - 80), Theme.Huge * 0.9f,
            bold: true, color: Theme.Accent);
        var best = Ui.Label(place.GameObject, "personalBest" + k, "", RectTransform.At(column + 10, -50, 1080 - 2 * Theme.Margin - column - 50, at.BestHeight - 24),
            at.TextSize, color: Theme.Accent, align: TextAnchor.MiddleLeft);
        best.Localized("ranking_best_none");
        best.MinSize = 18;
        rankings.personalBest.Add(best);
        return card.GameObject;
    }
}
