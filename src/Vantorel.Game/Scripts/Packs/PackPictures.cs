using System.Globalization;
using System.Text.RegularExpressions;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Pictures of the player's packs: PNG files the import wrote into the pack's own folder of the data
/// directory, known to the questions by names like "pk-EN-100000-100000007.png". Only names of exactly
/// that shape are looked up, so a name can never point elsewhere.
/// </summary>
public static partial class PackPictures
{
    [GeneratedRegex(@"^pk-(EN|PT|SP|FR)-(\d{1,10})-(\d{1,10})$")]
    private static partial Regex Stem();

    public static string Name(string language, int group, int question) =>
        string.Create(CultureInfo.InvariantCulture, $"pk-{language}-{group}-{question}.png");

    public static string FileIn(string packDirectory, int group, int question) =>
        Path.Combine(packDirectory, group.ToString(CultureInfo.InvariantCulture), question.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The picture of a pack name without its extension, or null for any other name or a missing file.</summary>
    public static Texture2D? Load(string dataDirectory, string stem)
    {
        var m = Stem().Match(stem);
        if (!m.Success) return null;
        if (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int g)
            || !int.TryParse(m.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int q)) return null;
        var path = FileIn(PackStore.DirectoryFor(dataDirectory, m.Groups[1].Value), g, q);
        return File.Exists(path) && Png.TryReadSize(path, out int w, out int h) ? new Texture2D(stem, w, h, path) : null;
    }
}
