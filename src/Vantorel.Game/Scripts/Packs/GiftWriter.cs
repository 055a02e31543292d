using System.Globalization;
using System.Text;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Writes questions as GIFT, one $CATEGORY per group, so that a learning platform (or this game's own
/// importer) reads them back as the same questions. Pictures cannot travel in GIFT: a question whose
/// answers are pictures is left out and counted; a statement's picture is left behind.
/// </summary>
public static class GiftWriter
{
    public static (string text, int written, int leftOut) Write(IEnumerable<(string group, Card card)> questions)
    {
        var sb = new StringBuilder();
        string? category = null;
        int written = 0, leftOut = 0;
        foreach (var (group, card) in questions)
        {
            int right = card.RightPosition();
            var answers = Enumerable.Range(0, 4).Select(card.GetEnunciado).ToList();
            bool pictures = Enumerable.Range(0, 4).Any(k => answers[k].Length == 0 && card.GetImagem(k).Length >= 4);
            while (answers.Count > 0 && answers[^1].Length == 0) answers.RemoveAt(answers.Count - 1);
            if (right < 0 || right >= answers.Count || pictures || answers.Count < 2 || answers.Any(a => a.Length == 0)
                || string.IsNullOrWhiteSpace(card.enunciado))
            {
                leftOut++;
                continue;
            }
            if (group != category)
            {
                category = group;
                sb.Append("$CATEGORY: ").Append(Escape(group)).Append("\n\n");
            }
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"// question {card.id}, level {card.nivel_id}\n"));
            sb.Append("::").Append(card.id.ToString(CultureInfo.InvariantCulture)).Append("::").Append(Escape(card.enunciado!)).Append(" {\n");
            for (int k = 0; k < answers.Count; k++)
            {
                sb.Append(k == right ? "\t=" : "\t~").Append(Escape(answers[k]));
                if (k == right && !string.IsNullOrWhiteSpace(card.comentario)) sb.Append(" #").Append(Escape(card.comentario!));
                sb.Append('\n');
            }
            sb.Append("}\n\n");
            written++;
        }
        return (sb.ToString(), written, leftOut);
    }

    /// <summary>GIFT's special characters get a backslash; a line break becomes \n.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            if (c is '~' or '=' or '#' or '{' or '}' or ':' or '\\') sb.Append('\\').Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c != '\r') sb.Append(c);
        }
        return sb.ToString();
    }
}
