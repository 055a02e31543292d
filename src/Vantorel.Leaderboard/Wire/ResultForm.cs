using System.Globalization;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Vantorel.Leaderboard.Wire;

/// <summary>One won quiz as the client posts it, checked and trimmed.</summary>
public sealed record NewResult(string User, string Institute, string Country, int Score, int Time, int Dificulty)
{
    /// <summary>Points per second of playing time; Time is in hundredths of a second and never 0.</summary>
    public double Ratio => Score * 100.0 / Time;
}

public static class ResultForm
{
    public const int MaxTextLength = 40;
    public const int MinScore = -1_000_000;
    public const int MaxScore = 100_000;
    public const int MinTime = 1;
    /// <summary>24 hours in hundredths of a second.</summary>
    public const int MaxTime = 24 * 60 * 60 * 100;

    /// <summary>
    /// Checks the six fields of a result post. Unknown fields are ignored; a field that is missing,
    /// given twice or out of range is refused, and <paramref name="field"/> names it.
    /// </summary>
    public static bool TryRead(IEnumerable<KeyValuePair<string, StringValues>> form,
        out NewResult result, out string field, out string error)
    {
        result = null!;
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        foreach (var (key, value) in form)
            fields[key] = value;

        if (!TryText(fields, "user", out var user, out field, out error)
            || !TryText(fields, "institute", out var institute, out field, out error)
            || !TryText(fields, "country", out var country, out field, out error)
            || !TryWhole(fields, "Score", MinScore, MaxScore, out var score, out field, out error)
            || !TryWhole(fields, "Time", MinTime, MaxTime, out var time, out field, out error)
            || !TryWhole(fields, "Dificulty", 1, 3, out var dificulty, out field, out error))
            return false;

        result = new NewResult(user, institute, country, score, time, dificulty);
        return true;
    }

    static bool TrySingle(Dictionary<string, StringValues> fields, string name, out string value, out string error)
    {
        value = "";
        if (!fields.TryGetValue(name, out var values) || values.Count == 0)
        {
            error = $"{name} is missing";
            return false;
        }
        if (values.Count > 1)
        {
            error = $"{name} is given more than once";
            return false;
        }
        value = values[0] ?? "";
        error = "";
        return true;
    }

    static bool TryText(Dictionary<string, StringValues> fields, string name,
        out string text, out string field, out string error)
    {
        field = name;
        text = "";
        if (!TrySingle(fields, name, out var raw, out error))
            return false;
        text = raw.Trim();
        var length = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Line breaks, tabs and other control characters would garble the lists and the logs.
            if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029)
            {
                error = $"{name} must not contain control characters";
                return false;
            }
            length++;
        }
        // EnumerateRunes reads a lone surrogate as U+FFFD; refuse text that is not valid Unicode.
        if (text.Any(char.IsSurrogate) && !IsWellFormed(text))
        {
            error = $"{name} is not valid text";
            return false;
        }
        if (length is < 1 or > MaxTextLength)
        {
            error = $"{name} must be 1 to {MaxTextLength} characters";
            return false;
        }
        field = "";
        return true;
    }

    static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    static bool TryWhole(Dictionary<string, StringValues> fields, string name, int min, int max,
        out int number, out string field, out string error)
    {
        field = name;
        number = 0;
        if (!TrySingle(fields, name, out var raw, out error))
            return false;
        if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)
            || number < min || number > max)
        {
            error = $"{name} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        field = "";
        return true;
    }
}
