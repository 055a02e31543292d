using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>A metal: its lit highlight, body tone, shade and the deep tone of engravings.</summary>
public sealed record Metal(Vector4 Light, Vector4 Body, Vector4 Shade, Vector4 Deep);

/// <summary>The podium medals (1 gold, 2 silver, 3 bronze) and the neutral star badge for every other place.</summary>
public static class Medals
{
    public static readonly Metal Gold = new(Hex(0xFFEDB0), Hex(0xF5B82E), Hex(0xC98A12), Hex(0x7A4C05));
    public static readonly Metal Silver = new(Hex(0xFFFFFF), Hex(0xC9D2E0), Hex(0x8D99AD), Hex(0x4E596C));
    public static readonly Metal Bronze = new(Hex(0xFAD2AE), Hex(0xD98C4E), Hex(0xA35A26), Hex(0x5E300E));
    public static readonly Metal Steel = new(Hex(0xC6D3F5), Hex(0x7D92CC), Hex(0x4C60A0), Hex(0x26325E));

    private static readonly Vector2 C = new(128, 102);
    private const float Rim = 90, Face = 73;

    public static Surface Podium(int place, Fonts fonts) => place switch
    {
        1 => Medal(Gold, Hex(0xD8344A), s => Digit(s, "1", Gold, fonts)),
        2 => Medal(Silver, Hex(0x2F6FE0), s => Digit(s, "2", Silver, fonts)),
        3 => Medal(Bronze, Hex(0x1F9D6A), s => Digit(s, "3", Bronze, fonts)),
        _ => Medal(Steel, Hex(0x5A6A96), StarMark),
    };

    private static Surface Medal(Metal m, Vector4 ribbon, Action<Surface> mark)
    {
        var s = new Surface(256, 256);

        // Two ribbon tails hang from behind the disc, each cut with a swallowtail.
        foreach (var (top, turn) in new[] { (new Vector2(110, 150), 22f), (new Vector2(146, 150), -22f) })
        {
            Sdf Place(Sdf local) => local.Move(top).Turn(top, turn);
            var outline = Polygon(V(-23, 0), V(23, 0), V(23, 98), V(0, 84), V(-23, 98));
            var tail = Place(outline);
            s.Fill(tail.Move(0, 3), Hex(0x050B1F, 0.35f), soft: 3);
            s.Fill(tail, Paints.Vertical(150, 250, ribbon.Shade(0.78f), ribbon));
            // A pale stripe down the middle and a light fold along one edge.
            s.FillAtop(Intersect(Place(RoundRect(-5, -10, 10, 200, 0)), tail.Grow(-1)), White.WithAlpha(0.5f));
            s.FillAtop(Place(outline.Subtract(outline.Move(3, 0))), White.WithAlpha(0.22f));
        }

        // The disc's shadow falls on the ribbon and the stage.
        s.Fill(Circle(C + V(0, 6), Rim), Hex(0x050B1F, 0.45f), soft: 7);

        // Rim lit from the top left, face the other way round: the step between them reads as a bevel.
        var diagonal = (C + V(-Rim, -Rim) * 0.75f, C + V(Rim, Rim) * 0.75f);
        s.Fill(Circle(C, Rim), Paints.Linear(diagonal.Item1, diagonal.Item2, (0f, m.Light), (0.45f, m.Body), (1f, m.Shade)));
        s.Fill(Ring(C, Rim - 0.8f, 0.9f), m.Deep.WithAlpha(0.5f));
        s.Fill(Circle(C, Face + 3), m.Deep.WithAlpha(0.35f), soft: 2);
        s.Fill(Circle(C, Face), Paints.Linear(diagonal.Item1, diagonal.Item2, (0f, m.Shade), (0.5f, m.Body), (1f, m.Light.Shade(0.97f))));
        // A fine engraved circle inside the face.
        s.Fill(Ring(C, Face - 9, 1.1f), m.Deep.WithAlpha(0.25f));
        s.Fill(Ring(C + V(0, 1.2f), Face - 9, 0.8f), m.Light.WithAlpha(0.45f));

        mark(s);

        // Sheen across the upper left of the face and a glint on the rim.
        s.FillAtop(Intersect(Circle(C, Face - 2), Ellipse(C + V(-26, -34), 62, 34).Turn(C + V(-26, -34), -35)),
            Paints.Vertical(C.Y - 70, C.Y, White.WithAlpha(0.42f), White.WithAlpha(0)), soft: 8);
        s.Fill(Sparkle(C + V(-58, -58), 13), White.WithAlpha(0.9f));
        return s;
    }

    private static void Digit(Surface s, string digit, Metal m, Fonts fonts)
    {
        var text = Text.Make(fonts.Bold, digit, 128, C + V(0, 2), TextAlign.CapMiddle);
        // Struck into the face: a light lip below, the deep tone inside.
        s.Fill(text.Shape.Move(0, 2.5f), m.Light.WithAlpha(0.75f), soft: 1);
        s.Fill(text.Shape, Paints.Vertical(text.CapTop, text.Baseline, m.Deep, m.Deep.Shade(1.25f)));
        s.FillAtop(text.Shape.Subtract(text.Shape.Move(0, 3)), m.Deep.Shade(0.6f).WithAlpha(0.7f));
    }

    private static void StarMark(Surface s)
    {
        var star = Star(C + V(0, 3), 48, 21, 5).Grow(3);
        s.Fill(star.Move(0, 3), Hex(0x0B1533, 0.45f), soft: 3);
        s.Fill(star, Paints.Vertical(C.Y - 50, C.Y + 45, White, Hex(0xDCE4FA)));
        s.FillAtop(star.Subtract(star.Move(0, 2.5f)), Hex(0x8FA3DA, 0.8f));
    }
}
