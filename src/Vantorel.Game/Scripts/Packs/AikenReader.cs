/*
 * Turns Aiken text into a PackReading that holds the finished questions and the skipped ones. Read
 * walks the lines once, gathering statement lines and options until an ANSWER line passes them to
 * Finish, which adds either a question or a skip with its reason. The lists and the start line
 * belong to the question being read, so both must be emptied before the next one begins.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Reads an Aiken file: a question over one or more lines, its answers as <c>A. …</c> or <c>B) …</c>, and
/// <c>ANSWER: B</c>. A question that never reaches its ANSWER line is left out with its line number.
/// </summary>
public static partial class AikenReader
{
    [GeneratedRegex(@"^\s*([A-Za-z])[.)]\s+(.*)$")]
    private static partial Regex Option();

    [GeneratedRegex(@"^\s*ANSWER\s*:\s*(\S*)\s*$", RegexOptions.IgnoreCase)]
    private static partial Regex Answer();

    /// <summary>
    /// One ANSWER line with a single character is enough. Read is looser: it also takes "ANSWER:"
    /// or "ANSWER: BC" as the end of a question, which Finish then skips as NoRightAnswer.
    /// </summary>
    public static bool LooksLikeAiken(string text) =>
        PackText.Lines(text).Any(l => Answer().Match(l) is { Success: true } m && m.Groups[1].Value.Length == 1);

    public static PackReading Read(string text)
    {
        var reading = new PackReading("Aiken", new List<PackQuestion>(), new List<PackSkip>());
        var lines = PackText.Lines(text);
        int start = 0;
        var statement = new List<string>();
        var options = new List<(char letter, string text)>();

        // Drops a question that has no ANSWER line. With nothing pending it records no skip, so
        // the call after the loop is harmless when the last question was finished.
        void Broken()
        {
            if (statement.Count > 0 || options.Count > 0) reading.Skipped.Add(new PackSkip(start, SkipReason.Unfinished));
            statement.Clear();
            options.Clear();
        }

        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0) continue;
            var answer = Answer().Match(line);
            if (answer.Success && (statement.Count > 0 || options.Count > 0))
            {
                Finish(answer.Groups[1].Value, start, statement, options, reading);
                statement.Clear();
                options.Clear();
                continue;
            }
            var option = Option().Match(line);
            // An option needs a statement before it, so "A. Smith wrote what?" as the first line
            // is read as statement text.
            if (option.Success && statement.Count > 0)
            {
                options.Add((char.ToUpperInvariant(option.Groups[1].Value[0]), option.Groups[2].Value));
                continue;
            }
            // A line of text after the answers: the question before it never got its ANSWER line.
            if (options.Count > 0) Broken();
            // Line numbers count from 1 and point to the first statement line.
            if (statement.Count == 0) start = i + 1;
            statement.Add(line);
        }
        Broken();
        return reading;
    }

    private static void Finish(string letter, int line, List<string> statement, List<(char letter, string text)> options, PackReading reading)
    {
        string text = PackText.Collapse(string.Join(" ", statement));
        if (options.Count is < 2 or > 4) { reading.Skipped.Add(new PackSkip(line, SkipReason.AnswerCount, options.Count.ToString(CultureInfo.InvariantCulture))); return; }
        // Letters are matched, not positions: with options A, C, D, "ANSWER: c" gives index 1. If
        // a letter occurs twice, the first one wins.
        int right = letter.Length == 1 ? options.FindIndex(o => o.letter == char.ToUpperInvariant(letter[0])) : -1;
        if (right < 0) { reading.Skipped.Add(new PackSkip(line, SkipReason.NoRightAnswer, letter)); return; }
        var answers = options.Select(o => PackText.Collapse(o.text)).ToList();
        if (text.Length == 0 || answers.Any(a => a.Length == 0)) { reading.Skipped.Add(new PackSkip(line, SkipReason.Empty)); return; }
        reading.Questions.Add(new PackQuestion(line, text, answers, right, ""));
    }
}
