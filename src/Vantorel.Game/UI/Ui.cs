using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>Builders for the themed controls every screen design uses.</summary>
public static class Ui
{
    /// <summary>The screen's backdrop: a full-canvas root named "Canvas" with the night-blue gradient.</summary>
    public static GameObject Canvas(Scene scene, bool escape = true)
    {
        var root = scene.CreateRoot("Canvas");
        if (escape)
        {
            // Escape leads home (or quits from home); the developer snapshot stays off unless set.
            scene.CreateRoot("Navigation", RectTransform.Stretch()).AddComponent(new Scripts.Exit());
            root.AddComponent(new Scripts.Snapshot());
        }
        var bg = root.AddComponent(new Image { Color = Theme.BackgroundTop, GradientBottom = Theme.BackgroundBottom, RaycastTarget = false });
        _ = bg;
        // Soft glow discs give the stage some depth without pictures.
        var glow = root.CreateChild("Glow", RectTransform.Box(0.85f, 0.08f, 900, 900));
        glow.AddComponent(new Image { Color = new Color(0.35f, 0.5f, 1f, 0.08f), CornerRadius = 450, RaycastTarget = false });
        var glow2 = root.CreateChild("Glow2", RectTransform.Box(0.1f, 0.95f, 1100, 1100));
        glow2.AddComponent(new Image { Color = new Color(0.96f, 0.72f, 0.18f, 0.05f), CornerRadius = 550, RaycastTarget = false });
        return root;
    }

    public static Text Label(GameObject parent, string name, string text, RectTransform at, float size = Theme.Body,
        bool bold = false, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = parent.CreateChild(name, at);
        return o.AddComponent(new Text { Content = text, FontSize = size, Bold = bold, Color = color ?? Theme.Text, Alignment = align, MinSize = Math.Min(size, 24f) });
    }

    public static Image Panel(GameObject parent, string name, RectTransform at, Color? color = null, float radius = Theme.Radius, bool outline = true)
    {
        var o = parent.CreateChild(name, at);
        return o.AddComponent(new Image
        {
            Color = color ?? Theme.Panel, CornerRadius = radius,
            OutlineWidth = outline ? 3 : 0, OutlineColor = Theme.PanelOutline, Shadow = 10,
        });
    }

    public static (Color fill, Color text, Color? outline) Look(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Accent, Theme.TextOnAccent, null),
        ButtonStyle.Secondary => (Theme.Secondary, Theme.Text, Theme.PanelOutline),
        ButtonStyle.Danger => (Theme.Danger, Theme.Text, null),
        _ => (Theme.PanelLight, Theme.Text, Theme.PanelOutline),
    };

    /// <summary>A rounded button with a label child named "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, RectTransform at,
        ButtonStyle style = ButtonStyle.Primary, float size = Theme.Large)
    {
        var o = parent.CreateChild(name, at);
        var (fill, text, outline) = Look(style);
        var img = o.AddComponent(new Image
        {
            Color = fill, CornerRadius = Theme.Radius, Shadow = 8,
            OutlineWidth = outline is null ? 0 : 3, OutlineColor = outline ?? Color.Clear,
        });
        var b = o.AddComponent(new Button { TargetGraphic = img });
        Label(o, "Text", label, RectTransform.Stretch(24, 8, 24, 8), size, bold: true, color: text);
        return b;
    }

    /// <summary>Makes a label show the text of a key of the localization file when its screen starts.</summary>
    public static Text Localized(this Text label, string key)
    {
        label.GameObject.AddComponent(new Scripts.Localization.LocalizedText { key = key });
        return label;
    }

    /// <summary>A localized label.</summary>
    public static Text LocalizedLabel(GameObject parent, string name, string key, RectTransform at, float size = Theme.Body,
        bool bold = false, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(parent, name, "", at, size, bold, color, align).Localized(key);

    /// <summary>A button with a localized label.</summary>
    public static Button LocalizedButton(GameObject parent, string name, string key, RectTransform at,
        ButtonStyle style = ButtonStyle.Primary, float size = Theme.Large)
    {
        var b = Button(parent, name, "", at, style, size);
        b.GameObject.FindInChildren("Text")!.GetComponent<Text>()!.Localized(key);
        return b;
    }

    /// <summary>How long a layer that closes on a press ignores presses after it opens: the rest of a double click.</summary>
    public const float LayerSettleSeconds = 0.3f;

    /// <summary>
    /// A full-screen layer that dims the screen and catches every press. A pressable one closes on a press,
    /// but not on one that began before it opened or came within <see cref="LayerSettleSeconds"/> of it.
    /// </summary>
    public static GameObject Layer(GameObject parent, string name, bool pressable, out Button? button, Color? scrim = null)
    {
        var o = parent.CreateChild(name, RectTransform.Stretch());
        o.AddComponent(new Image { Color = scrim ?? Theme.Scrim });
        button = pressable ? o.AddComponent(new Button { HighlightedTint = Color.White, PressedTint = Color.White, SettleSeconds = LayerSettleSeconds }) : null;
        return o;
    }

    /// <summary>A key hint such as "[S]" in the corner of a control, for keyboard players.</summary>
    public static Text KeyHint(GameObject parent, string key, float x = 1f, float y = 0f)
    {
        var box = parent.CreateChild("Key", RectTransform.Box(x, y, 64, 52, x >= 1 ? -42 : 42, y <= 0 ? 32 : -32));
        box.AddComponent(new Image { Color = new Color(0.02f, 0.04f, 0.1f, 0.55f), CornerRadius = 14, RaycastTarget = false });
        return Label(box, "KeyText", key, RectTransform.Stretch(), Theme.Tiny, bold: true, color: Theme.Text);
    }

    /// <summary>The screen's heading band at the top.</summary>
    public static Text Heading(GameObject canvas, string text, string name = "Title") =>
        Label(canvas, name, text, RectTransform.Band(90, 140, Theme.Margin), Theme.Title, bold: true);
}
