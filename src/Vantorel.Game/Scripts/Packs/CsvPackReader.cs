using System.Globalization;
using System.Text;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Reads a CSV file (RFC 4180, comma or semicolon) whose header names the columns question, a, b, c, d,
/// right, group, level, explanation and picture, in any order; question, a, b and right are needed.
/// </summary>
public static class CsvPackReader
{
    private static readonly string[] Needed = ["question", "a", "b", "right"];

    public static PackReading Read(string text)
    {
        var reading = new PackReading("CSV", new List<PackQuestion>(), new List<PackSkip>());
        char delimiter = Delimiter(text);
        var records = Records(text, delimiter, out int? unfinishedAt);
        if (records.Count == 0) throw new PackFileException(FileProblem.CsvHeader);
        var header = records[0].fields.Select(f => f.Trim().ToLowerInvariant()).ToList();
        var column = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < header.Count; i++) column.TryAdd(header[i], i);
        if (Needed.Any(n => !column.ContainsKey(n))) throw new PackFileException(FileProblem.CsvHeader);

        foreach (var (line, fields) in records.Skip(1))
        {
            string Field(string name) => column.TryGetValue(name, out int i) && i < fields.Count ? fields[i] : "";
            if (fields.All(f => f.Trim().Length == 0)) continue;
            string statement = Field("question").Trim();
            var given = new[] { Field("a"), Field("b"), Field("c"), Field("d") }.Select(a => a.Trim()).ToList();
            string right = Field("right").Trim().ToLowerInvariant();
            int r = right.Length == 1 && right[0] is >= 'a' and <= 'd' ? right[0] - 'a' : -1;
            if (r < 0 || given[r].Length == 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.NoRightAnswer, Field("right").Trim())); continue; }
            // Empty answer cells are left out; the right one keeps its place among those that remain.
            var answers = new List<string>();
            int rightAt = -1;
            for (int k = 0; k < 4; k++)
            {
                if (given[k].Length == 0) continue;
                if (k == r) rightAt = answers.Count;
                answers.Add(given[k]);
            }
            if (answers.Count < 2) { reading.Skipped.Add(new PackSkip(line, SkipReason.AnswerCount, answers.Count.ToString(CultureInfo.InvariantCulture))); continue; }
            if (statement.Length == 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.Empty)); continue; }
            int? level = null;
            string lv = Field("level").Trim();
            if (lv.Length > 0)
            {
                if (lv is "1" or "2" or "3") level = lv[0] - '0';
                else { reading.Skipped.Add(new PackSkip(line, SkipReason.BadLevel, lv)); continue; }
            }
            string group = Field("group").Trim();
            string picture = Field("picture").Trim();
            reading.Questions.Add(new PackQuestion(line, statement, answers, rightAt, Field("explanation").Trim(),
                group.Length > 0 ? group : null, level, picture.Length > 0 ? picture : null));
        }
        if (unfinishedAt is int u) reading.Skipped.Add(new PackSkip(u, SkipReason.Unfinished));
        return reading;
    }

    /// <summary>The header line's more frequent separator outside quotes; a comma when they tie.</summary>
    private static char Delimiter(string text)
    {
        int commas = 0, semicolons = 0;
        bool quoted = false;
        foreach (char c in text)
        {
            if (c == '"') quoted = !quoted;
            else if (!quoted && c is '\n' or '\r') break;
            else if (!quoted && c == ',') commas++;
            else if (!quoted && c == ';') semicolons++;
        }
        return semicolons > commas ? ';' : ',';
    }

    /// <summary>
    /// The records with the line each starts on. Quoted fields may hold separators, doubled quotes and line
    /// breaks. A quote left open at the end makes the last record unfinished: it is dropped and its line kept.
    /// </summary>
    public static List<(int line, List<string> fields)> Records(string text, char delimiter, out int? unfinishedAt)
    {
        unfinishedAt = null;
        var records = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        bool quoted = false, any = false;
        int line = 1, recordLine = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    // A line break inside a field is kept as one LF, whatever the file's line endings.
                    if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                    if (c is '\n' or '\r') { line++; field.Append('\n'); continue; }
                    field.Append(c);
                }
                continue;
            }
            if (c == '"' && field.Length == 0) { quoted = true; any = true; continue; }
            if (c == delimiter) { fields.Add(field.ToString()); field.Clear(); any = true; continue; }
            if (c is '\n' or '\r')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                if (any || field.Length > 0) { fields.Add(field.ToString()); records.Add((recordLine, fields)); }
                fields = new List<string>();
                field.Clear();
                any = false;
                line++;
                recordLine = line;
                continue;
            }
            field.Append(c);
            any = true;
        }
        if (quoted) unfinishedAt = recordLine;
        else if (any || field.Length > 0) { fields.Add(field.ToString()); records.Add((recordLine, fields)); }
        return records;
    }
}
