using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace Vantorel.Leaderboard.Tests.Support;

/// <summary>A row as the client reads it from a leaderboard reply.</summary>
public sealed record Row(string User, string Institute, string Country, int Score, int Time, int Dificulty);

/// <summary>
/// The real service on 127.0.0.1 with a port the system picks, and an HTTP client that talks to it.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    /// <summary>The query text the game appends, with {0} the difficulty.</summary>
    public const string ClientQuery = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&order[]=Score,desc&order[]=Time";

    readonly WebApplication _app;
    readonly TestStorage? _ownedStorage;

    public HttpClient Http { get; }
    public Uri Endpoint { get; }

    ServiceHost(WebApplication app, HttpClient http, TestStorage? ownedStorage)
    {
        _app = app;
        Http = http;
        _ownedStorage = ownedStorage;
        Endpoint = new Uri(http.BaseAddress!, "api.php/Leaderboard");
    }

    /// <summary>Starts the service on fresh storage of its own; <paramref name="settings"/> are "Key=Value".</summary>
    public static async Task<ServiceHost> StartAsync(Backend backend, params string[] settings)
    {
        var storage = await TestStorage.CreateAsync(backend);
        try
        {
            return await StartAsync(storage, owned: true, settings);
        }
        catch
        {
            await storage.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts another copy of the service on storage that the caller owns and may share.</summary>
    public static Task<ServiceHost> StartAsync(TestStorage storage, params string[] settings) =>
        StartAsync(storage, owned: false, settings);

    static async Task<ServiceHost> StartAsync(TestStorage storage, bool owned, string[] settings)
    {
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            // Generous limits unless a test asks for tight ones; later arguments win.
            "--RateLimit:QueryPermits=100000",
            "--RateLimit:PostPermits=100000",
            .. storage.Settings,
            .. settings.Select(s => "--" + s),
        ];
        var app = await LeaderboardApp.CreateAsync(args);
        await app.StartAsync();
        var address = LeaderboardApp.BoundAddresses(app).Single();
        var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        return new ServiceHost(app, http, owned ? storage : null);
    }

    public Task<HttpResponseMessage> GetAsync(string queryText) =>
        Http.GetAsync($"{Endpoint}{queryText}");

    public Task<HttpResponseMessage> QueryAsClientAsync(int dificulty) =>
        GetAsync(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientQuery, dificulty));

    /// <summary>Posts a form the way the game does: the six fields in order, URL-encoded UTF-8.</summary>
    public Task<HttpResponseMessage> PostFormAsync(IEnumerable<KeyValuePair<string, string>> fields) =>
        Http.PostAsync(Endpoint, new FormUrlEncodedContent(fields));

    public Task<HttpResponseMessage> PostAsync(string user, string institute, string country, int score, int time, int dificulty) =>
        PostFormAsync(Form(user, institute, country, score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            time.ToString(System.Globalization.CultureInfo.InvariantCulture),
            dificulty.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public static List<KeyValuePair<string, string>> Form(string user, string institute, string country,
        string score, string time, string dificulty) =>
    [
        new("user", user), new("institute", institute), new("country", country),
        new("Score", score), new("Time", time), new("Dificulty", dificulty),
    ];

    public async Task<long> AddAsync(Row row)
    {
        using var reply = await PostAsync(row.User, row.Institute, row.Country, row.Score, row.Time, row.Dificulty);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, $"seeding failed: {(int)reply.StatusCode} {body}");
        using var json = JsonDocument.Parse(body);
        return json.RootElement.GetProperty("id").GetInt64();
    }

    public async Task AddAllAsync(IEnumerable<Row> rows)
    {
        foreach (var row in rows)
            await AddAsync(row);
    }

    /// <summary>Sends a query that must succeed and reads its rows, checking the keys the client reads.</summary>
    public async Task<List<Row>> RowsAsync(string queryText)
    {
        using var reply = await GetAsync(queryText);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == System.Net.HttpStatusCode.OK, $"{(int)reply.StatusCode} {body}");
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        return ParseRows(body);
    }

    /// <summary>Every row the service holds (the tests keep well under the row cap).</summary>
    public Task<List<Row>> AllRowsAsync() => RowsAsync("?transform=1&order[]=Score,desc&order[]=Time");

    public static List<Row> ParseRows(string body)
    {
        // The game treats these two markers anywhere in a body as an error reply.
        Assert.DoesNotContain("Not found", body, StringComparison.Ordinal);
        Assert.DoesNotContain("<html>", body, StringComparison.OrdinalIgnoreCase);
        using var json = JsonDocument.Parse(body);
        var rows = new List<Row>();
        foreach (var item in json.RootElement.GetProperty("Leaderboard").EnumerateArray())
        {
            // A query after one player's rows also gets each row's place.
            Assert.Equal(["Dificulty", "Score", "Time", "country", "institute", "user"],
                item.EnumerateObject().Select(p => p.Name).Where(n => n != "place").Order(StringComparer.Ordinal));
            rows.Add(new Row(
                item.GetProperty("user").GetString()!, item.GetProperty("institute").GetString()!,
                item.GetProperty("country").GetString()!, item.GetProperty("Score").GetInt32(),
                item.GetProperty("Time").GetInt32(), item.GetProperty("Dificulty").GetInt32()));
        }
        return rows;
    }

    /// <summary>Reads a JSON error reply and returns its "field" member, or null.</summary>
    public static async Task<string?> ErrorFieldAsync(HttpResponseMessage reply)
    {
        var body = await reply.Content.ReadAsStringAsync();
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(body);
        Assert.False(string.IsNullOrWhiteSpace(json.RootElement.GetProperty("error").GetString()));
        return json.RootElement.TryGetProperty("field", out var field) ? field.GetString() : null;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownedStorage is not null)
            await _ownedStorage.DisposeAsync();
    }
}
