/*
 * Plays two scripted scenarios in order on one headless game, once per layout. The first runs with
 * a closed endpoint and has to leave one row in the send store; the second runs after the settings
 * dictionary is given the live endpoint and has to empty that store. Both use the same host and
 * stores, so the second depends on what the first left.
 */
using Vantorel.Engine;
using Vantorel.Engine.Scenarios;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The leaderboard scenarios, headless, against the reference service on 127.0.0.1: first down, then up, in each design.</summary>
public class LeaderboardScenarioTests
{
    /// <summary>
    /// Inside this class the name File means this method, so reading a file has to spell out
    /// System.IO.File.
    /// </summary>
    private static string File(string name) => Path.Combine(AppContext.BaseDirectory, "Scenarios", "Leaderboard", name);

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void A_result_sent_offline_is_listed_then_uploaded_when_the_service_is_back(string layout)
    {
        using var service = LeaderboardReference.Start();
        var settings = new Dictionary<string, string> { [VantorelGame.LeaderboardSetting] = LeaderboardServer.ClosedEndpoint(), [Layouts.Setting] = layout };
        using var net = new NetHttpClient(TimeSpan.FromSeconds(5));
        using var g = TestGame.Create(new BankBuilder().Fill(8), pictures: LeaderboardGame.PodiumPictures,
            http: new LeaderboardBlockingHttp(net), settings: settings, boot: false, work: new InlineWork());

        var offline = new ScenarioRunner(g.Host, ScenarioParser.Parse(System.IO.File.ReadAllText(File("1-send-offline.txt"))));
        // The game is created unbooted so that these preferences are in place when Boot runs.
        Assert.True(offline.ApplyHeadPreferences().Passed);
        g.Host.Boot();
        var result = offline.Run();
        Assert.True(result.Passed, result.Message);
        Assert.Single(g.Rows(DataServiceRanking.SendStore));

        settings[VantorelGame.LeaderboardSetting] = service.Endpoint;
        result = new ScenarioRunner(g.Host, ScenarioParser.Parse(System.IO.File.ReadAllText(File("2-upload-online.txt")))).Run();
        Assert.True(result.Passed, result.Message);

        var r = g.Get<Rankings>();
        Assert.Empty(g.Rows(DataServiceRanking.SendStore));
        Assert.Equal(r.personalBest[0].Color, r.podium[3].Color);
        Assert.Equal("ui_podium_1", g.Obj("Step3").GetComponent<Image>()!.Sprite!.Name);
    }
}
