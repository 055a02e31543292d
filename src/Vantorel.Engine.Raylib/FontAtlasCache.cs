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

    /// <summary>An atlas made or read on the processor, waiting to be uploaded on the window's thread.</summary>
    internal sealed class Prepared
    {
        public int BaseSize, Count, Width, Height, Mipmaps;
        public PixelFormat Format;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        /// <summary>The whole mip chain, in the C allocator's memory (the atlas image's own or a read buffer).</summary>
        public byte* Pixels;
    }

    /// <summary>
    /// Reads the kept atlas, or makes it (and keeps it): no GL call, so it runs on a worker while the window
    /// opens. <see cref="Upload"/> then makes the texture on the window's thread.
    /// </summary>
    public static Prepared Prepare(string path, int size, int[] codepoints, string? cacheDirectory)
    {
        var ttf = File.ReadAllBytes(path);
        string? file = cacheDirectory is null ? null : Path.Combine(cacheDirectory, $"font-{Key(ttf, size, codepoints)}.bin");
        if (file is not null && TryRead(file, codepoints.Length) is Prepared cached) return cached;
        return Build(ttf, size, codepoints, file);
    }

    public static Font Upload(Prepared p)
    {
        var texture = RL.LoadTextureFromImage(new Image { Data = p.Pixels, Width = p.Width, Height = p.Height, Mipmaps = p.Mipmaps, Format = p.Format });
        RL.MemFree(p.Pixels);
        p.Pixels = null;
        return new Font { BaseSize = p.BaseSize, GlyphCount = p.Count, GlyphPadding = Padding, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
    }

    /// <summary>
    /// A name for the atlas from everything it is made of. FNV-1a rather than a cryptographic hash: nothing is
    /// being protected, and a cryptographic one loads the system's OpenSSL on the way to the first frame.
    /// </summary>
    private static string Key(byte[] ttf, int size, int[] codepoints)
    {
        ulong h = 0xCBF29CE484222325UL;
        void Mix(uint v)
        {
            for (int i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xFF)) * 0x100000001B3UL;
        }
        foreach (var b in ttf) h = (h ^ b) * 0x100000001B3UL;
        Mix((uint)ttf.Length);
        Mix((uint)size);
        foreach (var c in codepoints) Mix((uint)c);
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Prepared Build(byte[] ttf, int size, int[] codepoints, string? file)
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
        var prepared = new Prepared
        {
            BaseSize = size, Count = codepoints.Length, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps,
            Format = atlas.Format, Glyphs = glyphs, Recs = recs, Pixels = (byte*)atlas.Data,
        };
        if (file is not null) TryWrite(file, prepared);
        return prepared;
    }

    private static long MipChainBytes(int width, int height, int mipmaps, PixelFormat format)
    {
        long total = 0;
        for (int i = 0; i < mipmaps; i++)
            total += RL.GetPixelDataSize(Math.Max(1, width >> i), Math.Max(1, height >> i), format);
        return total;
    }

    private static void TryWrite(string file, Prepared p)
    {
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var w = new BinaryWriter(File.Create(temp)))
            {
                w.Write(Magic);
                w.Write(p.BaseSize);
                w.Write(p.Count);
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(p.Mipmaps);
                w.Write((int)p.Format);
                for (int i = 0; i < p.Count; i++)
                {
                    var g = p.Glyphs[i];
                    var r = p.Recs[i];
                    w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                    w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
                }
                long bytes = MipChainBytes(p.Width, p.Height, p.Mipmaps, p.Format);
                w.Write(new ReadOnlySpan<byte>(p.Pixels, checked((int)bytes)));
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache this time: the next start builds the atlas again.
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    private static Prepared? TryRead(string file, int glyphCount)
    {
        if (!File.Exists(file)) return null;
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        byte* pixels = null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(file));
            if (r.ReadInt32() != Magic) return null;
            int baseSize = r.ReadInt32(), count = r.ReadInt32();
            int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32();
            var format = (PixelFormat)r.ReadInt32();
            if (count != glyphCount || width is <= 0 or > 16384 || height is <= 0 or > 16384 || mipmaps is < 1 or > 16
                || !Enum.IsDefined(format)) return null;
            glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            long bytes = MipChainBytes(width, height, mipmaps, format);
            if (bytes <= 0 || bytes > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException();
            // Read outside the managed heap: megabytes of pixels there would stay until a full collection.
            pixels = (byte*)RL.MemAlloc((uint)bytes);
            r.BaseStream.ReadExactly(new Span<byte>(pixels, checked((int)bytes)));
            return new Prepared
            {
                BaseSize = baseSize, Count = count, Width = width, Height = height, Mipmaps = mipmaps, Format = format,
                Glyphs = glyphs, Recs = recs, Pixels = pixels,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException or ArgumentException)
        {
            if (glyphs is not null) RL.MemFree(glyphs);
            if (recs is not null) RL.MemFree(recs);
            if (pixels is not null) RL.MemFree(pixels);
            return null;
        }
    }
}
