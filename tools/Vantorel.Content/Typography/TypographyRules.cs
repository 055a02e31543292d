using System.Text;

namespace Vantorel.Content.Typography;

/// <summary>
/// The typography of each language: one apostrophe (’) everywhere, and one quote style per language, “…” in
/// English, Portuguese and Spanish, « … » in French; French also puts a non-breaking space before ? ! : ; and
/// inside its guillemets, so that a line never starts with the mark alone. <see cref="Fix"/> brings a text to
/// these rules; a text is right when fixing it changes nothing.
/// </summary>
public static class TypographyRules
{
    public const char Apostrophe = '’';
    public const char NoBreakSpace = '\u00A0';
    private const char NarrowNoBreakSpace = '\u202F';

    public static bool IsFrench(string language) => language == "FR";

    public static (string Open, string Close) Quotes(string language) =>
        IsFrench(language) ? ("«\u00A0", "\u00A0»") : ("“", "”");

    public static string Fix(string language, string text)
    {
        var quoted = Quotations(language, text);
        return IsFrench(language) ? FrenchSpaces(quoted) : NoSpaceBeforeMarks(quoted);
    }

    /// <summary>What is wrong with a text, or null: the first place where the fixed text differs, or a quote
    /// the fix cannot pair.</summary>
    public static string? Problem(string language, string text)
    {
        var fixedText = Fix(language, text);
        var (open, close) = Quotes(language);
        if (Count(fixedText, open.Trim(NoBreakSpace)) != Count(fixedText, close.Trim(NoBreakSpace)) || fixedText.Contains('"'))
            return $"unpaired quotation marks in \"{text}\"";
        if (fixedText == text) return null;
        var at = 0;
        while (at < text.Length && at < fixedText.Length && text[at] == fixedText[at]) at++;
        string Around(string s) => Visible(s.Substring(Math.Max(0, at - 12), Math.Min(s.Length, at + 12) - Math.Max(0, at - 12)));
        return $"typography: \"…{Around(text)}…\" should be \"…{Around(fixedText)}…\" (run fix-typography)";
    }

    private static int Count(string text, string mark) =>
        mark.Length == 0 ? 0 : (text.Length - text.Replace(mark, "", StringComparison.Ordinal).Length) / mark.Length;

    /// <summary>Shows the spaces that matter: a non-breaking space as ⍽.</summary>
    private static string Visible(string s) => s.Replace(NoBreakSpace, '⍽').Replace(NarrowNoBreakSpace, '⍽');

    private static bool IsSpace(char c) => c is ' ' or NoBreakSpace or NarrowNoBreakSpace;

    private static bool OpensQuote(string text, int i) =>
        (i == 0 || IsSpace(text[i - 1]) || text[i - 1] is '(' or '[' or '—' or '–' or '/' or '¿' or '¡')
        && i + 1 < text.Length && !IsSpace(text[i + 1]);

    private static bool ClosesQuote(string text, int i) =>
        i > 0 && !IsSpace(text[i - 1]) && (i + 1 == text.Length || !char.IsLetterOrDigit(text[i + 1]));

    /// <summary>Straight, curly and angled quotes and apostrophes into the language's own.</summary>
    private static string Quotations(string language, string text)
    {
        var (open, close) = Quotes(language);
        var s = new StringBuilder(text.Length + 8);
        var doubleOpen = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"':
                    s.Append(doubleOpen ? close : open);
                    doubleOpen = !doubleOpen;
                    break;
                case '“' or '«':
                    s.Append(open);
                    break;
                case '”' or '»':
                    s.Append(close);
                    break;
                case '\'' or '‘' when OpensQuote(text, i) && FindClosingSingle(text, i) is { } end:
                    s.Append(open).Append(Quotations(language, text[(i + 1)..end])).Append(close);
                    i = end;
                    break;
                case '\'' or '‘':
                    s.Append(Apostrophe);
                    break;
                default:
                    s.Append(c);
                    break;
            }
        }
        return TidyQuoteSpaces(s.ToString(), open, close);
    }

    private static int? FindClosingSingle(string text, int from)
    {
        for (var j = from + 1; j < text.Length; j++)
        {
            if (text[j] is '\'' or '’' && ClosesQuote(text, j)) return j;
        }
        return null;
    }

    /// <summary>Inside quotes the spacing belongs to the quote marks: none in “…”, one non-breaking space in « … ».</summary>
    private static string TidyQuoteSpaces(string text, string open, string close)
    {
        var openMark = open.Trim(NoBreakSpace);
        var closeMark = close.Trim(NoBreakSpace);
        var s = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var rest = text.AsSpan(i);
            if (rest.StartsWith(openMark))
            {
                s.Append(open);
                i += openMark.Length;
                while (i < text.Length && IsSpace(text[i])) i++;
                i--;
            }
            else if (IsSpace(text[i]))
            {
                var j = i;
                while (j < text.Length && IsSpace(text[j])) j++;
                if (text.AsSpan(j).StartsWith(closeMark))
                {
                    i = j - 1; // the close mark brings its own space
                    continue;
                }
                s.Append(text[i]);
            }
            else if (rest.StartsWith(closeMark))
            {
                // a close mark right after a word (“or»)
                s.Append(close);
                i += closeMark.Length - 1;
            }
            else s.Append(text[i]);
        }
        return s.ToString();
    }

    /// <summary>French: one non-breaking space before ? ! : ; (none between two marks, none in 10:30).</summary>
    private static string FrenchSpaces(string text)
    {
        var s = new StringBuilder(text.Length + 4);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '?' or '!' or ':' or ';')
            {
                var betweenDigits = c == ':' && i > 0 && char.IsAsciiDigit(text[i - 1]) && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]);
                var afterMark = s.Length > 0 && s[^1] is '?' or '!';
                if (!betweenDigits && !afterMark && s.Length > 0)
                {
                    while (s.Length > 0 && IsSpace(s[^1])) s.Length--;
                    s.Append(NoBreakSpace);
                }
            }
            s.Append(c == NarrowNoBreakSpace ? NoBreakSpace : c);
        }
        return s.ToString();
    }

    /// <summary>The other languages: no space at all before ? ! ; and no non-breaking one before :.</summary>
    private static string NoSpaceBeforeMarks(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '?' or '!' or ';') while (s.Length > 0 && IsSpace(s[^1])) s.Length--;
            else if (c == ':') while (s.Length > 0 && s[^1] is NoBreakSpace or NarrowNoBreakSpace) s.Length--;
            s.Append(c);
        }
        return s.ToString();
    }
}
