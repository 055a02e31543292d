using System.Text;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>Text helpers the three readers share.</summary>
public static class PackText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes as UTF-8 text, a byte order mark dropped; anything else is refused.</summary>
    public static string Decode(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return Strict.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { throw new PackFileException(FileProblem.NotUtf8); }
    }

    /// <summary>The text's lines, whatever their endings (CRLF, LF or CR).</summary>
    public static string[] Lines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');

    /// <summary>Runs of blanks and line breaks become one space; the ends are trimmed.</summary>
    public static string Collapse(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool blank = false;
        foreach (char c in s)
        {
            if (c is ' ' or '\t' or '\n' or '\r') { blank = true; continue; }
            if (blank && sb.Length > 0) sb.Append(' ');
            blank = false;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
