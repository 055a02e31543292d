/*
 * Tests the typography rules for question texts in each language, the fixer that applies them to a
 * JSON file, and the register of the interface texts. TypographyRules.Fix and Problem are checked
 * against each other: what Fix returns must give no problem, and a text that Fix changes must give
 * one. The last test reads the desktop program's own language files from the repository instead of
 * made-up samples.
 */
using System.Text;
using Vantorel.Content.Typography;

namespace Vantorel.Content.Tests;

public class TypographyTests
{
    /// <summary>
    /// Named so that the expected JSON below shows where a no-break space stands, as it looks like
    /// a plain space in source.
    /// </summary>
    private const char Nb = TypographyRules.NoBreakSpace;

    /// <summary>
    /// The rows pair up to show the limits of a rule. English closes the gap before a question
    /// mark, while French makes it a no-break space; the colon in 10:30 and the space inside 300
    /// 000 stay. Single quotes round a phrase become double ones, but an apostrophe within it only
    /// curls.
    /// </summary>
    [Theory]
    [InlineData("EN", "Earth's axis", "Earth’s axis")]
    [InlineData("EN", "the Hundred Years' War", "the Hundred Years’ War")]
    [InlineData("EN", "Its name means 'little brain' in Latin.", "Its name means “little brain” in Latin.")]
    [InlineData("EN", "France is called 'l'Hexagone'.", "France is called “l’Hexagone”.")]
    [InlineData("EN", "'Citius', 'Altius', 'Fortius'", "“Citius”, “Altius”, “Fortius”")]
    [InlineData("EN", "the \"play\" button", "the “play” button")]
    [InlineData("EN", "Which one ?", "Which one?")]
    [InlineData("PT", "chamada de \"casa\"?", "chamada de “casa”?")]
    [InlineData("PT", "debaixo d'água", "debaixo d’água")]
    [InlineData("SP", "la llamada «casa»", "la llamada “casa”")]
    [InlineData("SP", "¿Qué es\u00A0?", "¿Qué es?")]
    [InlineData("SP", "300\u00A0000 km/s", "300\u00A0000 km/s")]
    [InlineData("FR", "Quel gaz ?", "Quel gaz\u00A0?")]
    [InlineData("FR", "Quel gaz?", "Quel gaz\u00A0?")]
    [InlineData("FR", "Vrai ou faux : oui; non!", "Vrai ou faux\u00A0: oui\u00A0; non\u00A0!")]
    [InlineData("FR", "Quoi\u202F?!", "Quoi\u00A0?!")]
    [InlineData("FR", "à 10:30", "à 10:30")]
    [InlineData("FR", "l'eau", "l’eau")]
    [InlineData("FR", "appelé \"l'Hexagone\"", "appelé «\u00A0l’Hexagone\u00A0»")]
    [InlineData("FR", "appelé “or”.", "appelé «\u00A0or\u00A0».")]
    [InlineData("FR", "appelé « or » ?", "appelé «\u00A0or\u00A0»\u00A0?")]
    public void Texts_are_brought_to_their_language_s_rules(string language, string text, string expected)
    {
        Assert.Equal(expected, TypographyRules.Fix(language, text));
        // Fixed texts are fixed points: the check passes them and a second fix changes nothing.
        Assert.Equal(expected, TypographyRules.Fix(language, expected));
        Assert.Null(TypographyRules.Problem(language, expected));
        // Rows whose text is already right, such as "à 10:30", are left out here because they have
        // no problem to report.
        if (expected != text) Assert.NotNull(TypographyRules.Problem(language, text));
    }

    [Fact]
    public void An_unpaired_quote_is_a_problem_the_fix_cannot_mend()
    {
        // Each sample has an opening mark without its closing one, first in the English style and
        // then in the French.
        Assert.Contains("unpaired", TypographyRules.Problem("EN", "the “play button"));
        Assert.Contains("unpaired", TypographyRules.Problem("FR", "le bouton «\u00A0lecture"));
    }

    [Fact]
    public void The_fixer_changes_only_the_texts_and_keeps_the_file_s_layout()
    {
        var json = """
            {  "group": {"id": 1, "nome": "Science's"},
              "questions": [ { "id": 1001,
                  "enunciado": "Le \"gaz\" ?",   "img_url": "it's.png",
                  "a": "L'air", "correta": "a", "dica": "C'est \u00e7a \\ ici.", "comentario": "" } ] }
            """;
        var result = Encoding.UTF8.GetString(TypographyFixer.FixJson("FR", Encoding.UTF8.GetBytes(json), "test.json"));
        var expected = json
            .Replace("\"Science's\"", "\"Science’s\"")
            .Replace("\"Le \\\"gaz\\\" ?\"", $"\"Le «{Nb}gaz{Nb}»{Nb}?\"")
            .Replace("\"L'air\"", "\"L’air\"")
            .Replace("\"C'est \\u00e7a \\\\ ici.\"", "\"C’est ça \\\\ ici.\"");
        Assert.Equal(expected, result);
        // Picture names are not texts: untouched.
        Assert.Contains("\"it's.png\"", result);
    }

    /// <summary>The interface speaks the bank's register too: a player reads both on one screen.</summary>
    [Theory]
    [InlineData("PT")]
    [InlineData("SP")]
    public void The_interface_texts_keep_the_bank_s_register(string language)
    {
        // Climbs from the test output folder until a folder holds the solution file. At the root
        // Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var path = Path.Combine(dir.FullName, "src", "Vantorel.Desktop", "Assets", language + ".json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // Problem gives null for a text that keeps the register, and OfType drops those nulls.
        // What remains are "key: problem" strings, which name the offending entries when the test
        // fails.
        var problems = doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(item => (key: item.GetProperty("key").GetString()!, value: item.GetProperty("value").GetString()!))
            .Select(t => RegisterRules.Problem(language, t.value) is string p ? $"{t.key}: {p}" : null)
            .OfType<string>()
            .ToList();
        Assert.Empty(problems);
    }
}
