using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Vantorel.Art.Rendering;

/// <summary>Where a text's anchor point lies: always at the middle of its ink horizontally; vertically on its
/// baseline, or half-way up its capitals (to centre a code or a digit on a disc).</summary>
public enum TextAlign { Baseline, CapMiddle }

/// <summary>Laid-out text as a shape, with the measures the drawings place other things by (picture pixels).</summary>
public sealed record TextShape(Sdf Shape, float Left, float Right, float Baseline, float CapTop)
{
    public float Width => Right - Left;
    public float CapHeight => Baseline - CapTop;
}

/// <summary>
/// Text made into a shape: glyphs rasterised on the CPU by Raylib's LoadFontData (stb_truetype) at several times
/// the picture's scale, composed into one coverage mask, and turned into a distance field. LoadFont and
/// LoadFontEx would upload a texture and need a GL context, which this command never opens.
/// </summary>
public static unsafe class Text
{
    // Raylib's loader knows no kerning, so the one pair that shows (the name's "Va") is set by hand, in fractions of the size.
    private static readonly Dictionary<(char, char), float> Kerning = new()
    {
        [('V', 'a')] = -0.075f,
    };

    private const int Oversample = 4;

    public static TextShape Make(string fontFile, string text, float size, Vector2 anchor, TextAlign align = TextAlign.Baseline,
        float tracking = 0, float pad = 40)
    {
        var px = (int)MathF.Round(size * Oversample);
        var glyphs = Glyphs.Get(fontFile, px);
        var padCells = (int)MathF.Ceiling(pad * Oversample);

        // Lay the glyphs out along the pen, in oversampled pixels.
        var placed = new List<(GlyphInfo Glyph, int X)>();
        float pen = 0;
        int left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        for (var i = 0; i < text.Length; i++)
        {
            var g = glyphs[text[i]];
            if (i > 0 && Kerning.TryGetValue((text[i - 1], text[i]), out var kern)) pen += kern * px;
            var x = (int)MathF.Round(pen) + g.OffsetX;
            if (g.Image.Width > 0 && g.Image.Height > 0 && text[i] != ' ')
            {
                placed.Add((g, x));
                left = Math.Min(left, x);
                right = Math.Max(right, x + g.Image.Width);
                top = Math.Min(top, g.OffsetY);
                bottom = Math.Max(bottom, g.OffsetY + g.Image.Height);
            }
            pen += g.AdvanceX + tracking * px;
        }
        if (placed.Count == 0) throw new ArgumentException($"nothing to draw in \"{text}\"");

        var w = right - left + 2 * padCells;
        var h = bottom - top + 2 * padCells;
        var mask = new byte[w * h];
        foreach (var (g, x) in placed)
        {
            var data = (byte*)g.Image.Data;
            var gx = x - left + padCells;
            var gy = g.OffsetY - top + padCells;
            var step = BytesPerPixel(g.Image.Format);
            for (var j = 0; j < g.Image.Height; j++)
                for (var i = 0; i < g.Image.Width; i++)
                {
                    var v = data[(j * g.Image.Width + i) * step + step - 1];
                    ref var m = ref mask[(gy + j) * w + gx + i];
                    if (v > m) m = v;
                }
        }

        var h0 = glyphs['H'];
        float baseline = h0.OffsetY + h0.Image.Height, capTop = h0.OffsetY;
        var inkMiddle = (left + right) / 2f;
        var shift = anchor - new Vector2(inkMiddle, align == TextAlign.Baseline ? baseline : (baseline + capTop) / 2) / Oversample;
        var origin = shift + new Vector2(left - padCells, top - padCells) / Oversample;
        var field = new DistanceField(mask, w, h, origin, Oversample);
        return new TextShape(field.AsShape(), shift.X + left / (float)Oversample, shift.X + right / (float)Oversample,
            shift.Y + baseline / Oversample, shift.Y + capTop / Oversample);
    }

    private static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => throw new InvalidOperationException($"unexpected glyph format {format}"),
    };

    /// <summary>One font file at one pixel size, all printable ASCII and Latin-1 letters, kept for the whole run.</summary>
    private sealed class Glyphs
    {
        private static readonly ConcurrentDictionary<(string, int), Lazy<Glyphs>> Cache = new();
        private readonly Dictionary<int, GlyphInfo> _byCode = [];

        private Glyphs(string file, int size)
        {
            if (!File.Exists(file)) throw new FileNotFoundException($"font {file} is missing", file);
            var codes = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xC0, 0x40)).ToArray();
            var bytes = File.ReadAllBytes(file);
            GlyphInfo* glyphs;
            fixed (byte* b = bytes)
            fixed (int* c = codes)
                glyphs = Raylib.LoadFontData(b, bytes.Length, size, c, codes.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"font {file} could not be read");
            // The glyph images stay loaded for the life of the process: each size is asked for once.
            for (var i = 0; i < codes.Length; i++) _byCode[glyphs[i].Value] = glyphs[i];
        }

        public static Glyphs Get(string file, int size) =>
            Cache.GetOrAdd((Path.GetFullPath(file), size), k => new Lazy<Glyphs>(() => new Glyphs(k.Item1, k.Item2))).Value;

        public GlyphInfo this[char c] =>
            _byCode.TryGetValue(c, out var g) ? g : throw new ArgumentException($"the font has no glyph for '{c}'");
    }
}
