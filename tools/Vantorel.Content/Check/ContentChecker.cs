/*
 * Gathers the faults of a whole content set into one list of messages; an empty list means the
 * content passed. Check first takes over what reading the sources reported, then runs
 * CheckLanguage on each language, the checks on the real pictures, and CompareLanguages across the
 * set. The helpers append to the same list and carry on after a fault, so later steps must cope
 * with content that earlier ones have already reported. The files on disk are read but not
 * changed, and the picture checks look for the build's results in the images folder.
 */
using System.Text.RegularExpressions;
using Vantorel.Content.Model;
using Vantorel.Content.Pictures;
using Vantorel.Content.RealPictures;
using Vantorel.Content.Sources;
using Vantorel.Content.Typography;

namespace Vantorel.Content.Check;

/// <summary>
/// The strict check: everything the game relies on, and everything the four languages must share. It reads
/// the same content the build writes (the generated flag questions included) and lists every problem, not
/// just the first.
/// </summary>
public sealed partial class ContentChecker(
    RepositoryLayout layout, ITextFitCheck? fit = null, IReadOnlyDictionary<int, int>? minimumPerLevel = null,
    bool? checkPictureShare = null)
{
    /// <summary>The questions every group holds at levels 1, 2 and 3 (geography counting its flag questions).</summary>
    public static readonly IReadOnlyDictionary<int, int> FullSizePerLevel = new Dictionary<int, int> { [1] = 60, [2] = 50, [3] = 40 };

    /// <summary>
    /// Text length is judged by a replaceable rule; without one given, characters are counted.
    /// </summary>
    private readonly ITextFitCheck _fit = fit ?? new CharacterCountFit();
    /// <summary>
    /// Replaces the required counts alone: the level ids a language must have still come from
    /// FullSizePerLevel.
    /// </summary>
    private readonly IReadOnlyDictionary<int, int> _minimum = minimumPerLevel ?? FullSizePerLevel;
    // Every group shows a picture in at least one question in six, at least half of them pictures of real things.
    private readonly bool _pictureShare = checkPictureShare ?? true;

    /// <summary>
    /// "03-world-history.json" matches and captures "03", which is compared with the group's id;
    /// "3-world.json" and "03-World.json" do not match.
    /// </summary>
    [GeneratedRegex(@"^(\d\d)-[a-z0-9]+(-[a-z0-9]+)*\.json$")]
    private static partial Regex GroupFileName();

    /// <summary>
    /// Messages come in a fixed order of stages: reading, each language, real pictures, comparison.
    /// </summary>
    public IReadOnlyList<string> Check(ContentSet content)
    {
        var problems = new List<string>();
        problems.AddRange(content.Missing);
        problems.AddRange(content.Notes.Select(n => n.ToString()));

        // Read once here and passed to each language.
        var manifest = PictureGenerator.ReadManifest(layout.ImagesDir);
        foreach (var language in content.Languages) CheckLanguage(language, manifest, problems);
        // Goes through the real pictures of the layout itself, whether or not a question names
        // them.
        foreach (var picture in RealPictureSources.All(layout)) problems.AddRange(RealPictureSources.Problems(layout, picture));
        CompareLanguages(content.Languages, problems);
        return problems;
    }

    private void CheckLanguage(LanguageContent language, IReadOnlySet<string> manifest, List<string> problems)
    {
        var code = language.Code;
        var levelsFile = $"content/{code}/levels.json";
        var levelIds = language.Levels.Select(l => l.Id).ToList();
        // Both sides are sorted, so order in the file is free, but a repeated id fails: 1, 2, 2, 3
        // is not 1, 2, 3.
        if (!levelIds.Order().SequenceEqual(FullSizePerLevel.Keys.Order()))
            problems.Add($"{levelsFile}: the levels must be 1, 2 and 3 (found {string.Join(", ", levelIds)})");
        foreach (var level in language.Levels.Where(l => l.Name.Trim().Length == 0))
            problems.Add($"{levelsFile}: level {level.Id} has no name");

        foreach (var dup in language.Groups.GroupBy(g => g.Id).Where(g => g.Count() > 1))
            problems.Add($"content/{code}/groups: group id {dup.Key} is used by {string.Join(", ", dup.Select(g => g.FileName))}");

        // Declared outside the group loop, so that repeats are found across all groups of the
        // language and not just within one.
        var seenIds = new Dictionary<int, string>();
        var seenStatements = new Dictionary<string, int>();
        foreach (var group in language.Groups)
        {
            var groupFile = $"content/{code}/groups/{group.FileName}";
            var match = GroupFileName().Match(group.FileName);
            // The number is parsed only after a match; "03" becomes 3 and must equal the id inside
            // the file.
            if (!match.Success)
                problems.Add($"{groupFile}: group files are named NN-slug.json (two digits, then lower-case words joined by -)");
            else if (int.Parse(match.Groups[1].Value) != group.Id)
                problems.Add($"{groupFile}: the file name says group {match.Groups[1].Value} but the file holds group {group.Id}");
            if (group.Name.Trim().Length == 0) problems.Add($"{groupFile}: the group has no name");
            if (TypographyRules.Problem(code, group.Name) is { } nameTypo) problems.Add($"{groupFile}: nome: {nameTypo}");

            foreach (var q in group.Questions)
            {
                // Puts the source and id in front, so each message about a question can be traced
                // to it.
                void Problem(string message) => problems.Add($"{q.Origin}, question {q.Id}: {message}");

                // The first holder stays recorded, so a third use of an id also points to the
                // first.
                if (seenIds.TryGetValue(q.Id, out var other)) Problem($"the id is used twice in {code} (also in {other})");
                else seenIds[q.Id] = q.Origin;
                // Group 3 may use 3001 to 3999; both 3000 and 4000 are refused.
                if (q.Id <= group.Id * 1000 || q.Id >= (group.Id + 1) * 1000)
                    Problem($"ids of group {group.Id} run from {group.Id * 1000 + 1} to {group.Id * 1000 + 999}");
                if (!levelIds.Contains(q.LevelId)) Problem($"nivel_id {q.LevelId} is not a level of levels.json");

                // An empty statement gets one message and skips the length test.
                if (q.Statement.Trim().Length == 0) Problem("the statement (enunciado) is empty");
                else if (_fit.StatementProblem(code, q.Statement) is { } tooLong) Problem(tooLong);
                // The picture is part of the key, so the same wording may be asked of different
                // pictures. Case and outer spaces are ignored.
                var statementKey = q.Statement.Trim().ToLowerInvariant() + "\n" + q.StatementPicture;
                if (seenStatements.TryGetValue(statementKey, out var firstId))
                    Problem($"the same statement (with the same picture) as question {firstId}");
                else seenStatements[statementKey] = q.Id;

                if (q.Answers.Count != 4) Problem($"{q.Answers.Count} answers instead of four");
                for (var i = 0; i < q.Answers.Count; i++)
                {
                    var letter = Question.Letters[i];
                    var answer = q.Answers[i];
                    // The cases exclude one another: an empty answer is not tested further, and
                    // the length test applies to text answers alone.
                    if (answer.IsEmpty) Problem($"answer {letter} is empty (give a text or a picture)");
                    else if (answer.IsPicture && answer.Text.Trim().Length > 0)
                        Problem($"answer {letter} has both a text and a picture (imagem_{letter}); a picture answer has an empty text");
                    else if (!answer.IsPicture && _fit.AnswerProblem(code, answer.Text) is { } tooLong) Problem($"answer {letter}: {tooLong}");
                }
                // Empty answers are left out, having been reported above. The prefixes keep a
                // picture name from matching an equal text; " Paris" and "paris" both become
                // "text:paris" and count as the same.
                foreach (var dup in q.Answers.Where(a => !a.IsEmpty)
                             .GroupBy(a => a.IsPicture ? "picture:" + a.Picture : "text:" + a.Text.Trim().ToLowerInvariant())
                             .Where(g => g.Count() > 1))
                    Problem($"answers {string.Join(" and ", dup.Select(a => Question.Letters[IndexOf(q, a)]))} are the same");

                // The length test comes first, so an empty value never reaches the index.
                if (q.Correct.Length != 1 || !Question.Letters.Contains(q.Correct[0]))
                    Problem($"correta is \"{q.Correct}\"; it must be one of a, b, c, d");
                foreach (var (field, text) in Texts(q))
                {
                    if (TypographyRules.Problem(code, text) is { } typo) Problem($"{field}: {typo}");
                    if (RegisterRules.Problem(code, text) is { } register) Problem($"{field}: {register}");
                }
                if (q.Hint.Trim().Length == 0) Problem("the hint (dica) is empty");
                if (q.Comment.Trim().Length == 0) Problem("the comment (comentario) is empty");

                // A name is tried as a real picture, then as a generated one, then as a packaged
                // image; each kind has its own proof that the file is there.
                foreach (var (field, name) in q.Pictures())
                {
                    if (RealPictureSources.IsRealName(name))
                    {
                        var picture = RealPictureSources.Find(layout, name);
                        // The source PNG is tested before the copy, because the comparison below
                        // reads both files and would throw if one were missing.
                        if (!File.Exists(picture.PngFile) || !RealPictureSources.IsWellFormed(name))
                            Problem($"{field} \"{name}\": no {layout.Show(picture.PngFile)} (add it with add-picture)");
                        else if (!File.Exists(Path.Combine(layout.ImagesDir, name))
                                 || !File.ReadAllBytes(Path.Combine(layout.ImagesDir, name)).AsSpan().SequenceEqual(File.ReadAllBytes(picture.PngFile)))
                            Problem($"{field} \"{name}\" is not in {layout.Show(layout.ImagesDir)} as committed: run the build");
                    }
                    else if (PictureNames.TryParse(name, out _, out var why))
                    {
                        // Presence is enough here; the contents of a generated picture are not
                        // compared.
                        if (!File.Exists(Path.Combine(layout.ImagesDir, name)))
                            Problem($"{field} \"{name}\" has not been drawn yet: run the build");
                    }
                    else if (!PictureGenerator.IsPackaged(layout.ImagesDir, name, manifest))
                        Problem($"{field} \"{name}\" is neither a generated picture ({why}) nor an image in {layout.Show(layout.ImagesDir)}");
                }
            }

            // Counted per group, so a surplus in one group does not make up for a shortage in
            // another.
            foreach (var (level, minimum) in _minimum)
            {
                var count = group.Questions.Count(q => q.LevelId == level);
                if (count < minimum) problems.Add($"{groupFile}: level {level} has {count} questions; it needs at least {minimum}");
            }
            if (_pictureShare) CheckPictureShare(groupFile, group, problems);
        }
    }

    /// <summary>One question in six shows a picture, and half of those (one in twelve) a real thing.</summary>
    private static void CheckPictureShare(string groupFile, Model.Group group, List<string> problems)
    {
        var count = group.Questions.Count;
        var pictured = group.Questions.Count(q => q.HasPicture);
        var real = group.Questions.Count(q => q.Pictures().Any(p => RealPictureSources.IsRealName(p.Name)));
        // Adding one less than the divisor rounds the division up. With 13 questions, 18 / 6 asks
        // for 3 pictured and 24 / 12 for 2 real; with none, both are 0 and the group passes.
        var needPictured = (count + 5) / 6;
        var needReal = (count + 11) / 12;
        if (pictured < needPictured)
            problems.Add($"{groupFile}: {pictured} of {count} questions show a picture; at least {needPictured} (one in six) must");
        if (real < needReal)
            problems.Add($"{groupFile}: {real} of {count} questions show a picture of a real thing; at least {needReal} (half of one in six) must");
    }

    /// <summary>
    /// Pairs each text with the field name used in messages, answers by their letter, so the
    /// typography and register rules run over all of them in one loop.
    /// </summary>
    private static IEnumerable<(string Field, string Text)> Texts(Question q)
    {
        yield return ("enunciado", q.Statement);
        for (var i = 0; i < q.Answers.Count; i++) yield return (Question.Letters[i].ToString(), q.Answers[i].Text);
        yield return ("dica", q.Hint);
        yield return ("comentario", q.Comment);
    }

    /// <summary>
    /// Looks for the same object, not an equal one: comparing by value could give the first letter
    /// twice when two answers are alike. The final 0 is for an answer that is not in the question.
    /// </summary>
    private static int IndexOf(Question q, Answer a)
    {
        for (var i = 0; i < q.Answers.Count; i++) if (ReferenceEquals(q.Answers[i], a)) return i;
        return 0;
    }

    /// <summary>The languages are translations of one another: same ids, groups, levels, letters, pictures.</summary>
    private static void CompareLanguages(IReadOnlyList<LanguageContent> languages, List<string> problems)
    {
        if (languages.Count < 2) return;
        // The first language is the yardstick, so a mistake in it shows up as a difference in each
        // of the others.
        var reference = languages[0];
        // Repeated ids would make ToDictionary throw. CheckLanguage has already reported them, so
        // the first question of each id stands for the rest.
        var refQuestions = reference.Questions.GroupBy(q => q.Id).ToDictionary(g => g.Key, g => g.First());
        foreach (var other in languages.Skip(1))
        {
            var pair = $"{other.Code} against {reference.Code}";
            if (!reference.Levels.Select(l => l.Id).Order().SequenceEqual(other.Levels.Select(l => l.Id).Order()))
                problems.Add($"content/{other.Code}/levels.json: not the same level ids as {reference.Code}");
            // Ids and file names must agree, but not the group names, which are translated.
            var refGroups = reference.Groups.Select(g => (g.Id, g.FileName)).Order().ToList();
            var groups = other.Groups.Select(g => (g.Id, g.FileName)).Order().ToList();
            if (!refGroups.SequenceEqual(groups))
                problems.Add($"content/{other.Code}/groups: not the same groups as {reference.Code} ({string.Join(", ", groups.Select(g => $"{g.Id}:{g.FileName}"))} against {string.Join(", ", refGroups.Select(g => $"{g.Id}:{g.FileName}"))})");

            var questions = other.Questions.GroupBy(q => q.Id).ToDictionary(g => g.Key, g => g.First());
            // Ids on one side alone are reported here and in the next loop; the field comparison
            // then takes just the shared ids, so both lookups succeed.
            foreach (var id in refQuestions.Keys.Except(questions.Keys).Order())
                problems.Add($"{refQuestions[id].Origin}, question {id}: missing in {other.Code}");
            foreach (var id in questions.Keys.Except(refQuestions.Keys).Order())
                problems.Add($"{questions[id].Origin}, question {id}: not in {reference.Code}");
            foreach (var id in questions.Keys.Intersect(refQuestions.Keys).Order())
            {
                var a = refQuestions[id];
                var b = questions[id];
                // Collected first, so that a question differing in several fields gives one
                // message.
                var differences = new List<string>();
                if (a.GroupId != b.GroupId) differences.Add($"group {b.GroupId} against {a.GroupId}");
                if (a.LevelId != b.LevelId) differences.Add($"nivel_id {b.LevelId} against {a.LevelId}");
                if (a.Correct != b.Correct) differences.Add($"correta \"{b.Correct}\" against \"{a.Correct}\"");
                if (a.StatementPicture != b.StatementPicture) differences.Add($"img_url \"{b.StatementPicture}\" against \"{a.StatementPicture}\"");
                // Answers are compared by position, and by picture only, as their texts are
                // translated. Stopping at the shorter list avoids running past its end; unequal
                // counts mean at least one side lacks exactly four answers, which CheckLanguage
                // reports.
                for (var i = 0; i < Math.Min(a.Answers.Count, b.Answers.Count); i++)
                {
                    if (a.Answers[i].Picture != b.Answers[i].Picture)
                        differences.Add($"imagem_{Question.Letters[i]} \"{b.Answers[i].Picture}\" against \"{a.Answers[i].Picture}\"");
                }
                if (differences.Count > 0)
                    problems.Add($"{b.Origin}, question {id}: differs from {reference.Code} ({pair}): {string.Join("; ", differences)}");
            }
        }
    }
}
