namespace Vantorel.Engine;

public interface IHttpClient
{
    HttpRequest Get(string url);
    /// <summary>POST of a URL-encoded form (UTF-8), fields in the given order, with extra request headers when given.</summary>
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null);
}
