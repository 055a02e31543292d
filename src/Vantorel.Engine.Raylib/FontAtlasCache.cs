using System.Security.Cryptography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using Rectangle = Raylib_cs.Rectangle;

/// <summary>
/// The glyph atlases, made once and kept: rasterising several hundred glyphs of two faces and filtering the
/// mip chain of each atlas took a third of the start-up. The first start writes the atlas with its whole mip
/// chain and its glyph table to the cache folder, under a name made from the font file's bytes, the size and
/// the characters; later starts upload that at once. A cache that is missing, stale or damaged only costs the
/// first start's work again.
/// </summary>
internal static unsafe class FontAtlasCache
{
    private const int Magic = 0x31414656; // "VFA1"
    private const int Padding = 4;

    public static Font Load(string path, int size, int[] codepoints, string? cacheDirectory)
    {
        var ttf = File.ReadAllBytes(path);
        string? file = cacheDirectory is null ? null : Path.Combine(cacheDirectory, $"font-{Key(ttf, size, codepoints)}.bin");
        if (file is not null && TryRead(file, codepoints.Length) is Font cached) return cached;
        return Build(ttf, size, codepoints, file);
    }

    private static string Key(byte[] ttf, int size, int[] codepoints)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(ttf);
        sha.AppendData(BitConverter.GetBytes(size));
        foreach (var c in codepoints) sha.AppendData(BitConverter.GetBytes(c));
        return Convert.ToHexString(sha.GetHashAndReset(), 0, 12).ToLowerInvariant();
    }

    private static Font Build(byte[] ttf, int size, int[] codepoints, string? file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Glyphs are drawn from the atlas alone; the picture of each glyph kept beside it is memory for nothing.
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Mipmaps keep glyphs smooth when small and sharp when large; built here once, on the processor.
        RL.ImageMipmaps(&atlas);
        var font = new Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding,
            Texture = RL.LoadTextureFromImage(atlas), Recs = recs, Glyphs = glyphs,
        };
        if (file is not null) TryWrite(file, font, atlas);
        RL.UnloadImage(atlas);
        return font;
    }

    private static long MipChainBytes(int width, int height, int mipmaps, PixelFormat format)
    {
        long total = 0;
        for (int i = 0; i < mipmaps; i++)
            total += RL.GetPixelDataSize(Math.Max(1, width >> i), Math.Max(1, height >> i), format);
        return total;
    }

    private static void TryWrite(string file, Font font, Image atlas)
    {
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var w = new BinaryWriter(File.Create(temp)))
            {
                w.Write(Magic);
                w.Write(font.BaseSize);
                w.Write(font.GlyphCount);
                w.Write(atlas.Width);
                w.Write(atlas.Height);
                w.Write(atlas.Mipmaps);
                w.Write((int)atlas.Format);
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var g = font.Glyphs[i];
                    var r = font.Recs[i];
                    w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                    w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
                }
                long bytes = MipChainBytes(atlas.Width, atlas.Height, atlas.Mipmaps, atlas.Format);
                w.Write(new ReadOnlySpan<byte>(atlas.Data, checked((int)bytes)));
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache this time: the next start builds the atlas again.
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    private static Font? TryRead(string file, int glyphCount)
    {
        if (!File.Exists(file)) return null;
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(file));
            if (r.ReadInt32() != Magic) return null;
            int baseSize = r.ReadInt32(), count = r.ReadInt32();
            int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32();
            var format = (PixelFormat)r.ReadInt32();
            if (count != glyphCount || width is <= 0 or > 16384 || height is <= 0 or > 16384 || mipmaps is < 1 or > 16) return null;
            glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            long bytes = MipChainBytes(width, height, mipmaps, format);
            if (bytes > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException();
            // Read outside the managed heap: megabytes of pixels there would stay until a full collection.
            var pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            Texture2D texture;
            try
            {
                r.BaseStream.ReadExactly(new Span<byte>(pixels, checked((int)bytes)));
                texture = RL.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = mipmaps, Format = format });
            }
            finally { System.Runtime.InteropServices.NativeMemory.Free(pixels); }
            if (texture.Id == 0) throw new InvalidDataException("the atlas could not be uploaded");
            return new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException or ArgumentException)
        {
            if (glyphs is not null) RL.MemFree(glyphs);
            if (recs is not null) RL.MemFree(recs);
            return null;
        }
    }
}
