using System.Buffers;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Vantorel.Leaderboard.Http;

/// <summary>
/// Reads an application/x-www-form-urlencoded body strictly: every name and value must be UTF-8 once
/// its percent escapes are undone. The framework's reader puts U+FFFD in place of bad bytes, which
/// would store a name other than the one the player typed.
/// </summary>
public static class FormBody
{
    public const int MaxFields = 32;
    public const int MaxNameBytes = 64;

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public sealed record Result(Dictionary<string, StringValues>? Fields, string? Error, string? Field);

    public static async Task<Result> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        // Kestrel's body limit (MaxBodyBytes) stops a longer body while it is read.
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, ct);
        return Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public static Result Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var count = 0;
        var scratch = ArrayPool<byte>.Shared.Rent(Math.Max(body.Length, 1));
        try
        {
            while (!body.IsEmpty)
            {
                var end = body.IndexOf((byte)'&');
                var pair = end < 0 ? body : body[..end];
                body = end < 0 ? [] : body[(end + 1)..];
                if (pair.IsEmpty)
                    continue;
                if (++count > MaxFields)
                    return new Result(null, "form too large", null);
                var equals = pair.IndexOf((byte)'=');
                var rawName = equals < 0 ? pair : pair[..equals];
                var rawValue = equals < 0 ? [] : pair[(equals + 1)..];

                var nameLength = Unescape(rawName, scratch);
                if (nameLength > MaxNameBytes)
                    return new Result(null, "form too large", null);
                if (!TryDecode(scratch.AsSpan(0, nameLength), out var name))
                    return new Result(null, "a field name is not valid UTF-8", null);
                var valueLength = Unescape(rawValue, scratch);
                if (!TryDecode(scratch.AsSpan(0, valueLength), out var value))
                    return new Result(null, $"{name} is not valid UTF-8", name);
                fields[name] = fields.TryGetValue(name, out var earlier) ? StringValues.Concat(earlier, value) : new StringValues(value);
            }
            return new Result(fields, null, null);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    static bool TryDecode(ReadOnlySpan<byte> bytes, out string text)
    {
        try
        {
            text = Strict.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    // '+' is a space and %XY a byte; a '%' without two hex digits stays as it is, as browsers send it.
    static int Unescape(ReadOnlySpan<byte> raw, byte[] into)
    {
        var n = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var b = raw[i];
            if (b == '+')
                into[n++] = (byte)' ';
            else if (b == '%' && i + 2 < raw.Length && Hex(raw[i + 1]) is var high and >= 0 && Hex(raw[i + 2]) is var low and >= 0)
            {
                into[n++] = (byte)(high * 16 + low);
                i += 2;
            }
            else
                into[n++] = b;
        }
        return n;
    }

    static int Hex(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
