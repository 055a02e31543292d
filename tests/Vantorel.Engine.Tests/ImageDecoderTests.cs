using System.Buffers.Binary;
using Vantorel.Engine;
using Xunit;

namespace Vantorel.Engine.Tests;

/// <summary>Pictures from outside the package: decoded when sound, refused by their header when too big, never a crash.</summary>
public class ImageDecoderTests
{
    private static byte[] Good(int w, int h) => Png.Encode(w, h, Enumerable.Range(0, w * h * 4).Select(i => (byte)i).ToArray());

    /// <summary>A PNG whose header claims another size than its pixels hold.</summary>
    private static byte[] Claiming(int w, int h)
    {
        var png = Good(2, 2);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        // The header chunk's checksum, over its type and data, as a sound file has it.
        uint crc = 0xFFFFFFFFu;
        foreach (var b in png.AsSpan(12, 17))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc ^ 0xFFFFFFFFu);
        return png;
    }

    public static TheoryData<string, byte[], bool, bool> Cases() => new()
    {
        { "sound", Good(5, 3), true, false },
        { "a header of 100000 × 100000 pixels", Claiming(100_000, 100_000), false, true },
        { "one side too long", Good(ImageDecoder.MaxSide + 1, 1), false, true },
        { "cut short", Good(40, 40)[..60], false, false },
        { "not a picture", "GIF89a, or any other text"u8.ToArray(), false, false },
        { "empty", [], false, false },
        { "too many bytes", new byte[ImageDecoder.MaxBytes + 1], false, true },
        { "a JPEG frame of 60000 × 20 pixels", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 17, 8, 0, 20, 0xEA, 0x60, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1], false, true },
        { "a JPEG cut after its start", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16], false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_decoded_or_refused_with_its_reason(string what, byte[] bytes, bool decoded, bool tooLarge)
    {
        var d = ImageDecoder.TryDecode(bytes, out var problem, out bool large);
        Assert.True(decoded == d is not null, what);
        Assert.Equal(tooLarge, large);
        if (d is null) Assert.NotNull(problem);
        else Assert.Equal(d.Width * d.Height * 4, d.Rgba.Length);
    }
}
