/*
 * Rewrites the text fields of the JSON sources to the typography rules. FixAll gathers the files
 * of each language and writes back those that changed; FixJson walks one file's tokens and splices
 * a new literal, made by Quote, over each text that TypographyRules.Fix alters. Files are handled
 * one at a time, so when invalid JSON throws, the files fixed before it are already written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantorel.Content.Typography;

/// <summary>
/// Applies <see cref="TypographyRules"/> to the texts of the source files in place: only the string values of
/// the text fields change, byte for byte everything else (layout, order, the other fields) stays as written.
/// </summary>
public static class TypographyFixer
{
    /// <summary>
    /// Matched by name alone, at any depth, so "nome" covers levels and groups alike; picture
    /// fields and "correta" are not in the set and keep their bytes.
    /// </summary>
    public static readonly IReadOnlySet<string> TextFields =
        new HashSet<string>(StringComparer.Ordinal) { "nome", "enunciado", "a", "b", "c", "d", "dica", "comentario" };

    /// <summary>Fixes every levels.json and group file of every language; returns the files it changed.</summary>
    public static IReadOnlyList<string> FixAll(RepositoryLayout layout)
    {
        var changed = new List<string>();
        foreach (var language in RepositoryLayout.Languages)
        {
            var dir = Path.Combine(layout.ContentDir, language);
            if (!Directory.Exists(dir)) continue;
            var files = new List<string>();
            if (File.Exists(Path.Combine(dir, "levels.json"))) files.Add(Path.Combine(dir, "levels.json"));
            var groups = Path.Combine(dir, "groups");
            if (Directory.Exists(groups)) files.AddRange(Directory.GetFiles(groups, "*.json").Order(StringComparer.Ordinal));
            foreach (var file in files)
            {
                var before = File.ReadAllBytes(file);
                var after = FixJson(language, before, layout.Show(file));
                if (!before.AsSpan().SequenceEqual(after))
                {
                    File.WriteAllBytes(file, after);
                    changed.Add(layout.Show(file));
                }
            }
        }
        return changed;
    }

    public static byte[] FixJson(string language, byte[] json, string shownName)
    {
        var output = new List<byte>(json.Length + 256);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        // Index of the first input byte not yet dealt with: output holds the fixed form of
        // everything before it.
        var copied = 0;
        string? property = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = reader.GetString();
                        // Skips the reset below, so the name lasts until the next token. Any other
                        // token clears it: in "a": ["x"] the array start does, and "x" is left
                        // alone.
                        continue;
                    case JsonTokenType.String when property is not null && TextFields.Contains(property):
                        var text = reader.GetString() ?? "";
                        var fixedText = TypographyRules.Fix(language, text);
                        if (fixedText != text)
                        {
                            var start = (int)reader.TokenStartIndex;
                            // ValueSpan is the raw, still escaped content without its quotes,
                            // hence the 2: a token starting at 10 with 5 raw bytes ends at 17.
                            var end = start + reader.ValueSpan.Length + 2;
                            output.AddRange(json.AsSpan(copied, start - copied).ToArray());
                            output.AddRange(Encoding.UTF8.GetBytes(Quote(fixedText)));
                            copied = end;
                        }
                        break;
                }
                property = null;
            }
        }
        catch (JsonException e)
        {
            throw new ContentException($"{shownName}: not valid JSON: {e.Message}");
        }
        // Copies the tail after the last replacement; with none, copied is still 0 and the result
        // equals the input.
        output.AddRange(json.AsSpan(copied).ToArray());
        return output.ToArray();
    }

    /// <summary>A JSON string literal escaping only what JSON requires, so that texts stay readable.</summary>
    public static string Quote(string text)
    {
        var s = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\t': s.Append("\\t"); break;
                case < ' ': s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: s.Append(c); break;
            }
        }
        return s.Append('"').ToString();
    }
}
