using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>The answer button and the three looks of the lifeline buttons.</summary>
public static class Panels
{
    /// <summary>Near white so that the game's tint (white, or green and red for the verdicts) shows true.</summary>
    public static Surface Answer()
    {
        var s = new Surface(904, 604);
        var body = RoundRect(2, 2, 900, 600, 68);
        s.Fill(body, Paints.Vertical(2, 602, Hex(0xF4F7FF), Hex(0xDCE4FA)));
        // A faint darker rim along the bottom, fading up the sides, gives the card its thickness.
        s.Fill(body.Subtract(body.Move(0, -5)), Paints.Vertical(300, 602, Hex(0xC8D2EE, 0), Hex(0xBCC7E6)), soft: 1.5f);
        // A soft line of light along the top edge.
        s.Fill(body.Subtract(body.Move(0, 3)), Paints.Vertical(2, 120, White.WithAlpha(0.95f), White.WithAlpha(0)), soft: 0.9f);
        // A whisper of a sheen over the upper half, too faint to disturb the text.
        s.Fill(Intersect(body.Grow(-8), RoundRect(10, 10, 884, 300, 60)),
            Paints.Vertical(10, 310, White.WithAlpha(0.35f), White.WithAlpha(0)), soft: 6);
        return s;
    }

    public static readonly (string Name, Vector4 Top, Vector4 Bottom)[] Lifelines =
    [
        ("green", Hex(0x7CE3A8), Hex(0x43C27E)),
        ("yellow", Hex(0xFFD66B), Hex(0xF2B632)),
        ("red", Hex(0xFF9A93), Hex(0xF06A62)),
    ];

    /// <summary>A glossy button; its lower two thirds stay plain for the game's label.</summary>
    public static Surface Lifeline(Vector4 top, Vector4 bottom)
    {
        var s = new Surface(340, 300);
        var body = RoundRect(2, 2, 336, 296, 56);
        s.Fill(body, Paints.Vertical(2, 298, (0f, top), (0.55f, Mix(top, bottom, 0.6f)), (1f, bottom)));
        // Bottom rim, kept light enough for the label's contrast.
        s.Fill(body.Subtract(body.Move(0, -6)), Paints.Vertical(150, 298, bottom.Shade(0.93f).WithAlpha(0), bottom.Shade(0.93f)), soft: 1.5f);
        // Glass gloss over the top third.
        var gloss = Intersect(body.Grow(-7), RoundRect(9, 9, 322, 104, 46));
        s.Fill(gloss, Paints.Vertical(9, 113, White.WithAlpha(0.5f), White.WithAlpha(0.04f)), soft: 2.5f);
        s.Fill(body.Subtract(body.Move(0, 3)), White.WithAlpha(0.9f), soft: 0.9f);
        return s;
    }
}
