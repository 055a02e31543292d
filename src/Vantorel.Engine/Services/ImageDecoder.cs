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

    public sealed record Decoded(int Width, int Height, byte[] Rgba);

    /// <summary>The picture as RGBA pixels, or null with the reason it was refused.</summary>
    public static Decoded? TryDecode(byte[] bytes, out string? problem, int maxSide = MaxSide, int maxBytes = MaxBytes) =>
        TryDecode(bytes, out problem, out _, maxSide, maxBytes);

    /// <summary>
    /// The picture as RGBA pixels, or null with the reason it was refused; <paramref name="tooLarge"/> tells a
    /// picture refused for its size from one that cannot be read.
    /// </summary>
    public static Decoded? TryDecode(byte[] bytes, out string? problem, out bool tooLarge, int maxSide = MaxSide, int maxBytes = MaxBytes)
    {
        problem = null;
        tooLarge = false;
        if (bytes.Length > maxBytes) { problem = $"larger than {maxBytes / (1024 * 1024)} MB"; tooLarge = true; return null; }
        if (!IsPng(bytes) && !IsJpeg(bytes)) { problem = "not a PNG or JPEG picture"; return null; }
        // The size the file declares, read before any decoder sees it; a file that declares none is not decoded.
        if (DeclaredSize(bytes) is not (int w, int h) || w <= 0 || h <= 0) { problem = "damaged picture"; return null; }
        if (w > maxSide || h > maxSide)
        {
            problem = $"{w} × {h} pixels, more than {maxSide} on a side";
            tooLarge = true;
            return null;
        }
        try
        {
            using (var head = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(head);
                if (info is not ImageInfo i) { problem = "unreadable picture"; return null; }
                if (i.Width <= 0 || i.Height <= 0) { problem = "empty picture"; return null; }
                if (i.Width > maxSide || i.Height > maxSide)
                {
                    problem = $"{i.Width} × {i.Height} pixels, more than {maxSide} on a side";
                    tooLarge = true;
                    return null;
                }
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

    /// <summary>Width and height from a PNG's header or a JPEG's frame marker; null when they cannot be found.</summary>
    private static (int, int)? DeclaredSize(byte[] b)
    {
        if (IsPng(b)) return b.Length >= 24 ? (ReadBig32(b, 16), ReadBig32(b, 20)) : null;
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) { i++; continue; }
            byte marker = b[i + 1];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF) { i++; continue; }
            int length = (b[i + 2] << 8) | b[i + 3];
            // Start of frame (baseline, progressive, …), but not the DHT, JPG and DAC markers that share the range.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            if (length < 2) return null;
            i += 2 + length;
        }
        return null;
    }

    private static int ReadBig32(byte[] b, int at) => (int)Math.Min(int.MaxValue, ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3]);

    private static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 137 && b[1] == 80 && b[2] == 78 && b[3] == 71;
    private static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
