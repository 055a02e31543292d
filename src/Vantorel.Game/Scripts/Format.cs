using System.Globalization;
using System.Text;

namespace Vantorel.Game.Scripts;

/// <summary>
/// Composite formats of the localized texts: {n} writes argument n, {n:0} a number rounded to a whole
/// number, {n:00} a whole number with at least two digits. The same digits in every system locale.
/// </summary>
public static class Format
{
    // The countdown's number is set every frame; the texts of its few hundred values are made once.
    private static readonly string[] _seconds = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A whole number of seconds as the countdown shows it, without a new string per frame.</summary>
    public static string Seconds(int n) => (uint)n < (uint)_seconds.Length ? _seconds[n] : n.ToString(CultureInfo.InvariantCulture);

    public static string Composite(string format, params object?[] args)
    {
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            if (c == '{')
            {
                int close = format.IndexOf('}', i + 1);
                if (close > i && TryPlaceholder(format.AsSpan(i + 1, close - i - 1), out int index, out string? spec) && index < args.Length)
                {
                    sb.Append(Render(args[index], spec));
                    i = close + 1;
                    continue;
                }
            }
            // Anything that is not a placeholder for a given argument is kept as written.
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryPlaceholder(ReadOnlySpan<char> inner, out int index, out string? spec)
    {
        spec = null;
        int colon = inner.IndexOf(':');
        var num = colon < 0 ? inner : inner[..colon];
        if (colon >= 0) spec = inner[(colon + 1)..].ToString();
        return int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private static string Render(object? arg, string? spec)
    {
        if (arg is null) return "";
        if (spec is null) return Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
        if (arg is IFormattable f && spec.All(ch => ch is '0' or '#' or '.' or ','))
        {
            // Whole-number patterns round half away from zero, as the game's texts expect.
            if (!spec.Contains('.') && arg is double or float or decimal)
                return Math.Round(Convert.ToDouble(arg, CultureInfo.InvariantCulture), MidpointRounding.AwayFromZero).ToString(spec, CultureInfo.InvariantCulture);
            return f.ToString(spec, CultureInfo.InvariantCulture);
        }
        return Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
    }
}
