namespace Vantorel.Engine;

public static class WebLink
{
    /// <summary>Only absolute http and https links leave the game; file:, javascript: and the like never do.</summary>
    public static bool IsSafe(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
