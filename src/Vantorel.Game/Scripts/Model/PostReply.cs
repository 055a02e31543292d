using System.Globalization;
using System.Text.Json;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>What the leaderboard's answer to a result post means: taken, refused for a field, or failed for now.</summary>
public static class PostReply
{
    public enum Outcome { Taken, Refused, Failed }

    /// <summary>
    /// Whether the service took a post: only a 2xx whose reply names what was stored (an id, or a bare number)
    /// counts. A 4xx that names a field is a refusal; anything else (a redirect, a 5xx, a rate limit, an empty
    /// or null reply, a time-out) leaves the result waiting.
    /// </summary>
    public static (Outcome outcome, string cause) Judge(HttpRequest r)
    {
        int code = r.ResponseCode;
        if (code == 0) return (Outcome.Failed, r.Error ?? "no reply");
        string status = "HTTP " + code.ToString(CultureInfo.InvariantCulture);
        if (code is >= 200 and < 300)
            return Taken(r.Text) ? (Outcome.Taken, status) : (Outcome.Failed, status + " without the id of a stored result in its reply");
        if (code is >= 300 and < 400) return (Outcome.Failed, status + ", a redirect (not followed)");
        if (code is >= 400 and < 500 and not 408 and not 429 && RefusedField(r.Text) is string field)
            return (Outcome.Refused, status + ", field " + field);
        return (Outcome.Failed, status);
    }

    /// <summary>A reply that names what was stored: a bare number, or an object with an "id".</summary>
    public static bool Taken(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Number
                   || root.ValueKind == JsonValueKind.Object && root.TryGetProperty("id", out var id) && id.ValueKind is JsonValueKind.Number or JsonValueKind.String;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The field a refusal names, made printable and capped; none when the reply names none.</summary>
    public static string? RefusedField(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("field", out var f) && f.ValueKind == JsonValueKind.String
                ? DebugLog.Printable(LeaderboardReply.Cap(f.GetString() ?? ""))
                : null;
        }
        catch (JsonException) { return null; }
    }
}
