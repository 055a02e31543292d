using System.Buffers.Binary;
using System.IO.Compression;
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// A small in-memory copy of a PNG file for showing it inside the game. The capture file keeps its name from
/// one share to the next, so a texture loaded by path would keep showing the first picture; a copy made
/// from the file's pixels each time shows the current one. Reads 8-bit RGB and RGBA, not interlaced (what
/// the game's captures are).
/// </summary>
public static class PngPreview
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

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
        return new Texture2D(Path.GetFileNameWithoutExtension(path), tw, th) { pixels = small };
    }

    /// <summary>Decodes an 8-bit RGB or RGBA PNG into RGBA pixels from the top row.</summary>
    public static bool TryDecode(byte[] png, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        int channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length) return false;
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                if (length < 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                channels = colour switch { 6 => 4, 2 => 3, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || (long)width * height > 64_000_000) return false;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (channels == 0) return false;

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return false;
                read += n;
            }
        }
        catch (InvalidDataException) { return false; }

        var prev = new byte[stride];
        var cur = new byte[stride];
        rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, channels)) return false;
            for (int x = 0; x < width; x++)
            {
                int s = x * channels, d = (y * width + x) * 4;
                rgba[d] = cur[s]; rgba[d + 1] = cur[s + 1]; rgba[d + 2] = cur[s + 2];
                rgba[d + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return true;
    }

    private static bool Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int left = i >= bpp ? cur[i - bpp] : 0;
            int up = prev[i];
            int upLeft = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => -1,
            };
            if (add < 0) return false;
            cur[i] = (byte)(cur[i] + add);
        }
        return true;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
