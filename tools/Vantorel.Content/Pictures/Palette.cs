using Raylib_cs;

namespace Vantorel.Content.Pictures;

/// <summary>The colours the pictures share. The game shows them on a dark blue background, so everything
/// either sits on a light card or carries its own dark outline.</summary>
public static class Palette
{
    public static Color Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Ink = Hex(0x2B2D42);
    public static readonly Color SoftInk = Hex(0x8D99AE);
    public static readonly Color Card = Hex(0xF7F4EC);
    public static readonly Color CardEdge = Hex(0xD9D2BF);
    public static readonly Color Paper = Hex(0xFFFDF7);
    public static readonly Color Grid = Hex(0xE3DDCD);

    public static readonly Color Coral = Hex(0xFF6B6B);
    public static readonly Color Amber = Hex(0xFFB703);
    public static readonly Color Teal = Hex(0x2EC4B6);
    public static readonly Color Sky = Hex(0x4D96FF);
    public static readonly Color Violet = Hex(0x9B5DE5);
    public static readonly Color Leaf = Hex(0x52B788);
    public static readonly Color Tangerine = Hex(0xF77F00);
    public static readonly Color Rose = Hex(0xF15BB5);
    public static readonly Color Signal = Hex(0xE63946);

    /// <summary>A darker shade of a colour, for outlines that belong to their fill.</summary>
    public static Color Darker(Color c, float amount = 0.4f) =>
        new((byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    public static Color Mix(Color a, Color b, float t) =>
        new((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
}
