using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Vantorel.Content.Pictures;

/// <summary>
/// Glyphs rasterised on the CPU with Raylib's LoadFontData (stb_truetype), drawn onto an image one by one.
/// LoadFont/LoadFontEx would upload an atlas texture, which needs a GL context; the content command has none.
/// Fonts are loaded once per file and pixel size and kept for the life of the process.
/// </summary>
internal sealed unsafe class GlyphFont
{
    private static readonly ConcurrentDictionary<(string File, int Size), Lazy<GlyphFont>> Cache = new();

    private readonly GlyphInfo* _glyphs;
    private readonly int _count;

    private GlyphFont(string file, int size)
    {
        if (!File.Exists(file)) throw new ContentException($"font file {file} is missing (the pictures' numerals use it)");
        var data = File.ReadAllBytes(file);
        fixed (byte* bytes = data)
        {
            // No codepoint list: Raylib then loads the 95 printable ASCII characters, all these pictures need.
            _glyphs = Raylib.LoadFontData(bytes, data.Length, size, null, 0, FontType.Default);
        }
        if (_glyphs == null) throw new ContentException($"font file {file} could not be read");
        _count = 95;
    }

    public static GlyphFont Get(string file, int size) =>
        Cache.GetOrAdd((Path.GetFullPath(file), size), key => new Lazy<GlyphFont>(() => new GlyphFont(key.File, key.Size))).Value;

    private GlyphInfo* Find(char c)
    {
        for (var i = 0; i < _count; i++)
            if (_glyphs[i].Value == c) return &_glyphs[i];
        throw new ArgumentException($"the picture font has no glyph for '{c}'");
    }

    /// <summary>Draws <paramref name="text"/> so that the middle of its ink lands on <paramref name="centre"/>.</summary>
    public void Draw(ref Image target, string text, Vector2 centre, Color color)
    {
        var glyphs = text.Select(c => (nint)Find(c)).ToArray();
        float pen = 0, inkLeft = float.MaxValue, inkRight = float.MinValue, inkTop = float.MaxValue, inkBottom = float.MinValue;
        var placed = new List<(nint Glyph, float X)>();
        foreach (var g in glyphs)
        {
            var glyph = (GlyphInfo*)g;
            if (glyph->Image.Width > 0 && glyph->Image.Height > 0)
            {
                var x = pen + glyph->OffsetX;
                inkLeft = MathF.Min(inkLeft, x);
                inkRight = MathF.Max(inkRight, x + glyph->Image.Width);
                inkTop = MathF.Min(inkTop, glyph->OffsetY);
                inkBottom = MathF.Max(inkBottom, glyph->OffsetY + glyph->Image.Height);
                placed.Add((g, x));
            }
            pen += glyph->AdvanceX;
        }
        if (placed.Count == 0) return;

        var originX = MathF.Round(centre.X - (inkLeft + inkRight) / 2);
        var originY = MathF.Round(centre.Y - (inkTop + inkBottom) / 2);
        foreach (var (g, x) in placed)
        {
            var glyph = (GlyphInfo*)g;
            var w = glyph->Image.Width;
            var h = glyph->Image.Height;
            // The glyph bitmap is a coverage mask: turn it into the text colour with that coverage as alpha,
            // then blend it in (ImageDraw blends; the fills above overwrite).
            var ink = Raylib.GenImageColor(w, h, color);
            Raylib.ImageAlphaMask(ref ink, glyph->Image);
            Raylib.ImageDraw(ref target, ink, new Rectangle(0, 0, w, h),
                new Rectangle(originX + x, originY + glyph->OffsetY, w, h), Color.White);
            Raylib.UnloadImage(ink);
        }
    }
}
