/*
 * Builds a row whose background image is the Toggle's target and whose inner check mark is its
 * Graphic, with the same parts rounded into circles for a radio choice.
 */
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>A full-width choice row: a check box, a title and an optional line under it.</summary>
public static class ToggleRow
{
    public static Toggle Build(GameObject parent, string name, string label, RectTransform at, string? detailKey = null, bool localized = false, bool radio = false)
    {
        var o = parent.CreateChild(name, at);
        var bg = o.AddComponent(new Image { Color = Theme.PanelDark, CornerRadius = 30, OutlineWidth = 3, OutlineColor = Theme.PanelOutline, Shadow = 6 });
        bool twoLines = detailKey is not null;
        // For a localized row, label is a key, not text: the title starts empty and is filled when
        // the screen starts. A detail line raises the last inset from 8 to 70 to make room.
        var title = Ui.Label(o, "Text", localized ? "" : label, RectTransform.Stretch(140, twoLines ? 14 : 8, 30, twoLines ? 70 : 8), Theme.Large, bold: true,
            color: Options.Off, align: TextAnchor.MiddleLeft);
        if (localized) title.Localized(label);
        var box = o.CreateChild("Box", RectTransform.Box(0, 0.5f, 76, 76, 70, 0));
        box.AddComponent(new Image { Color = Theme.BackgroundTop, CornerRadius = radio ? 38 : 18, OutlineWidth = 4, OutlineColor = Theme.TextMuted, RaycastTarget = false });
        var check = box.CreateChild("Check", RectTransform.Stretch(14, 14, 14, 14));
        // The inset of 14 leaves 76 - 28 = 48, so radius 24 gives a round dot inside the round box
        // of radius 38.
        var checkImg = check.AddComponent(new Image { Color = Theme.Accent, CornerRadius = radio ? 24 : 10, RaycastTarget = false });
        Ui.Label(check, "CheckMark", radio ? "" : "✓", RectTransform.Stretch(), Theme.Body, bold: true, color: Theme.TextOnAccent);
        check.SetActive(false);
        // detailKey is looked up as a localization key even when localized is false.
        if (detailKey is not null)
            Ui.LocalizedLabel(o, "Detail", detailKey, RectTransform.Stretch(140, 100, 30, 14), Theme.Small, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        var t = o.AddComponent(new Toggle { TargetGraphic = bg, Graphic = checkImg });
        return t;
    }

    private static class Options
    {
        public static readonly Color Off = Theme.ToggleOff;
    }
}
