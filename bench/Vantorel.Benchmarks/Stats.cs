/*
 * Takes the median after dropping NaN; an even count averages the two middle values, and none
 * gives NaN.
 */
namespace Vantorel.Benchmarks;

internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var s = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
