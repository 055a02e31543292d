using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Logging.Console;
using RedisRateLimiting;
using StackExchange.Redis;
using Vantorel.Leaderboard.Http;
using Vantorel.Leaderboard.Scaling;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard;

/// <summary>Builds the service. The executable and the tests start it the same way.</summary>
public static class LeaderboardApp
{
    public const string EnvironmentPrefix = "VANTOREL_LB_";
    public const string HealthPath = "/health";

    /// <summary>
    /// Reads the settings, creates the schema and returns the app ready to start.
    /// Throws <see cref="SettingsException"/> when a setting cannot be used.
    /// </summary>
    public static async Task<WebApplication> CreateAsync(string[] args, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // Production always: the development exception page would show stack traces.
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });

        // Only our own sources, highest priority last: appsettings.json, VANTOREL_LB_*, command line.
        builder.Configuration.Sources.Clear();
        builder.Configuration
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(args);

        var settings = LeaderboardSettings.From(builder.Configuration);
        // Kestrel binds the same "urls" value that the settings checked.
        builder.Configuration["urls"] = string.Join(';', settings.Urls.Select(u => u.GetLeftPart(UriPartial.Authority)));

        builder.Logging.ClearProviders();
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));
        builder.Logging.AddJsonConsole(o =>
        {
            o.IncludeScopes = false;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
            o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
        });

        var certificate = LoadCertificate(settings);
        if (settings.UsesHttps)
            builder.WebHost.UseKestrelHttpsConfiguration();
        // A reply from memory takes microseconds: written on the thread that read the request, it
        // saves two hand-overs to the thread pool. Whatever waits on a database hops off that thread.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = settings.InlineScheduling);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            if (certificate is not null)
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
        });

        builder.Services.AddSingleton(settings);
        LeaderboardStore store = settings.PostgresConnection is { } pg
            ? new PostgresLeaderboardStore(pg, TimeSpan.FromSeconds(settings.StartTimeoutSeconds)) { GroupsAtOnce = settings.GroupsInFlight }
            : new SqliteLeaderboardStore(settings.SqlitePath);
        // Made by a factory, so the container disposes it (and its connection pool) with the app.
        builder.Services.AddSingleton(_ => store);
        var redis = settings.RedisConnection is { } redisText
            ? await ConnectRedisAsync(redisText, TimeSpan.FromSeconds(settings.StartTimeoutSeconds), ct)
            : null;
        if (redis is not null)
        {
            builder.Services.AddSingleton<IConnectionMultiplexer>(_ => redis);
            builder.Services.AddSingleton<ChangeFeed>(s => new RedisChangeFeed(redis, settings.RedisPrefix,
                s.GetRequiredService<ILogger<RedisChangeFeed>>()));
        }
        else if (store is PostgresLeaderboardStore postgres)
            builder.Services.AddSingleton<ChangeFeed>(s => new PostgresChangeFeed(postgres, s.GetRequiredService<ILogger<PostgresChangeFeed>>()));
        else
            builder.Services.AddSingleton<ChangeFeed>(s => new SqliteChangeFeed((SqliteLeaderboardStore)store, s.GetRequiredService<ILogger<SqliteChangeFeed>>()));
        builder.Services.AddSingleton<RankingCache>();
        builder.Services.AddSingleton<PostWriter>();
        // Started in this order and stopped in the reverse: the writer commits what it holds first.
        builder.Services.AddHostedService(s => s.GetRequiredService<ChangeFeed>());
        builder.Services.AddHostedService(s => s.GetRequiredService<PostWriter>());
        builder.Services.AddSingleton<LeaderboardEndpoint>();
        builder.Services.AddRateLimiter(o => ConfigureRateLimits(o, settings, redis));

        var app = builder.Build();
        await store.EnsureSchemaAsync(ct);
        app.Services.GetRequiredService<ChangeFeed>().Cache = app.Services.GetRequiredService<RankingCache>();
        app.Logger.LogInformation("Storing results in {Storage}; {Feed}", store.Describe(),
            app.Services.GetRequiredService<ChangeFeed>().Describe());

        app.UseMiddleware<RequestLog>();
        if (settings.KnownProxies.Count > 0 || settings.KnownProxyNetworks.Count > 0)
            app.UseForwardedHeaders(ForwardedFrom(settings));
        app.UseRateLimiter();
        app.UseRouting();
        app.Use((context, next) => context.GetEndpoint() is null ? Replies.NotFound(context) : next(context));

        var endpoint = app.Services.GetRequiredService<LeaderboardEndpoint>();
        app.Map(LeaderboardEndpoint.Path, endpoint.HandleAsync);
        app.MapGet(HealthPath, context => HealthAsync(context, store));
        return app;
    }

    static async Task HealthAsync(HttpContext context, LeaderboardStore store)
    {
        // Off the socket's thread: SQLite works synchronously under its async calls.
        bool healthy = await Task.Run(() => store.PingAsync(context.RequestAborted));
        await Replies.Status(context, healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable,
            healthy ? "healthy" : "storage unavailable");
    }

    /// <summary>The addresses the started server listens on, with the real port when 0 was asked.</summary>
    public static IReadOnlyList<Uri> BoundAddresses(WebApplication app)
    {
        var server = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>();
        var addresses = server.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>();
        return addresses?.Addresses.Select(a => new Uri(a)).ToList() ?? [];
    }

    static X509Certificate2? LoadCertificate(LeaderboardSettings settings)
    {
        if (settings.CertificatePath is not { } path)
            return null;
        try
        {
            var extension = Path.GetExtension(path).ToLowerInvariant();
            if (extension is ".pfx" or ".p12")
                return X509CertificateLoader.LoadPkcs12FromFile(path, settings.CertificatePassword);
            return settings.CertificatePassword is { } password
                ? X509Certificate2.CreateFromEncryptedPemFile(path, password, settings.CertificateKeyPath)
                : X509Certificate2.CreateFromPemFile(path, settings.CertificateKeyPath);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException)
        {
            // The message of the exception may name the password's failure, never the password.
            throw new SettingsException("Certificate:Path: the certificate cannot be loaded: " + e.Message);
        }
    }

    static ForwardedHeadersOptions ForwardedFrom(LeaderboardSettings settings)
    {
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            ForwardLimit = 1,
        };
        // The defaults trust loopback; only the proxies named in the settings are trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in settings.KnownProxies)
            options.KnownProxies.Add(proxy);
        foreach (var network in settings.KnownProxyNetworks)
            options.KnownIPNetworks.Add(network);
        return options;
    }

    /// <summary>
    /// Connects to Redis, waiting for it a bounded time as for the database. The link is kept up by
    /// the library afterwards, reconnecting on its own.
    /// </summary>
    static async Task<IConnectionMultiplexer> ConnectRedisAsync(string text, TimeSpan wait, CancellationToken ct)
    {
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(text);
        }
        catch (ArgumentException)
        {
            throw new SettingsException("Redis:Connection: not a valid StackExchange.Redis configuration");
        }
        options.AbortOnConnectFail = false;
        options.ClientName = "vantorel-leaderboard";
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!redis.IsConnected && waited.Elapsed < wait)
            await Task.Delay(100, ct);
        if (!redis.IsConnected)
        {
            var endpoints = string.Join(", ", options.EndPoints.Select(e => e.ToString()));
            await redis.DisposeAsync();
            throw new SettingsException($"Redis:Connection: {endpoints} cannot be reached after {wait.TotalSeconds:0} s");
        }
        return redis;
    }

    static void ConfigureRateLimits(RateLimiterOptions options, LeaderboardSettings settings, IConnectionMultiplexer? redis)
    {
        var window = TimeSpan.FromSeconds(settings.RateWindowSeconds);
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        static string? Exempt(HttpContext context) =>
            context.Request.Path.StartsWithSegments(HealthPath) ? "health" : null;
        // A post writes a row; queries only read, so posts get far fewer permits.
        static bool IsPost(HttpContext context) => HttpMethods.IsPost(context.Request.Method);
        string Key(HttpContext context) =>
            (IsPost(context) ? "post " : "query ") + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown");

        var local = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            if (Exempt(context) is { } exempt)
                return RateLimitPartition.GetNoLimiter(exempt);
            return RateLimitPartition.GetFixedWindowLimiter(Key(context), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = IsPost(context) ? settings.PostPermits : settings.QueryPermits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
        if (redis is null)
        {
            options.GlobalLimiter = local;
        }
        else
        {
            // Counted in Redis for all copies together.
            var shared = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                if (Exempt(context) is { } exempt)
                    return RateLimitPartition.GetNoLimiter(exempt);
                var permits = IsPost(context) ? settings.PostPermits : settings.QueryPermits;
                return RedisRateLimitPartition.GetFixedWindowRateLimiter(settings.RedisPrefix + "limit:" + Key(context), _ =>
                    new RedisFixedWindowRateLimiterOptions
                    {
                        ConnectionMultiplexerFactory = () => redis,
                        PermitLimit = permits,
                        Window = window,
                    });
            });
            options.GlobalLimiter = new SharedOrLocalLimiter(redis, shared, local);
        }
        options.OnRejected = (rejected, ct) =>
        {
            var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : window;
            var seconds = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds));
            rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return new ValueTask(Replies.Error(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                "too many requests; retry later"));
        };
    }
}
