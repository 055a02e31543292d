namespace Vantorel.Engine;

/// <summary>
/// One HTTP request in flight. It completes off the frame thread; routines wait for it by yielding it
/// and read the outcome on the frame thread once <see cref="IsDone"/> is set.
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _done;

    public HttpRequest(string method, string url)
    {
        this.Method = method;
        this.Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>True when the request could not complete or its status was 400 or more.</summary>
    public bool IsError { get; private set; }
    public string? Error { get; private set; }
    public int ResponseCode { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    public string Text { get; private set; } = "";
    /// <summary>The reply was longer than the client reads: <see cref="Bytes"/> holds its beginning only.</summary>
    public bool Truncated { get; set; }

    public void Complete(int status, byte[] body, string bodyText)
    {
        ResponseCode = status;
        Bytes = body;
        Text = bodyText;
        if (status >= 400)
        {
            IsError = true;
            Error = $"HTTP/1.1 {status}";
        }
        _done = true;
    }

    public void Fail(string reason)
    {
        IsError = true;
        Error = reason;
        _done = true;
    }
}
