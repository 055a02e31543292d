namespace Vantorel.Engine.Tests;

/// <summary>Label markup, escaping of outside text, and layout: wrapping, best fit and alignment.</summary>
public sealed class TextTests
{
    // FixedMetrics: a glyph is half the size wide, a space 0.3 of it, a line 1.2 of it.
    private static readonly FixedMetrics Fixed = new();

    private static string Runs(string markup) =>
        string.Join(" | ", RichText.Parse(markup).Select(r => r.Text + (r.Bold ? " [b]" : "") + (r.Size is float f ? $" [{f}]" : "")));

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>bold</b>c", "a | bold [b] | c")]
    [InlineData("<size=60>big</size> small", "big [60] |  small")]
    [InlineData("<b><size=30>x</size>y</b>", "x [b] [30] | y [b]")]
    [InlineData("<size=80><size=40>in</size>out</size>", "in [40] | out [80]")]
    [InlineData("<b>open", "open [b]")]
    [InlineData("</b>stray</size>", "stray")]
    [InlineData("<i>kept</i>", "<i>kept</i>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("3 < 4 and 5 > 4", "3 < 4 and 5 > 4")]
    [InlineData("a &lt;b&gt; &amp;", "a <b&gt; &")]
    public void Parse_ReadsBoldAndSize_AndLeavesAnythingElseAsText(string markup, string expected)
    {
        Assert.Equal(expected, Runs(markup));
    }

    [Theory]
    [InlineData("<size=300>x")]
    [InlineData("<b>Ana</b>")]
    [InlineData("Tom & Jerry")]
    [InlineData("&lt;not a tag&gt;")]
    [InlineData("&amp;lt;")]
    [InlineData("a<b")]
    [InlineData("</size></b>")]
    public void Escape_MakesOutsideTextShowAsTyped_InsideMarkup(string typed)
    {
        var label = $"<b>1.</b> {RichText.Escape(typed)} <size=30>pts</size>";

        var runs = RichText.Parse(label);

        Assert.Equal($"1. {typed} pts", RichText.Plain(label));
        Assert.Equal(["1.", $" {typed} ", "pts"], runs.Select(r => r.Text));
        Assert.False(runs[1].Bold);
        Assert.Null(runs[1].Size);
    }

    private static TextBlock Lay(string text, Rect box, float size = 100, TextAnchor anchor = TextAnchor.UpperLeft,
        bool wrap = true, bool bestFit = false, float minSize = 10) =>
        TextLayout.Layout(text, box, size, bold: false, anchor, wrap, bestFit, minSize, Fixed);

    /// <summary>
    /// An unwrapped line too wide even at the smallest size ends in "…" inside its box; shorter lines, and labels
    /// that do not ask for it, are laid out as before. At the smallest size here, 90, a glyph is 45 wide, a space 27.
    /// </summary>
    [Theory]
    [InlineData("aaaaaaaaaa\nbb", true, false, "aaaaa…bb", 270f)]
    [InlineData("aaaaaaaaaa\nbb", false, false, "aaaaaaaaaabb", 450f)]
    [InlineData("aaaa bbbb", true, false, "aaaab…", 297f)]
    [InlineData("aaaaaa", true, false, "aaaaaa", 300f)]
    [InlineData("aaaaaaaaaa", true, true, "aaaaaaaaaa", 300f)]
    public void Ellipsis_EndsAnUnwrappedLineThatStaysTooWide(string text, bool ellipsis, bool shrinkEnough, string glyphs, float width)
    {
        // Shrinking to 60 fits ten glyphs in 300; to 90 it does not.
        float minSize = shrinkEnough ? 60 : 90;
        var block = TextLayout.Layout(text, new Rect(0, 0, 300, 1000), 100, bold: false, TextAnchor.UpperLeft, wrap: false,
            bestFit: true, minSize, Fixed, ellipsis: ellipsis);
        Assert.Equal(glyphs, TextLayout.Describe(block));
        Assert.Equal(width, block.Width, 0.01f);
        Assert.Equal(ellipsis || text.Length <= 6, block.Fits);
    }

    /// <summary>
    /// Wrapped text too tall even at the smallest size keeps its own lines, each ending in "…" where too wide, so
    /// nothing runs out of the box; text that fits wrapped stays wrapped. At 90 a glyph is 45 wide, a line 108 high.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc\ndd", true, "aaaab…dd", 2, true)]
    [InlineData("aaaa bbbb cccc\ndd", false, "aaaabbbbccccdd", 4, false)]
    [InlineData("aaaa bbbb", true, "aaaabbbb", 2, true)]
    public void Ellipsis_SetsWrappedTextThatStaysTooTallOnItsOwnLines(string text, bool ellipsis, string glyphs, int lines, bool fits)
    {
        var block = TextLayout.Layout(text, new Rect(0, 0, 300, 250), 100, bold: false, TextAnchor.UpperLeft, wrap: true,
            bestFit: true, minSize: 90, Fixed, ellipsis: ellipsis);
        Assert.Equal(glyphs, TextLayout.Describe(block));
        Assert.Equal((lines, fits), (block.LineCount, block.Fits));
        Assert.True(!fits || block.Width <= 300);
    }

    [Fact]
    public void Wrap_BreaksAtTheLastSpaceThatFits()
    {
        var block = Lay("aaaa bbbb", new Rect(0, 0, 300, 1000));

        Assert.Equal(2, block.LineCount);
        Assert.Equal(200, block.Width, 0.01f);
        Assert.Equal(240, block.Height, 0.01f);
        var b = block.Glyphs.First(g => g.Codepoint == 'b');
        Assert.Equal(0, b.X, 0.01f);
        Assert.Equal(120, b.Y, 0.01f);
        Assert.True(block.Fits);
    }

    [Fact]
    public void WithoutWrap_TheLineStaysWhole_AndDoesNotFit()
    {
        var block = Lay("aaaa bbbb", new Rect(0, 0, 300, 1000), wrap: false);

        Assert.Equal(1, block.LineCount);
        Assert.Equal(430, block.Width, 0.01f);
        Assert.False(block.Fits);
    }

    /// <summary>Best fit shrinks a word that would break between letters until it is whole, while the smallest size allows.</summary>
    [Theory]
    [InlineData(10f, 1, 75f)]   // 8 glyphs of half the size: whole at 75 in 300
    [InlineData(90f, 2, 90f)]   // the smallest size is too big for it: broken, as before
    public void BestFit_KeepsAWordWhole_WhenASmallerSizeAllows(float minSize, int lines, float largest)
    {
        var block = Lay("aaaaaaaa", new Rect(0, 0, 300, 2000), bestFit: true, minSize: minSize);

        Assert.Equal(lines, block.LineCount);
        Assert.True(block.FontSize <= largest);
        Assert.True(block.Fits);
    }

    [Theory]
    [InlineData("aaaaaaaa", 300, 2)]
    [InlineData("a\nb\n\nc", 1000, 4)]
    [InlineData("aa aaaaaaaa", 300, 3)]
    public void LongWordsBreakBetweenLetters_AndNewlinesAlwaysBreak(string text, float width, int lines)
    {
        var block = Lay(text, new Rect(0, 0, width, 2000));

        Assert.Equal(lines, block.LineCount);
        Assert.All(block.Glyphs, g => Assert.InRange(g.X + Fixed.Advance(g.Codepoint, false, g.Size), 0, width + 0.01f));
        Assert.Equal(text.Count(c => c != ' ' && c != '\n'), block.Glyphs.Count);
    }

    [Fact]
    public void BestFit_ShrinksUntilTheTextFits_AndKeepsTextThatFitsAsDesigned()
    {
        var box = new Rect(0, 0, 300, 200);
        var shrunk = Lay("aaaa bbbb cccc dddd", box, bestFit: true);

        Assert.True(shrunk.Fits);
        Assert.InRange(shrunk.FontSize, 10, 99);
        Assert.InRange(shrunk.Height, 0, 200.5f);
        Assert.All(shrunk.Glyphs, g => Assert.Equal(shrunk.FontSize, g.Size));
        Assert.False(Lay("aaaa bbbb cccc dddd", box, size: shrunk.FontSize / 0.9f).Fits);

        Assert.Equal(100, Lay("ab", box, bestFit: true).FontSize);
    }

    [Fact]
    public void BestFit_StopsAtTheMinimumSize_EvenWhenTheTextStillOverflows()
    {
        var block = Lay(string.Join(' ', Enumerable.Repeat("word", 60)), new Rect(0, 0, 300, 200), bestFit: true, minSize: 40);

        Assert.Equal(40, block.FontSize);
        Assert.False(block.Fits);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 20)]
    [InlineData(TextAnchor.UpperRight, 410, 20)]
    [InlineData(TextAnchor.MiddleLeft, 10, 160)]
    [InlineData(TextAnchor.MiddleCenter, 210, 160)]
    [InlineData(TextAnchor.LowerCenter, 210, 300)]
    [InlineData(TextAnchor.LowerRight, 410, 300)]
    public void Alignment_PlacesTheTextBlockInsideTheBox(TextAnchor anchor, float x, float y)
    {
        // "ab" at 100 is 100 wide and 120 tall.
        var first = Lay("ab", new Rect(10, 20, 500, 400), anchor: anchor).Glyphs[0];

        Assert.Equal(x, first.X, 0.01f);
        Assert.Equal(y, first.Y, 0.01f);
    }

    [Fact]
    public void CentredLines_AreEachCentredOnTheirOwn()
    {
        var block = Lay("aa bbbb", new Rect(0, 0, 250, 500), anchor: TextAnchor.UpperCenter);

        Assert.Equal(75, block.Glyphs.First(g => g.Codepoint == 'a').X, 0.01f);
        Assert.Equal(25, block.Glyphs.First(g => g.Codepoint == 'b').X, 0.01f);
    }

    [Fact]
    public void SizeMarkup_WidensItsGlyphs_RaisesTheLine_AndShrinksInProportion()
    {
        var block = Lay("<size=200>a</size><b>b</b>", new Rect(0, 0, 1000, 1000));

        Assert.Collection(block.Glyphs,
            a => Assert.Equal((200f, 0f, 0f, false), (a.Size, a.X, a.Y, a.Bold)),
            b => Assert.Equal((100f, 100f, 80f, true), (b.Size, b.X, b.Y, b.Bold)));
        Assert.Equal(240, block.Height, 0.01f);

        var fitted = Lay("<size=200>a</size>b", new Rect(0, 0, 1000, 100), bestFit: true);
        Assert.True(fitted.Fits);
        Assert.Equal(2, fitted.Glyphs[0].Size / fitted.Glyphs[1].Size, 0.001f);
    }
}
