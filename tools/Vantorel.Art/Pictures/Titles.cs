using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>The title art: the game's name in gold with its sparkle, and the tagline in the player's language.</summary>
public static class Titles
{
    public const string Name = "Vantorel";

    public static readonly IReadOnlyDictionary<string, string> Taglines = new Dictionary<string, string>
    {
        ["EN"] = "The quiz for curious minds",
        ["PT"] = "O quiz das mentes curiosas",
        ["SP"] = "El quiz de las mentes curiosas",
        ["FR"] = "Le quiz des esprits curieux",
    };

    private const float NameWidth = 850, Baseline = 262;

    public static Surface Title(string language, Fonts fonts)
    {
        var s = new Surface(1000, 440);
        var cx = s.Width / 2f;

        // Size the name to a set width: the font's metrics decide the rest.
        var probe = Text.Make(fonts.Bold, Name, 200, V(cx, Baseline), pad: 1);
        var name = Text.Make(fonts.Bold, Name, 200 * NameWidth / probe.Width, V(cx, Baseline), pad: 40);

        // A wide soft glow, then the gold letters.
        s.Fill(name.Shape.Grow(10), Hex(0x3D6BE0, 0.22f), soft: 30);
        Emblems.Gilded(s, name.Shape, name.CapTop, name.Baseline, shadow: 12);

        // A star burst off the tip of the l and a small glint over the V, as if the gold caught the light.
        var burstAt = V(name.Right + 24, name.CapTop - 26);
        var burst = Union(Sparkle(burstAt, 34), Sparkle(burstAt, 19).Turn(burstAt, 45));
        s.Fill(burst.Grow(2), Hex(0xFFD66B, 0.45f), soft: 12);
        s.Fill(burst, Paints.Radial(burstAt, 34, (0f, White), (0.5f, Hex(0xFFF3C4)), (1f, Hex(0xFFD66B))));
        s.Fill(Sparkle(V(name.Right + 52, name.CapTop + 22), 11), Hex(0xFFF3C4, 0.9f));
        var glintAt = V(name.Left + 16, name.CapTop - 24);
        s.Fill(Sparkle(glintAt, 16), Paints.Radial(glintAt, 16, (0f, White), (1f, Hex(0xFFE08A))));

        // The tagline between two short gold rules that fade outwards.
        var line = Text.Make(fonts.Regular, Taglines[language], 44, V(cx, 366), pad: 12);
        s.Fill(line.Shape.Move(0, 3), Hex(0x050B1F, 0.6f), soft: 4);
        s.Fill(line.Shape, Hex(0xE3EAFF));
        var midline = 366 - line.CapHeight * 0.45f;
        const float gap = 26, length = 70;
        foreach (var side in new[] { -1f, 1f })
        {
            var inner = side < 0 ? line.Left - gap : line.Right + gap;
            var outer = inner + side * length;
            var rule = Segment(V(inner, midline), V(outer, midline), 1.6f);
            s.Fill(rule, Paints.Horizontal(inner, outer, (0f, Hex(0xF5B82E)), (1f, Hex(0xF5B82E, 0))));
            s.Fill(Polygon(V(inner + side * 2, midline), V(inner - side * 6, midline - 6), V(inner - side * 14, midline),
                V(inner - side * 6, midline + 6)), Hex(0xF5B82E));
        }
        return s;
    }
}
