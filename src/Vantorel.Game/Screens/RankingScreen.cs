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
    public readonly record struct PanelLayout(float podiumTop, float podiumHeight, float stepHeight, float listTop, float listHeight,
        float lineHeight, float bestTop, float bestHeight, float textSize, float podiumSize);

    private static readonly PanelLayout Full = new(podiumTop: 370, podiumHeight: 520, stepHeight: 170, listTop: 915, listHeight: 620,
        lineHeight: 54, bestTop: 1560, bestHeight: 300, textSize: Theme.Small, podiumSize: 30);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var rankings = new Rankings();
        rankings.ways.Add(HomeButton(scene, canvas));
        Ui.LocalizedLabel(canvas, "Title", "rankings_title", RectTransform.At(210, 60, 510, 130), Theme.Title, bold: true);
        rankings.refreshButton = IconButton(scene, canvas, "refreshButton", "ui_refresh", "⟳", RectTransform.At(1080 - Theme.Margin - 130, 60, 130, 130));
        rankings.refreshButton.shortcut = Key.R;
        rankings.gear = Gear(scene, canvas, RectTransform.At(1080 - Theme.Margin - 130 - 120, 80, 90, 90));
        Selector(scene, canvas, rankings, 215, 120);
        Panels(scene, canvas, rankings, Full);
        // Sharing: the picture shows the game's title art over the top bar, and not the share button itself.
        var share = ShareButton.Build(scene, canvas, start: false, crack: null, at: RectTransform.At(1080 - Theme.Margin - 2 * ShareButton.Size - 20, 60, ShareButton.Size, ShareButton.Size));
        share.crack = canvas.FindInChildren("bShare");
        share.logo!.rect = RectTransform.Band(0, 230);
        canvas.AddComponent(rankings);
    }

    /// <summary>The round home button of the top-left corner, a way off the screen.</summary>
    public static Button HomeButton(Scene scene, GameObject canvas)
    {
        var b = IconButton(scene, canvas, "bHome", "ui_home", "←", RectTransform.At(Theme.Margin, 60, 130, 130));
        b.onClick.AddPersistentListener(() => scene.runtime.LoadScene(ScreenNames.Start));
        b.shortcut = Key.Home;
        return b;
    }

    /// <summary>A round quiet button showing a picture, or a symbol when the picture is not there.</summary>
    public static Button IconButton(Scene scene, GameObject parent, string name, string picture, string fallback, RectTransform at)
    {
        var b = Ui.Button(parent, name, "", at, ButtonStyle.Quiet, Theme.Heading);
        if (b.GetComponent<Image>() is Image look) look.cornerRadius = (at.offsetMax.X - at.offsetMin.X) / 2;
        var label = b.gameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        if (Assets.Sprite(scene, picture) is Sprite icon)
        {
            float inset = Math.Min(28, (at.offsetMax.X - at.offsetMin.X) * 0.2f);
            b.gameObject.CreateChild("Icon", RectTransform.Stretch(inset, inset, inset, inset)).AddComponent(new Image { sprite = icon, preserveAspect = true, raycastTarget = false });
        }
        else label.text = fallback;
        return b;
    }

    /// <summary>The busy indicator, hidden until a fetch or an upload runs; its last shown child is the part that turns.</summary>
    public static Image Gear(Scene scene, GameObject parent, RectTransform at)
    {
        var o = parent.CreateChild("gear", at);
        var gear = o.AddComponent(new Image { drawPanel = false, raycastTarget = false });
        var wheel = o.CreateChild("GearWheel", RectTransform.Stretch());
        if (Assets.Sprite(scene, "ui_gear") is Sprite sprite)
            wheel.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycastTarget = false });
        else
            // An open ring shows the turning as well as a gear would.
            wheel.AddComponent(new Image { color = Theme.Accent, fillMethod = FillMethod.Radial360, fillAmount = 0.75f, ringThickness = 14, raycastTarget = false });
        o.SetActive(false);
        return gear;
    }

    /// <summary>The row that names the difficulty shown, between the arrows to the previous and the next one.</summary>
    public static void Selector(Scene scene, GameObject canvas, Rankings rankings, float top, float height)
    {
        var pill = Ui.Panel(canvas, "Selector", RectTransform.At(Theme.Margin + height + 20, top, 1080 - 2 * (Theme.Margin + height + 20), height), Theme.PanelDark, height / 2);
        rankings.textSelected = Ui.Label(pill.gameObject, "textSelected", "", RectTransform.Stretch(20, 0, 20, 0), Theme.Heading, bold: true, color: Theme.Accent);
        var previous = IconButton(scene, canvas, "bPrevious", "ui_left", "«", RectTransform.At(Theme.Margin, top, height, height));
        previous.onClick.AddPersistentListener(() => rankings.changeRanking(-1));
        previous.shortcut = Key.Left;
        var next = IconButton(scene, canvas, "bNextRanking", "ui_right", "»", RectTransform.At(1080 - Theme.Margin - height, top, height, height));
        next.onClick.AddPersistentListener(() => rankings.changeRanking(1));
        next.shortcut = Key.Right;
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
        parking.notDrawn = true;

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
                list = label, card = card, viewport = viewport, below = best, top = at.listTop, header = header,
                lineHeight = at.lineHeight, maxHeight = at.listHeight, gap = at.bestTop - at.listTop - at.listHeight,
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
            float lower = at.podiumHeight * drop[p - 1];
            int index = 3 * k + p - 1;
            var card = Ui.Panel(panel, "PlaceCard" + index, RectTransform.At(left[p - 1], at.podiumTop + lower, width, at.podiumHeight - lower), Theme.PanelDark);
            // The place holds the picture first, so the listing finds it as the label's nearest image.
            var place = card.gameObject.CreateChild("Place" + index, RectTransform.Stretch());
            var stepHeight = Math.Min(at.stepHeight, (at.podiumHeight - lower) * 0.4f);
            var step = place.CreateChild("Step" + index, RectTransform.Box(0.5f, 0, stepHeight * 1.6f, stepHeight, 0, stepHeight / 2 + 14));
            // Each place wears its own medal: gold, silver, bronze.
            var image = step.AddComponent(new Image { sprite = rankings.podiumImg[p], preserveAspect = true, raycastTarget = false });
            if (image.sprite is null)
            {
                image.color = plain[p - 1];
                image.cornerRadius = stepHeight / 2;
                step.rect = RectTransform.Box(0.5f, 0, stepHeight, stepHeight, 0, stepHeight / 2 + 14);
                Ui.Label(step, "StepNumber" + index, p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    RectTransform.Stretch(), at.textSize * 1.6f, bold: true, color: Theme.TextOnAccent);
            }
            var label = Ui.Label(place, "podium" + index, "—", RectTransform.Stretch(10, stepHeight + 26, 10, 14), at.podiumSize, color: Theme.Text);
            label.minSize = 18;
            rankings.podium.Add(label);
        }
    }

    private static (GameObject card, GameObject viewport, Text label, float header) List(GameObject panel, Rankings rankings, int k, PanelLayout at)
    {
        float header = Math.Min(70, at.listHeight * 0.2f);
        var card = Ui.Panel(panel, "ListCard" + k, RectTransform.At(Theme.Margin, at.listTop, 1080 - 2 * Theme.Margin, at.listHeight), Theme.PanelDark);
        Ui.LocalizedLabel(card.gameObject, "ListTitle" + k, "ranking_top", RectTransform.Band(10, header, 30), at.textSize, bold: true,
            color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        // The list's parent (the viewport) sits on the panel itself; ten lines always fit, scrolling when the panel is short.
        var viewport = panel.CreateChild("List" + k, RectTransform.At(Theme.Margin + 30, at.listTop + header + 14, 1080 - 2 * Theme.Margin - 60, at.listHeight - header - 28));
        viewport.AddComponent(new Image { drawPanel = false });
        viewport.AddComponent(new RectMask());
        var label = Ui.Label(viewport, "ranking" + k, "", RectTransform.Band(0, at.lineHeight * 10 + 8), at.textSize,
            color: Theme.Text, align: TextAnchor.UpperLeft);
        label.wrap = false;
        // One very long entry must not shrink all ten lines out of reading: it ends in "…" at the right instead.
        label.minSize = at.textSize * 0.75f;
        label.ellipsis = true;
        viewport.AddComponent(new ScrollRect { content = label.gameObject, wheelStep = at.lineHeight * 2 });
        rankings.ranking.Add(label);
        var hint = Ui.LocalizedLabel(card.gameObject, "EmptyList" + k, "ranking_empty", RectTransform.Stretch(60, header + 20, 60, 20), at.textSize, color: Theme.TextMuted);
        card.gameObject.AddComponent(new EmptyHint { watched = label, hint = hint.gameObject });
        return (card.gameObject, viewport, label, header);
    }

    private static GameObject Best(GameObject panel, Rankings rankings, int k, PanelLayout at)
    {
        var card = Ui.Panel(panel, "BestCard" + k, RectTransform.At(Theme.Margin, at.bestTop, 1080 - 2 * Theme.Margin, at.bestHeight), Theme.PanelDark);
        card.outlineColor = Theme.Accent;
        float column = 230;
        Ui.LocalizedLabel(card.gameObject, "BestTitle" + k, "ranking_best", RectTransform.At(20, 12, column, 50), Theme.Tiny, bold: true, color: Theme.TextMuted);
        // The place label is the nearest text above the personal best, which sits to its right.
        var place = Ui.Label(card.gameObject, "bestPlace" + k, "—", RectTransform.At(20, 62, column, at.bestHeight - 80), Theme.Huge * 0.9f,
            bold: true, color: Theme.Accent);
        var best = Ui.Label(place.gameObject, "personalBest" + k, "", RectTransform.At(column + 10, -50, 1080 - 2 * Theme.Margin - column - 50, at.bestHeight - 24),
            at.textSize, color: Theme.Accent, align: TextAnchor.MiddleLeft);
        best.Localized("ranking_best_none");
        best.minSize = 18;
        rankings.personalBest.Add(best);
        return card.gameObject;
    }
}
