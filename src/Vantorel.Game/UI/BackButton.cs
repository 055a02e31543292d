/*
 * Builds a button on the given canvas that a press or Backspace triggers, and attaches a
 * SceneButton holding the button and the target screen's name.
 */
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
        // Relies on Ui.Button creating a child named "Text"; it starts empty and gets the arrow
        // only when the picture fails to load.
        var label = b.GameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        if (icon is not null)
            b.GameObject.CreateChild("Icon", RectTransform.Stretch(30, 30, 30, 30)).AddComponent(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        else label.Content = "←";
        b.GameObject.AddComponent(new SceneButton { BotaoBack = b, nomeCena = target });
        b.Shortcut = Key.Backspace;
        return b;
    }
}
