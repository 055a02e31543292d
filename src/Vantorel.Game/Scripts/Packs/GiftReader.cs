/*
 * Splits GIFT text into blocks at blank lines and turns each question block into a PackQuestion or
 * a skip with its reason. Read gathers the lines, and its local Flush takes off a category line
 * before handing the rest to ReadQuestion. There KindOf turns away other question kinds and Tokens
 * cuts the answers apart. All cutting is done on raw text with the backslashes still in place;
 * Text undoes the escapes only on the finished pieces, since an unescaped \= would otherwise look
 * like a new answer.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Reads the multiple-choice questions of a GIFT file: <c>::title:: text {=right #why ~wrong}</c>, with
/// <c>//</c> comment lines, <c>$CATEGORY:</c> lines, escapes, questions over several lines and text-format
/// prefixes. Questions are separated by blank lines. Other kinds are left out with their line numbers.
/// </summary>
public static class GiftReader
{
    private static readonly string[] FormatPrefixes = ["[html]", "[moodle]", "[plain]", "[markdown]"];

    public static PackReading Read(string text)
    {
        var reading = new PackReading("GIFT", new List<PackQuestion>(), new List<PackSkip>());
        // Carried from block to block until the next category line. It is null before the first
        // one, and again after a path that leaves no usable step.
        string? category = null;
        var block = new StringBuilder();
        int blockLine = 0;
        var lines = PackText.Lines(text);

        // Ends the current block. The buffer is emptied before any return, so the next line read
        // starts a new block with its own line number.
        void Flush()
        {
            if (block.Length == 0) return;
            var raw = block.ToString();
            block.Clear();
            var trimmed = raw.TrimStart();
            if (trimmed.StartsWith("$CATEGORY:", StringComparison.OrdinalIgnoreCase))
            {
                int end = trimmed.IndexOf('\n');
                category = CategoryName(end < 0 ? trimmed[10..] : trimmed[10..end]);
                if (end < 0 || trimmed[(end + 1)..].Trim().Length == 0) return;
                // A question right under the category line, without a blank line between.
                raw = trimmed[(end + 1)..];
                blockLine++;
            }
            ReadQuestion(raw, blockLine, category, reading);
        }

        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var t = line.TrimStart();
            // A comment line is passed over without ending the block, so it may stand between the
            // answers of a question.
            if (t.StartsWith("//", StringComparison.Ordinal)) continue;
            if (t.Length == 0 || t.Trim().Length == 0)
            {
                Flush();
                continue;
            }
            if (block.Length == 0) blockLine = i + 1;
            else block.Append('\n');
            // Lines are joined with a line break, which Flush needs to find the end of the
            // category line.
            block.Append(line);
        }
        // The last question may have no blank line after it.
        Flush();
        return reading;
    }

    /// <summary>"$course$/top/Science/Chapter 2" names the group "Chapter 2": the last step of the path.</summary>
    private static string? CategoryName(string value)
    {
        // Steps such as $course$ are dropped, so "$course$" alone gives no group.
        var steps = value.Trim().Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(s => !(s.StartsWith('$') && s.EndsWith('$'))).ToList();
        return steps.Count == 0 ? null : steps[^1];
    }

    private static void ReadQuestion(string raw, int line, string? category, PackReading reading)
    {
        string s = raw.Trim();
        if (s.StartsWith("::", StringComparison.Ordinal))
        {
            // The search starts past the opening marks: in "::Q1:: Why?" it finds 4, and the text
            // is taken from 6. The title itself is not kept.
            int close = IndexOfUnescaped(s, "::", 2);
            if (close < 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.Unfinished)); return; }
            s = s[(close + 2)..].TrimStart();
        }
        // The format has to be read before StripFormat removes the prefix that tells it.
        bool html = IsHtml(s);
        s = StripFormat(s);
        int open = IndexOfUnescaped(s, "{", 0);
        if (open < 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.Description)); return; }
        int end = IndexOfUnescaped(s, "}", open + 1);
        if (end < 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.Unfinished)); return; }
        string before = s[..open], inside = s[(open + 1)..end], after = s[(end + 1)..];
        if (IndexOfUnescaped(after, "{", 0) >= 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.Unfinished, "two answer blocks")); return; }

        string body = inside.Trim();
        string general = "";
        // General feedback is cut off before the answers are split. Left in place, "=a ~b ####
        // why" would give b the feedback "### why".
        int generalAt = IndexOfUnescaped(body, "####", 0);
        if (generalAt >= 0)
        {
            general = Text(body[(generalAt + 4)..], html);
            body = body[..generalAt].Trim();
        }

        var kind = KindOf(body);
        if (kind is SkipReason k) { reading.Skipped.Add(new PackSkip(line, k)); return; }

        var answers = new List<(string text, bool right, string feedback)>();
        foreach (var (mark, token) in Tokens(body))
        {
            string t = token;
            bool right = mark == '=';
            // A weight overrides the mark: "~%100%Paris" counts as right and "=%0%Rome" as wrong.
            // Two answers of 50% make two right ones, and the question is skipped below. If no
            // number can be read between the signs, the text and the mark stay as they are.
            if (t.StartsWith('%'))
            {
                int pc = t.IndexOf('%', 1);
                if (pc > 0 && double.TryParse(t[1..pc], NumberStyles.Float, CultureInfo.InvariantCulture, out var weight))
                {
                    right = weight > 0;
                    t = t[(pc + 1)..];
                }
            }
            string feedback = "";
            int hash = IndexOfUnescaped(t, "#", 0);
            if (hash >= 0)
            {
                feedback = Text(t[(hash + 1)..], html);
                t = t[..hash];
            }
            t = t.Trim();
            // An answer is HTML if the question is, or if it carries its own [html] prefix, which
            // is tested before being stripped.
            answers.Add((Text(StripFormat(t), html || IsHtml(t)), right, feedback));
        }

        int rights = answers.Count(a => a.right);
        if (answers.Count is < 2 or > 4) { reading.Skipped.Add(new PackSkip(line, SkipReason.AnswerCount, answers.Count.ToString(CultureInfo.InvariantCulture))); return; }
        if (rights != 1) { reading.Skipped.Add(new PackSkip(line, SkipReason.RightCount, rights.ToString(CultureInfo.InvariantCulture))); return; }

        string statement = Text(before, html);
        // "The capital {=Paris ~Rome} is old" becomes "The capital _____ is old".
        string rest = Text(after, html);
        // Text on both sides of the answers is a sentence with a gap.
        if (rest.Length > 0) statement = (statement + " _____ " + rest).Trim();
        if (statement.Length == 0 || answers.Any(a => a.text.Length == 0)) { reading.Skipped.Add(new PackSkip(line, SkipReason.Empty)); return; }
        // Exactly one answer is right by now, so an index is always found. Its own feedback goes
        // before the general one.
        int r = answers.FindIndex(a => a.right);
        string explanation = answers[r].feedback.Length > 0 ? answers[r].feedback : general;
        reading.Questions.Add(new PackQuestion(line, statement, answers.Select(a => a.text).ToList(), r, explanation, category));
    }

    /// <summary>
    /// Names the reason to skip a block, or gives null for multiple choice. The order matters:
    /// matching pairs also start with = and have no ~, so they must be caught before the
    /// short-answer test, which takes "=4 =four".
    /// </summary>
    private static SkipReason? KindOf(string body)
    {
        if (body.Length == 0) return SkipReason.Essay;
        if (body.StartsWith('#')) return SkipReason.Numerical;
        var word = body;
        int hash = IndexOfUnescaped(word, "#", 0);
        // Feedback is cut off first, so "T#Well done" is still seen as true/false.
        if (hash >= 0) word = word[..hash];
        if (word.Trim().ToUpperInvariant() is "T" or "F" or "TRUE" or "FALSE") return SkipReason.TrueFalse;
        if (IndexOfUnescaped(body, "->", 0) >= 0) return SkipReason.Matching;
        bool wrong = Tokens(body).Any(t => t.mark == '~');
        if (!wrong) return SkipReason.ShortAnswer;
        return null;
    }

    /// <summary>The answers of a block: each starts at an unescaped = or ~.</summary>
    private static List<(char mark, string text)> Tokens(string body)
    {
        var list = new List<(char, string)>();
        int start = -1;
        char mark = ' ';
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            // The character after a backslash is jumped over, so \= and \~ stay inside the answer.
            if (c == '\\') { i++; continue; }
            if (c is '=' or '~')
            {
                // A mark closes the answer before it. Text ahead of the first mark belongs to no
                // answer and is dropped.
                if (start >= 0) list.Add((mark, body[start..i]));
                mark = c;
                start = i + 1;
            }
        }
        if (start >= 0) list.Add((mark, body[start..]));
        return list;
    }

    private static bool IsHtml(string s) => s.StartsWith("[html]", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A text of the file as the player reads it. HTML (what learning platforms export) becomes its plain
    /// text: tags dropped, line breaks kept, entities decoded. The result is text, never label markup.
    /// </summary>
    private static string Text(string raw, bool html)
    {
        var s = Clean(raw);
        if (!html) return s;
        s = Regex.Replace(s, @"<\s*br\s*/?\s*>|</\s*(p|div|li|h[1-6])\s*>", "\n", RegexOptions.IgnoreCase);
        s = Regex.Replace(s, @"<[^>]*>", "");
        // Entities are decoded after the tags are removed, so "&lt;b&gt;" reaches the player as
        // the text "<b>" and is not taken for a tag.
        s = System.Net.WebUtility.HtmlDecode(s).Replace('\u00A0', ' ');
        var lines = s.Split('\n').Select(PackText.Collapse).Where(l => l.Length > 0);
        return string.Join("\n", lines);
    }

    private static string StripFormat(string s)
    {
        foreach (var p in FormatPrefixes)
            if (s.StartsWith(p, StringComparison.OrdinalIgnoreCase)) return s[p.Length..].TrimStart();
        return s;
    }

    /// <summary>Blanks collapsed, then the escapes undone: \~ \= \# \{ \} \: \\ and \n for a line break.</summary>
    private static string Clean(string s)
    {
        // Blanks are collapsed before \n becomes a real line break, so this step does not touch
        // the new breaks.
        s = PackText.Collapse(s);
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length)
            {
                char n = s[i + 1];
                if (n is '~' or '=' or '#' or '{' or '}' or ':' or '\\') { sb.Append(n); i++; continue; }
                if (n == 'n') { sb.Append('\n'); i++; continue; }
            }
            // A backslash before any other character, or at the very end, is kept as it is.
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// Finds the token at or after the given index, or gives -1. Escapes are skipped in pairs from
    /// the left: in "\{a{" the result is 3, while in "\\{" the first backslash escapes the second
    /// and the brace at 2 counts. The start must not lie inside an escape pair.
    /// </summary>
    private static int IndexOfUnescaped(string s, string token, int from)
    {
        for (int i = from; i <= s.Length - token.Length; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (string.CompareOrdinal(s, i, token, 0, token.Length) == 0) return i;
        }
        return -1;
    }
}
