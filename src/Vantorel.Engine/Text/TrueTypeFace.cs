/*
 * Reads the font's bytes once, in the constructor, and then answers from two lookups: codepoint to
 * glyph id, and glyph id to advance in font units. The table directory gives the offsets; hhea
 * supplies the vertical measures and the number of advances, hmtx the advances, and cmap the
 * codepoints. Advance scales font units by the pixel size over EmHeight. The byte array is not
 * kept afterwards.
 */
using System.Buffers.Binary;

namespace Vantorel.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its cmap, hhea and hmtx tables. Sizes are
/// pixel heights from ascender to descender, as the drawing backend scales glyphs.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _emHeight;

    public TrueTypeFace(byte[] data)
    {
        var tables = ReadTables(data);
        // Offsets count from the start of data; a font without one of these tables throws
        // KeyNotFoundException here.
        int hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        int numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        // Descent is normally negative, so subtracting it adds the part below the baseline: 800
        // and -200 give 1000.
        _emHeight = ascent - descent;
        _advances = new ushort[numberOfHMetrics];
        // An hmtx entry is 4 bytes, the advance and then a side bearing, which is skipped.
        for (int i = 0; i < numberOfHMetrics; i++)
            _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        ReadCmap(data, cmap);
    }

    public short LineGap { get; }
    public float EmHeight => _emHeight;

    public static TrueTypeFace Load(string path) => new(File.ReadAllBytes(path));

    public bool HasGlyph(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Advance of a glyph, in pixels, at a pixel height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        // An unmapped codepoint gets glyph 0 and its width. Glyph ids past the end of the table
        // share the last advance. An advance of 500 at size 20 with an EmHeight of 1000 gives 10.
        int glyph = _glyphOf.GetValueOrDefault(codepoint);
        int adv = glyph < _advances.Length ? _advances[glyph] : _advances[^1];
        return adv * size / _emHeight;
    }

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var map = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            // A 12-byte header comes first, then 16-byte records of tag, checksum, offset and
            // length, so the offset is at byte 8.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            map[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        return map;
    }

    private void ReadCmap(byte[] data, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + offset));
            // These platform and encoding pairs mark Unicode maps; of several that match, the last
            // one is used.
            if (format == 4 && (platform == 3 && encoding == 1 || platform == 0)) best = cmap + offset;
            if (format == 12 && (platform == 3 && encoding == 10 || platform == 0)) full = cmap + offset;
        }
        if (best < 0 && full < 0) throw new InvalidDataException("Font has no Unicode cmap of format 4 or 12.");
        // Format 4 is read first, so that a glyph from format 12 replaces it where both map a
        // character.
        if (best >= 0) ReadFormat4(data, best);
        // Characters beyond the basic plane (emoji among them) are only in the format 12 map; the window draws them from it.
        if (full >= 0) ReadFormat12(data, full);
    }

    private void ReadFormat12(byte[] data, int table)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(table + 12));
        for (long g = 0; g < groups; g++)
        {
            int rec = table + 16 + (int)g * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            // Capping the end at the last Unicode codepoint bounds the loop below.
            uint end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4)), 0x10FFFFu);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            // Glyph ids rise with the codepoint: if a group starts at 100 with glyph 50, codepoint
            // 102 gets 52. Zero and ids above 16 bits are left out.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) is var id and > 0 and <= 0xFFFF) _glyphOf[(int)c] = (int)id;
        }
    }

    private void ReadFormat4(byte[] data, int best)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(best + 6));
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            int ro = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsets + s * 2));
            // 0xFFFF closes the segment list and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536: codepoint 65 with a delta of -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // ro counts bytes from its own place in the array, hence the address built on
                    // that entry. A 0 found there means no glyph, so delta must not be added to
                    // it.
                    int addr = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(addr));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf[c] = glyph;
            }
        }
    }
}
