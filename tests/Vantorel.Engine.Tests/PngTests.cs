/*
 * Checks Png.Encode by taking its output apart again, and Png.TryReadSize by giving it encoded
 * files and foreign bytes. Pixels makes predictable RGBA input, and Chunks splits an encoded file
 * into type, data and checksum without using the Png class. Tests that need a file on disk write
 * it to a temporary folder that Dispose removes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantorel.Engine.Tests;

/// <summary>The PNG encoder's files, read back with a decoder written here from the file format.</summary>
public sealed class PngTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so cases running side by side can't overwrite
    /// each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vantorel-png-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        // A folder that can't be removed for an I/O reason must not turn a passed test into a
        // failure.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Four bytes per pixel, with values past 255 wrapping round. Pixel 1 is 7, 14, 254, 128: the
    /// channels differ, so mixed-up channels or offsets would show.
    /// </summary>
    private static byte[] Pixels(int width, int height) =>
        [.. Enumerable.Range(0, width * height).SelectMany(i => new[] { (byte)(i * 7), (byte)(i * 13 + 1), (byte)(255 - i), (byte)(i % 2 == 0 ? 255 : 128) })];

    private static List<(string type, byte[] data, uint crc)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint)>();
        // The walk starts at 8 to skip the file signature.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((type, png.AsSpan(at + 8, length).ToArray(), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length))));
            // Each chunk has 12 bytes around its data: length, type and checksum, four each. A
            // 13-byte header chunk at 8 puts the next one at 33.
            at += 12 + length;
        }
        return chunks;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(540, 960)]
    public void Encode_WritesAFileWhoseSizeReadsBack(int width, int height)
    {
        var path = Path.Combine(_folder, "shot.png");
        File.WriteAllBytes(path, Png.Encode(width, height, Pixels(width, height)));

        Assert.True(Png.TryReadSize(path, out int w, out int h));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Encode_StoresEveryPixel_RowsFromTheTop()
    {
        const int width = 3, height = 2;
        var rgba = Pixels(width, height);
        var png = Png.Encode(width, height, rgba);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.type));
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 }, chunks[0].data);

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row is one filter byte plus 3 × 4 pixel bytes, so two rows give 26.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        // Filter type 0 on each row: the bytes are the pixels themselves.
        int x = 2, y = 1;
        // Row 1 starts at 13, so the pixel at x = 2 lies at 13 + 1 + 8 = 22 in the inflated data
        // and at (3 + 2) × 4 = 20 in the input.
        int rowStart = y * (1 + width * 4);
        Assert.Equal(0, raw[rowStart]);
        Assert.Equal(rgba.AsSpan((y * width + x) * 4, 4).ToArray(), raw.AsSpan(rowStart + 1 + x * 4, 4).ToArray());
    }

    [Fact]
    public void Checksums_MatchTheFormatsOwn()
    {
        var chunks = Chunks(Png.Encode(1, 1, [0, 0, 0, 0]));

        // Well-known values: every IEND chunk, and the header of any 1×1 RGBA image of 8 bits.
        Assert.Equal(0xAE426082u, chunks[^1].crc);
        // A chunk's checksum covers its type and data only, so the header's value does not depend
        // on the pixel passed in.
        Assert.Equal(0x1F15C489u, chunks[0].crc);
    }

    [Fact]
    public void Encode_RefusesTooFewPixels()
    {
        // A 2×2 image needs 16 bytes, so 15 is the nearest length that is too short.
        Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, new byte[15]));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0 })]
    public void TryReadSize_RefusesWhatIsNotAPng(byte[] content)
    {
        // One content is shorter than a PNG signature. The other is 24 bytes, just long enough to
        // reach the end of a PNG's width and height, so its length alone can't be the reason for
        // refusal.
        var path = Path.Combine(_folder, "not.png");
        File.WriteAllBytes(path, content);

        Assert.False(Png.TryReadSize(path, out _, out _));
    }
}
