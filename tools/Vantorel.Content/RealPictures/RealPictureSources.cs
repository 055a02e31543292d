using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Vantorel.Content.RealPictures;

/// <summary>Where a picture of a real thing came from: the Debian package, the file inside it (or the country
/// code, the emoji code point), what it shows, and the licence file shipped beside it.</summary>
public sealed record PictureSource(
    [property: JsonPropertyName("package")] string Package,
    [property: JsonPropertyName("item")] string Item,
    [property: JsonPropertyName("shows")] string Shows,
    [property: JsonPropertyName("licence")] string Licence);

/// <summary>One picture of a real thing as it is committed: content/pictures/NAME.png with NAME.json beside it.</summary>
public sealed record RealPicture(string Name, string PngFile, string SourceFile, PictureSource? Source);

/// <summary>
/// Pictures of real things (clip art, country maps, emoji) are rendered once, by whoever adds them, and
/// committed under content/pictures: the players and CI never need the packages they come from. Each picture
/// brings its own files (the PNG and a small source record), so adding one never edits a shared list.
/// </summary>
public static partial class RealPictureSources
{
    public const string FolderName = "pictures";
    public const int Size = 512;

    /// <summary>The packages pictures may come from, with the licence file each one's pictures ship with.</summary>
    public static readonly IReadOnlyDictionary<string, string> LicenceOfPackage = new Dictionary<string, string>
    {
        ["openclipart-svg"] = "LICENSE-openclipart.txt",
        ["openclipart-png"] = "LICENSE-openclipart.txt",
        ["r-cran-rnaturalearthdata"] = "LICENSE-natural-earth.txt",
        ["fonts-noto-color-emoji"] = "LICENSE-noto-emoji.txt",
    };

    /// <summary>The kinds of real picture, by the prefix of their name.</summary>
    public static readonly IReadOnlyDictionary<string, string> PackageOfKind = new Dictionary<string, string>
    {
        ["clip"] = "openclipart-svg",
        ["map"] = "r-cran-rnaturalearthdata",
        ["emoji"] = "fonts-noto-color-emoji",
    };

    [GeneratedRegex(@"^(clip|map|emoji)_[a-z0-9]+(_[a-z0-9]+)*\.png$")]
    private static partial Regex NamePattern();

    /// <summary>A name of the real-picture kinds: clip_NAME.png, map_CC.png, emoji_NAME.png.</summary>
    public static bool IsRealName(string name) =>
        name.StartsWith("clip_", StringComparison.Ordinal) || name.StartsWith("map_", StringComparison.Ordinal)
        || name.StartsWith("emoji_", StringComparison.Ordinal);

    public static bool IsWellFormed(string name) => NamePattern().IsMatch(name);

    public static string Kind(string name) => name[..name.IndexOf('_')];

    public static string Folder(RepositoryLayout layout) => Path.Combine(layout.ContentDir, FolderName);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static RealPicture Find(RepositoryLayout layout, string name)
    {
        var folder = Folder(layout);
        var png = Path.Combine(folder, name);
        var record = Path.ChangeExtension(png, ".json");
        return new RealPicture(name, png, record, ReadSource(record));
    }

    /// <summary>Every picture in the folder, by its PNG or by a source record without one.</summary>
    public static IReadOnlyList<RealPicture> All(RepositoryLayout layout)
    {
        var folder = Folder(layout);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.png").Concat(Directory.GetFiles(folder, "*.json"))
            .Select(f => Path.GetFileNameWithoutExtension(f) + ".png")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .Select(n => Find(layout, n))
            .ToList();
    }

    public static IReadOnlyList<string> LicenceFiles(RepositoryLayout layout) =>
        LicenceOfPackage.Values.Distinct().Order(StringComparer.Ordinal)
            .Where(f => File.Exists(Path.Combine(Folder(layout), f)))
            .ToList();

    public static PictureSource? ReadSource(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return JsonSerializer.Deserialize<PictureSource>(File.ReadAllText(file), Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static void WriteSource(string file, PictureSource source) =>
        File.WriteAllText(file, JsonSerializer.Serialize(source, Json) + "\n");

    /// <summary>What is wrong with one committed picture, if anything (the check's rules for real pictures).</summary>
    public static IEnumerable<string> Problems(RepositoryLayout layout, RealPicture picture)
    {
        var shown = layout.Show(picture.PngFile);
        if (!IsWellFormed(picture.Name))
            yield return $"{shown}: picture names are clip_NAME.png, map_CC.png or emoji_NAME.png in lower case";
        if (!File.Exists(picture.PngFile))
        {
            yield return $"{shown} is missing (render it with add-picture)";
        }
        else if (PngSize(picture.PngFile) is not (Size, Size))
        {
            yield return $"{shown}: the picture must be a {Size}×{Size} PNG";
        }
        var record = layout.Show(picture.SourceFile);
        if (!File.Exists(picture.SourceFile))
        {
            yield return $"{record} is missing: every picture records its source and licence";
            yield break;
        }
        if (picture.Source is not { } s || string.IsNullOrWhiteSpace(s.Package) || string.IsNullOrWhiteSpace(s.Item)
            || string.IsNullOrWhiteSpace(s.Shows) || string.IsNullOrWhiteSpace(s.Licence))
        {
            yield return $"{record}: a source record holds \"package\", \"item\", \"shows\" and \"licence\"";
            yield break;
        }
        if (!LicenceOfPackage.TryGetValue(s.Package, out var licence))
            yield return $"{record}: package \"{s.Package}\" is not a known source ({string.Join(", ", LicenceOfPackage.Keys)})";
        else if (s.Licence != licence)
            yield return $"{record}: pictures from {s.Package} ship with {licence}, not \"{s.Licence}\"";
        if (!File.Exists(Path.Combine(Folder(layout), s.Licence)))
            yield return $"{record}: the licence file content/{FolderName}/{s.Licence} is missing";
    }

    /// <summary>Width and height from a PNG's header, or null if the file is not a PNG.</summary>
    public static (int Width, int Height)? PngSize(string file)
    {
        var head = new byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(head) < 24) return null;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int Int(int at) => (head[at] << 24) | (head[at + 1] << 16) | (head[at + 2] << 8) | head[at + 3];
        return (Int(16), Int(20));
    }
}
