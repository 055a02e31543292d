using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// First screen: the game's name and the languages, each in its own words. Tall, they stand in a column
/// under the title; wide, the title and the invitation take the left half and the languages the right,
/// where the start screen's menu then stands.
/// </summary>
public static class PreLoadScreen
{
    public static void Build(Scene scene)
    {
        // The one localization manager of the run lives on from here.
        scene.CreateRoot("LocalizationManager", RectTransform.Stretch()).AddComponent(new LocalizationManager());

        var canvas = Ui.Canvas(scene, escape: false);
        var start = canvas.AddComponent(new StartScreen());
        var title = canvas.CreateChild("Title", RectTransform.Band(170, 440, 40).Landscape(RectTransform.At(100, 230, 820, 361)));
        title.AddComponent(new Image { Sprite = Assets.Sprite(scene, "ui_title_EN"), PreserveAspect = true, RaycastTarget = false, DrawPanel = false });
        if (title.GetComponent<Image>()!.Sprite is null)
            Ui.Label(title, "TitleText", "Vantorel", RectTransform.Stretch(), Theme.Huge, bold: true, color: Theme.Accent);

        // The invitation in all four languages, since none is chosen yet.
        Ui.Label(canvas, "Choose", string.Join("  ·  ", LanguageList.All.Select(l => l.Welcome)), RectTransform.Band(660, 150, 80).Landscape(RectTransform.At(120, 630, 780, 150)), Theme.Small, color: Theme.TextMuted);

        float y = 860, wideY = 150;
        foreach (var (code, name, _, tag, _) in LanguageList.All)
        {
            var b = Ui.Button(canvas, "b" + code, name, RectTransform.Band(y, 170, 140).Landscape(RectTransform.At(1000, wideY, 820, 170)), ButtonStyle.Secondary, Theme.Heading);
            b.OnClick.AddPersistentListener(() => start.button(code));
            var label = b.GameObject.FindInChildren("Text")!;
            label.Rect = RectTransform.Stretch(200, 8, 40, 8);
            label.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
            var emblem = b.GameObject.CreateChild("Emblem", RectTransform.Box(0, 0.5f, 124, 124, 100, 0));
            var sprite = Assets.Sprite(scene, "ui_lang_" + code);
            emblem.AddComponent(new Image { Sprite = sprite, Color = Color.White, CornerRadius = 62, RaycastTarget = false, DrawPanel = sprite is not null });
            if (sprite is null) Ui.Label(emblem, "Code", tag, RectTransform.Stretch(), Theme.Body, bold: true, color: Theme.Accent);
            y += 210;
            wideY += 210;
        }
    }
}
