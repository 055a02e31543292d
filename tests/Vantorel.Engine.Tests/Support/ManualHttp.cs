namespace Vantorel.Engine.Tests.Support;

/// <summary>HTTP that never leaves the test: every request waits until the test completes it.</summary>
public sealed class ManualHttp : IHttpClient
{
    public List<HttpRequest> Requests { get; } = new();

    public HttpRequest Get(string url) => Track(new HttpRequest("GET", url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null) => Track(new HttpRequest("POST", url));

    private HttpRequest Track(HttpRequest r)
    {
        Requests.Add(r);
        return r;
    }
}
