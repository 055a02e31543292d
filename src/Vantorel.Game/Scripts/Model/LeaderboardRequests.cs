using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The requests the game sends the leaderboard: the probe, a difficulty's list, the player's own rows of
/// one, and a result post with its upload key. Without an endpoint set the game is offline.
/// </summary>
public sealed class LeaderboardRequests(IHttpClient http, string endpoint)
{
    public static LeaderboardRequests For(Services services) =>
        new(services.Http, services.Settings.TryGetValue(VantorelGame.LeaderboardSetting, out var url) ? url.Trim() : "");

    public string Endpoint { get; } = endpoint;

    /// <summary>The probe: a plain GET of the endpoint. Without an endpoint it fails at once.</summary>
    public HttpRequest Probe()
    {
        if (Endpoint.Length > 0) return http.Get(Endpoint);
        var offline = new HttpRequest("GET", "");
        offline.Fail("No leaderboard endpoint is set");
        return offline;
    }

    /// <summary>The list of a difficulty, 1 to 3, best first.</summary>
    public HttpRequest List(int dificulty) =>
        http.Get(Endpoint + string.Format(CultureInfo.InvariantCulture, Rankings.Query, dificulty));

    /// <summary>The player's own rows of a difficulty, the names URL-encoded.</summary>
    public HttpRequest Own(int dificulty, (string user, string institute, string country) me) =>
        http.Get(Endpoint + string.Format(CultureInfo.InvariantCulture, Rankings.OwnQuery, dificulty,
            Uri.EscapeDataString(me.user), Uri.EscapeDataString(me.institute), Uri.EscapeDataString(me.country)));

    /// <summary>A result post, with the key that makes a repeated upload of it safe.</summary>
    public HttpRequest Post(SentResult r) =>
        http.PostForm(Endpoint, Form(r.user, r.institute, r.country, r.Score, r.Time, r.Dificulty), [new(Rankings.IdempotencyHeader, r.key)]);

    public static List<KeyValuePair<string, string>> Form(string? user, string? institute, string? country, int score, int time, int dificulty) =>
    [
        new("user", user ?? ""), new("institute", institute ?? ""), new("country", country ?? ""),
        new("Score", score.ToString(CultureInfo.InvariantCulture)),
        new("Time", time.ToString(CultureInfo.InvariantCulture)),
        new("Dificulty", dificulty.ToString(CultureInfo.InvariantCulture)),
    ];
}
