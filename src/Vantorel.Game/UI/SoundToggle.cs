/*
 * Stacks a lit disc carrying its own speaker icon over the struck-through one, and hands that disc
 * to the Toggle as the Graphic that marks the on state.
 */
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>The sound switch in the top-right corner: a speaker that is struck through when off.</summary>
public static class SoundToggle
{
    public static Toggle Build(Scene scene, GameObject canvas)
    {
        // With a margin of 60, x is 1080 - 60 - 130 = 890, which puts the right edge at 1020; the
        // radius of 65 is half the side and makes a circle.
        var o = canvas.CreateChild("tSound", RectTransform.At(1080 - Theme.Margin - 130, 60, 130, 130));
        var bg = o.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 65, OutlineWidth = 3, OutlineColor = Theme.PanelOutline });
        Icon(scene, o, "SoundOff", "ui_sound_off", "♪̸");
        var on = o.CreateChild("SoundOn", RectTransform.Stretch());
        var onImg = on.AddComponent(new Image { Color = Theme.Secondary, CornerRadius = 65, RaycastTarget = false });
        Icon(scene, on, "SoundOnIcon", "ui_sound_on", "♪");
        var t = o.AddComponent(new Toggle { TargetGraphic = bg, Graphic = onImg, Shortcut = Key.M });
        Ui.KeyHint(o, "M", 1, 1);
        return t;
    }

    private static void Icon(Scene scene, GameObject parent, string name, string picture, string fallback)
    {
        // When no sprite comes back, the fallback character is drawn as text instead.
        var sprite = Assets.Sprite(scene, picture);
        var icon = parent.CreateChild(name, RectTransform.Stretch(28, 28, 28, 28));
        if (sprite is not null) icon.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
        else Ui.Label(icon, name + "Text", fallback, RectTransform.Stretch(), Theme.Heading, bold: true);
    }
}
