using Microsoft.Extensions.Primitives;

namespace Vantorel.Leaderboard.Wire;

/// <summary>
/// The Idempotency-Key request header of a result post: 1 to 128 characters, each an ASCII letter,
/// a digit or one of - _ . : + / =, optionally inside one pair of double quotes (the header's
/// structured form). A post that carries one is stored once; a repeat gets the first answer.
/// </summary>
public static class IdempotencyKey
{
    public const string Header = "Idempotency-Key";
    public const int MaxLength = 128;

    public const string Refusal =
        "Idempotency-Key must be 1 to 128 characters: letters, digits and - _ . : + / =";

    /// <summary>Reads the header; absent is fine (<paramref name="key"/> null), malformed is refused.</summary>
    public static bool TryRead(StringValues header, out string? key)
    {
        key = null;
        if (header.Count == 0)
            return true;
        if (header.Count > 1)
            return false;
        var text = header[0] ?? "";
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
            text = text[1..^1];
        if (text.Length is 0 or > MaxLength || !text.All(Allowed))
            return false;
        key = text;
        return true;
    }

    static bool Allowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':' or '+' or '/' or '=';
}
