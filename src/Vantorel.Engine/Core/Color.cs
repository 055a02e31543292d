/*
 * Holds an immutable colour value with its arithmetic: building from channels or hex, tinting,
 * blending, and a contrast ratio computed from luminance; nothing here clamps components to 0-1.
 */
namespace Vantorel.Engine;

/// <summary>A colour of four single-precision components, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>A colour from 0-255 channels, as designers write them.</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        int v = Convert.ToInt32(hex, 16);
        // Eight digits read as RRGGBBAA, so FF000080 is red at alpha 128/255; the parsed int is
        // negative there, and the masks drop the sign bits that the shifts bring in.
        return hex.Length == 8
            ? Rgb((v >> 24) & 255, (v >> 16) & 255, (v >> 8) & 255, v & 255)
            : Rgb((v >> 16) & 255, (v >> 8) & 255, v & 255);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Component-wise product: a tint applied over a base colour.</summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>
    /// t is not clamped: 0 gives x, 1 gives y, and values outside that range extrapolate.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    /// <summary>Relative luminance (WCAG 2), for contrast checks.</summary>
    public double Luminance()
    {
        static double Lin(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(R) + 0.7152 * Lin(G) + 0.0722 * Lin(B);
    }

    public static double Contrast(Color x, Color y)
    {
        double l1 = x.Luminance(), l2 = y.Luminance();
        // The larger luminance goes on top, so argument order is irrelevant; 0.05 keeps black from
        // dividing by zero, and white against black gives 1.05 / 0.05 = 21.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
