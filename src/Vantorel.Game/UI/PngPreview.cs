using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// A small in-memory copy of a PNG file for showing it inside the game. The capture file keeps its name from
/// one share to the next, so a texture loaded by path would keep showing the first picture; a copy made
/// from the file's pixels each time shows the current one. The decoding is the engine's.
/// </summary>
public static class PngPreview
{
    /// <summary>The picture shrunk by a whole factor to fit the box, or null when the file cannot be read.</summary>
    public static Texture2D? Load(string path, int maxWidth, int maxHeight)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!TryDecode(bytes, out int w, out int h, out var rgba)) return null;
        int k = Math.Max(1, (int)Math.Ceiling(Math.Max(w / (double)maxWidth, h / (double)maxHeight)));
        int tw = Math.Max(1, w / k), th = Math.Max(1, h / k);
        var small = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < k; dy++)
                {
                    int row = (y * k + dy) * w;
                    for (int dx = 0; dx < k; dx++)
                    {
                        int i = (row + x * k + dx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; a += rgba[i + 3];
                    }
                }
                int n = k * k, o = (y * tw + x) * 4;
                small[o] = (byte)(r / n); small[o + 1] = (byte)(g / n); small[o + 2] = (byte)(b / n); small[o + 3] = (byte)(a / n);
            }
        return new Texture2D(Path.GetFileNameWithoutExtension(path), tw, th) { Pixels = small };
    }

    /// <summary>Decodes a PNG into RGBA pixels from the top row, through the engine's decoder.</summary>
    public static bool TryDecode(byte[] png, out int width, out int height, out byte[] rgba)
    {
        // The game's own captures: as large as a window can be, so the bounds are wider than for a pack's pictures.
        var decoded = png.Length > 8 && png[0] == 137 && png[1] == 80
            ? ImageDecoder.TryDecode(png, out _, maxSide: 16384, maxBytes: 256 * 1024 * 1024)
            : null;
        (width, height, rgba) = decoded is null ? (0, 0, []) : (decoded.Width, decoded.Height, decoded.Rgba);
        return decoded is not null;
    }
}
