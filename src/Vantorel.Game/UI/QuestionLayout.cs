using Vantorel.Engine;
using Vantorel.Game.Scripts;

namespace Vantorel.Game.UI;

/// <summary>
/// The statement card and the 2 × 2 answer grid shared by the quiz, the training game and the card viewer:
/// one above the other in the portrait design, side by side in the landscape one (the statement and its
/// picture on the left, the answers on the right, with room under them for the screen's own controls).
/// </summary>
public sealed class QuestionLayout
{
    public required Text Pergunta { get; init; }
    public required Image Imagem { get; init; }
    public required Button ZoomButton { get; init; }
    public required List<Button> Respostas { get; init; }

    /// <summary>Hands the statement, the picture and the answers to a played game: answers on 1 to 4 and A to D, the picture zooming.</summary>
    public void HandTo(QuestionParts parts, Action zoom)
    {
        parts.pergunta = Pergunta;
        parts.imagem = Imagem;
        parts.zoomButton = ZoomButton;
        ZoomButton.OnClick.AddPersistentListener(zoom);
        parts.respostas.AddRange(Respostas);
        for (int k = 0; k < 4; k++)
        {
            Respostas[k].Shortcut = Key.D1 + k;
            Respostas[k].AltShortcut = Key.A + k;
        }
    }
    public required GameObject StatementPanel { get; init; }

    public const float AnswersTop = 1030f;
    public const float AnswerWidth = 468f;
    public const float AnswerHeight = 318f;
    public const float Gap = 24f;

    // The landscape design: the statement fills the left column down to the foot; the answers, as wide as in
    // the portrait design, fill the right column from the same top.
    public const float LandscapeTop = 220f;
    public const float LandscapeAnswersBottom = 860f;
    public const float LandscapeFoot = 1040f;
    public const float LandscapeStatementWidth = 800f;
    /// <summary>The right column's left edge: the answers and whatever a screen puts under them.</summary>
    public const float LandscapeColumn = Theme.Margin + LandscapeStatementWidth + 40f;
    public const float LandscapeColumnWidth = 2 * AnswerWidth + Gap;

    /// <summary>What a game that is played gives its answers: the two sounds, the answer face and the three verdict colours.</summary>
    public static void Dress(Scene scene, QuestionParts parts)
    {
        parts.failure = Assets.Sound(scene, "failure");
        parts.success = Assets.Sound(scene, "success");
        parts.buttonSprite = Assets.Sprite(scene, "ui_answer") ?? Procedural.AnswerFace();
        parts.main = Theme.Neutral;
        parts.red = Theme.VerdictRed;
        parts.green = Theme.VerdictGreen;
    }

    /// <summary>
    /// Builds the statement from <paramref name="top"/> down to the answers, then the four answers; in the
    /// landscape design the statement and the answers start at <paramref name="landscapeTop"/> and the answers
    /// end at <paramref name="landscapeAnswersBottom"/>.
    /// </summary>
    public static QuestionLayout Build(GameObject canvas, float top, Sprite? buttonSprite, bool letters = true, float answersTop = AnswersTop,
        float landscapeTop = LandscapeTop, float landscapeAnswersBottom = LandscapeAnswersBottom)
    {
        var panel = Ui.Panel(canvas, "StatementPanel", RectTransform.Band(top, answersTop - top - 40, Theme.Margin)
            .Landscape(RectTransform.At(Theme.Margin, landscapeTop, LandscapeStatementWidth, LandscapeFoot - landscapeTop)), Theme.Panel);
        var stack = panel.GameObject.AddComponent(new VerticalLayoutGroup { Spacing = 12, PaddingTop = 28, PaddingBottom = 28, PaddingSide = 36, FitHeight = false, ExpandLast = true });
        _ = stack;

        // The picture's container is shown only for questions with a picture; the statement takes the rest.
        var pictureBox = panel.GameObject.CreateChild("PictureBox", RectTransform.Band(0, 400));
        var zoomArea = pictureBox.AddComponent(new Image { DrawPanel = false });
        var zoom = pictureBox.AddComponent(new Button { TargetGraphic = zoomArea, HighlightedTint = Color.White });
        var imagem = pictureBox.CreateChild("imagem", RectTransform.Stretch()).AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var magnifier = pictureBox.CreateChild("ZoomHint", RectTransform.Box(1, 1, 72, 72, -40, -40));
        magnifier.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f), CornerRadius = 36, RaycastTarget = false });
        Ui.Label(magnifier, "ZoomHintText", "+", RectTransform.Stretch(), Theme.Large, bold: true);

        var pergunta = Ui.Label(panel.GameObject, "pergunta", "", RectTransform.Band(0, 200), 58, bold: true);
        pergunta.MinSize = 30;

        var respostas = new List<Button>(4);
        float landscapeHeight = (landscapeAnswersBottom - landscapeTop - Gap) / 2;
        for (int k = 0; k < 4; k++)
        {
            int col = k % 2, row = k / 2;
            float x = Theme.Margin + col * (AnswerWidth + Gap);
            float y = answersTop + row * (AnswerHeight + Gap);
            // The holder's own image is the answer frame: a rim around the button that carries the verdict colour.
            var holder = canvas.CreateChild("Holder" + k, RectTransform.At(x, y, AnswerWidth, AnswerHeight)
                .Landscape(RectTransform.At(LandscapeColumn + col * (AnswerWidth + Gap), landscapeTop + row * (landscapeHeight + Gap), AnswerWidth, landscapeHeight)));
            holder.AddComponent(new Image { Color = Color.White, CornerRadius = 40, Shadow = 10, RaycastTarget = false });
            holder.AddComponent(new Pulse());
            var bo = holder.CreateChild("respostas" + k, RectTransform.Stretch(8, 8, 8, 8));
            var img = bo.AddComponent(new Image { Sprite = buttonSprite, Color = Color.White, CornerRadius = 34 });
            var b = bo.AddComponent(new Button { TargetGraphic = img });
            var label = Ui.Label(bo, "Text", "", RectTransform.Stretch(30, 60, 30, 24), 46, bold: true, color: Theme.AnswerText);
            label.MinSize = 26;
            respostas.Add(b);
            if (letters)
            {
                // The letter names the place on the screen, which is also the key that answers it.
                var badge = holder.CreateChild("Letter", RectTransform.Box(0, 0, 64, 64, 46, 46));
                badge.AddComponent(new Image { Color = Theme.BackgroundTop, CornerRadius = 32, RaycastTarget = false });
                Ui.Label(badge, "LetterText", ((char)('A' + k)).ToString(), RectTransform.Stretch(), Theme.Small, bold: true, color: Theme.Accent);
            }
            var tick = holder.CreateChild("Tick", RectTransform.Box(1, 0, 76, 76, -48, 48));
            tick.AddComponent(new Image { Color = Theme.Tick, CornerRadius = 38, RaycastTarget = false });
            Ui.Label(tick, "TickText", "✓", RectTransform.Stretch(), Theme.Large, bold: true);
            tick.SetActive(false);
            var cross = holder.CreateChild("Cross", RectTransform.Box(1, 0, 76, 76, -48, 48));
            cross.AddComponent(new Image { Color = Theme.Cross, CornerRadius = 38, RaycastTarget = false });
            Ui.Label(cross, "CrossText", "✗", RectTransform.Stretch(), Theme.Large, bold: true);
            cross.SetActive(false);
        }
        return new QuestionLayout { Pergunta = pergunta, Imagem = imagem, ZoomButton = zoom, Respostas = respostas, StatementPanel = panel.GameObject };
    }
}
