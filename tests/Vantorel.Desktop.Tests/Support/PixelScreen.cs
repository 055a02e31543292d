/*
 * Builds the scene that the pixel and input tests look at, laid out in canvas units that come out
 * halved in a 540 × 960 window. BuildList registers Build under a name, and Build creates the
 * shapes and wires their buttons. Presses show up in two static counters that Build does not
 * reset, so a test compares with a value read beforehand. The tests repeat these positions as
 * numbers, so moving a shape means changing them too.
 */
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests.Support;

/// <summary>A screen of known shapes at known places and in known colours, for pixel checks.</summary>
public static class PixelScreen
{
    public static readonly Color Background = Color.Rgb(32, 48, 64);
    public static readonly Color Red = Color.Rgb(230, 40, 40);
    public static readonly Color Green = Color.Rgb(40, 200, 80);
    public static readonly Color Yellow = Color.Rgb(250, 220, 0);
    public static readonly Color Blue = Color.Rgb(30, 60, 220);
    public static readonly Color Magenta = Color.Rgb(255, 0, 255);
    public static readonly Color Cyan = Color.Rgb(0, 255, 255);

    /// <summary>Presses of the square panel's button since the screen was built.</summary>
    public static int Clicks;
    /// <summary>Presses that closed the full-screen layer.</summary>
    public static int LayerCloses;

    public static SceneRegistry BuildList() => new SceneRegistry().Add("Pixels", Build);

    private static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Canvas");
        root.AddComponent(new Image { Color = Background, RaycastTarget = false });

        // The second rectangle applies in the landscape layout: its centre (1600, 750) lands at
        // window (1066, 500) in a 1280 × 720 window, at two thirds scale.
        var button = root.CreateChild("Button", RectTransform.At(100, 200, 400, 300).Landscape(RectTransform.At(1400, 600, 400, 300)));
        var look = button.AddComponent(new Image { Color = Red });
        // Looks that leave the colour as designed, so the pointer over it does not change its pixels.
        var b = button.AddComponent(new Button { TargetGraphic = look, HighlightedTint = Color.White, PressedTint = Color.White });
        b.OnClick.AddPersistentListener(() => Clicks++);

        var rounded = root.CreateChild("Rounded", RectTransform.At(600, 200, 400, 300));
        rounded.AddComponent(new Image { Color = Green, CornerRadius = 80 });

        var label = root.CreateChild("Label", RectTransform.At(100, 600, 880, 200));
        label.AddComponent(new Text { Content = "<b>MMMM</b>", FontSize = 120, Color = Color.White, Alignment = TextAnchor.MiddleLeft });

        var ring = root.CreateChild("Ring", RectTransform.At(340, 1000, 400, 400));
        // A quarter of a band between radii 160 and 200 around (540, 1200), so only the upper
        // right is drawn.
        ring.AddComponent(new Image { Color = Yellow, FillMethod = FillMethod.Radial360, FillAmount = 0.25f, RingThickness = 40 });

        var mask = root.CreateChild("Mask", RectTransform.At(100, 1500, 300, 200));
        mask.AddComponent<RectMask>();
        // The child spans canvas x 0 to 600 but its mask only 100 to 400, so blue at x 50 would
        // mean the clipping failed.
        var wide = mask.CreateChild("Wide", RectTransform.At(-100, 0, 600, 200));
        wide.AddComponent(new Image { Color = Blue });

        // A 4 × 2 picture: its left half magenta, its right half cyan.
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                var c = x < 2 ? Magenta : Cyan;
                // Four bytes a pixel, row by row: x 2, y 1 starts at (4 + 2) * 4 = 24.
                int i = (y * 4 + x) * 4;
                // The cast truncates, which loses nothing here because both colours have only 0
                // and 1 as channels.
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        var texture = new Texture2D("halves", 4, 2) { Pixels = px };

        var field = root.CreateChild("Field", RectTransform.At(100, 1740, 600, 120));
        field.AddComponent(new Image { Color = Background });
        var typed = field.CreateChild("FieldText", RectTransform.Stretch(10, 10, 10, 10))
            .AddComponent(new Text { FontSize = 80, Color = Color.White, Alignment = TextAnchor.MiddleLeft, BestFit = false });
        field.AddComponent(new InputField { TextComponent = typed, HighlightedTint = Color.White, PressedTint = Color.White });
        var picture = root.CreateChild("Picture", RectTransform.At(600, 1500, 400, 200));
        picture.AddComponent(new Image { Sprite = Sprite.Create(texture) });

        // A button in the free corner (and its key O) opens a full-screen layer that closes on a press once settled.
        GameObject layer = null!;
        var opener = root.CreateChild("Opener", RectTransform.At(780, 1740, 260, 150));
        opener.AddComponent(new Image { Color = Background });
        var open = opener.AddComponent(new Button { Shortcut = Key.O, HighlightedTint = Color.White, PressedTint = Color.White });
        // The lambda captures the variable, not its present null, so by the time of a press it
        // sees the layer assigned below.
        open.OnClick.AddPersistentListener(() => layer.SetActive(true));
        layer = root.CreateChild("Layer", RectTransform.Stretch());
        // Half black over the background (32, 48, 64) gives (16, 24, 32).
        layer.AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f) });
        var close = layer.AddComponent(new Button { SettleSeconds = 0.3f, HighlightedTint = Color.White, PressedTint = Color.White });
        close.OnClick.AddPersistentListener(() => { LayerCloses++; layer.SetActive(false); });
        // Starts closed, or it would cover the other controls and take their presses.
        layer.SetActive(false);
    }
}
