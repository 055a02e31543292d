using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The card viewer: one question at a time with its right answer marked, and a button to step on; in the
/// landscape design the question on the left, the answers on the right and the button under them.
/// </summary>
public static class CardViewerScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var viewer = new TestCard { parts = { buttonSprite = Assets.Sprite(scene, "ui_answer") ?? Procedural.AnswerFace() }, level = 1 };
        BackButton.Build(scene, canvas, ScreenNames.Start);
        Ui.LocalizedLabel(canvas, "Title", "viewer_title", RectTransform.At(220, 60, 1080 - 440, 130)
            .Landscape(RectTransform.At(220, 60, 1920 - 440, 130)), Theme.Heading, bold: true);

        var q = QuestionLayout.Build(canvas, 230, viewer.parts.buttonSprite);
        // No zoom here, and the picture itself is what shows or hides, so the statement takes the room of
        // a missing picture: the picture replaces its zoomable box as the statement card's first row.
        var panel = q.StatementPanel;
        panel.FindInChildren("PictureBox")!.Destroy();
        var picture = panel.CreateChild("imagem", RectTransform.Band(0, 400));
        viewer.parts.imagem = picture.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        q.Pergunta.GameObject.SetParent(panel, keepWorldPosition: false);
        viewer.parts.pergunta = q.Pergunta;
        viewer.parts.respostas.AddRange(q.Respostas);
        // Nothing is judged here: the answers are for reading, not for pressing.
        foreach (var b in q.Respostas)
        {
            b.Interactable = false;
            b.DisabledTint = Color.White;
        }

        var next = Ui.LocalizedButton(canvas, "bNext", "viewer_next", RectTransform.Band(1730, 150, 160)
            .Landscape(RectTransform.At(QuestionLayout.LandscapeColumn + 120, QuestionLayout.LandscapeAnswersBottom + 30, QuestionLayout.LandscapeColumnWidth - 240, 150)), ButtonStyle.Primary, Theme.Title);
        next.OnClick.AddPersistentListener(viewer.CARD);
        next.Shortcut = Key.Right;
        Ui.KeyHint(next.GameObject, "→");
        viewer.bNext = next;

        canvas.AddComponent(viewer);
    }
}
