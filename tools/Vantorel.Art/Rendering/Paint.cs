using System.Numerics;

namespace Vantorel.Art.Rendering;

/// <summary>The colour at a point, straight (not premultiplied) sRGB with alpha, each channel in 0..1.</summary>
public delegate Vector4 Paint(Vector2 p);

public static class Colours
{
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Vector4 WithAlpha(this Vector4 c, float alpha) => c with { W = alpha };

    /// <summary>The colour scaled towards black (<paramref name="f"/> below 1) or towards white (above 1).</summary>
    public static Vector4 Shade(this Vector4 c, float f)
    {
        var rgb = new Vector3(c.X, c.Y, c.Z);
        rgb = f <= 1 ? rgb * f : Vector3.Lerp(rgb, Vector3.One, f - 1);
        return new Vector4(rgb, c.W);
    }

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t);

    /// <summary>The WCAG relative luminance of an sRGB colour.</summary>
    public static double Luminance(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    public static double Contrast(double la, double lb) => (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);

    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
}

/// <summary>Paints: plain colours and gradients through any number of stops.</summary>
public static class Paints
{
    public static Paint Solid(Vector4 c) => _ => c;

    public static Paint Solid(uint rgb, float alpha = 1f) => Solid(Colours.Hex(rgb, alpha));

    /// <summary>Stops are (position 0..1, colour), in increasing position.</summary>
    public static Vector4 At((float T, Vector4 C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var span = stops[i].T - stops[i - 1].T;
                return Vector4.Lerp(stops[i - 1].C, stops[i].C, span <= 0 ? 1 : (t - stops[i - 1].T) / span);
            }
        }
        return stops[^1].C;
    }

    /// <summary>A gradient along the line from <paramref name="a"/> (position 0) to <paramref name="b"/> (position 1).</summary>
    public static Paint Linear(Vector2 a, Vector2 b, params (float, Vector4)[] stops)
    {
        var ab = b - a;
        var len2 = Vector2.Dot(ab, ab);
        return p => At(stops, Vector2.Dot(p - a, ab) / len2);
    }

    public static Paint Vertical(float top, float bottom, params (float, Vector4)[] stops) =>
        Linear(new Vector2(0, top), new Vector2(0, bottom), stops);

    public static Paint Vertical(float top, float bottom, Vector4 a, Vector4 b) => Vertical(top, bottom, (0f, a), (1f, b));

    public static Paint Horizontal(float left, float right, params (float, Vector4)[] stops) =>
        Linear(new Vector2(left, 0), new Vector2(right, 0), stops);

    public static Paint Radial(Vector2 c, float radius, params (float, Vector4)[] stops) =>
        p => At(stops, Vector2.Distance(p, c) / radius);

    /// <summary>A gradient that follows the compass angle about <paramref name="c"/>, stops given in degrees.</summary>
    public static Paint Sweep(Vector2 c, params (float, Vector4)[] stopsInDegrees) =>
        p => At(stopsInDegrees, Shape.SignedAngle(p - c));
}
