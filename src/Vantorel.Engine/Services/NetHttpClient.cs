namespace Vantorel.Engine;

/// <summary>HTTP through <see cref="System.Net.Http.HttpClient"/>, with a time-out so that no request waits for ever.</summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _client;

    public NetHttpClient(TimeSpan timeout)
    {
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = false })
        {
            Timeout = timeout,
        };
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
        if (!Uri.TryCreate(request.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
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
            using var response = await _client.SendAsync(message).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            request.Complete((int)response.StatusCode, body, System.Text.Encoding.UTF8.GetString(body));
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

    public void Dispose() => _client.Dispose();
}
