using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>The statement card and the 2 × 2 answer grid shared by the quiz, the training game and the card viewer.</summary>
public sealed class QuestionLayout
{
    public required Text pergunta { get; init; }
    public required Image imagem { get; init; }
    public required Button zoomButton { get; init; }
    public required List<Button> respostas { get; init; }
    public required GameObject statementPanel { get; init; }

    public const float AnswersTop = 1030f;
    public const float AnswerWidth = 468f;
    public const float AnswerHeight = 318f;
    public const float Gap = 24f;

    /// <summary>Builds the statement from <paramref name="top"/> down to the answers, then the four answers.</summary>
    public static QuestionLayout Build(GameObject canvas, float top, Sprite? buttonSprite, bool letters = true, float answersTop = AnswersTop)
    {
        var panel = Ui.Panel(canvas, "StatementPanel", RectTransform.Band(top, answersTop - top - 40, Theme.Margin), Theme.Panel);
        var stack = panel.gameObject.AddComponent(new VerticalLayoutGroup { spacing = 12, paddingTop = 28, paddingBottom = 28, paddingSide = 36, fitHeight = false, expandLast = true });
        _ = stack;

        // The picture's container is shown only for questions with a picture; the statement takes the rest.
        var pictureBox = panel.gameObject.CreateChild("PictureBox", RectTransform.Band(0, 400));
        var zoomArea = pictureBox.AddComponent(new Image { drawPanel = false });
        var zoom = pictureBox.AddComponent(new Button { targetGraphic = zoomArea, highlightedTint = Color.white });
        var imagem = pictureBox.CreateChild("imagem", RectTransform.Stretch()).AddComponent(new Image { preserveAspect = true, raycastTarget = false });
        var magnifier = pictureBox.CreateChild("ZoomHint", RectTransform.Box(1, 1, 72, 72, -40, -40));
        magnifier.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f), cornerRadius = 36, raycastTarget = false });
        Ui.Label(magnifier, "ZoomHintText", "+", RectTransform.Stretch(), Theme.Large, bold: true);

        var pergunta = Ui.Label(panel.gameObject, "pergunta", "", RectTransform.Band(0, 200), 58, bold: true);
        pergunta.minSize = 30;

        var respostas = new List<Button>(4);
        for (int k = 0; k < 4; k++)
        {
            int col = k % 2, row = k / 2;
            float x = Theme.Margin + col * (AnswerWidth + Gap);
            float y = answersTop + row * (AnswerHeight + Gap);
            // The holder's own image is the answer frame: a rim around the button that carries the verdict colour.
            var holder = canvas.CreateChild("Holder" + k, RectTransform.At(x, y, AnswerWidth, AnswerHeight));
            holder.AddComponent(new Image { color = Color.white, cornerRadius = 40, shadow = 10, raycastTarget = false });
            holder.AddComponent(new Pulse());
            var bo = holder.CreateChild("respostas" + k, RectTransform.Stretch(8, 8, 8, 8));
            var img = bo.AddComponent(new Image { sprite = buttonSprite, color = Color.white, cornerRadius = 34 });
            var b = bo.AddComponent(new Button { targetGraphic = img });
            var label = Ui.Label(bo, "Text", "", RectTransform.Stretch(30, 60, 30, 24), 46, bold: true, color: Theme.AnswerText);
            label.minSize = 26;
            respostas.Add(b);
            if (letters)
            {
                // The letter names the place on the screen, which is also the key that answers it.
                var badge = holder.CreateChild("Letter", RectTransform.Box(0, 0, 64, 64, 46, 46));
                badge.AddComponent(new Image { color = Theme.BackgroundTop, cornerRadius = 32, raycastTarget = false });
                Ui.Label(badge, "LetterText", ((char)('A' + k)).ToString(), RectTransform.Stretch(), Theme.Small, bold: true, color: Theme.Accent);
            }
            var tick = holder.CreateChild("Tick", RectTransform.Box(1, 0, 76, 76, -48, 48));
            tick.AddComponent(new Image { color = Theme.Tick, cornerRadius = 38, raycastTarget = false });
            Ui.Label(tick, "TickText", "✓", RectTransform.Stretch(), Theme.Large, bold: true);
            tick.SetActive(false);
            var cross = holder.CreateChild("Cross", RectTransform.Box(1, 0, 76, 76, -48, 48));
            cross.AddComponent(new Image { color = Theme.Cross, cornerRadius = 38, raycastTarget = false });
            Ui.Label(cross, "CrossText", "✗", RectTransform.Stretch(), Theme.Large, bold: true);
            cross.SetActive(false);
        }
        return new QuestionLayout { pergunta = pergunta, imagem = imagem, zoomButton = zoom, respostas = respostas, statementPanel = panel.gameObject };
    }
}
