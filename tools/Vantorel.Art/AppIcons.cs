using System.Buffers.Binary;
using Vantorel.Art.Rendering;

namespace Vantorel.Art;

/// <summary>
/// The application icon for the release folders: PNGs for the Linux icon theme, an .ico for Windows and an .icns
/// for the macOS bundle, both holding the same PNGs.
/// </summary>
public static class AppIcons
{
    public const string BaseName = "vantorel";
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    // The icns entry types that hold a PNG of each size (the @2x ones reuse the larger pictures).
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic11", 32), ("ic12", 64), ("ic13", 256)];

    public static void Write(Surface icon, string folder, TextWriter log, Func<string, string> show)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            var file = Path.Combine(folder, $"{BaseName}-{size}.png");
            (size == icon.Width ? icon : icon.Resized(size, size)).Save(file);
            pngs[size] = File.ReadAllBytes(file);
        }
        var ico = Path.Combine(folder, "Vantorel.ico");
        File.WriteAllBytes(ico, Ico(Sizes.Select(s => (s, pngs[s])).ToList()));
        var icns = Path.Combine(folder, "Vantorel.icns");
        File.WriteAllBytes(icns, Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Size])).ToList()));
        log.WriteLine($"{show(folder)}  {Sizes.Length} sizes, Vantorel.ico, Vantorel.icns");
    }

    /// <summary>An icon directory whose entries are PNGs (read by Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var head = 6 + 16 * images.Count;
        var bytes = new byte[head + images.Sum(i => i.Png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = head;
        for (var k = 0; k < images.Count; k++)
        {
            var (size, png) = images[k];
            var e = span[(6 + 16 * k)..];
            e[0] = (byte)(size >= 256 ? 0 : size);
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }

    /// <summary>An Apple icon file: "icns", its length, then typed entries, each a PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var bytes = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        var offset = 8;
        foreach (var (type, png) in entries)
        {
            for (var i = 0; i < 4; i++) span[offset + i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return bytes;
    }
}
