using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>The lifeline meter: a dial whose pivot is the bottom centre of the picture, and the needle that turns on it.</summary>
public static class Meter
{
    public const float Sweep = 60f, Radius = 170f, Band = 26f;

    public static readonly Vector4 Empty = Hex(0xFF6B6B), Half = Hex(0xF5B82E), Full = Hex(0x3DD68C);

    public static Surface Dial()
    {
        var s = new Surface(332, 200);
        var pivot = new Vector2(166, 200);

        // A faint translucent plate under the ticks, so the dial reads as one object on any part of the stage.
        var fan = Intersect(Circle(pivot, Radius - Band / 2 - 10), HalfPlane(pivot, new Vector2(-0.5f, 0.866f)),
            HalfPlane(pivot, new Vector2(0.5f, 0.866f))).Grow(8);
        s.Fill(fan, Paints.Radial(pivot, Radius, (0f, Hex(0x0B1533, 0.1f)), (1f, Hex(0x0B1533, 0.45f))));

        // A dark translucent track a little wider than the band sets it off the stage.
        s.Fill(Arc(pivot, Radius, -Sweep, Sweep, Band / 2 + 4).Move(0, 3), Hex(0x050B1F, 0.45f), soft: 4);
        s.Fill(Arc(pivot, Radius, -Sweep, Sweep, Band / 2 + 3.5f), Hex(0x0B1533, 0.75f));

        // The band: red where the stock is empty (left), amber at half, green when full (right).
        var colours = Paints.Sweep(pivot, (-Sweep, Empty), (-Sweep * 0.45f, Mix(Empty, Half, 0.55f)), (0f, Half),
            (Sweep * 0.45f, Mix(Half, Full, 0.55f)), (Sweep, Full));
        var band = Arc(pivot, Radius, -Sweep, Sweep, Band / 2);
        s.Fill(band, colours);
        // Light on the outer half of the band and shade on the inner edge give it a rounded, lit look.
        s.FillAtop(Intersect(band, Ring(pivot, Radius + Band / 2, Band / 2 - 1)), p =>
        {
            var t = Math.Clamp((Vector2.Distance(p, pivot) - Radius) / (Band / 2), 0f, 1f);
            return White.WithAlpha(0.32f * t);
        });
        s.FillAtop(Intersect(band, Ring(pivot, Radius - Band / 2, 3.5f)), Hex(0x0B1533, 0.25f), soft: 1.5f);

        // Ticks inside the band: long ones at the ends and the middle, short ones between.
        for (var a = -Sweep; a <= Sweep + 0.01f; a += 15f)
        {
            var major = MathF.Abs(a % 30f) < 0.01f;
            var outer = Radius - Band / 2 - 9;
            var inner = outer - (major ? 20 : 11);
            s.Fill(Segment(Polar(pivot, inner, a), Polar(pivot, outer, a), major ? 2.6f : 1.8f), White.WithAlpha(major ? 0.9f : 0.6f));
        }
        return s;
    }

    /// <summary>White, so the game can tint it; it turns about the bottom centre, where its round base sits.</summary>
    public static Surface Needle()
    {
        var s = new Surface(24, 148);
        var shape = Taper(new Vector2(12, 137), 9.5f, new Vector2(12, 5), 2.2f);
        s.Fill(shape.Grow(1.6f), Hex(0x0B1533, 0.85f));
        // A ridge down the middle: the left face a shade brighter than the right, which the tint keeps.
        s.Fill(shape, p => p.X < 12 ? White : Hex(0xE3E8F4), soft: 0);
        s.FillAtop(Intersect(shape, p => MathF.Abs(p.X - 12) - 0.6f), White.WithAlpha(0.9f));
        s.Fill(Circle(new Vector2(12, 137), 3.2f), Hex(0x0B1533, 0.55f));
        return s;
    }
}
