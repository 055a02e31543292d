/*
 * Checks the generated flag questions against the committed country data. FlagQuestions.Choose
 * gives the plan, with the flag, form, level and options of each question, and FlagQuestions.Write
 * turns it into questions in one language. Several tests pair the two by position, so both must
 * keep the same order. The tests go from structure, through fairness of wrong answers and hints,
 * to the exact wording of some statements.
 */
using Vantorel.Content.Countries;
using Vantorel.Content.Flags;
using Vantorel.Content.Typography;
using Vantorel.Content.Model;
using Vantorel.Content.Pictures;

namespace Vantorel.Content.Tests;

public class FlagQuestionTests
{
    /// <summary>
    /// Loaded once for the whole class; the tests only read it.
    /// </summary>
    private static readonly CountryData Countries = CountryData.Load(Repo.Layout);
    private static readonly IReadOnlyList<string> Languages = RepositoryLayout.Languages;

    [Fact]
    public void Eighteen_questions_six_per_level_alternating_the_two_forms()
    {
        var questions = FlagQuestions.Write("EN", Countries);

        // The ids run without a gap from 2501 to 2518, in the order in which the questions are
        // written.
        Assert.Equal(Enumerable.Range(2501, 18), questions.Select(q => q.Id));
        Assert.All(questions, q => Assert.Equal(2, q.GroupId));
        Assert.Equal([6, 6, 6], questions.GroupBy(q => q.LevelId).OrderBy(g => g.Key).Select(g => g.Count()));
        for (var i = 0; i < questions.Count; i++)
        {
            var q = questions[i];
            // Even positions, and so odd ids such as 2501, show a flag and offer names; odd
            // positions, such as 2502, name a country and offer flags.
            if (i % 2 == 0)
            {
                Assert.Matches("^flag_[a-z]{2}\\.png$", q.StatementPicture);
                Assert.All(q.Answers, a => Assert.True(a.Text.Length > 0 && a.Picture.Length == 0));
            }
            else
            {
                Assert.Equal("", q.StatementPicture);
                Assert.All(q.Answers, a => Assert.True(a.Text.Length == 0 && a.Picture.StartsWith("flag_", StringComparison.Ordinal)));
            }
        }
    }

    [Fact]
    public void Every_language_shares_ids_levels_letters_and_pictures_and_the_letters_are_spread()
    {
        var all = Languages.ToDictionary(l => l, l => FlagQuestions.Write(l, Countries));
        // Sums up what must not depend on the language; statement, answer texts, hint and comment
        // are left out because they are translated.
        static string Shape(Question q) =>
            $"{q.Id} {q.LevelId} {q.Correct} {q.StatementPicture} {string.Join(",", q.Answers.Select(a => a.Picture))}";
        foreach (var language in Languages)
            Assert.Equal(all["EN"].Select(Shape), all[language].Select(Shape));

        var perLetter = all["EN"].GroupBy(q => q.Correct).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["a", "b", "c", "d"], perLetter.Keys.Order());
        // Eighteen questions over four letters cannot come out even, so the fairest spread is two
        // letters with five and two with four.
        Assert.All(perLetter.Values, n => Assert.InRange(n, 4, 5));
    }

    [Fact]
    public void The_right_answer_is_the_flag_the_question_is_about_and_names_come_from_the_country_data()
    {
        foreach (var language in Languages)
        {
            // Zip pairs by position and would silently stop at the shorter list, so this relies on
            // Choose and Write giving the same questions in the same order.
            foreach (var (choice, q) in FlagQuestions.Choose().Zip(FlagQuestions.Write(language, Countries)))
            {
                // Turns the letter into an index, "c" into 2 for instance; a letter outside a to d
                // gives -1 and the lookup throws.
                var right = q.Answers["abcd".IndexOf(q.Correct, StringComparison.Ordinal)];
                // iso-codes spells "Côte d'Ivoire" with a straight apostrophe; the bank has the typographic one.
                var name = TypographyRules.Fix(language, Countries[choice.Code].Name(language));
                if (choice.Form == FlagQuestions.Form.NameTheCountry)
                {
                    Assert.Equal($"flag_{choice.Code}.png", q.StatementPicture);
                    Assert.Equal(name, right.Text);
                }
                else
                {
                    Assert.Equal($"flag_{choice.Code}.png", right.Picture);
                    Assert.Contains(name, q.Statement);
                }
                // The comment must name the country in both forms, including the one where the
                // question shows only flags as answers.
                Assert.Contains(name, q.Comment);
            }
        }
    }

    [Fact]
    public void Wrong_answers_are_other_drawable_flags_look_alikes_at_the_top_level_and_the_hint_neither_singles_out_the_answer_nor_fits_them_all()
    {
        foreach (var choice in FlagQuestions.Choose())
        {
            // The options include the right answer, so four different codes mean three wrong ones
            // and no repeats.
            Assert.Equal(4, choice.Options.Distinct().Count());
            Assert.All(choice.Options, o => Assert.Contains(o, FlagDrawings.Codes));
            var fact = FlagFacts.All[choice.Code];
            var wrong = choice.Options.Where(o => o != choice.Code).ToList();
            // At least two of the three wrong flags must be listed as look-alikes of the right
            // one.
            if (choice.Level == 3) Assert.True(wrong.Count(fact.LookAlikes.Contains) >= 2, $"{choice.Id}: {string.Join(" ", wrong)}");
            // Level 1 draws from well-known flags; at most one other comes in so that the hint stays fair.
            if (choice.Level == 1) Assert.True(wrong.Count(w => !FlagFacts.All[w].Famous) <= 1, $"{choice.Id}: {string.Join(" ", wrong)}");

            // The hint says the continent (flag shown) or the colours (flags shown): some wrong answer shares it.
            // ...and it helps: some wrong answer does not share it.
            bool Shares(string w) => choice.Form == FlagQuestions.Form.NameTheCountry
                ? FlagFacts.All[w].Continent == fact.Continent
                : FlagFacts.All[w].ColourSet.SetEquals(fact.ColourSet);
            // With three wrong answers, this and the next assertion together allow one or two that
            // share the fact, but not none and not all three. Colours are compared as sets, so
            // their order on the flag plays no part.
            Assert.Contains(wrong, Shares);
            Assert.True(!wrong.All(Shares), $"{choice.Id}: the hint fits all four answers ({string.Join(" ", wrong)})");
        }
    }

    [Fact]
    public void Hints_do_not_name_the_country_and_the_colours_they_list_do_not_follow_the_flag()
    {
        foreach (var language in Languages)
        {
            foreach (var (choice, q) in FlagQuestions.Choose().Zip(FlagQuestions.Write(language, Countries)))
            {
                Assert.DoesNotContain(Countries[choice.Code].Name(language), q.Hint);
                Assert.False(string.IsNullOrWhiteSpace(q.Hint));
            }
        }
        // Ireland and Côte d'Ivoire share their colours in mirror order: one hint fits both.
        var texts = FlagTexts.For("EN");
        // The two flags pass their colours in opposite orders, so equal hints prove that the text
        // does not follow the order given.
        Assert.Equal(texts.ColourHint(FlagFacts.All["ie"].Colours), texts.ColourHint(FlagFacts.All["ci"].Colours));
    }

    /// <summary>
    /// The cases cover what a plain template would get wrong: the article that goes with a country
    /// ("da França", "de la France"), its short form before a vowel ("de l’Italie"), and the
    /// no-break space before a French question mark.
    /// </summary>
    [Theory]
    [InlineData("EN", 2502, "Which of these is the flag of France?")]
    [InlineData("PT", 2502, "Qual destas é a bandeira da França?")]
    [InlineData("SP", 2502, "¿Cuál de estas es la bandera de Francia?")]
    [InlineData("FR", 2502, "Lequel de ces drapeaux est celui de la France\u00A0?")]
    [InlineData("PT", 2506, "Qual destas é a bandeira da Suécia?")]
    [InlineData("FR", 2504, "Lequel de ces drapeaux est celui de l’Italie\u00A0?")]
    [InlineData("FR", 2501, "À quel pays appartient ce drapeau\u00A0?")]
    public void Statements_read_naturally(string language, int id, string statement)
    {
        // Single also fails the test if the id is missing or used twice.
        Assert.Equal(statement, FlagQuestions.Write(language, Countries).Single(q => q.Id == id).Statement);
    }
}
