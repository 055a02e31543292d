using Vantorel.Engine;
using Vantorel.Game.Scripts;

namespace Vantorel.Game.UI;

/// <summary>The round back button in the top-left corner, leading to a named screen.</summary>
public static class BackButton
{
    public static Button Build(Scene scene, GameObject canvas, string target, string name = "bBack")
    {
        var b = Ui.Button(canvas, name, "", RectTransform.At(Theme.Margin, 60, 130, 130), ButtonStyle.Quiet, Theme.Heading);
        var icon = Assets.Sprite(scene, "ui_back");
        var label = b.gameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        if (icon is not null)
            b.gameObject.CreateChild("Icon", RectTransform.Stretch(30, 30, 30, 30)).AddComponent(new Image { sprite = icon, preserveAspect = true, raycastTarget = false });
        else label.text = "←";
        b.gameObject.AddComponent(new SceneButton { BotaoBack = b, nomeCena = target });
        b.shortcut = Key.Backspace;
        return b;
    }
}
