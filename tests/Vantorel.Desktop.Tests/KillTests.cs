using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;
using Vantorel.Game;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Reply = Vantorel.Game.Tests.Support.LeaderboardServer.Reply;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The game killed (SIGKILL) at random points of a send, round after round in one data directory, against a
/// leaderboard on 127.0.0.1 (the reference service, and a server that answers late, so that kills also fall
/// between its storing a post and the game hearing of it): after every kill each won result so far is
/// somewhere (the service, the send store or the preferences), and once a later game has uploaded what
/// waits, every one of them is in the service exactly once.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Rounds = 14;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed record Won(string User, int Score, int Time);

    /// <summary>The reference service, as it runs: the kills fall wherever its own speed puts them.</summary>
    [Fact]
    public void Against_the_reference_service_every_won_result_ends_up_in_it_exactly_once()
    {
        using var service = LeaderboardReference.Start("--RateLimit:PostPermits=1000", "--RateLimit:QueryPermits=10000");
        using var http = new HttpClient();
        List<(string user, int Score, int Time)> Rows()
        {
            var body = http.GetStringAsync(service.Endpoint + "?transform=1&filter=Dificulty,eq,2").GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.GetProperty("Leaderboard").EnumerateArray()
                .Select(e => (e.GetProperty("user").GetString()!, e.GetProperty("Score").GetInt32(), e.GetProperty("Time").GetInt32())).ToList();
        }
        KillRounds(service.Endpoint, Rows, new Random(23));
    }

    /// <summary>A server that answers late, and stores a post before its late reply: kills fall between every two steps.</summary>
    [Fact]
    public void Against_a_late_server_every_won_result_ends_up_in_it_exactly_once()
    {
        var random = new Random(19);
        using var server = new LeaderboardServer();
        // Replies come late, and a post is stored before its late reply: kills fall between every two steps.
        server.Handler = q =>
        {
            int delay;
            lock (random) delay = random.Next(0, 120);
            if (q.IsPost)
            {
                var reply = server.Leaderboard(q);
                Thread.Sleep(delay);
                return reply;
            }
            Thread.Sleep(delay / 3);
            return server.Leaderboard(q);
        };
        KillRounds(server.Endpoint, () => { lock (server.Rows) return server.Rows.Select(r => (r.User!, r.Score, r.Time)).ToList(); }, random);
    }

    private void KillRounds(string endpoint, Func<List<(string user, int Score, int Time)>> service, Random random)
    {
        var data = _dir.Sub("data");
        var won = new List<Won>();
        var wall = Stopwatch.StartNew();
        for (int round = 0; round < Rounds && wall.Elapsed < TimeSpan.FromSeconds(150); round++)
        {
            var result = new Won("Kill" + round.ToString(CultureInfo.InvariantCulture), 1000 + round, 5000 + round);
            won.Add(result);
            int killAfterMs = round switch { 0 => 0, 1 => 1, 2 => 5, _ => random.Next(0, 400) };
            SendAndKill(data, endpoint, result, killAfterMs);

            // Whatever the moment of the kill, the result is kept somewhere, and nothing is in the service twice.
            var kept = Kept(data);
            var rows = service();
            foreach (var w in won)
            {
                int online = rows.Count(r => r.user == w.User);
                Assert.True(online <= 1, $"{w.User} is {online} times in the service (round {round}, kill after {killAfterMs} ms)");
                Assert.True(online == 1 || kept.Contains(w), $"{w.User} is neither in the service nor kept (round {round}, kill after {killAfterMs} ms)"
                    + "\n" + File.ReadAllText(Path.Combine(data, "log.txt")));
            }
        }

        // A later game, not killed, uploads what waits.
        Recover(data, endpoint);
        var final = service();
        foreach (var w in won)
            Assert.Equal(1, final.Count(r => r.user == w.User && r.Score == w.Score && r.Time == w.Time));
        Assert.Equal(won.Count, final.Count);
        Assert.Empty(Kept(data));
    }

    /// <summary>One game: the won result typed and sent, and the process killed that long after the send began.</summary>
    private void SendAndKill(string data, string endpoint, Won result, int killAfterMs)
    {
        var scenario = _dir.File($"send-{result.User}.txt", string.Join('\n',
            "pref-string Language EN",
            "pref-int Chances 2",
            $"pref-int Score {result.Score}",
            $"pref-int Time {result.Time}",
            // The form would offer the last round's entries; each round types its own.
            "pref-delete LastUser",
            "pref-delete LastInstitute",
            "pref-delete LastCountry",
            "scene Start",
            "load Cadastro",
            "scene Cadastro",
            $"type inputName \"{result.User}\"",
            "type inputInstitute \"Escola\"",
            "type inputCountry \"BR\"",
            "click sendButton",
            // Frames go on, as a player would look at the screen, until the kill or the end.
            "wait 20000 frames",
            ""));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { VantorelProcess.Dll, "--headless", "--data-dir", data, "--leaderboard", endpoint, "--scenario", scenario })
            start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("VANTOREL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);

        using var p = Process.Start(start)!;
        using var sending = new ManualResetEventSlim(false);
        p.OutputDataReceived += (_, e) => { if (e.Data == "Started Post") sending.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (sending.Wait(TimeSpan.FromSeconds(60)))
            {
                if (killAfterMs > 0) Thread.Sleep(killAfterMs);
                if (!p.HasExited) p.Kill();
            }
            else if (!p.HasExited) p.Kill();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
            Assert.True(sending.IsSet, $"{result.User}: the game never began to send");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Every result a store or the preferences of the data directory hold for upload.</summary>
    private static HashSet<Won> Kept(string data)
    {
        var kept = new HashSet<Won>();
        var send = Path.Combine(data, DataServiceRanking.SendStore);
        if (File.Exists(send))
        {
            using var c = new SqliteConnection($"Data Source={send};Mode=ReadWrite;Pooling=False");
            c.Open();
            foreach (var (user, score, time) in c.Query<(string, int, int)>("SELECT user, Score, Time FROM Ranking"))
                kept.Add(new Won(user, score, time));
        }
        var prefs = Path.Combine(data, "prefs.json");
        if (File.Exists(prefs))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
            if (doc.RootElement.TryGetProperty(PendingResults.Key, out var pending))
                foreach (var r in JsonSerializer.Deserialize<List<SentResult>>(pending.GetString()!)!)
                    kept.Add(new Won(r.user!, r.Score, r.Time));
        }
        return kept;
    }

    /// <summary>The next game, in this process: the rankings screen's fetch uploads every result kept.</summary>
    private static void Recover(string data, string endpoint)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var log = new DebugLog();
        var services = HeadlessHost.CreateServices(assets, data, log: log,
            settings: new Dictionary<string, string> { [VantorelGame.LeaderboardSetting] = endpoint });
        using var host = new HeadlessHost(services, VantorelGame.CreateBuildList());
        host.Boot();
        host.RunUntil(() => host.Runtime.ActiveSceneName is "Start" or "Cadastro" || host.Services.Clock.FrameCount > 600);
        host.Runtime.LoadScene("Ranking");
        var end = Stopwatch.StartNew();
        host.RunUntil(() =>
        {
            Thread.Sleep(1);
            return end.Elapsed > TimeSpan.FromSeconds(60)
                   || host.Services.Clock.FrameCount > 10 && host.Runtime.Routines.Count == 0 && Kept(data).Count == 0;
        });
        Assert.True(host.Runtime.Routines.Count == 0, "the uploads did not end: " + string.Join(" | ", log.Lines.TakeLast(20).Select(l => l.Text)));
    }
}
