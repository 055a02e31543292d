using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The quiz screen: top bar with progress and countdown, the question, the answers, the lifelines. Portrait
/// stacks them; landscape puts the question on the left and the answers on the right, the lifelines under them.
/// </summary>
public static class QuizScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        canvas.AddComponent(new AudioSource());
        var cards = new Cards
        {
            HButton_green = Assets.Sprite(scene, "ui_hbutton_green"),
            HButton_yellow = Assets.Sprite(scene, "ui_hbutton_yellow"),
            HButton_red = Assets.Sprite(scene, "ui_hbutton_red"),
        };
        QuestionLayout.Dress(scene, cards.parts);

        // Top bar: leave (asks first), progress, countdown ring with the seconds.
        // In the landscape design the bar is lower, as the height is what is scarce there.
        var leave = Ui.Button(canvas, "bLeave", "✗", RectTransform.At(Theme.Margin, 60, 130, 130)
            .Landscape(RectTransform.At(Theme.Margin, 40, 130, 130)), ButtonStyle.Quiet, Theme.Heading);
        leave.OnClick.AddPersistentListener(cards.parts.exitPopup);
        var pill = Ui.Panel(canvas, "ProgressPill", RectTransform.Box(0.5f, 0, 300, 110, 0, 125)
            .Landscape(RectTransform.Box(0.5f, 0, 300, 110, 0, 105)), Theme.PanelLight, 55);
        cards.progressao = Ui.Label(pill.GameObject, "progressao", "1/15", RectTransform.Stretch(), Theme.Heading, bold: true);
        var ringBox = canvas.CreateChild("ClockBox", RectTransform.At(1080 - Theme.Margin - 170, 40, 170, 170)
            .Landscape(RectTransform.At(1920 - Theme.Margin - 170, 20, 170, 170)));
        ringBox.AddComponent(new Image { Color = Theme.Panel, CornerRadius = 85, RaycastTarget = false });
        ringBox.CreateChild("ClockTrack", RectTransform.Stretch(8, 8, 8, 8))
            .AddComponent(new Image { Color = new Color(1, 1, 1, 0.12f), FillMethod = FillMethod.Radial360, FillAmount = 1, RingThickness = 16, RaycastTarget = false });
        cards.clock = ringBox.CreateChild("clock", RectTransform.Stretch(8, 8, 8, 8))
            .AddComponent(new Image { Color = Theme.Accent, FillMethod = FillMethod.Radial360, FillAmount = 1, RingThickness = 16, RaycastTarget = false });
        cards.tempo = Ui.Label(ringBox, "tempo", "", RectTransform.Stretch(), Theme.Heading, bold: true);
        // Frozen: a snowflake badge on the ring's lower edge, beside the ice-blue ring.
        var frozenMark = ringBox.CreateChild("FrozenMark", RectTransform.Box(0.5f, 1, 76, 76, 0, -10));
        frozenMark.AddComponent(new Image { Color = Theme.BackgroundTop, CornerRadius = 38, OutlineWidth = 3, OutlineColor = Theme.Frozen, RaycastTarget = false });
        Ui.Label(frozenMark, "FrozenMarkText", "❄", RectTransform.Stretch(), Theme.Large, bold: true, color: Theme.Frozen);
        frozenMark.SetActive(false);
        ringBox.AddComponent(new CountdownLook
        {
            ring = cards.clock, seconds = cards.tempo, normal = Theme.Accent, urgent = Theme.VerdictRed,
            frozen = () => cards.HEffect_the_world, frozenMark = frozenMark,
        });

        var q = QuestionLayout.Build(canvas, 240, cards.parts.buttonSprite);
        q.HandTo(cards.parts, cards.zoom);

        // Lifelines: the meter, then skip, half, clock stop and stop; in the landscape design the same row sits
        // under the answers, which are as wide as the portrait ones.
        const float rowY = 1730, h = 150;
        const float landscapeShift = QuestionLayout.LandscapeColumn - Theme.Margin, landscapeRowY = QuestionLayout.LandscapeAnswersBottom + 30;
        static RectTransform InRow(float x, float w) =>
            RectTransform.At(x, rowY, w, h).Landscape(RectTransform.At(x + landscapeShift, landscapeRowY, w, h));
        var meter = Ui.Panel(canvas, "Meter", InRow(Theme.Margin, 190), Theme.Panel, 28);
        meter.GameObject.CreateChild("MeterDial", RectTransform.Stretch(12, 6, 12, 48))
            .AddComponent(new Image { Sprite = Assets.Sprite(scene, "ui_meter_dial"), PreserveAspect = true, RaycastTarget = false, DrawPanel = false });
        var needle = meter.GameObject.CreateChild("Metter_dial", RectTransform.Box(0.5f, 1, 12, 74, 0, -85));
        needle.Rect.Pivot = new(0.5f, 1f);
        cards.Metter_dial = needle.AddComponent(new Image { Sprite = Assets.Sprite(scene, "ui_meter_needle"), Color = Theme.Text, CornerRadius = 6, RaycastTarget = false });
        cards.Metter_number = Ui.Label(meter.GameObject, "Metter_number", "", RectTransform.Box(0.5f, 1, 120, 40, 0, -22), Theme.Small, bold: true);

        // The lifelines share the room between the meter and the stop button, however many there are.
        const float gap = 16, stopX = Theme.Margin + 190 + 18 + 3 * (170 + gap), stopW = 170;
        float x = Theme.Margin + 190 + 18;
        int n = Cards.Lifelines.Count;
        float w = (stopX - x - gap * n) / n;
        foreach (var lifeline in Cards.Lifelines)
        {
            cards.lifelineButtons.Add(Lifeline(canvas, lifeline.Button, lifeline.LabelKey, lifeline.Hotkey, InRow(x, w), cards.HButton_green));
            x += w + gap;
        }
        cards.HButton_parar = Ui.LocalizedButton(canvas, "HButton_parar", "lifeline_stop", InRow(stopX, stopW), ButtonStyle.Danger, Theme.Small);
        cards.HButton_parar.Shortcut = Key.X;
        cards.HButton_parar.GameObject.FindInChildren("Text")!.Rect = RectTransform.Stretch(10, 40, 10, 10);
        Ui.KeyHint(cards.HButton_parar.GameObject, "X");

        // Intermission after a right answer; the end-of-game overlay after a wrong one or a time-out. Both sit
        // over the statement on a light veil, so the marked answers stay in sight: in the landscape design,
        // over the left column beside them.
        Text explanation, hint;
        (cards.intermition, explanation, hint) = VerdictCard(canvas, "intermition", "IntermissionCard", "IntermissionTitle", "quiz_right",
            Theme.VerdictGreen, "comment", "IntermissionText", "quiz_next");
        cards.comment = explanation;
        cards.nextHint = hint;
        (cards.sobreposition, explanation, _) = VerdictCard(canvas, "sobreposition", "GameOverCard", "GameOverText", "quiz_over",
            Theme.VerdictRed, "overComment", "GameOverHint", "quiz_over_hint");
        cards.overComment = explanation;
        // Under the reason, how far the player got; the explanation moves down to make room.
        var overCard = explanation.GameObject.Parent!;
        cards.overProgress = Ui.Label(overCard, "GameOverProgress", "", CardBand(180, 60, 50, 195, 60), Theme.Large, bold: true, color: Theme.Text);
        explanation.GameObject.Rect = CardBand(250, 250, 50, 270, 330);
        overCard.FindInChildren("GameOverHint")!.Rect = CardBand(505, 70, 50, 605, 70);
        // The review of the game, at the card's foot: R, or a press on it; a press elsewhere still leads on.
        var reviewButton = Ui.LocalizedButton(overCard, "bReview", "review_open",
            RectTransform.Band(590, 105, 200).Landscape(RectTransform.Band(695, 105, 130)), ButtonStyle.Secondary, Theme.Body);
        reviewButton.OnClick.AddPersistentListener(cards.review);
        reviewButton.Shortcut = Key.R;
        Ui.KeyHint(reviewButton.GameObject, "R");

        cards.parts.zoomLayer = Overlays.ZoomLayer(canvas, cards.parts.zoomOut);
        cards.parts.quit = Overlays.ExitPanel(canvas, "quit_question", cards.HelpParar, cards.parts.exitPopupOut);

        canvas.AddComponent(cards);
    }

    /// <summary>A pressable layer on a light veil with a card over the statement: verdict, explanation, what to do next.</summary>
    private static (Button layer, Text explanation, Text hint) VerdictCard(GameObject canvas, string name, string cardName, string titleName,
        string titleKey, Color titleColor, string explanationName, string hintName, string hintKey)
    {
        var layer = Ui.Layer(canvas, name, pressable: true, out var button, new Color(0.02f, 0.04f, 0.1f, 0.45f));
        // Landscape: the card covers the statement's card exactly, the taller room going to the explanation.
        var overStatement = RectTransform.At(Theme.Margin, QuestionLayout.LandscapeTop, QuestionLayout.LandscapeStatementWidth,
            QuestionLayout.LandscapeFoot - QuestionLayout.LandscapeTop);
        var card = Ui.Panel(layer, cardName, RectTransform.Band(250, 720, Theme.Margin).Landscape(overStatement), Theme.PanelDark).GameObject;
        card.AddComponent(new PopIn());
        Ui.LocalizedLabel(card, titleName, titleKey, CardBand(50, 130, 40, 60, 130), Theme.Title, bold: true, color: titleColor);
        var explanation = Ui.Label(card, explanationName, "", CardBand(200, 330, 50, 210, 430), Theme.Body, color: Theme.Text);
        explanation.MinSize = 26;
        var hint = Ui.LocalizedLabel(card, hintName, hintKey, CardBand(560, 120, 50, 670, 120), Theme.Small, color: Theme.TextMuted);
        button!.Shortcut = Key.Enter;
        button.AltShortcut = Key.Space;
        return (button, explanation, hint);
    }

    /// <summary>A band of a verdict card: at y in the portrait card, at landscapeY in the taller landscape one.</summary>
    private static RectTransform CardBand(float y, float height, float margin, float landscapeY, float landscapeHeight) =>
        RectTransform.Band(y, height, margin).Landscape(RectTransform.Band(landscapeY, landscapeHeight, margin));

    private static Button Lifeline(GameObject canvas, string name, string key, string hotkey, RectTransform at, Sprite? look)
    {
        var b = Ui.LocalizedButton(canvas, name, key, at, ButtonStyle.Secondary, Theme.Small);
        if (b.GetComponent<Image>() is Image img)
        {
            img.Sprite = look;
            img.Color = Color.White;
            img.OutlineWidth = 0;
        }
        var label = b.GameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        label.Color = Theme.AnswerText;
        label.GameObject.Rect = RectTransform.Stretch(10, 40, 10, 10);
        b.Shortcut = Enum.Parse<Key>(hotkey);
        Ui.KeyHint(b.GameObject, hotkey);
        return b;
    }
}
