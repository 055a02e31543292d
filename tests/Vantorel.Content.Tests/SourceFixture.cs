using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorel.Content.Flags;
using Vantorel.Content.Pictures;

namespace Vantorel.Content.Tests;

/// <summary>
/// A small, valid set of sources in four languages (a science group and a geography group that the flag
/// questions complete), written to a temporary repository. Tests change one thing in it and run the check or
/// the build on it. The pictures it names are drawn once, into a folder all fixtures share.
/// </summary>
public sealed class SourceFixture : IDisposable
{
    private static readonly Lazy<string> SharedImages = new(DrawSharedImages);
    private static readonly IReadOnlyList<string> Languages = RepositoryLayout.Languages;

    /// <summary>What the fixture's groups hold at levels 1, 2 and 3 by default, the minimum its checks ask for.</summary>
    public static readonly IReadOnlyDictionary<int, int> FixtureMinimumPerLevel = new Dictionary<int, int> { [1] = 24, [2] = 20, [3] = 16 };

    public const string Science = "01-science.json";
    public const string Geography = "02-geography.json";

    private readonly TempDir _dir = new();
    private readonly Dictionary<(string Language, string File), JsonObject> _groups = [];

    public RepositoryLayout Layout { get; }

    /// <param name="scienceLevels">Questions of the science group at levels 1, 2, 3 (24, 20, 16 unless given).</param>
    /// <param name="geographyLevels">Written geography questions at levels 1, 2, 3; the build adds six flag questions to each.</param>
    public SourceFixture(bool sharedImages = true, int[]? scienceLevels = null, int[]? geographyLevels = null)
    {
        File.WriteAllText(_dir[RepositoryLayout.SolutionFile], "<Solution />");
        var own = RepositoryLayout.At(_dir.Path);
        Layout = own with
        {
            FontsDir = Repo.Layout.FontsDir,
            ImagesDir = sharedImages ? SharedImages.Value : own.ImagesDir,
        };
        Directory.CreateDirectory(Layout.DataDir);
        File.Copy(Repo.Layout.CountriesFile, Layout.CountriesFile);

        foreach (var language in Languages)
        {
            _groups[(language, Science)] = Group(language, 1, "Science", scienceLevels ?? [24, 20, 16]);
            // Geography is short by the six flag questions per level that the build adds.
            _groups[(language, Geography)] = Group(language, 2, "Geography", geographyLevels ?? [18, 14, 10]);
            Levels[language] = new JsonObject
            {
                ["levels"] = new JsonArray(
                    new JsonObject { ["id"] = 1, ["nome"] = $"One {language}" },
                    new JsonObject { ["id"] = 2, ["nome"] = $"Two {language}" },
                    new JsonObject { ["id"] = 3, ["nome"] = $"Three {language}" }),
            };
        }

        // Two picture questions, so that pictures take part in every comparison.
        foreach (var language in Languages)
        {
            var first = Question(language, Science, 1001);
            foreach (var (letter, n) in new[] { ("a", 1), ("b", 2), ("c", 3), ("d", 4) })
            {
                first[letter] = "";
                first[$"imagem_{letter}"] = $"dice_{n}.png";
            }
            Question(language, Science, 1002)["img_url"] = "clock_0315.png";
        }
        Write();
    }

    public Dictionary<string, JsonObject> Levels { get; } = [];

    public JsonObject GroupFile(string language, string file) => _groups[(language, file)];

    public JsonObject Question(string language, string file, int id) =>
        _groups[(language, file)]["questions"]!.AsArray().Select(q => q!.AsObject()).First(q => (int)q["id"]! == id);

    public void RemoveQuestion(string language, string file, int id)
    {
        var list = _groups[(language, file)]["questions"]!.AsArray();
        list.Remove(list.First(q => (int)q!["id"]! == id));
    }

    public void ForEachLanguage(Action<string> change)
    {
        foreach (var language in Languages) change(language);
    }

    public string LanguageDir(string language) => Path.Combine(Layout.ContentDir, language);

    /// <summary>Group files left out of <see cref="Write"/>.</summary>
    public HashSet<(string Language, string File)> Omitted { get; } = [];

    /// <summary>Group files written under another name.</summary>
    public Dictionary<(string Language, string File), string> Renamed { get; } = [];

    /// <summary>Writes the sources as they now stand (replacing whatever was written before).</summary>
    public void Write()
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        foreach (var language in Languages)
            if (Directory.Exists(LanguageDir(language))) Directory.Delete(LanguageDir(language), recursive: true);
        foreach (var ((language, file), group) in _groups)
        {
            if (Omitted.Contains((language, file))) continue;
            var name = Renamed.GetValueOrDefault((language, file), file);
            Directory.CreateDirectory(Path.Combine(LanguageDir(language), "groups"));
            File.WriteAllText(Path.Combine(LanguageDir(language), "groups", name), group.ToJsonString(options));
        }
        foreach (var (language, levels) in Levels)
            File.WriteAllText(Path.Combine(LanguageDir(language), "levels.json"), levels.ToJsonString(options));
    }

    private static JsonObject Group(string language, int id, string name, params int[] perLevel)
    {
        var questions = new JsonArray();
        var next = id * 1000 + 1;
        for (var level = 1; level <= 3; level++)
        {
            for (var i = 0; i < perLevel[level - 1]; i++, next++)
            {
                questions.Add(new JsonObject
                {
                    ["id"] = next,
                    ["nivel_id"] = level,
                    ["enunciado"] = $"{language} question {next}{(language == "FR" ? "\u00A0" : "")}?",
                    ["img_url"] = "",
                    ["a"] = $"{language} answer {next} one",
                    ["b"] = $"{language} answer {next} two",
                    ["c"] = $"{language} answer {next} three",
                    ["d"] = $"{language} answer {next} four",
                    ["imagem_a"] = "", ["imagem_b"] = "", ["imagem_c"] = "", ["imagem_d"] = "",
                    ["correta"] = "abcd"[next % 4].ToString(),
                    ["dica"] = $"{language} hint {next}",
                    ["comentario"] = $"{language} comment {next}",
                });
            }
        }
        return new JsonObject { ["group"] = new JsonObject { ["id"] = id, ["nome"] = $"{name} {language}" }, ["questions"] = questions };
    }

    private static string DrawSharedImages()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-content-images-" + Guid.NewGuid().ToString("N"));
        var names = FlagQuestions.Choose().SelectMany(c => c.Options.Select(o => $"flag_{o}.png"))
            .Concat(["dice_1.png", "dice_2.png", "dice_3.png", "dice_4.png", "clock_0315.png"]);
        var specs = names.Distinct().Select(n => PictureNames.TryParse(n, out var s, out _) ? s! : throw new InvalidOperationException(n));
        PictureGenerator.Generate(specs, dir, Path.Combine(Repo.Layout.FontsDir, "DejaVuSans-Bold.ttf"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    }

    public void Dispose() => _dir.Dispose();
}
