using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;

namespace Vantorel.Game.Tests;

/// <summary>The rankings screen offline: which difficulty shows, the arrows, the busy indicator, the offline lists.</summary>
public class RankingScreenTests
{
    private static readonly string[] Names = ["Easy", "Normal", "Hard"];

    /// <summary>Which panel sits under "Ranking" (drawn), the others being parked under "EventSystem".</summary>
    private static int Shown(TestGame g)
    {
        var shown = Enumerable.Range(0, 3).Where(k => g.Obj("Panel" + k).Parent!.Name == "Ranking").ToList();
        Assert.All(Enumerable.Range(0, 3).Except(shown), k => Assert.Equal("EventSystem", g.Obj("Panel" + k).Parent!.Name));
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(shown.Contains(k), g.Obj("ranking" + k).DrawnInHierarchy));
        return Assert.Single(shown);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(null, 0)]
    [InlineData(7, 0)]
    [InlineData(-4, 0)]
    public void The_list_shown_first_is_the_difficulty_just_played(int? chances, int list)
    {
        // Set on the start screen, which stores the easy mode when there is none.
        using var g = Open("Cadastro", null, before: g =>
        {
            if (chances is int c) g.Prefs.SetInt(PrefKeys.Chances, c);
            else g.Prefs.DeleteKey(PrefKeys.Chances);
        });
        Assert.Equal(list, g.RankingsOf().selectedRanking);
        Assert.Equal(list, Shown(g));
        Assert.Equal(Names[list], g.RankingsOf().textSelected!.Content);
        Assert.True(g.Obj("EventSystem").NotDrawn);
    }

    [Fact]
    public void The_arrows_stop_at_the_first_and_the_last_list()
    {
        using var g = Open("Ranking", null, p => p.SetInt(PrefKeys.Chances, 3));
        var r = g.RankingsOf();
        g.Click("bPrevious");
        Assert.Equal((0, 0), (r.selectedRanking, Shown(g)));
        // At the first list the previous arrow looks and is disabled; the next one is not.
        g.Step();
        Assert.Equal((false, true), (g.Obj("bPrevious").GetComponent<Button>()!.Interactable, g.Obj("bNextRanking").GetComponent<Button>()!.Interactable));
        Assert.Equal(SelectionState.Disabled, g.Obj("bPrevious").GetComponent<Button>()!.State);
        r.changeRanking(5);
        Assert.Equal((1, 1), (r.selectedRanking, Shown(g)));
        Assert.Equal("Normal", r.textSelected!.Content);
        g.Click("bNextRanking");
        g.Key(Key.Right);
        Assert.Equal((2, 2), (r.selectedRanking, Shown(g)));
        g.Step();
        Assert.Equal((true, false), (g.Obj("bPrevious").GetComponent<Button>()!.Interactable, g.Obj("bNextRanking").GetComponent<Button>()!.Interactable));
        r.changeRanking(0);
        Assert.Equal(2, Shown(g));
        g.Key(Key.Left);
        Assert.Equal((1, 1), (r.selectedRanking, Shown(g)));
        // SelectRanking shows a list without changing the choice; a number out of range changes nothing.
        r.SelectRanking(0);
        Assert.Equal((1, 0), (r.selectedRanking, Shown(g)));
        r.SelectRanking(3);
        Assert.Equal(0, Shown(g));
        Assert.Equal("Easy", r.textSelected.Content);
    }

    [Fact]
    public void The_gear_turns_its_last_shown_part_while_shown_and_nothing_while_hidden()
    {
        using var g = Open("Ranking", null);
        var r = g.RankingsOf();
        g.Settle();
        var gear = r.gear!.GameObject;
        var wheel = gear.FindInChildren("GearWheel")!;
        Assert.False(gear.ActiveSelf);
        float before = wheel.Rect.Rotation;
        g.Step(30);
        Assert.Equal(before, wheel.Rect.Rotation);

        gear.SetActive(true);
        g.Step(60);
        // 45 degrees per second of frame time, counter-clockwise; the gear itself keeps still.
        Assert.Equal(before + 45f, wheel.Rect.Rotation, 2);
        Assert.Equal(0f, gear.Rect.Rotation);
        // With its child hidden, the gear itself is the last shown object.
        wheel.SetActive(false);
        g.Step(60);
        Assert.Equal(45f, gear.Rect.Rotation, 2);
    }

    [Fact]
    public void Offline_lists_come_from_the_get_store_with_the_players_best()
    {
        using var g = Open("Ranking", null, p => Player(p), before: g => g.Store(DataServiceRanking.GetStore, s =>
        {
            for (int i = 0; i < 12; i++) s.CreateRanking("P" + i, "I", "C", 1000 - i, 100, 3);
            s.CreateRanking("Ana", "Escola", "BR", 990, 50, 3);
            s.CreateRanking("Ana", "Escola", "BR", 1, 100, 1);
        }));
        var r = g.RankingsOf();
        g.Settle();
        Assert.Equal(10, r.ranking[2].Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The player's best is the place alone, not a fraction over the number of players.
        Assert.Equal("11", g.Obj("bestPlace2").GetComponent<Text>()!.Content);
        Assert.Equal("1", g.Obj("bestPlace0").GetComponent<Text>()!.Content);
        Assert.Equal(r.personalBest[0].Color, r.podium[0].Color);
        // Gold, silver and bronze on every podium, the player's place or not.
        foreach (int k in new[] { 0, 2 })
            Assert.Equal(["ui_podium_1", "ui_podium_2", "ui_podium_3"], Enumerable.Range(0, 3).Select(p => g.Obj("Step" + (3 * k + p)).GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal("", r.ranking[1].Content);

        // The top ten's card fits its lines: one line leaves a small card with the player's best right under it.
        g.Step();
        var fullList = g.Obj("ListCard2").WorldRect;
        var oneLine = g.Obj("ListCard0").WorldRect;
        Assert.True(oneLine.Height < fullList.Height / 2, $"{oneLine.Height} against {fullList.Height}");
        Assert.InRange(g.Obj("BestCard0").WorldRect.Y - oneLine.YMax, 10, 40);
        Assert.InRange(g.Obj("BestCard2").WorldRect.Y - fullList.YMax, 10, 40);
        var lines = g.Obj("List2").WorldRect;
        Assert.True(lines.YMax <= fullList.YMax && lines.Y >= fullList.Y);
    }

    [Fact]
    public void Without_podium_pictures_the_players_place_is_tinted_instead()
    {
        var g = TestGame.Create(null, p => Player(p), "PreLoad");
        using (g)
        {
            g.Until(() => g.Scene == "Start");
            g.Store(DataServiceRanking.GetStore, s =>
            {
                s.CreateRanking("Zed", "Z", "Z", 10, 5, 1);
                s.CreateRanking("Ana", "Escola", "BR", 5, 5, 1);
            });
            g.Runtime.LoadScene("Ranking");
            g.Step(2);
            g.Settle();
            var r = g.RankingsOf();
            var step = g.Obj("Step1").GetComponent<Image>()!;
            Assert.Null(step.Sprite);
            Assert.Equal(r.personalBest[0].Color, step.Color);
            Assert.Equal(r.personalBest[0].Color, r.podium[1].Color);
            Assert.NotEqual(step.Color, g.Obj("Step4").GetComponent<Image>()!.Color);
        }
    }
}
