using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>The language buttons' round emblems (colours that recall the language, never a flag) and the app icon.</summary>
public static class Emblems
{
    /// <summary>The disc's two tones, the ring's colours from the outside in, and the code shown.</summary>
    private sealed record Tongue(string Code, Vector4 Top, Vector4 Bottom, Vector4[] Rings);

    private static readonly Dictionary<string, Tongue> Languages = new()
    {
        ["EN"] = new("EN", Hex(0x2A4FB0), Hex(0x142A6E), [Hex(0xE0354B)]),
        ["PT"] = new("PT", Hex(0x22B566), Hex(0x0F7A40), [Hex(0xFFD23F)]),
        ["SP"] = new("ES", Hex(0xE0344A), Hex(0xA0152A), [Hex(0xF5B82E)]),
        ["FR"] = new("FR", Hex(0x3565D6), Hex(0x1C3C9A), [Hex(0xE8384F), Hex(0xFFFFFF)]),
    };

    public static Surface Language(string language, Fonts fonts)
    {
        var lang = Languages[language];
        var s = new Surface(200, 200);
        var c = new Vector2(100, 97);
        const float r = 90;

        s.Fill(Circle(c + V(0, 5), r), Hex(0x050B1F, 0.5f), soft: 5);

        // The ring: one colour, or two side by side; each a touch darker at the bottom.
        var ringWidth = 15f / lang.Rings.Length;
        for (var i = 0; i < lang.Rings.Length; i++)
        {
            var ring = lang.Rings[i];
            s.Fill(Circle(c, r - i * ringWidth), Paints.Vertical(c.Y - r, c.Y + r, ring.Shade(1.12f), ring.Shade(0.85f)));
        }
        var inner = r - 15;
        s.Fill(Circle(c, inner + 1.5f), Hex(0x050B1F, 0.35f), soft: 1.5f);
        s.Fill(Circle(c, inner), Paints.Vertical(c.Y - inner, c.Y + inner, lang.Top, lang.Bottom));
        // Inner shadow under the ring's top edge and a glassy sheen over the upper half.
        s.FillAtop(Circle(c, inner).Subtract(Circle(c + V(0, 5), inner)), Hex(0x050B1F, 0.3f), soft: 3);
        s.FillAtop(Intersect(Circle(c, inner - 4), Ellipse(c + V(0, -38), 80, 46)),
            Paints.Vertical(c.Y - inner, c.Y, White.WithAlpha(0.28f), White.WithAlpha(0.02f)), soft: 2);
        // A thin light edge round the outside of the ring.
        s.Fill(Ring(c, r - 0.8f, 0.8f), Paints.Vertical(c.Y - r, c.Y + r, White.WithAlpha(0.6f), White.WithAlpha(0.05f)));

        var code = Text.Make(fonts.Bold, lang.Code, 76, c + V(0, 1), TextAlign.CapMiddle, tracking: 0.01f);
        s.Fill(code.Shape.Move(0, 3), Hex(0x050B1F, 0.45f), soft: 3);
        s.Fill(code.Shape, Paints.Vertical(code.CapTop, code.Baseline, White, Hex(0xE4EAFB)));
        return s;
    }

    /// <summary>The application icon: a gold V with a spark on a night-blue rounded square.</summary>
    public static Surface AppIcon(Fonts fonts)
    {
        var s = new Surface(256, 256);
        var tile = RoundRect(4, 4, 248, 248, 56);
        s.Fill(tile, Paints.Linear(V(60, 4), V(196, 252), (0f, Hex(0x1F3C80)), (1f, Hex(0x0B1533))));
        // A warm glow behind the letter.
        s.FillAtop(Circle(V(128, 128), 120), Paints.Radial(V(124, 122), 120, (0f, Hex(0x4A78F0, 0.5f)), (1f, Hex(0x4A78F0, 0))));
        s.Fill(tile.Subtract(tile.Move(0, 3)), White.WithAlpha(0.35f), soft: 1);
        s.Fill(tile.Outline(0.8f).Grow(-0.2f), Hex(0x050B1F, 0.5f));

        var v = Text.Make(fonts.Bold, "V", 210, V(124, 132), TextAlign.CapMiddle);
        Gilded(s, v.Shape, v.CapTop, v.Baseline, shadow: 6);
        s.Fill(Sparkle(V(196, 58), 24), Hex(0xFFF3C4));
        s.Fill(Sparkle(V(210, 96), 9), Hex(0xFFF3C4, 0.8f));
        return s;
    }

    /// <summary>Gold letters: a soft shadow, a dark edge, a bright top and a deeper bottom with a lit upper rim.</summary>
    public static void Gilded(Surface s, Sdf shape, float top, float bottom, float shadow)
    {
        s.Fill(shape.Move(0, shadow * 0.6f), Hex(0x050B1F, 0.55f), soft: shadow);
        s.Fill(shape.Grow(2.2f), Paints.Vertical(top, bottom, Hex(0xA86A05), Hex(0x6E4303)));
        s.Fill(shape, Paints.Vertical(top, bottom, (0f, Hex(0xFFF1C2)), (0.42f, Hex(0xF9CF5C)), (0.5f, Hex(0xF5B82E)),
            (1f, Hex(0xD48F14))));
        s.FillAtop(shape.Subtract(shape.Move(0, 2.5f)), White.WithAlpha(0.65f), soft: 0.8f);
    }
}
