using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Group selection: a scrolling list of group toggles, the question count, and the way on. In landscape the
/// heading reads from the left beside the import button, the groups fill two columns row by row (all eight
/// shipped ones in sight, Tab still taking them in order), and the count and Next share the foot.
/// </summary>
public static class GruposScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var options = new Options();
        BackButton.Build(scene, canvas, ScreenNames.Start);
        options.tSound = SoundToggle.Build(scene, canvas);
        options.tSound.OnValueChanged.AddPersistentListener(_ => options.optionSound());
        options.tSound.GameObject.Placement.Landscape(RectTransform.At(1920 - Theme.Margin - 130, 60, 130, 130));
        LandscapeAlignment.Give(Ui.LocalizedLabel(canvas, "Title", "groups_title",
            RectTransform.Band(220, 120, Theme.Margin).Landscape(RectTransform.At(230, 50, 880, 120)), Theme.Title, bold: true), TextAnchor.MiddleLeft);
        LandscapeAlignment.Give(Ui.LocalizedLabel(canvas, "Subtitle", "groups_subtitle",
            RectTransform.Band(340, 80, Theme.Margin).Landscape(RectTransform.At(230, 182, 1500, 60)), Theme.Body, color: Theme.TextMuted), TextAnchor.MiddleLeft);

        // The list scrolls when the groups do not fit; the template row stays hidden outside it.
        var scroll = canvas.CreateChild("Scroll", RectTransform.Stretch(Theme.Margin, 450, Theme.Margin, 430)
            .Landscape(RectTransform.Stretch(Theme.Margin, 262, Theme.Margin, 200)));
        scroll.AddComponent(new Image { Color = new Color(0, 0, 0, 0.18f), CornerRadius = 30 });
        scroll.AddComponent(new RectMask());
        var content = scroll.CreateChild("gPanel", RectTransform.Band(0, 0));
        content.AddComponent(new VerticalLayoutGroup { Spacing = 18, PaddingTop = 20, PaddingBottom = 20, PaddingSide = 20, LandscapeColumns = 2 });
        var scrollRect = scroll.AddComponent(new ScrollRect { Content = content });
        // However many groups there are, the list shows that it scrolls and how far.
        ScrollHint.Build(scrollRect, Theme.BackgroundBottom with { A = 0.92f });
        options.gPanel = content;
        options.toggle = ToggleRow.Build(canvas, "toggle", "", RectTransform.Band(0, 130));
        options.toggle.GameObject.SetActive(false);

        options.count = LandscapeAlignment.Give(Ui.Label(canvas, "count", "",
            RectTransform.Band(1520, 90, Theme.Margin).Landscape(RectTransform.At(Theme.Margin, 930, 1080, 100)), Theme.Body, color: Theme.TextMuted), TextAnchor.MiddleLeft);
        options.bNext = Ui.LocalizedButton(canvas, "bNext", "groups_next",
            RectTransform.Band(1640, 180, 160).Landscape(RectTransform.At(1920 - Theme.Margin - 640, 910, 640, 140)), ButtonStyle.Primary, Theme.Title);
        options.bNext.OnClick.AddPersistentListener(options.next);
        // The gold is the picture's own, so the dimming tint of an empty selection greys it.
        var nextImage = options.bNext.GetComponent<Image>()!;
        nextImage.Sprite = Procedural.GoldButton();
        nextImage.Color = Color.White;
        PackPanels.Build(canvas, options);
        canvas.AddComponent(options);
    }
}
