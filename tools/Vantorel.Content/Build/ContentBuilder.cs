using Vantorel.Content.Banks;
using Vantorel.Content.Countries;
using Vantorel.Content.Flags;
using Vantorel.Content.Model;
using Vantorel.Content.Pictures;
using Vantorel.Content.RealPictures;
using Vantorel.Content.Sources;

namespace Vantorel.Content.Build;

public sealed record BuildReport(
    ContentSet Content,
    IReadOnlyList<string> BanksWritten,
    IReadOnlyList<string> BanksUnchanged,
    PictureReport? Pictures);

/// <summary>
/// The build: sources plus generated flag questions, into one SQLite bank per language, the two empty ranking
/// stores, and the pictures the questions name. The same sources always give the same files.
/// </summary>
public static class ContentBuilder
{
    public const string BoldFontName = "DejaVuSans-Bold.ttf";

    /// <summary>The sources as the banks hold them: read from content/, with the flag questions added to the
    /// geography group of every language.</summary>
    public static ContentSet Load(RepositoryLayout layout)
    {
        var read = SourceReader.Read(layout);
        var countries = CountryData.Load(layout);
        var choices = FlagQuestions.Choose();
        var missing = read.Missing.ToList();
        var languages = new List<LanguageContent>();
        foreach (var language in read.Languages)
        {
            var geography = language.Groups.FirstOrDefault(g => g.Id == FlagQuestions.GroupId);
            if (geography is null)
            {
                missing.Add($"content/{language.Code}/groups has no group {FlagQuestions.GroupId} (geography): its flag questions are left out");
                languages.Add(language);
                continue;
            }
            var flags = FlagQuestions.Write(language.Code, countries, choices);
            var groups = language.Groups
                .Select(g => g == geography ? g with { Questions = g.Questions.Concat(flags).ToList() } : g)
                .ToList();
            languages.Add(language with { Groups = groups });
        }
        return read with { Languages = languages, Missing = missing };
    }

    /// <summary>What would make a broken bank or a missing picture: the build refuses these; everything else
    /// is left to the check.</summary>
    public static IReadOnlyList<PictureSpec> Validate(RepositoryLayout layout, ContentSet content) => Validate(layout, content, out _);

    /// <param name="real">The pictures of real things the questions name, in name order.</param>
    public static IReadOnlyList<PictureSpec> Validate(RepositoryLayout layout, ContentSet content, out IReadOnlyList<RealPicture> real)
    {
        var errors = new List<string>();
        var manifest = PictureGenerator.ReadManifest(layout.ImagesDir);
        var pictures = new Dictionary<string, PictureSpec>(StringComparer.Ordinal);
        var realPictures = new Dictionary<string, RealPicture>(StringComparer.Ordinal);
        foreach (var language in content.Languages)
        {
            foreach (var dup in language.Groups.GroupBy(g => g.Id).Where(g => g.Count() > 1))
                errors.Add($"content/{language.Code}/groups: group id {dup.Key} is used by {string.Join(", ", dup.Select(g => g.FileName))}");
            foreach (var dup in language.Questions.GroupBy(q => q.Id).Where(g => g.Count() > 1))
                errors.Add($"{language.Code}: question id {dup.Key} is used twice ({string.Join(", ", dup.Select(q => q.Origin).Distinct())})");
            foreach (var q in language.Questions)
            {
                foreach (var (field, name) in q.Pictures())
                {
                    if (RealPictureSources.IsRealName(name))
                    {
                        var picture = RealPictureSources.Find(layout, name);
                        if (!RealPictureSources.IsWellFormed(name) || !File.Exists(picture.PngFile))
                            errors.Add($"{q.Origin}, question {q.Id}, {field}: unknown picture \"{name}\": no {layout.Show(picture.PngFile)} (add it with add-picture, see docs/content.md)");
                        else realPictures.TryAdd(name, picture);
                    }
                    else if (PictureNames.TryParse(name, out var spec, out var why)) pictures.TryAdd(name, spec!);
                    else if (!PictureGenerator.IsPackaged(layout.ImagesDir, name, manifest))
                        errors.Add($"{q.Origin}, question {q.Id}, {field}: unknown picture \"{name}\": {why}");
                }
            }
        }
        if (errors.Count > 0) throw new ContentException(string.Join("\n", errors));
        real = realPictures.Values.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        return pictures.Values.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Writes the banks and the ranking stores into the layout's assets folder.</summary>
    public static (List<string> Written, List<string> Unchanged) WriteBanks(RepositoryLayout layout, ContentSet content)
    {
        var written = new List<string>();
        var unchanged = new List<string>();
        void Note(bool changed, string file) => (changed ? written : unchanged).Add(layout.Show(file));

        foreach (var language in content.Languages)
            Note(BankWriter.WriteBank(layout.BankFile(language.Code), language), layout.BankFile(language.Code));
        Note(BankWriter.WriteRankingStore(layout.RankingSendFile), layout.RankingSendFile);
        Note(BankWriter.WriteRankingStore(layout.RankingGetFile), layout.RankingGetFile);
        return (written, unchanged);
    }

    public static BuildReport Build(RepositoryLayout layout, bool drawPictures = true)
    {
        var content = Load(layout);
        var pictures = Validate(layout, content, out var real);
        var (written, unchanged) = WriteBanks(layout, content);
        var report = drawPictures
            ? PictureGenerator.Generate(pictures, layout.ImagesDir, Path.Combine(layout.FontsDir, BoldFontName), RealCopies(layout, real))
            : null;
        return new BuildReport(content, written, unchanged, report);
    }

    public const string PictureSourcesName = "picture-sources.txt";

    /// <summary>The pictures of real things as shipped: each PNG, the licence files of their packages, and one
    /// list of what each picture is and where it came from.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> RealCopies(RepositoryLayout layout, IReadOnlyList<RealPicture> real)
    {
        var copies = new List<(string, byte[])>();
        if (real.Count == 0) return copies;
        var list = new System.Text.StringBuilder();
        list.Append("# Pictures of real things shipped with the game: name, what it shows, Debian package, item, licence file.\n");
        foreach (var picture in real)
        {
            copies.Add((picture.Name, File.ReadAllBytes(picture.PngFile)));
            var s = picture.Source;
            list.Append($"{picture.Name}\t{s?.Shows}\t{s?.Package}\t{s?.Item}\t{s?.Licence}\n");
        }
        copies.Add((PictureSourcesName, System.Text.Encoding.UTF8.GetBytes(list.ToString())));
        var licences = real.Select(p => p.Source?.Licence).OfType<string>().Distinct().Order(StringComparer.Ordinal);
        foreach (var licence in licences)
        {
            var file = Path.Combine(RealPictureSources.Folder(layout), licence);
            if (PictureGenerator.IsPlainFileName(licence) && File.Exists(file)) copies.Add((licence, File.ReadAllBytes(file)));
        }
        return copies;
    }

    /// <summary>Per language, questions per group and level, how many of them show a picture and how many a
    /// picture of a real thing.</summary>
    public static string Summary(ContentSet content)
    {
        var text = new System.Text.StringBuilder();
        foreach (var language in content.Languages)
        {
            var levels = language.Levels.OrderBy(l => l.Id).ToList();
            text.AppendLine();
            var header = $"{language.Code,-2}  {"group",-28}" + string.Concat(levels.Select(l => $"{"L" + l.Id,6}")) + $"{"total",7}{"pictures",10}{"real",6}";
            text.AppendLine(header);
            text.AppendLine(new string('-', header.Length));
            foreach (var group in language.Groups.OrderBy(g => g.Id))
                text.AppendLine(Row($"{group.Id,2}  {Cut(group.Name, 28),-28}", group.Questions));
            text.AppendLine(new string('-', header.Length));
            text.AppendLine(Row($"{"",2}  {"all groups",-28}", language.Questions.ToList()));

            string Row(string label, IReadOnlyCollection<Question> questions) =>
                label + string.Concat(levels.Select(l => $"{questions.Count(q => q.LevelId == l.Id),6}"))
                      + $"{questions.Count,7}{questions.Count(q => q.HasPicture),10}{questions.Count(ShowsRealThing),6}";
        }
        return text.ToString();
    }

    /// <summary>A question with a picture of a real thing (clip art, a map, an emoji).</summary>
    public static bool ShowsRealThing(Question q) => q.Pictures().Any(p => RealPictureSources.IsRealName(p.Name));

    private static string Cut(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "…";
}
