namespace Vantorel.Engine;

/// <summary>
/// HTTP through <see cref="System.Net.Http.HttpClient"/>, with a time-out so that no request waits for ever, and
/// a bound on what a reply may bring into memory: the body beyond it is not read, and the request says so.
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    public const int DefaultMaxBodyBytes = 4 * 1024 * 1024;

    // Made at the first request: the HTTP stack takes some milliseconds to load, and a game that plays offline
    // (or has not yet reached the rankings) should not wait for it before its first frame.
    private readonly Lazy<HttpClient> _client;
    private readonly int _maxBodyBytes;

    public NetHttpClient(TimeSpan timeout, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        _maxBodyBytes = maxBodyBytes;
        _client = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = false })
        {
            Timeout = timeout,
        });
    }

    public HttpRequest Get(string url) => Send(new HttpRequest("GET", url), () => new HttpRequestMessage(HttpMethod.Get, url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Send(new HttpRequest("POST", url), () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            foreach (var (name, value) in headers ?? []) message.Headers.TryAddWithoutValidation(name, value);
            return message;
        });

    private HttpRequest Send(HttpRequest request, Func<HttpRequestMessage> build)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail("Cannot resolve destination host");
            return request;
        }
        _ = Run(request, build);
        return request;
    }

    private async Task Run(HttpRequest request, Func<HttpRequestMessage> build)
    {
        try
        {
            using var message = build();
            using var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[Math.Min(_maxBodyBytes + 1, 64 * 1024)];
            using var body = new MemoryStream();
            int n;
            while (body.Length <= _maxBodyBytes && (n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, _maxBodyBytes + 1 - body.Length))).ConfigureAwait(false)) > 0)
                body.Write(buffer, 0, n);
            bool cut = body.Length > _maxBodyBytes;
            var bytes = cut ? body.GetBuffer().AsSpan(0, _maxBodyBytes).ToArray() : body.ToArray();
            if (cut) request.Truncated = true;
            request.Complete((int)response.StatusCode, bytes, System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (TaskCanceledException)
        {
            request.Fail("Request timeout");
        }
        catch (Exception e)
        {
            request.Fail(e.Message);
        }
    }

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
