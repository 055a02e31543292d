using System.Buffers.Binary;
using System.Text;

namespace Vantorel.Content.Countries;

/// <summary>
/// Reads a GNU gettext .mo file: a header, then two tables of (length, offset) pairs pointing at the original
/// strings and at their translations. Plural forms keep their first (singular) text; the file must be UTF-8.
/// </summary>
public static class MoCatalog
{
    private const uint Magic = 0x950412de;

    public static IReadOnlyDictionary<string, string> Read(byte[] data)
    {
        if (data.Length < 28) throw new InvalidDataException("too short for a .mo file");
        bool bigEndian;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) == Magic) bigEndian = false;
        else if (BinaryPrimitives.ReadUInt32BigEndian(data) == Magic) bigEndian = true;
        else throw new InvalidDataException("not a .mo file (wrong magic number)");

        uint U32(long offset)
        {
            if (offset < 0 || offset + 4 > data.Length) throw new InvalidDataException($"offset {offset} is outside the file");
            var span = data.AsSpan((int)offset, 4);
            return bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(span) : BinaryPrimitives.ReadUInt32LittleEndian(span);
        }

        string Text(long table, long index)
        {
            var length = U32(table + index * 8);
            var offset = U32(table + index * 8 + 4);
            if (offset + (long)length > data.Length) throw new InvalidDataException($"string {index} runs past the end of the file");
            return Encoding.UTF8.GetString(data, (int)offset, (int)length);
        }

        var revision = U32(4);
        if (revision >> 16 > 1) throw new InvalidDataException($"unknown .mo revision {revision}");
        var count = U32(8);
        long originals = U32(12);
        long translations = U32(16);

        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        for (long i = 0; i < count; i++)
        {
            var original = Text(originals, i);
            var translation = Text(translations, i);
            if (original.Length == 0)
            {
                // The header entry: make sure the strings really are UTF-8.
                var charset = translation.Split('\n').FirstOrDefault(l => l.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase));
                if (charset is not null && !charset.Contains("charset=UTF-8", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"the catalogue is not UTF-8 ({charset.Trim()})");
                continue;
            }
            // "context\u0004text" keeps the text as the key; plurals are "singular\0plural".
            var key = original.Split('\0')[0];
            var context = key.IndexOf('\u0004');
            if (context >= 0) continue;
            result[key] = translation.Split('\0')[0];
        }
        return result;
    }
}
