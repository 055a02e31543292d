namespace Vantorel.Game.Scripts.Packs;

/// <summary>Reads a pack file in whichever of the three formats it is.</summary>
public static class PackReader
{
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's questions; throws <see cref="PackFileException"/> for a file that is no pack at all.</summary>
    public static PackReading Read(string path)
    {
        byte[] bytes;
        try
        {
            // A pack of 10,000 questions is a megabyte or two; a far larger file is something else.
            if (new FileInfo(path).Length > MaxBytes) throw new PackFileException(FileProblem.NotAFormat);
            bytes = File.ReadAllBytes(path);
        }
        // A mistyped path is the likeliest fault: said in the player's language, not the system's words.
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PackFileException(FileProblem.NotFound);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PackFileException(FileProblem.Unreadable, e.Message);
        }
        return Read(bytes, Path.GetExtension(path));
    }

    public static PackReading Read(byte[] bytes, string extension)
    {
        if (Array.IndexOf(bytes, (byte)0) >= 0) throw new PackFileException(FileProblem.NotAFormat);
        string text = PackText.Decode(bytes);
        var reading = extension.ToLowerInvariant() switch
        {
            ".csv" => CsvPackReader.Read(text),
            ".gift" => GiftReader.Read(text),
            // A plain text file may hold either: Aiken has its ANSWER lines, GIFT its answer blocks.
            _ when AikenReader.LooksLikeAiken(text) => AikenReader.Read(text),
            _ when text.Contains('{', StringComparison.Ordinal) => GiftReader.Read(text),
            _ => throw new PackFileException(FileProblem.NotAFormat),
        };
        if (reading.Questions.Count == 0) throw new PackFileException(FileProblem.NoQuestion, reading.Skipped.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return reading;
    }
}
