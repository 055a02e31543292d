/*
 * Starts the real service with command-line style settings and checks how it binds, which settings
 * it refuses and how it answers when its storage fails. Each test passes its settings to
 * LeaderboardApp.CreateAsync, which validates them, and those that need a live server then call
 * StartAsync and read the address from BoundAddresses. The database and certificate files live in
 * a temporary folder that the constructor makes and Dispose removes.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>How the service binds: TLS with the configured certificate, and no plain HTTP off loopback.</summary>
public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder and database of its
    /// own and they cannot disturb one another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "vantorel-lb-host-" + Guid.NewGuid().ToString("N"));

    public HostingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open, which on Windows would block the
        // delete, so the pools are emptied first. A folder that still cannot be deleted is left
        // behind without failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    string Db => "--Storage:SqlitePath=" + Path.Combine(_folder, "lb.db");

    [Fact]
    public async Task Https_ServesTheProbe_WithTheConfiguredCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The validity starts five minutes in the past, so a small clock difference cannot make
        // the certificate not yet valid.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = Path.Combine(_folder, "service.pfx");
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, password));

        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync and is read from the app below.
        await using var app = await LeaderboardApp.CreateAsync(
            ["--urls=https://127.0.0.1:0", Db, "--Logging:LogLevel:Default=Warning",
             "--Certificate:Path=" + pfx, "--Certificate:Password=" + password]);
        await app.StartAsync();
        var address = LeaderboardApp.BoundAddresses(app).Single();

        X509Certificate2? seen = null;
        using var handler = new HttpClientHandler
        {
            // Trust exactly the certificate made above, and note what the server presented.
            ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
            {
                // Copied because the handler may dispose its certificate once the callback
                // returns, while the thumbprint is compared after the request.
                seen = cert is null ? null : new X509Certificate2(cert);
                return cert?.Thumbprint == certificate.Thumbprint;
            },
        };
        using var http = new HttpClient(handler);
        using var reply = await http.GetAsync(new Uri(address, "api.php/Leaderboard"));

        Assert.Equal("https", address.Scheme);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(certificate.Thumbprint, seen?.Thumbprint);
        await app.StopAsync();
    }

    /// <summary>
    /// Each row breaks one setting: an address beyond loopback, also as the second in a list, https
    /// without a certificate, an unsupported scheme, a zero row limit, a word for a number, a host
    /// name for a proxy address, and a certificate file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--urls=http://0.0.0.0:0")]
    [InlineData("--urls=http://*:0")]
    [InlineData("--urls=http://127.0.0.1:0;http://192.0.2.10:0")]
    [InlineData("--urls=https://127.0.0.1:0")]
    [InlineData("--urls=ftp://127.0.0.1:0")]
    [InlineData("--MaxRows=0")]
    [InlineData("--RateLimit:PostPermits=many")]
    [InlineData("--ForwardedHeaders:KnownProxies=proxy.example")]
    [InlineData("--Certificate:Path=missing.pfx")]
    public async Task UnsafeOrBrokenSettings_StopTheStart(string setting)
    {
        // Refused while reading the settings, before anything binds.
        await Assert.ThrowsAsync<SettingsException>(() => LeaderboardApp.CreateAsync([Db, setting]));
    }

    [Fact]
    public async Task StorageFailure_Answers500AsJson_WithoutTheStackTrace()
    {
        // Must be the same file that Db names, since the table is dropped through a second
        // connection to it.
        var path = Path.Combine(_folder, "lb.db");
        await using var app = await LeaderboardApp.CreateAsync([Db, "--urls=http://127.0.0.1:0", "--Logging:LogLevel:Default=None"]);
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = LeaderboardApp.BoundAddresses(app).Single() };
        // Pull the table out from under the running service.
        await using (var sqlite = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
        {
            await sqlite.OpenAsync();
            await using var drop = sqlite.CreateCommand();
            drop.CommandText = "DROP TABLE \"leaderboard\"";
            await drop.ExecuteNonQueryAsync();
        }

        // The query needs the dropped table and so fails inside the service. The body is compared
        // in full, which leaves no room for any detail of the exception.
        using var query = await http.GetAsync("api.php/Leaderboard" + string.Format(ServiceHost.ClientQuery, 1));
        var body = await query.Content.ReadAsStringAsync();
        using var health = await http.GetAsync("health");

        Assert.Equal(HttpStatusCode.InternalServerError, query.StatusCode);
        Assert.Equal("application/json", query.Content.Headers.ContentType?.MediaType);
        Assert.Equal("""{"error":"internal error"}""", body);
        // The health probe notices the broken storage too and answers 503, not the 500 of the
        // query.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        await app.StopAsync();
    }

    [Fact]
    public async Task PlainHttpOffLoopback_IsAllowedOnlyWhenSaid()
    {
        // Built, never started: the test binds nothing beyond loopback.
        await using var app = await LeaderboardApp.CreateAsync([Db, "--urls=http://0.0.0.0:0", "--AllowPlainHttp=true"]);
        Assert.NotNull(app);
    }
}
