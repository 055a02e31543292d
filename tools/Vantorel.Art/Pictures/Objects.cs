using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>The busy gear and the trophy.</summary>
public static class Objects
{
    /// <summary>Eight teeth and a hole, centred exactly so that it spins in place.</summary>
    public static Surface Gear()
    {
        var s = new Surface(160, 160);
        var c = new Vector2(80, 80);
        // A tapered tooth drawn 3 pixels small and grown back, which rounds its corners.
        var tooth = Polygon(c + V(-12, -46), c + V(12, -46), c + V(6.5f, -68), c + V(-6.5f, -68)).Grow(3);
        var gear = SmoothUnion(Circle(c, 54), tooth.AroundCentre(c, 8), 5).Subtract(Circle(c, 21));
        s.Fill(gear, White);
        return s;
    }

    private static readonly Metal Gold = Medals.Gold;

    /// <summary>A gold cup with handles on a stepped stand, a star on its bowl and sparkles round it.</summary>
    public static Surface Trophy()
    {
        var s = new Surface(360, 360);
        const float cx = 180;

        // Cylindrical shading: dark at the sides, a bright band left of centre.
        Paint Metal(float left, float right) => Paints.Horizontal(left, right, (0f, Gold.Shade), (0.22f, Gold.Body),
            (0.36f, Gold.Light), (0.5f, Gold.Body), (0.85f, Gold.Shade), (1f, Gold.Deep.Shade(1.3f)));

        const float cupTop = 58f;
        var bowl = Union(Intersect(Ellipse(V(cx, cupTop), 90, 148), p => cupTop - p.Y), RoundRect(cx - 94, cupTop - 10, 188, 22, 11));
        var handles = Union(
            Intersect(Ring(V(cx - 88, 104), 34, 8), LeftOf(cx - 78)),
            Intersect(Ring(V(cx + 88, 104), 34, 8), RightOf(cx + 78)));
        var stem = Union(Polygon(V(cx - 13, 196), V(cx + 13, 196), V(cx + 20, 262), V(cx - 20, 262)),
            Ellipse(V(cx, 206), 26, 11));
        var collar = RoundRect(cx - 44, 258, 88, 16, 8);
        var plinth = RoundRect(cx - 78, 272, 156, 48, 12);
        var cup = SmoothUnion(bowl, stem, 10);

        // Shadow on the stage, then the parts from the back to the front.
        s.Fill(Ellipse(V(cx, 326), 96, 12), Hex(0x050B1F, 0.5f), soft: 8);
        s.Fill(Union(cup, handles, collar, plinth).Move(0, 4), Hex(0x050B1F, 0.35f), soft: 6);

        s.Fill(plinth, Paints.Horizontal(cx - 78, cx + 78, (0f, Hex(0x24305E)), (0.35f, Hex(0x4A5C9E)), (1f, Hex(0x1A2550))));
        s.Fill(plinth.Subtract(plinth.Move(0, 2.5f)), White.WithAlpha(0.35f));
        var plate = RoundRect(cx - 44, 284, 88, 24, 6);
        s.Fill(plate, Metal(cx - 44, cx + 44));
        s.Fill(plate.Outline(0.7f), Gold.Deep.WithAlpha(0.6f));
        for (var i = -1; i <= 1; i++) s.Fill(Star(V(cx + i * 24, 296.5f), 7, 3, 5), Gold.Deep.WithAlpha(0.75f));

        s.Fill(collar, Metal(cx - 44, cx + 44));
        s.Fill(collar.Subtract(collar.Move(0, 2)), White.WithAlpha(0.5f));

        s.Fill(handles, Paints.Vertical(64, 144, Gold.Light, Gold.Shade));
        s.Fill(handles.Subtract(handles.Move(0, 2.5f)), White.WithAlpha(0.5f));
        s.Fill(cup, Metal(cx - 95, cx + 95));
        // The inside of the cup seen over the rim.
        var mouth = Ellipse(V(cx, cupTop - 1), 86, 9);
        s.Fill(mouth, Paints.Vertical(cupTop - 10, cupTop + 8, Gold.Deep, Gold.Shade));
        s.Fill(mouth.Outline(1.2f), Gold.Light.WithAlpha(0.85f));
        // A long highlight down the bowl, and the knot of the stem.
        s.FillAtop(Intersect(bowl, Ellipse(V(cx - 46, 118), 12, 48).Turn(V(cx - 46, 118), 14)),
            White.WithAlpha(0.55f), soft: 5);
        s.Fill(Ellipse(V(cx, 222), 20, 8), Metal(cx - 20, cx + 20));
        s.Fill(Ellipse(V(cx, 222), 20, 8).Outline(0.6f), Gold.Deep.WithAlpha(0.5f));

        // The star, struck into the bowl.
        var star = Star(V(cx, 122), 38, 16, 5).Grow(2);
        s.Fill(star.Move(0, 2), Gold.Light.WithAlpha(0.8f), soft: 1);
        s.Fill(star, Paints.Vertical(82, 160, Gold.Shade, Gold.Deep));
        s.Fill(Star(V(cx, 124), 26, 11, 5).Grow(1), Paints.Vertical(96, 150, Gold.Light, Gold.Body));

        foreach (var (at, size) in new[] { (V(62, 34), 16f), (V(318, 36), 20f), (V(300, 196), 10f), (V(56, 190), 9f) })
            s.Fill(Sparkle(at, size), Hex(0xFFF3C4));
        return s;
    }
}
