namespace Vantorel.Engine;

/// <summary>
/// One HTTP request in flight. It completes off the frame thread; routines wait for it by yielding it
/// and read the outcome on the frame thread once <see cref="isDone"/> is set.
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _done;

    public HttpRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public string method { get; }
    public string url { get; }
    public bool isDone => _done;
    /// <summary>True when the request could not complete or its status was 400 or more.</summary>
    public bool isError { get; private set; }
    public string? error { get; private set; }
    public int responseCode { get; private set; }
    public byte[] bytes { get; private set; } = [];
    public string text { get; private set; } = "";
    /// <summary>The reply was longer than the client reads: <see cref="bytes"/> holds its beginning only.</summary>
    public bool truncated { get; set; }

    public void Complete(int status, byte[] body, string bodyText)
    {
        responseCode = status;
        bytes = body;
        text = bodyText;
        if (status >= 400)
        {
            isError = true;
            error = $"HTTP/1.1 {status}";
        }
        _done = true;
    }

    public void Fail(string reason)
    {
        isError = true;
        error = reason;
        _done = true;
    }
}
