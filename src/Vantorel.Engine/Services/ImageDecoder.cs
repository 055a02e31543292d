using StbImageSharp;

namespace Vantorel.Engine;

/// <summary>
/// Decodes PNG and JPEG pictures that come from outside the package (a player's question pack), with
/// the file size and the picture's sides bounded before any pixel is decoded, so a crafted file cannot
/// make the game allocate without limit.
/// </summary>
public static class ImageDecoder
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxSide = 4096;

    public sealed record Decoded(int width, int height, byte[] rgba);

    /// <summary>Why a picture was refused: too big (in bytes or pixels), or not a picture the decoder can read.</summary>
    public static bool IsTooLarge(string? problem) => problem is not null && (problem.StartsWith("larger", StringComparison.Ordinal) || problem.Contains("on a side", StringComparison.Ordinal));

    /// <summary>The picture as RGBA pixels, or null with the reason it was refused.</summary>
    public static Decoded? TryDecode(byte[] bytes, out string? problem, int maxSide = MaxSide, int maxBytes = MaxBytes)
    {
        problem = null;
        if (bytes.Length > maxBytes) { problem = $"larger than {maxBytes / (1024 * 1024)} MB"; return null; }
        if (!IsPng(bytes) && !IsJpeg(bytes)) { problem = "not a PNG or JPEG picture"; return null; }
        try
        {
            using (var head = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(head);
                if (info is not ImageInfo i) { problem = "unreadable picture"; return null; }
                if (i.Width <= 0 || i.Height <= 0) { problem = "empty picture"; return null; }
                if (i.Width > maxSide || i.Height > maxSide) { problem = $"{i.Width} × {i.Height} pixels, more than {maxSide} on a side"; return null; }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data is null || image.Data.Length < image.Width * image.Height * 4) { problem = "unreadable picture"; return null; }
            return new Decoded(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException or EndOfStreamException)
        {
            problem = "damaged picture";
            return null;
        }
    }

    private static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 137 && b[1] == 80 && b[2] == 78 && b[3] == 71;
    private static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
