using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The review of the last game: a heading with the count right, and a scrolling list of its questions. In
/// landscape each question lies wide, what was asked and answered beside the explanation and the picture.
/// </summary>
public static class ReviewScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var review = new Review();
        // Back is the review's own: it leads where the player came from, and keeps the bank's working copy.
        review.back = Ui.Button(canvas, "bBack", "", RectTransform.At(Theme.Margin, 60, 130, 130), ButtonStyle.Quiet, Theme.Heading);
        if (Assets.Sprite(scene, "ui_back") is Sprite icon)
            review.back.GameObject.CreateChild("Icon", RectTransform.Stretch(30, 30, 30, 30)).AddComponent(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        else review.back.GameObject.FindInChildren("Text")!.GetComponent<Text>()!.Content = "←";
        review.back.Shortcut = Key.Backspace;

        Ui.LocalizedLabel(canvas, "Title", "review_title", RectTransform.Band(60, 130, 220), Theme.Title, bold: true, color: Theme.Accent);
        review.summary = Ui.Label(canvas, "summary", "", RectTransform.Band(200, 80, Theme.Margin).Landscape(RectTransform.Band(190, 66, 230)), Theme.Body, bold: true);

        var scroll = canvas.CreateChild("Scroll", RectTransform.Stretch(Theme.Margin, 300, Theme.Margin, 150)
            .Landscape(RectTransform.Stretch(Theme.Margin, 265, Theme.Margin, 105)));
        scroll.AddComponent(new Image { Color = new Color(0, 0, 0, 0.18f), CornerRadius = 30 });
        scroll.AddComponent(new RectMask());
        var content = scroll.CreateChild("ReviewList", RectTransform.Band(0, 0));
        content.AddComponent(new VerticalLayoutGroup { Spacing = 20, PaddingTop = 0, PaddingBottom = 0, PaddingSide = 0 });
        review.scroll = scroll.AddComponent(new ScrollRect { Content = content });
        ScrollHint.Build(review.scroll, Theme.BackgroundBottom with { A = 0.92f });
        review.content = content;
        review.empty = Ui.LocalizedLabel(scroll, "ReviewEmpty", "review_empty", RectTransform.Stretch(40, 40, 40, 40), Theme.Body, color: Theme.TextMuted).GameObject;
        Ui.LocalizedLabel(canvas, "ReviewKeys", "review_keys", RectTransform.Band(1920 - 130, 90, Theme.Margin).Landscape(RectTransform.Band(1080 - 95, 80, Theme.Margin)), Theme.Small, color: Theme.TextMuted);
        canvas.AddComponent(review);
    }
}
