using Vantorel.Art.Rendering;

namespace Vantorel.Art;

/// <summary>What a picture must hold to work in the game, checked every time it is drawn.</summary>
public static class Checks
{
    /// <summary>The navy the game letters its buttons with.</summary>
    public const uint LabelInk = 0x0B1533;

    /// <summary>WCAG AA for normal text.</summary>
    public const double MinimumContrast = 4.5;

    /// <summary>Throws when the picture would not work; returns a note for the log, or an empty string.</summary>
    public static string Verify(Picture picture, Surface s)
    {
        if (picture.Name.StartsWith("ui_hbutton_", StringComparison.Ordinal) || picture.Name == "ui_answer")
        {
            var worst = WorstContrast(s, LabelInk);
            if (worst < MinimumContrast)
                throw new ArtException($"{picture.Name}: navy text would reach only {worst:F2}:1 somewhere on the button");
            return $"navy text contrast at least {worst:F2}:1";
        }
        return "";
    }

    /// <summary>The lowest contrast between the ink and any fully opaque pixel (the edges' half-covered pixels carry no text).</summary>
    public static double WorstContrast(Surface s, uint ink)
    {
        var inkColour = Colours.Hex(ink);
        var inkLum = Colours.Luminance(inkColour.X, inkColour.Y, inkColour.Z);
        var worst = double.MaxValue;
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
            {
                var c = s.Pixel(x, y);
                if (c.W < 0.999f) continue;
                worst = Math.Min(worst, Colours.Contrast(inkLum, Colours.Luminance(c.X, c.Y, c.Z)));
            }
        return worst;
    }
}
