/*
 * Places label text in a box by building the whole block at one size and rebuilding it smaller
 * until it fits. Layout chooses the size and whether long lines are cut. Build works in stages: it
 * parses the markup, measures each rune as a Piece, breaks the pieces into lines, cuts them if
 * asked, then anchors the lines and emits glyphs. Nothing is kept between builds, so a retry
 * repeats every stage.
 */
using System.Text;

namespace Vantorel.Engine;

/// <summary>Wraps and shrinks label text inside a box, with the same arithmetic for the window and the content check.</summary>
public static class TextLayout
{
    private readonly record struct Piece(int Codepoint, bool Bold, float Size, float Advance);

    /// <param name="ellipsis">
    /// Unwrapped lines still too wide at the smallest size end in "…" inside the box; wrapped text still too
    /// tall there is set unwrapped, its lines cut so.
    /// </param>
    public static TextBlock Layout(string text, Rect box, float fontSize, bool bold, TextAnchor anchor, bool wrap,
        bool bestFit, float minSize, IFontMetrics metrics, float lineSpacing = 1f, bool ellipsis = false)
    {
        float size = fontSize;
        TextBlock block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: false);
        // Shrink in small steps until the text fits, as a designer's "best fit" would, with no word broken
        // between letters while a smaller size can keep it whole.
        while (bestFit && (!block.Fits || block.BrokeWord) && size > minSize)
        {
            // Each step takes off 6%, but never goes below minSize: from 20 come 18.8, then
            // 17.672. The loop ends once minSize has been tried, fitting or not.
            size = Math.Max(minSize, size * 0.94f);
            block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: false);
        }
        // Unwrapped text is cut for width only; text that is merely too tall stays as built.
        if (ellipsis && !wrap && block.Width > box.Width + 0.5f)
            block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: true);
        // Wrapped text still too tall at the smallest size keeps its own lines, each ending in "…" where too wide.
        else if (ellipsis && wrap && !block.Fits)
            block = Build(text, box, size, fontSize, bold, anchor, wrap: false, metrics, lineSpacing, cut: true);
        return block;
    }

    private const int Ellipsis = 0x2026;

    private static TextBlock Build(string text, Rect box, float size, float designSize, bool bold, TextAnchor anchor, bool wrap,
        IFontMetrics metrics, float lineSpacing, bool cut)
    {
        float scale = size / designSize;
        var runs = RichText.Parse(text, bold);
        var pieces = new List<Piece>();
        foreach (var run in runs)
        {
            // Sizes set in markup shrink with the rest: when a design size of 20 is down to 10,
            // size=30 is set at 15.
            float s = (run.Size ?? designSize) * scale;
            var e = run.Text.EnumerateRunes();
            foreach (var rune in e)
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                float adv = cp == '\n' ? 0 : metrics.Advance(cp, run.Bold, s);
                pieces.Add(new Piece(cp, run.Bold, s, adv));
            }
        }

        // Greedy line breaking at spaces; a word wider than the box breaks between letters.
        var lines = new List<List<Piece>>();
        var line = new List<Piece>();
        float lineWidth = 0;
        bool brokeWord = false;
        int i = 0;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.Codepoint == '\n') { lines.Add(line); line = new(); lineWidth = 0; i++; continue; }
            if (p.Codepoint == ' ')
            {
                // A space is added even past the box edge, as trailing spaces are trimmed before
                // the line is measured.
                line.Add(p); lineWidth += p.Advance; i++; continue;
            }
            int j = i;
            float wordWidth = 0;
            while (j < pieces.Count && pieces[j].Codepoint != ' ' && pieces[j].Codepoint != '\n') { wordWidth += pieces[j].Advance; j++; }
            // The word moves down only when visible text stands before it, so leading spaces alone
            // do not leave a blank line. In a box of 100, a word of 40 after 70 moves.
            if (wrap && line.Count > 0 && lineWidth + wordWidth > box.Width + 0.01f && TrimmedWidth(line) > 0)
            {
                TrimEnd(line);
                lines.Add(line); line = new(); lineWidth = 0;
            }
            for (int k = i; k < j; k++)
            {
                var q = pieces[k];
                // Only a word wider than the box is split, and a line takes at least one piece
                // first, so a box narrower than a glyph still gets through. With glyphs 10 wide in
                // a box of 25, five letters break as 2, 2 and 1.
                if (wrap && lineWidth + q.Advance > box.Width + 0.01f && line.Count > 0 && wordWidth > box.Width)
                {
                    brokeWord = true;
                    lines.Add(line); line = new(); lineWidth = 0;
                }
                line.Add(q); lineWidth += q.Advance;
            }
            i = j;
        }
        // The last line is added even when empty, so empty text still measures one line high.
        lines.Add(line);
        foreach (var l in lines) TrimEnd(l);
        if (cut)
        {
            foreach (var l in lines)
            {
                if (TrimmedWidth(l) <= box.Width + 0.01f || l.Count == 0) continue;
                var last = l[^1];
                // The mark takes the style of the line's last piece, and its width is reserved
                // while pieces are dropped: in a box of 100 with a mark of 10, the text is cut to
                // 90. If nothing else fits, the mark stands alone.
                var end = new Piece(Ellipsis, last.Bold, last.Size, metrics.Advance(Ellipsis, last.Bold, last.Size));
                while (l.Count > 0 && TrimmedWidth(l) + end.Advance > box.Width + 0.01f) l.RemoveAt(l.Count - 1);
                TrimEnd(l);
                l.Add(end);
            }
        }

        var glyphs = new List<PlacedGlyph>();
        // A line is as tall as its largest piece asks; an empty one uses the block's size.
        var heights = lines.Select(l => metrics.LineHeight(l.Count == 0 ? size : l.Max(p => p.Size)) * lineSpacing).ToList();
        float total = heights.Sum();
        float maxWidth = lines.Count == 0 ? 0 : lines.Max(TrimmedWidth);
        // The anchor's number is read as row times 3 plus column: 5 gives row 1, column 2, which
        // is middle right.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.YMax - total };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float w = TrimmedWidth(l);
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2, _ => box.XMax - w };
            float lineTop = y;
            float lineMax = l.Count == 0 ? size : l.Max(p => p.Size);
            foreach (var p in l)
            {
                // Spaces move x but leave no glyph. A piece of size 10 in a line of size 20 starts
                // 8 below the line's top, so small text sits low beside large.
                if (p.Codepoint != ' ')
                    glyphs.Add(new PlacedGlyph(p.Codepoint, x, lineTop + (lineMax - p.Size) * 0.8f, p.Size, p.Bold));
                x += p.Advance;
            }
            y += heights[li];
        }
        // The half unit allowed here exceeds the 0.01 used in line breaking, so a line the breaker
        // accepted is not then judged too wide.
        bool fits = total <= box.Height + 0.5f && maxWidth <= box.Width + 0.5f;
        return new TextBlock(glyphs, size, fits, maxWidth, total, lines.Count) { BrokeWord = brokeWord };
    }

    /// <summary>
    /// Leaves trailing spaces out of the sum without removing them, so they neither count against
    /// the box nor shift centred and right-aligned lines.
    /// </summary>
    private static float TrimmedWidth(List<Piece> line)
    {
        float w = 0;
        int end = line.Count;
        while (end > 0 && line[end - 1].Codepoint == ' ') end--;
        for (int k = 0; k < end; k++) w += line[k].Advance;
        return w;
    }

    private static void TrimEnd(List<Piece> line)
    {
        while (line.Count > 0 && line[^1].Codepoint == ' ') line.RemoveAt(line.Count - 1);
    }

    /// <summary>Plain text of a block, for debugging.</summary>
    public static string Describe(TextBlock block)
    {
        var sb = new StringBuilder();
        foreach (var g in block.Glyphs) sb.Append(char.ConvertFromUtf32(g.Codepoint));
        return sb.ToString();
    }
}
