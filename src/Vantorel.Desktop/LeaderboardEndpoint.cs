using System.Net;

namespace Vantorel.Desktop;

/// <summary>
/// The leaderboard address must be https, so scores and names never cross a network in the clear; plain
/// http is allowed only to this machine (127.0.0.0/8, ::1, localhost), for a service run locally.
/// </summary>
public static class LeaderboardEndpoint
{
    /// <summary>Null when the address is acceptable; otherwise why not.</summary>
    public static string? Problem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            return "is not an absolute URL";
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "must not carry a user name or password";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return $"must be https (or http to this machine), not {uri.Scheme}";
        return IsLoopback(uri) ? null : "must be https; plain http is allowed only to 127.0.0.1, ::1 or localhost";
    }

    public static bool IsLoopback(Uri uri)
    {
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
        return string.Equals(uri.DnsSafeHost.TrimEnd('.'), "localhost", StringComparison.OrdinalIgnoreCase);
    }
}
