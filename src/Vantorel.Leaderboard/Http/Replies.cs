using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard.Http;

public sealed record ErrorReply(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("field"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Field = null);

public sealed record IdReply([property: JsonPropertyName("id")] long Id);

public sealed record StatusReply(
    [property: JsonPropertyName("service")] string Service,
    [property: JsonPropertyName("status")] string Status);

public sealed record LeaderboardReply([property: JsonPropertyName("Leaderboard")] IReadOnlyList<LeaderboardRow> Leaderboard);

[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(IdReply))]
[JsonSerializable(typeof(StatusReply))]
[JsonSerializable(typeof(LeaderboardReply))]
internal sealed partial class ReplyJson : JsonSerializerContext;

/// <summary>Every reply the service writes: JSON, except the plain "Not found" the client expects.</summary>
public static partial class Replies
{
    public const string JsonType = "application/json; charset=utf-8";

    // Letters of every script stay readable; < > & ' " are always escaped by this encoder, so a stored
    // name such as "<html>" can never make a reply look like the error page the client watches for.
    static readonly ReplyJson Json = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    });

    // The client also treats any body holding "Not found" as an error. A player named so would
    // otherwise blank the lists of everyone; "Not\u0020found" reads back as the same text.
    [GeneratedRegex("(not) (found)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ErrorMarker();

    public static Task Leaderboard(HttpContext context, IReadOnlyList<LeaderboardRow> rows) =>
        Encoded(context, EncodeLeaderboard(rows));

    /// <summary>The reply body for these rows, as UTF-8 bytes that can be kept and written again.</summary>
    public static byte[] EncodeLeaderboard(IReadOnlyList<LeaderboardRow> rows)
    {
        var body = JsonSerializer.Serialize(new LeaderboardReply(rows), Json.LeaderboardReply);
        body = ErrorMarker().Replace(body, @"$1\u0020$2");
        return System.Text.Encoding.UTF8.GetBytes(body);
    }

    /// <summary>Writes a 200 JSON reply encoded earlier.</summary>
    public static Task Encoded(HttpContext context, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = JsonType;
        response.Headers.CacheControl = "no-store";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public static Task Id(HttpContext context, long id) =>
        Write(context, StatusCodes.Status200OK, JsonSerializer.Serialize(new IdReply(id), Json.IdReply));

    public static Task Status(HttpContext context, int status, string state) =>
        Write(context, status, JsonSerializer.Serialize(new StatusReply("vantorel-leaderboard", state), Json.StatusReply));

    public static Task Error(HttpContext context, int status, string message, string? field = null) =>
        Write(context, status, JsonSerializer.Serialize(new ErrorReply(message, field), Json.ErrorReply));

    public static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("Not found", context.RequestAborted);
    }

    static Task Write(HttpContext context, int status, string body)
    {
        // With its length given, the reply goes out in one piece instead of chunks.
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = JsonType;
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
