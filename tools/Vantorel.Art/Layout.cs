namespace Vantorel.Art;

/// <summary>Where the art command reads fonts and writes pictures, relative to the repository root.</summary>
public sealed record Layout(string Root)
{
    public const string SolutionFile = "Vantorel.slnx";

    public string AssetsDir => Path.Combine(Root, "src", "Vantorel.Desktop", "Assets");
    public string ImagesDir => Path.Combine(AssetsDir, "Images");
    public string FontsDir => Path.Combine(AssetsDir, "Fonts");
    public string BoldFont => Path.Combine(FontsDir, "DejaVuSans-Bold.ttf");
    public string RegularFont => Path.Combine(FontsDir, "DejaVuSans.ttf");
    public string ContactSheet => Path.Combine(Root, "docs", "art-sheet.png");
    /// <summary>The application icon in the sizes and formats the release folders need.</summary>
    public string AppIconsDir => Path.Combine(Root, "tools", "release", "icons");

    /// <summary>Walks up from <paramref name="start"/> to the folder holding the solution file.</summary>
    public static Layout Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return new Layout(dir.FullName);
        throw new ArtException($"no {SolutionFile} in {start} or any folder above it; run the command inside the repository");
    }

    public string Show(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}

public sealed class ArtException(string message) : Exception(message);
