using Vantorel.Engine;

namespace Vantorel.Game.Tests.Support;

/// <summary>
/// Real HTTP whose requests have finished by the time they are handed back, for scenarios: their waits
/// count game time, which headless runs spend in microseconds, far quicker than any reply.
/// </summary>
public sealed class LeaderboardBlockingHttp(IHttpClient inner) : IHttpClient
{
    public HttpRequest Get(string url) => Finished(inner.Get(url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Finished(inner.PostForm(url, fields, headers));

    private static HttpRequest Finished(HttpRequest r)
    {
        // The inner client has its own time-out, so this ends.
        SpinWait.SpinUntil(() => r.IsDone);
        return r;
    }
}
