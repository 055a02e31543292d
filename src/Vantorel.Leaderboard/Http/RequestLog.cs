using System.Diagnostics;

namespace Vantorel.Leaderboard.Http;

/// <summary>
/// Writes one structured line per request when it ends, and turns an unexpected failure into a plain
/// JSON 500: the client never sees a stack trace or an HTML page.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // Kestrel's own refusals, such as a body over the size limit.
            context.Response.Clear();
            await Replies.Error(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? "request body too large" : "malformed request");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            Failed(logger, e, context.Request.Method, context.Request.Path);
            context.Response.Clear();
            await Replies.Error(context, StatusCodes.Status500InternalServerError, "internal error");
        }
        finally
        {
            Served(logger, context.Request.Method, context.Request.Path, context.Request.QueryString.Value ?? "",
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                context.Connection.RemoteIpAddress?.ToString() ?? "-");
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "{Method} {Path}{Query} {Status} {ElapsedMs:0.000} ms {Client}")]
    static partial void Served(ILogger logger, string method, string path, string query, int status,
        double elapsedMs, string client);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Path} failed")]
    static partial void Failed(ILogger logger, Exception exception, string method, string path);
}
