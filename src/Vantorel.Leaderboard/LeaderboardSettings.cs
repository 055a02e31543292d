/*
 * Turns the merged configuration into one object that is fixed once built, or throws a
 * SettingsException naming the setting at fault. From parses the addresses first, because the
 * plain-http and certificate rules depend on them, then the proxies, and reads the rest while
 * filling the object. Text, Flag and Number are the way to every value, so blank text counts as
 * unset everywhere.
 */
using System.Globalization;
using System.Net;

namespace Vantorel.Leaderboard;

/// <summary>A setting that cannot be used; the service refuses to start and says which one.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// The service's settings, read once at start from the merged configuration
/// (command line, then VANTOREL_LB_ environment variables, then appsettings.json).
/// </summary>
public sealed class LeaderboardSettings
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// Has at least one entry when built by From, and each is absolute http or https.
    /// LeaderboardApp hands scheme, host and port back to Kestrel; any path is dropped.
    /// </summary>
    public required IReadOnlyList<Uri> Urls { get; init; }
    public bool AllowPlainHttp { get; init; }
    /// <summary>
    /// A relative path such as the fallback "leaderboard.db" is kept as given here, not resolved.
    /// </summary>
    public required string SqlitePath { get; init; }
    /// <summary>When set, PostgreSQL is used and <see cref="SqlitePath"/> is ignored.</summary>
    public string? PostgresConnection { get; init; }
    /// <summary>How long an unreachable database or Redis is waited for at start.</summary>
    public int StartTimeoutSeconds { get; init; } = 30;
    /// <summary>StackExchange.Redis configuration; when set, limits and changes are shared through it.</summary>
    public string? RedisConnection { get; init; }
    /// <summary>Start of every Redis key and channel name, so services can share one Redis.</summary>
    public string RedisPrefix { get; init; } = "vantorel:";
    /// <summary>Groups of posts committing at once on PostgreSQL (SQLite always takes one).</summary>
    public int GroupsInFlight { get; init; } = 8;
    /// <summary>Runs the request path on the socket's own thread; the database work always moves off it.</summary>
    public bool InlineScheduling { get; init; } = true;
    /// <summary>
    /// From sets this and the other defaulted properties itself, so these initial values count only
    /// for an object built directly. The same numbers stand in From; change both together.
    /// </summary>
    public int MaxRows { get; init; } = 100;
    /// <summary>
    /// Becomes Kestrel's body limit; a larger request is answered with 413.
    /// </summary>
    public int MaxBodyBytes { get; init; } = 4096;
    /// <summary>
    /// One window length serves both permit counts, and is the Retry-After value when a refused
    /// lease carries none.
    /// </summary>
    public int RateWindowSeconds { get; init; } = 60;
    /// <summary>
    /// Permits per client address and window: with the defaults, 120 queries and, counted
    /// separately, 10 posts in 60 seconds.
    /// </summary>
    public int QueryPermits { get; init; } = 120;
    public int PostPermits { get; init; } = 10;
    /// <summary>
    /// When this and the networks are both empty, forwarded headers are not read at all and the
    /// client is the address that connected.
    /// </summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];
    public IReadOnlyList<System.Net.IPNetwork> KnownProxyNetworks { get; init; } = [];
    public string? CertificatePath { get; init; }
    /// <summary>
    /// Used for PEM certificates only; when null, the key is looked for in the certificate file
    /// itself.
    /// </summary>
    public string? CertificateKeyPath { get; init; }
    /// <summary>
    /// Its presence also picks the loader for PEM files: set means an encrypted key, null an
    /// unencrypted one.
    /// </summary>
    public string? CertificatePassword { get; init; }

    public bool UsesHttps => Urls.Any(u => u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Stops at the first setting that cannot be used, so several mistakes are reported one start
    /// at a time.
    /// </summary>
    public static LeaderboardSettings From(IConfiguration config)
    {
        var urls = ParseUrls(Text(config, "urls") ?? DefaultUrls);
        var allowPlain = Flag(config, "AllowPlainHttp");
        foreach (var url in urls)
        {
            // A result post carries names typed by players; outside the machine it travels encrypted.
            if (url.Scheme == Uri.UriSchemeHttp && !allowPlain && !IsLoopback(url.Host))
                throw new SettingsException(
                    $"urls: plain http on '{url.Host}' is refused; use https with Certificate:Path, " +
                    "bind http to 127.0.0.1, or set AllowPlainHttp=true behind a TLS proxy");
        }

        // Only the file's existence is checked here, and even when every address is http. Whether
        // it holds a usable certificate shows later, when LeaderboardApp loads it.
        var certPath = Text(config, "Certificate:Path");
        if (urls.Any(u => u.Scheme == Uri.UriSchemeHttps) && certPath is null)
            throw new SettingsException("urls: an https address needs Certificate:Path");
        if (certPath is not null && !File.Exists(certPath))
            throw new SettingsException("Certificate:Path: no such file");
        var keyPath = Text(config, "Certificate:KeyPath");
        if (keyPath is not null && !File.Exists(keyPath))
            throw new SettingsException("Certificate:KeyPath: no such file");

        var (proxies, networks) = ParseProxies(Text(config, "ForwardedHeaders:KnownProxies"));

        return new LeaderboardSettings
        {
            Urls = urls,
            AllowPlainHttp = allowPlain,
            SqlitePath = Text(config, "Storage:SqlitePath") ?? "leaderboard.db",
            PostgresConnection = Text(config, "Storage:Postgres"),
            StartTimeoutSeconds = Number(config, "Storage:StartTimeoutSeconds", 30, 0, 3600),
            RedisConnection = Text(config, "Redis:Connection"),
            RedisPrefix = Text(config, "Redis:KeyPrefix") ?? "vantorel:",
            GroupsInFlight = Number(config, "Storage:GroupsInFlight", 8, 1, 64),
            InlineScheduling = Text(config, "Kestrel:InlineScheduling") is null || Flag(config, "Kestrel:InlineScheduling"),
            MaxRows = Number(config, "MaxRows", 100, 1, 1000),
            MaxBodyBytes = Number(config, "MaxBodyBytes", 4096, 256, 1 << 20),
            RateWindowSeconds = Number(config, "RateLimit:WindowSeconds", 60, 1, 3600),
            QueryPermits = Number(config, "RateLimit:QueryPermits", 120, 1, int.MaxValue),
            PostPermits = Number(config, "RateLimit:PostPermits", 10, 1, int.MaxValue),
            KnownProxies = proxies,
            KnownProxyNetworks = networks,
            CertificatePath = certPath,
            CertificateKeyPath = keyPath,
            CertificatePassword = Text(config, "Certificate:Password"),
        };
    }

    internal static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    static IReadOnlyList<Uri> ParseUrls(string text)
    {
        var urls = new List<Uri>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Kestrel accepts "*" and "+" as "every address"; Uri does not, so read them as 0.0.0.0.
            var normal = part.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0");
            if (!Uri.TryCreate(normal, UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new SettingsException("urls: each address must be http://host:port or https://host:port");
            urls.Add(uri);
        }
        // Reached by text made only of separators, such as ";"; blank text has already been
        // replaced by DefaultUrls.
        if (urls.Count == 0)
            throw new SettingsException("urls: no address given");
        return urls;
    }

    static (IReadOnlyList<IPAddress>, IReadOnlyList<System.Net.IPNetwork>) ParseProxies(string? text)
    {
        var proxies = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        if (text is null)
            return (proxies, networks);
        foreach (var part in text.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Contains('/'))
            {
                if (!System.Net.IPNetwork.TryParse(part, out var network))
                    throw new SettingsException("ForwardedHeaders:KnownProxies: not an address or network");
                networks.Add(network);
            }
            else if (IPAddress.TryParse(part, out var ip))
                proxies.Add(ip);
            else
                throw new SettingsException("ForwardedHeaders:KnownProxies: not an address or network");
        }
        return (proxies, networks);
    }

    /// <summary>
    /// Missing, empty and blank values all become null, which lets callers supply defaults with ??;
    /// other values are trimmed.
    /// </summary>
    static string? Text(IConfiguration config, string key)
    {
        var value = config[key];
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>
    /// Unset means false. A flag that defaults to true must test Text for null first, as
    /// InlineScheduling does in From.
    /// </summary>
    static bool Flag(IConfiguration config, string key)
    {
        var value = Text(config, key);
        if (value is null)
            return false;
        return bool.TryParse(value, out var flag)
            ? flag
            : throw new SettingsException($"{key}: expected true or false");
    }

    /// <summary>
    /// Both bounds are inclusive, and the fallback is returned without being checked against them.
    /// </summary>
    static int Number(IConfiguration config, string key, int fallback, int min, int max)
    {
        var value = Text(config, key);
        if (value is null)
            return fallback;
        // NumberStyles.None accepts digits only, so "-1", "+5" and "1,000" are refused, as is
        // 2147483648, which overflows an int. For MaxBodyBytes, 1048576 (1 << 20) passes and
        // 1048577 does not.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new SettingsException($"{key}: expected a whole number from {min} to {max}");
        return n;
    }
}
