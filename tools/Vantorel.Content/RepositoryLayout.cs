namespace Vantorel.Content;

/// <summary>
/// Where the content command reads and writes, all relative to the repository root. The output folder can be
/// moved (the tests build into a temporary folder and compare with what is committed).
/// </summary>
public sealed record RepositoryLayout(string Root, string ContentDir, string AssetsDir, string ImagesDir, string FontsDir)
{
    public const string SolutionFile = "Vantorel.slnx";

    /// <summary>The languages the game ships, in the order the summary prints them.</summary>
    public static readonly IReadOnlyList<string> Languages = Vantorel.Game.Scripts.Localization.LanguageList.Codes;

    public string DataDir => Path.Combine(ContentDir, "data");
    public string CountriesFile => Path.Combine(DataDir, "countries.json");

    public string BankFile(string language) => Path.Combine(AssetsDir, $"DataBase-Vantorel_{language}.db");
    public string RankingSendFile => Path.Combine(AssetsDir, "DataBaseSend.db");
    public string RankingGetFile => Path.Combine(AssetsDir, "DataBaseGet.db");

    public static RepositoryLayout At(string root)
    {
        var assets = Path.Combine(root, "src", "Vantorel.Desktop", "Assets");
        return new RepositoryLayout(root, Path.Combine(root, "content"), assets,
            Path.Combine(assets, "Images"), Path.Combine(assets, "Fonts"));
    }

    /// <summary>Walks up from <paramref name="start"/> to the folder holding the solution file.</summary>
    public static RepositoryLayout Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return At(dir.FullName);
        }
        throw new ContentException($"No {SolutionFile} found in {start} or any folder above it; run the command inside the repository.");
    }

    /// <summary>The same sources, fonts and packaged images, with the built files written elsewhere.</summary>
    public RepositoryLayout WithAssetsOutput(string assetsDir) => this with { AssetsDir = assetsDir };

    /// <summary>A path as the messages show it: relative to the repository, with forward slashes.</summary>
    public string Show(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}

/// <summary>A content problem that stops the command; its message is meant for the person editing the sources.</summary>
public sealed class ContentException(string message) : Exception(message);
