using Vantorel.Content.Countries;
using Vantorel.Content.Model;
using Vantorel.Content.Typography;

namespace Vantorel.Content.Flags;

/// <summary>
/// The flag questions of the geography group, generated rather than written: ids 2501 and up, six per level,
/// alternating "which country is this flag" (a flag and four names) with "which is the flag of X" (a name and
/// four flags). The choices (wrong answers, right letter) are made once from a fixed seed and shared by every
/// language, so the banks agree on ids, letters and pictures; only the words differ.
/// </summary>
public static class FlagQuestions
{
    public const int GroupId = 2;
    public const int FirstId = 2501;
    public const string Origin = "generated flag questions (tools/Vantorel.Content/Flags)";

    private const ulong Seed = 0x5641_4E54_4F52_454C; // any fixed number; changing it reshuffles the answers

    public enum Form
    {
        /// <summary>The flag is the statement's picture; the answers are country names.</summary>
        NameTheCountry,
        /// <summary>The country is named; the answers are flags.</summary>
        FindTheFlag,
    }

    /// <summary>The flag each question is about: well-known ones first, look-alike-prone ones last.</summary>
    public static readonly IReadOnlyList<(int Level, string Code, Form Form)> Plan =
    [
        (1, "jp", Form.NameTheCountry), (1, "fr", Form.FindTheFlag), (1, "de", Form.NameTheCountry),
        (1, "it", Form.FindTheFlag), (1, "ch", Form.NameTheCountry), (1, "se", Form.FindTheFlag),
        (2, "gr", Form.NameTheCountry), (2, "ie", Form.FindTheFlag), (2, "be", Form.NameTheCountry),
        (2, "no", Form.FindTheFlag), (2, "cz", Form.NameTheCountry), (2, "hu", Form.FindTheFlag),
        (3, "ci", Form.NameTheCountry), (3, "ro", Form.FindTheFlag), (3, "ee", Form.NameTheCountry),
        (3, "gn", Form.FindTheFlag), (3, "bd", Form.NameTheCountry), (3, "lt", Form.FindTheFlag),
    ];

    /// <summary>The language-free part of a question: which flags, in which order.</summary>
    public sealed record Choice(int Id, int Level, string Code, Form Form, IReadOnlyList<string> Options, char Correct);

    public static IReadOnlyList<Choice> Choose()
    {
        // Right letters: each letter as often as the others (give or take one), in a seeded order.
        var letters = Enumerable.Range(0, Plan.Count).Select(i => Question.Letters[i % 4]).ToArray();
        Shuffle(letters, new SplitMix(Seed));

        var choices = new List<Choice>();
        for (var i = 0; i < Plan.Count; i++)
        {
            var (level, code, form) = Plan[i];
            var id = FirstId + i;
            var wrong = WrongAnswers(code, level, form, new SplitMix(Seed ^ (ulong)id));
            var correctIndex = Question.Letters.IndexOf(letters[i]);
            var options = new List<string>(wrong);
            options.Insert(correctIndex, code);
            choices.Add(new Choice(id, level, code, form, options, letters[i]));
        }
        return choices;
    }

    /// <summary>
    /// Three other drawable flags: at level 1 any well-known ones, at level 2 one look-alike, at level 3 three.
    /// The hint must not single the answer out, so at least one wrong answer shares what the hint says
    /// (the continent, or the set of colours), and it must help, so at least one does not.
    /// </summary>
    internal static List<string> WrongAnswers(string code, int level, Form form, SplitMix rng)
    {
        var target = FlagFacts.All[code];
        var likeCount = level switch { 1 => 0, 2 => 1, _ => 3 };
        var chosen = target.LookAlikes.Take(likeCount).ToList();

        var pool = FlagFacts.All.Values
            .Where(f => f.Code != code && !chosen.Contains(f.Code) && (level > 1 || f.Famous))
            .Select(f => f.Code)
            .Order(StringComparer.Ordinal)
            .ToArray();
        Shuffle(pool, rng);
        chosen.AddRange(pool.Take(3 - chosen.Count));

        bool Shares(string other) => form == Form.NameTheCountry
            ? FlagFacts.All[other].Continent == target.Continent
            : FlagFacts.All[other].ColourSet.SetEquals(target.ColourSet);

        if (!chosen.Any(Shares))
        {
            var everyone = FlagFacts.All.Keys.Order(StringComparer.Ordinal).ToArray();
            Shuffle(everyone, rng);
            var swap = target.LookAlikes.Skip(likeCount).Concat(everyone)
                .First(c => c != code && !chosen.Contains(c) && Shares(c));
            chosen[^1] = swap;
        }
        if (chosen.All(Shares))
        {
            // A hint that fits all four answers helps nobody: one wrong answer must fall outside it. The one
            // replaced is a look-alike only when there is nothing else to replace.
            var everyone = FlagFacts.All.Values.Where(f => level > 1 || f.Famous).Select(f => f.Code)
                .Order(StringComparer.Ordinal).ToArray();
            Shuffle(everyone, rng);
            var replaced = chosen.FindLastIndex(c => !target.LookAlikes.Take(likeCount).Contains(c));
            chosen[replaced < 0 ? chosen.Count - 1 : replaced] = everyone.First(c => c != code && !chosen.Contains(c) && !Shares(c));
        }
        return chosen;
    }

    /// <summary>The questions in one language.</summary>
    public static List<Question> Write(string language, CountryData countries, IReadOnlyList<Choice>? choices = null)
    {
        var texts = FlagTexts.For(language);
        var questions = new List<Question>();
        foreach (var c in choices ?? Choose())
        {
            var fact = FlagFacts.All[c.Code];
            var name = countries[c.Code].Name(language);
            var picture = $"flag_{c.Code}.png";
            var answers = c.Form == Form.NameTheCountry
                ? c.Options.Select(o => new Answer(countries[o].Name(language), "")).ToList()
                : c.Options.Select(o => new Answer("", $"flag_{o}.png")).ToList();
            // The country names come from iso-codes with straight apostrophes; the texts follow the bank's rules.
            string T(string text) => TypographyRules.Fix(language, text);
            questions.Add(new Question(
                c.Id, c.Level, GroupId,
                T(c.Form == Form.NameTheCountry ? texts.WhichCountry : texts.WhichFlag(c.Code, name)),
                c.Form == Form.NameTheCountry ? picture : "",
                answers.Select(a => a with { Text = T(a.Text) }).ToList(),
                c.Correct.ToString(),
                T(c.Form == Form.NameTheCountry ? texts.ContinentHint(fact.Continent) : texts.ColourHint(fact.Colours)),
                T(texts.Comment(c.Code, name, fact)),
                Origin));
        }
        return questions;
    }

    private static void Shuffle<T>(T[] items, SplitMix rng)
    {
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>SplitMix64: a tiny generator whose sequence is fixed by its seed on every platform and .NET
    /// version (System.Random promises no such thing).</summary>
    internal sealed class SplitMix(ulong seed)
    {
        private ulong _state = seed;

        public int Next(int bound)
        {
            _state += 0x9E3779B97F4A7C15;
            var z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            z ^= z >> 31;
            return (int)(z % (ulong)bound);
        }
    }
}
