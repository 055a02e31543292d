using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Tests.Support;

/// <summary>Opens the registration or rankings screen of a real game, with a leaderboard endpoint when given one.</summary>
public static class LeaderboardGame
{
    public static readonly string[] PodiumPictures = ["ui_podium_0", "ui_podium_1", "ui_podium_2", "ui_podium_3"];

    /// <summary>The leaderboard lines of the log, in order: the client's own lines, not those of other parts.</summary>
    public static readonly HashSet<string> ClientLines =
    [
        "Started Get", "Esperando retorno", "tokenRequest request has error", "Connection Error GET", "Gotcha Offline",
        "tokenRequest request is good", "Retrying Get", "Not Retrying Get", "Gotcha‼", "Started Post", "Connection Error POST",
        "Saved Post", "Posted", "Started Saved Post", "Connection Error While Uploading Saved", "Posted Save",
    ];

    /// <param name="before">Runs on the start screen, before the screen opens: seeds the stores' working copies.</param>
    public static TestGame Open(string screen, string? endpoint, Action<IPreferences>? prefs = null, IHttpClient? http = null,
        Dictionary<string, string>? settings = null, Action<TestGame>? before = null)
    {
        settings ??= new Dictionary<string, string>();
        if (endpoint is not null) settings[VantorelGame.LeaderboardSetting] = endpoint;
        var g = TestGame.Create(null, prefs, "PreLoad", PodiumPictures, http: http, settings: settings);
        g.Until(() => g.Scene == "Start", what: "the start screen");
        before?.Invoke(g);
        g.Runtime.LoadScene(screen);
        g.Step(2);
        return g;
    }

    public static Rankings RankingsOf(this TestGame g) => g.Get<Rankings>();

    public static int Count(this TestGame g, string line) => g.Log.Lines.Count(l => l.Text == line);

    public static List<string> ClientLog(this TestGame g) => g.Log.Lines.Select(l => l.Text).Where(ClientLines.Contains).ToList();

    /// <summary>Runs frames until every routine of the screen has ended (fetches, uploads, retries).</summary>
    public static void Settle(this TestGame g, double seconds = 10) =>
        g.UntilReal(() => g.Runtime.Routines.Count == 0, seconds, "the leaderboard routines to end");

    public static void WaitLog(this TestGame g, string line, int count = 1, double seconds = 10) =>
        g.UntilReal(() => g.Count(line) >= count, seconds, $"{count} log line(s) \"{line}\"");

    /// <summary>Works on a store's working copy in the game's data directory.</summary>
    public static void Store(this TestGame g, string name, Action<DataServiceRanking> work)
    {
        using var s = new DataServiceRanking(name, g.Runtime.Services);
        work(s);
    }

    public static List<Ranking> Rows(this TestGame g, string name)
    {
        List<Ranking> rows = [];
        g.Store(name, s => rows = s.GetRanking().ToList());
        return rows;
    }

    public static void Player(IPreferences p, string user = "Ana", string institute = "Escola", string country = "BR")
    {
        p.SetString(PrefKeys.LastUser, user);
        p.SetString(PrefKeys.LastInstitute, institute);
        p.SetString(PrefKeys.LastCountry, country);
    }

    /// <summary>A won quiz: the score and time the registration screen shows, and the mode it was played in.</summary>
    public static void Result(IPreferences p, int score = 1500, int time = 12345, int chances = 2)
    {
        p.SetInt(PrefKeys.Score, score);
        p.SetInt(PrefKeys.Time, time);
        p.SetInt(PrefKeys.Chances, chances);
    }

    public static void Fill(this TestGame g, string user, string institute, string country)
    {
        var r = g.RankingsOf();
        r.inputName!.Text = user;
        r.inputInstitute!.Text = institute;
        r.inputCountry!.Text = country;
    }
}
