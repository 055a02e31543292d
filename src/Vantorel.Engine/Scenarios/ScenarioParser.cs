using System.Text;

namespace Vantorel.Engine.Scenarios;

/// <summary>
/// Scenario text: one command a line, '#' starts a comment line. Arguments are separated by blanks; an
/// argument in double quotes may hold blanks, with \" for a quote and \\ for a backslash; any other
/// argument is taken as it stands.
/// </summary>
public static class ScenarioParser
{
    public static List<ScenarioLine> Parse(string text)
    {
        var lines = new List<ScenarioLine>();
        var raw = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var line = raw[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var args = SplitArgs(line, i + 1);
            lines.Add(new ScenarioLine(i + 1, line, args[0], args.Skip(1).ToList()));
        }
        return lines;
    }

    public static List<string> SplitArgs(string line, int number = 0)
    {
        var args = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i];
                    if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[i + 1]); i += 2; continue; }
                    if (c == '"') { closed = true; i++; break; }
                    sb.Append(c);
                    i++;
                }
                if (!closed) throw new FormatException($"line {number}: unclosed quote");
                args.Add(sb.ToString());
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                args.Add(line[start..i]);
            }
        }
        return args;
    }
}
