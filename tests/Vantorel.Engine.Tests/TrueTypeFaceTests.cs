namespace Vantorel.Engine.Tests;

/// <summary>Advances read from a real font file, checked against numbers read from the font independently.</summary>
public sealed class TrueTypeFaceTests
{
    private static readonly string? FontPath = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        Path.Combine(RepositoryRoot(), "src", "Vantorel.Desktop", "Assets", "Fonts", "DejaVuSans.ttf"),
    }.FirstOrDefault(File.Exists);

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return d.FullName;
        return AppContext.BaseDirectory;
    }

    private static TrueTypeFace Face()
    {
        Skip.If(FontPath is null, "DejaVu Sans is neither installed nor in the game's assets");
        return TrueTypeFace.Load(FontPath!);
    }

    // Advances in font units of DejaVu Sans (2048 units to the em, ascender 1901, descender -483),
    // read from its hmtx table through the format 12 character map.
    [SkippableTheory]
    [InlineData(' ', 651)]
    [InlineData('a', 1255)]
    [InlineData('i', 569)]
    [InlineData('M', 1767)]
    [InlineData('W', 2025)]
    [InlineData(0x00E9, 1260)]
    [InlineData(0x20AC, 1303)]
    [InlineData(0x0416, 2206)]
    [InlineData(0x03A9, 1565)]
    [InlineData(0x2713, 1716)]
    [InlineData(0x1F600, 2135)]
    public void Advance_IsTheFontsOwn_ScaledToTheHeightFromAscenderToDescender(int codepoint, int units)
    {
        var face = Face();

        Assert.Equal(2384, face.EmHeight);
        Assert.True(face.HasGlyph(codepoint));
        Assert.Equal(units, face.Advance(codepoint, 2384), 0.01f);
        Assert.Equal(units * 48f / 2384, face.Advance(codepoint, 48), 0.001f);
    }

    [SkippableTheory]
    [InlineData(0x4E00)]
    [InlineData(0xE000)]
    public void MissingGlyph_IsReported_AndMeasuredAsTheFallbackBox(int codepoint)
    {
        var face = Face();

        Assert.False(face.HasGlyph(codepoint));
        Assert.Equal(1229, face.Advance(codepoint, 2384), 0.01f);
    }

    [SkippableFact]
    public void Layout_WithTheRealFont_FitsMoreNarrowLettersOnALine()
    {
        var face = Face();
        var metrics = new TrueTypeMetrics(face, face);
        var box = new Rect(0, 0, 400, 1000);

        var narrow = TextLayout.Layout("iiii iiii iiii iiii", box, 48, false, TextAnchor.UpperLeft, true, false, 10, metrics);
        var wide = TextLayout.Layout("WWWW WWWW WWWW WWWW", box, 48, false, TextAnchor.UpperLeft, true, false, 10, metrics);

        Assert.Equal(1, narrow.LineCount);
        // At 48, four W are about 163 units wide: two words to a line of 400.
        Assert.Equal(2, wide.LineCount);
    }
}
