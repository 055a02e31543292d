using System.Text;

namespace Vantorel.Engine;

/// <summary>Wraps and shrinks label text inside a box, with the same arithmetic for the window and the content check.</summary>
public static class TextLayout
{
    private readonly record struct Piece(int codepoint, bool bold, float size, float advance);

    /// <param name="ellipsis">Unwrapped lines still too wide at the smallest size end in "…" inside the box.</param>
    public static TextBlock Layout(string text, Rect box, float fontSize, bool bold, TextAnchor anchor, bool wrap,
        bool bestFit, float minSize, IFontMetrics metrics, float lineSpacing = 1f, bool ellipsis = false)
    {
        float size = fontSize;
        TextBlock block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: false);
        // Shrink in small steps until the text fits, as a designer's "best fit" would.
        while (bestFit && !block.fits && size > minSize)
        {
            size = Math.Max(minSize, size * 0.94f);
            block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: false);
        }
        if (ellipsis && !wrap && block.width > box.width + 0.5f)
            block = Build(text, box, size, fontSize, bold, anchor, wrap, metrics, lineSpacing, cut: true);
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
            float s = (run.size ?? designSize) * scale;
            var e = run.text.EnumerateRunes();
            foreach (var rune in e)
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                float adv = cp == '\n' ? 0 : metrics.Advance(cp, run.bold, s);
                pieces.Add(new Piece(cp, run.bold, s, adv));
            }
        }

        // Greedy line breaking at spaces; a word wider than the box breaks between letters.
        var lines = new List<List<Piece>>();
        var line = new List<Piece>();
        float lineWidth = 0;
        int i = 0;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.codepoint == '\n') { lines.Add(line); line = new(); lineWidth = 0; i++; continue; }
            if (p.codepoint == ' ')
            {
                line.Add(p); lineWidth += p.advance; i++; continue;
            }
            int j = i;
            float wordWidth = 0;
            while (j < pieces.Count && pieces[j].codepoint != ' ' && pieces[j].codepoint != '\n') { wordWidth += pieces[j].advance; j++; }
            if (wrap && line.Count > 0 && lineWidth + wordWidth > box.width + 0.01f && TrimmedWidth(line) > 0)
            {
                TrimEnd(line);
                lines.Add(line); line = new(); lineWidth = 0;
            }
            for (int k = i; k < j; k++)
            {
                var q = pieces[k];
                if (wrap && lineWidth + q.advance > box.width + 0.01f && line.Count > 0 && wordWidth > box.width)
                {
                    lines.Add(line); line = new(); lineWidth = 0;
                }
                line.Add(q); lineWidth += q.advance;
            }
            i = j;
        }
        lines.Add(line);
        foreach (var l in lines) TrimEnd(l);
        if (cut)
        {
            foreach (var l in lines)
            {
                if (TrimmedWidth(l) <= box.width + 0.01f || l.Count == 0) continue;
                var last = l[^1];
                var end = new Piece(Ellipsis, last.bold, last.size, metrics.Advance(Ellipsis, last.bold, last.size));
                while (l.Count > 0 && TrimmedWidth(l) + end.advance > box.width + 0.01f) l.RemoveAt(l.Count - 1);
                TrimEnd(l);
                l.Add(end);
            }
        }

        var glyphs = new List<PlacedGlyph>();
        var heights = lines.Select(l => metrics.LineHeight(l.Count == 0 ? size : l.Max(p => p.size)) * lineSpacing).ToList();
        float total = heights.Sum();
        float maxWidth = lines.Count == 0 ? 0 : lines.Max(TrimmedWidth);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - total) / 2, _ => box.yMax - total };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float w = TrimmedWidth(l);
            float x = col switch { 0 => box.x, 1 => box.x + (box.width - w) / 2, _ => box.xMax - w };
            float lineTop = y;
            float lineMax = l.Count == 0 ? size : l.Max(p => p.size);
            foreach (var p in l)
            {
                if (p.codepoint != ' ')
                    glyphs.Add(new PlacedGlyph(p.codepoint, x, lineTop + (lineMax - p.size) * 0.8f, p.size, p.bold));
                x += p.advance;
            }
            y += heights[li];
        }
        bool fits = total <= box.height + 0.5f && maxWidth <= box.width + 0.5f;
        return new TextBlock(glyphs, size, fits, maxWidth, total, lines.Count);
    }

    private static float TrimmedWidth(List<Piece> line)
    {
        float w = 0;
        int end = line.Count;
        while (end > 0 && line[end - 1].codepoint == ' ') end--;
        for (int k = 0; k < end; k++) w += line[k].advance;
        return w;
    }

    private static void TrimEnd(List<Piece> line)
    {
        while (line.Count > 0 && line[^1].codepoint == ' ') line.RemoveAt(line.Count - 1);
    }

    /// <summary>Plain text of a block, for debugging.</summary>
    public static string Describe(TextBlock block)
    {
        var sb = new StringBuilder();
        foreach (var g in block.glyphs) sb.Append(char.ConvertFromUtf32(g.codepoint));
        return sb.ToString();
    }
}
