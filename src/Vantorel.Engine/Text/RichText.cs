/*
 * Splits label markup into runs of one style in a single pass from left to right. Parse gathers
 * characters in a buffer and flushes it before each style change, so a run gets the style that
 * held while it was gathered. Bold is a depth and size a stack, so closing a nested tag brings the
 * outer style back.
 */
using System.Globalization;
using System.Text;

namespace Vantorel.Engine;

/// <summary>One stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, bool Bold, float? Size);

/// <summary>
/// The label markup: &lt;b&gt;…&lt;/b&gt; and &lt;size=N&gt;…&lt;/size&gt;. Anything else is text.
/// Outside text goes through <see cref="Escape"/> so that it shows as typed and cannot restyle a label.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The ampersand goes first: in the other order "&lt;" would end as "&amp;amp;lt;", which Parse
    /// shows as "&amp;lt;".
    /// </summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);

    public static List<TextRun> Parse(string text, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        int boldDepth = baseBold ? 1 : 0;
        var sizes = new Stack<float>();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), boldDepth > 0, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '&')
            {
                // The decoded "<" goes straight into the buffer, so it cannot open a tag. i stops
                // on the entity's last character because the loop adds one.
                if (string.CompareOrdinal(text, i, "&lt;", 0, 4) == 0) { sb.Append('<'); i += 3; continue; }
                if (string.CompareOrdinal(text, i, "&amp;", 0, 5) == 0) { sb.Append('&'); i += 4; continue; }
            }
            if (c == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (tag == "b") { Flush(); boldDepth++; i = close; continue; }
                    // A stray closing tag vanishes without going below the base, so a label that
                    // is bold by default stays bold.
                    if (tag == "/b") { Flush(); if (boldDepth > (baseBold ? 1 : 0)) boldDepth--; i = close; continue; }
                    if (tag.StartsWith("size=", StringComparison.Ordinal)
                        && float.TryParse(tag.AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
                    {
                        Flush(); sizes.Push(size); i = close; continue;
                    }
                    if (tag == "/size") { Flush(); if (sizes.Count > 0) sizes.Pop(); i = close; continue; }
                }
            }
            // An unknown tag, or a size of 0, falls through to here and shows as typed.
            sb.Append(c);
        }
        Flush();
        return runs;
    }

    /// <summary>The text a player reads, without markup.</summary>
    public static string Plain(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
