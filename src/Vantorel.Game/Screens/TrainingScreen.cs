using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The training screen: the counts of right and wrong answers in the top bar, the question, the answers,
/// and a verdict sheet at the bottom that leaves the marked answers in sight. Landscape puts the question on
/// the left and the answers on the right, the verdict sheet under them.
/// </summary>
public static class TrainingScreen
{
    // The answers sit higher than in the quiz so that the verdict sheet below them never covers one.
    private const float AnswersTop = 880f;
    private const float SheetTop = 1560f;
    // Landscape: the bar is lower, and the sheet fills the right column under the answers.
    private const float LandscapeTop = 200f;
    private const float LandscapeSheetTop = 762f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        canvas.AddComponent(new AudioSource());
        var training = new Training();
        QuestionLayout.Dress(scene, training.parts);

        // Top bar: leave (asks first), the two counts, stop.
        var leave = Ui.Button(canvas, "bLeave", "", RectTransform.At(Theme.Margin, 60, 130, 130)
            .Landscape(RectTransform.At(Theme.Margin, 40, 130, 130)), ButtonStyle.Quiet, Theme.Heading);
        if (Assets.Sprite(scene, "ui_back") is Sprite back)
            leave.GameObject.CreateChild("Icon", RectTransform.Stretch(30, 30, 30, 30)).AddComponent(new Image { Sprite = back, PreserveAspect = true, RaycastTarget = false });
        else leave.GetComponentInChildren<Text>()!.Content = "←";
        leave.OnClick.AddPersistentListener(training.parts.exitPopup);
        training.corretas = Count(canvas, "RightCount", "corretas", "✓", Theme.Tick, 250);
        training.erradas = Count(canvas, "WrongCount", "erradas", "✗", Theme.Cross, 250 + 240 + 20);
        var stop = Ui.LocalizedButton(canvas, "bStop", "training_stop", RectTransform.At(1080 - Theme.Margin - 230, 60, 230, 130)
            .Landscape(RectTransform.At(1920 - Theme.Margin - 230, 40, 230, 130)), ButtonStyle.Danger, Theme.Small);
        // Stop asks first, as the leave button does: one key next to the answer keys must not end a game.
        stop.OnClick.AddPersistentListener(training.parts.exitPopup);
        stop.Shortcut = Key.X;
        Ui.KeyHint(stop.GameObject, "X");
        // The key sits in the top-right corner of a low button: the word keeps clear of it.
        stop.GameObject.FindInChildren("Text")!.Rect = RectTransform.Stretch(18, 8, 78, 8);

        var q = QuestionLayout.Build(canvas, 230, training.parts.buttonSprite, answersTop: AnswersTop,
            landscapeTop: LandscapeTop, landscapeAnswersBottom: LandscapeSheetTop - 20);
        q.HandTo(training.parts, training.zoom);
        Ui.LocalizedLabel(canvas, "KeysHint", "training_keys", RectTransform.Band(SheetTop + 40, 80, Theme.Margin)
            .Landscape(RectTransform.At(QuestionLayout.LandscapeColumn, 860, QuestionLayout.LandscapeColumnWidth, 80)), Theme.Small, color: Theme.TextMuted);

        // Intermission: a light veil over the marked answers, the verdict sheet at the bottom, and the
        // final card, whose label comes first so that it is the one the final count is written into.
        var inter = Ui.Layer(canvas, "intermition", pressable: true, out var interButton, scrim: new Color(0.02f, 0.04f, 0.1f, 0.12f));
        var finalPanel = inter.CreateChild("finalPanel", RectTransform.Stretch());
        finalPanel.AddComponent(new Image { Color = Theme.Scrim, RaycastTarget = false });
        // Landscape: the final card covers the statement, its review button at its foot, clear of the sheet beside it.
        var finalCard = Ui.Panel(finalPanel, "FinalCard", RectTransform.Box(0.5f, 0.42f, 880, 700)
            .Landscape(RectTransform.At(Theme.Margin, LandscapeTop, QuestionLayout.LandscapeStatementWidth, QuestionLayout.LandscapeFoot - LandscapeTop)), Theme.PanelDark);
        finalCard.RaycastTarget = false;
        finalCard.GameObject.AddComponent(new PopIn());
        Ui.Label(finalCard.GameObject, "FinalText", "", RectTransform.Band(370, 260, 40), Theme.Heading, bold: true, color: Theme.Accent);
        var trophy = Assets.Sprite(scene, "ui_trophy");
        var badge = finalCard.GameObject.CreateChild("FinalBadge", RectTransform.Box(0.5f, 0, 190, 190, 0, 140));
        if (trophy is not null) badge.AddComponent(new Image { Sprite = trophy, PreserveAspect = true, RaycastTarget = false });
        else
        {
            badge.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 95, RaycastTarget = false });
            Ui.Label(badge, "FinalBadgeText", "✓", RectTransform.Stretch(), Theme.Huge, bold: true, color: Theme.TextOnAccent);
        }
        Ui.LocalizedLabel(finalCard.GameObject, "FinalTitle", "training_done", RectTransform.Band(270, 80, 50), Theme.Heading, bold: true);
        // The review of the game, under the final card: R, or a press on it.
        var reviewButton = Ui.LocalizedButton(finalPanel, "bReview", "review_open", RectTransform.Box(0.5f, 0.42f, 560, 130, 0, 480)
            .Landscape(RectTransform.At(Theme.Margin + (QuestionLayout.LandscapeStatementWidth - 560) / 2, LandscapeTop + 690, 560, 120)), ButtonStyle.Secondary, Theme.Body);
        reviewButton.OnClick.AddPersistentListener(training.review);
        reviewButton.Shortcut = Key.R;
        Ui.KeyHint(reviewButton.GameObject, "R");

        // The sheet keeps its top edge and fits what it says.
        var sheet = Ui.Panel(inter, "VerdictSheet", RectTransform.Band(SheetTop, 1920 - SheetTop - 30, 30)
            .Landscape(RectTransform.At(QuestionLayout.LandscapeColumn, LandscapeSheetTop, QuestionLayout.LandscapeColumnWidth, QuestionLayout.LandscapeFoot - LandscapeSheetTop)), Theme.PanelDark);
        sheet.RaycastTarget = false;
        sheet.GameObject.AddComponent(new PopIn());
        var stack = sheet.GameObject.AddComponent(new VerticalLayoutGroup { Spacing = 6, PaddingTop = 18, PaddingBottom = 14, PaddingSide = 40, FitHeight = true });
        _ = stack;
        training.verdict = Ui.Label(sheet.GameObject, "verdict", "", RectTransform.Band(0, 76).Landscape(RectTransform.Band(0, 70)), Theme.Heading, bold: true);
        training.comment = Ui.Label(sheet.GameObject, "comment", "", RectTransform.Band(0, 134).Landscape(RectTransform.Band(0, 120)), Theme.Tiny, color: Theme.Text);
        training.comment.MinSize = 24;
        training.hint = Ui.Label(sheet.GameObject, "hint", "", RectTransform.Band(0, 50).Landscape(RectTransform.Band(0, 44)), Theme.Tiny, color: Theme.TextMuted);
        interButton!.Shortcut = Key.Enter;
        interButton.AltShortcut = Key.Space;
        training.intermition = interButton;
        training.finalPanel = finalPanel;

        training.parts.zoomLayer = Overlays.ZoomLayer(canvas, training.parts.zoomOut);
        training.parts.quit = Overlays.ExitPanel(canvas, "training_quit", training.HelpParar, training.parts.exitPopupOut);

        canvas.AddComponent(training);
    }

    /// <summary>A count pill: a tick or a cross (so the count never relies on colour alone) and the number.</summary>
    private static Text Count(GameObject canvas, string name, string field, string mark, Color tone, float x)
    {
        var pill = Ui.Panel(canvas, name, RectTransform.At(x, 70, 240, 110).Landscape(RectTransform.At(x, 50, 240, 110)), Theme.Panel, 55);
        var icon = pill.GameObject.CreateChild(name + "Mark", RectTransform.Box(0, 0.5f, 80, 80, 55, 0));
        icon.AddComponent(new Image { Color = tone, CornerRadius = 40, RaycastTarget = false });
        Ui.Label(icon, name + "MarkText", mark, RectTransform.Stretch(), Theme.Large, bold: true);
        return Ui.Label(pill.GameObject, field, "0", RectTransform.Stretch(100, 0, 24, 0), Theme.Heading, bold: true);
    }
}
