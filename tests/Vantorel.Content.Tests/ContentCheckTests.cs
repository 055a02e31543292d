/*
 * Runs the content checker over whole source trees and compares the problem texts it returns. Most
 * tests build a SourceFixture, which loads as valid from the start, edit its JSON nodes in memory,
 * call Write to put the edits on disk, then go through ContentBuilder.Load and
 * ContentChecker.Check. The broken-rule theory pairs a case name with a fragment of the expected
 * message, and Break holds the edit for that name, so the two lists must change together. One test
 * instead takes the repository's own sources.
 */
using System.Text.Json.Nodes;
using Vantorel.Content.Build;
using Vantorel.Content.Check;
using static Vantorel.Content.Tests.SourceFixture;

namespace Vantorel.Content.Tests;

public class ContentCheckTests
{
    /// <summary>The check of a small fixture: its groups hold 24, 20 and 16 questions a level and few pictures.</summary>
    private static IReadOnlyList<string> Check(RepositoryLayout layout) =>
        new ContentChecker(layout, minimumPerLevel: FixtureMinimumPerLevel, checkPictureShare: false).Check(ContentBuilder.Load(layout));

    [Fact]
    public void The_committed_sources_pass_the_check()
    {
        // No limits are passed, so the repository's sources are held to the checker's defaults,
        // unlike the small fixtures.
        var problems = new ContentChecker(Repo.Layout).Check(ContentBuilder.Load(Repo.Layout));
        // Asserting on the count, not on an empty list, lets the failure message print up to 40
        // whole problems.
        Assert.True(problems.Count == 0, $"{problems.Count} problem(s):\n" + string.Join("\n", problems.Take(40)));
    }

    /// <summary>
    /// This is the baseline for the theory below: if the untouched fixture already had problems, a
    /// match there could come from something other than the edit.
    /// </summary>
    [Fact]
    public void A_valid_fixture_passes_so_each_case_below_fails_for_its_own_reason()
    {
        using var fixture = new SourceFixture();
        Assert.Empty(Check(fixture.Layout));
    }

    /// <summary>
    /// The minimum holds for each level of each group in each language, so a shortfall is reported
    /// once for every such combination.
    /// </summary>
    [Fact]
    public void At_full_size_every_group_needs_60_50_and_40_questions_a_level_flag_questions_counting()
    {
        IReadOnlyList<string> CheckFull(SourceFixture f) =>
            new ContentChecker(f.Layout, minimumPerLevel: ContentChecker.FullSizePerLevel, checkPictureShare: false)
                .Check(ContentBuilder.Load(f.Layout));

        using (var small = new SourceFixture())
        {
            var problems = CheckFull(small);
            Assert.Contains("content/EN/groups/01-science.json: level 1 has 24 questions; it needs at least 60", problems);
            Assert.Contains("content/FR/groups/01-science.json: level 2 has 20 questions; it needs at least 50", problems);
            Assert.Contains("content/PT/groups/02-geography.json: level 3 has 16 questions; it needs at least 40", problems);
            // Four languages, two groups and three levels give 24 messages, so the exact count
            // also proves that nothing else is wrong with the small fixture.
            Assert.Equal(4 * 2 * 3, problems.Count);
        }

        // One short at one level of one group, in every language.
        using (var oneShort = new SourceFixture(scienceLevels: [60, 50, 40], geographyLevels: [54, 44, 33]))
        {
            // Six flag questions join each geography level before the count: 54, 44 and 33 become
            // 60, 50 and 39, so only level 3 misses its minimum of 40.
            var problems = CheckFull(oneShort);
            Assert.Equal(4, problems.Count);
            Assert.All(problems, p => Assert.EndsWith("groups/02-geography.json: level 3 has 39 questions; it needs at least 40", p));
        }

        // Here 34 and 6 make exactly 40, which must pass: the minimum itself is enough.
        using var full = new SourceFixture(scienceLevels: [60, 50, 40], geographyLevels: [54, 44, 34]);
        Assert.Empty(CheckFull(full));
    }

    [Fact]
    public void At_full_size_one_question_in_six_shows_a_picture_and_half_of_those_a_real_thing()
    {
        // A group of the default fixture has 24 + 20 + 16 = 60 questions; a sixth of that is 10
        // pictures, and half of those is 5 real ones.
        using var f = new SourceFixture();
        IReadOnlyList<string> Check() =>
            new ContentChecker(f.Layout, checkPictureShare: true).Check(ContentBuilder.Load(f.Layout));

        // Science: 2 pictures in 60 questions, none real. Geography: 18 flags in 60, none real.
        var problems = Check();
        // Problems of other kinds may be in the list as well, since the level minimum is not set
        // here, so these assertions look for single messages and do not count.
        Assert.Contains("content/EN/groups/01-science.json: 2 of 60 questions show a picture; at least 10 (one in six) must", problems);
        Assert.Contains("content/SP/groups/01-science.json: 0 of 60 questions show a picture of a real thing; at least 5 (half of one in six) must", problems);
        Assert.Contains("content/FR/groups/02-geography.json: 0 of 60 questions show a picture of a real thing; at least 5 (half of one in six) must", problems);
        // Flags count as pictures, and 18 is above the 10 needed, but they do not count as
        // pictures of a real thing.
        Assert.DoesNotContain(problems, p => p.Contains("02-geography.json: 18 of 60", StringComparison.Ordinal));

        // Eight more drawn pictures in science bring it to ten: only the real-picture shortfall is left.
        f.ForEachLanguage(l =>
        {
            // One drawing serves all eight questions because the share counts questions, not
            // different pictures. Every language gets the same edit so that none differs from EN.
            for (var id = 1003; id <= 1010; id++) f.Question(l, Science, id)["img_url"] = "clock_0315.png";
        });
        // The edits live in the JSON nodes until now; without this call the next check would load
        // the old files.
        f.Write();
        problems = Check();
        // The real-picture message also ends in "one in six) must", so it has to be excluded by
        // its words "real thing" to test for the general message alone.
        Assert.DoesNotContain(problems, p => p.Contains("01-science.json: ", StringComparison.Ordinal) && p.Contains("one in six) must", StringComparison.Ordinal) && !p.Contains("real thing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.EndsWith("01-science.json: 0 of 60 questions show a picture of a real thing; at least 5 (half of one in six) must", StringComparison.Ordinal));
    }

    /// <summary>Each case breaks one rule in an otherwise valid set of sources; the check must say so, and
    /// name the place.</summary>
    [Theory]
    [InlineData("three answers", "01-science.json, question 1010: answer d is empty")]
    [InlineData("answer with text and picture", "question 1010: answer b has both a text and a picture")]
    [InlineData("letter e", "question 1010: correta is \"e\"")]
    [InlineData("same text answers", "question 1010: answers a and c are the same")]
    [InlineData("same picture answers", "question 1001: answers b and d are the same")]
    [InlineData("duplicate statement", "question 1011: the same statement (with the same picture) as question 1010")]
    [InlineData("empty hint", "question 1010: the hint (dica) is empty")]
    [InlineData("empty comment", "question 1010: the comment (comentario) is empty")]
    [InlineData("long statement", "question 1010: the statement has 141 characters, more than 140")]
    [InlineData("long answer", "question 1010: answer a: the answer")]
    [InlineData("answer e", "question 1010: unknown field \"e\"")]
    [InlineData("unknown picture", "question 1010: img_url \"clock_1207.png\" is neither a generated picture")]
    [InlineData("picture not drawn", "question 1010: img_url \"dice_6.png\" has not been drawn yet")]
    [InlineData("letters differ", "content/PT/groups/01-science.json, question 1010: differs from EN")]
    [InlineData("pictures differ", "content/FR/groups/01-science.json, question 1001: differs from EN")]
    [InlineData("levels differ", "content/SP/groups/01-science.json, question 1010: differs from EN")]
    [InlineData("question missing", "question 1010: missing in SP")]
    [InlineData("too few questions", "content/EN/groups/01-science.json: level 3 has 15 questions; it needs at least 16")]
    [InlineData("id out of range", "question 2999: ids of group 1 run from 1001 to 1999")]
    [InlineData("unknown level", "question 1010: nivel_id 4 is not a level of levels.json")]
    [InlineData("language missing", "content/FR/levels.json is missing")]
    [InlineData("group missing", "content/PT/groups/01-science.json is missing (present in EN, SP, FR)")]
    [InlineData("group file misnamed", "content/EN/groups/03-science.json: the file name says group 03 but the file holds group 1")]
    [InlineData("flag id taken", "question 2501: the id is used twice in EN")]
    [InlineData("straight apostrophe", "content/EN/groups/01-science.json, question 1010: comentario: typography: \"…t 1010 Earth's axis.…\" should be \"…t 1010 Earth’s axis.…\"")]
    [InlineData("French space", "content/FR/groups/01-science.json, question 1010: enunciado: typography")]
    [InlineData("Spanish guillemets", "content/SP/groups/01-science.json, question 1010: a: typography")]
    [InlineData("unpaired quote", "question 1010: dica: unpaired quotation marks")]
    [InlineData("Spain's Spanish", "content/SP/groups/01-science.json, question 1010: comentario: register: \"ordenador\" is not the bank's Latin American Spanish; use \"computadora\"")]
    [InlineData("European Portuguese", "content/PT/groups/01-science.json, question 1010: enunciado: register: \"ecrã\" is not the bank's Brazilian Portuguese; use \"tela\"")]
    public void A_broken_rule_is_reported(string change, string expected)
    {
        using var fixture = new SourceFixture();
        // The edit must come before Write, and Write before the check, which reads from disk.
        Break(fixture, change);
        fixture.Write();

        var problems = Check(fixture.Layout);
        // A fragment in any one problem is enough, because a single edit can upset more than one
        // rule; the failure text lists everything that was reported.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"expected a problem containing:\n  {expected}\ngot:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// Applies the edit for one case name. Edits made through ForEachLanguage keep the languages
    /// alike, so the expected problem is not mixed with a difference from EN; the "differ" cases
    /// change one language on purpose.
    /// </summary>
    private static void Break(SourceFixture f, string change)
    {
        // Reaches science questions only, in English unless told otherwise; the geography case
        // calls Question itself.
        JsonObject Q(int id, string language = "EN") => f.Question(language, Science, id);
        switch (change)
        {
            // A single space must count as empty, not just a missing text.
            case "three answers": Q(1010)["d"] = " "; break;
            case "answer with text and picture": Q(1010)["imagem_b"] = "dice_1.png"; break;
            case "letter e": f.ForEachLanguage(l => Q(1010, l)["correta"] = "e"); break;
            // The copy is in capitals and padded with spaces, so it is caught only if the
            // comparison ignores case and outer blanks.
            case "same text answers": Q(1010)["c"] = "  " + Q(1010)["a"]!.GetValue<string>().ToUpperInvariant() + " "; break;
            case "same picture answers": f.ForEachLanguage(l => Q(1001, l)["imagem_d"] = "dice_2.png"); break;
            case "duplicate statement": Q(1011)["enunciado"] = Q(1010)["enunciado"]!.GetValue<string>(); break;
            case "empty hint": Q(1010)["dica"] = ""; break;
            // Removes the field altogether, where the empty hint case sets it to "": both must be
            // reported as empty.
            case "empty comment": Q(1010).Remove("comentario"); break;
            // 140 letters and a question mark make 141 characters, one over the limit.
            case "long statement": Q(1010)["enunciado"] = new string('x', 140) + "?"; break;
            case "long answer": Q(1010)["a"] = new string('y', 43); break;
            case "answer e": Q(1010)["e"] = "Fifth"; break;
            case "unknown picture": f.ForEachLanguage(l => Q(1010, l)["img_url"] = "clock_1207.png"); break;
            // The name fits the dice pattern, unlike clock_1207 above, so what is reported is the
            // missing drawing and not the name.
            case "picture not drawn": f.ForEachLanguage(l => Q(1010, l)["img_url"] = "dice_6.png"); break;
            // Takes "b" if the English letter is "a" and "a" otherwise, so the two always differ
            // whatever the fixture holds.
            case "letters differ": Q(1010, "PT")["correta"] = Q(1010)["correta"]!.GetValue<string>() == "a" ? "b" : "a"; break;
            // Both answers are set so that c and d still differ from each other and only the
            // comparison with EN is broken.
            case "pictures differ": Q(1001, "FR")["imagem_c"] = "dice_4.png"; Q(1001, "FR")["imagem_d"] = "dice_3.png"; break;
            case "levels differ": Q(1010, "SP")["nivel_id"] = 3; break;
            case "question missing": f.RemoveQuestion("SP", Science, 1010); break;
            // Question 1060 is one of the 16 at level 3, so dropping it leaves 15.
            case "too few questions": f.ForEachLanguage(l => f.RemoveQuestion(l, Science, 1060)); break;
            case "id out of range": f.ForEachLanguage(l => Q(1010, l)["id"] = 2999); break;
            case "unknown level": f.ForEachLanguage(l => Q(1010, l)["nivel_id"] = 4); break;
            case "language missing": f.Levels.Remove("FR"); break;
            case "group missing": f.Omitted.Add(("PT", Science)); break;
            case "group file misnamed": f.Renamed[("EN", Science)] = "03-science.json"; break;
            // 2501 is the id of the first generated flag question, so a geography question that
            // takes it collides with that one.
            case "flag id taken": f.Question("EN", Geography, 2042)["id"] = 2501; break;
            // Adding a string to a node joins its bare text, without JSON quotes, and stores the
            // result as a new string node.
            case "straight apostrophe": Q(1010)["comentario"] += " Earth's axis."; break;
            // An ordinary space stands before the question mark, where French typography wants a
            // no-break space.
            case "French space": Q(1010, "FR")["enunciado"] = "Quel gaz ?"; break;
            case "Spanish guillemets": Q(1010, "SP")["a"] = "«casa»"; break;
            case "unpaired quote": Q(1010)["dica"] = "the “play button"; break;
            // The capital letter shows that the word is matched regardless of case; the message
            // gives it in lower case.
            case "Spain's Spanish": Q(1010, "SP")["comentario"] = "Se usa en el Ordenador de casa."; break;
            case "European Portuguese": Q(1010, "PT")["enunciado"] = "O que aparece no ecrã?"; break;
            // A case name with no edit here fails at once instead of checking an unchanged
            // fixture.
            default: throw new ArgumentException(change);
        }
    }
}
