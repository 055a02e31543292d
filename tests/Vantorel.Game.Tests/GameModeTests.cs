/*
 * Pins two fixed tables of the game: the time, lifelines and ranking that follow from a mode's
 * number of chances, and the order in which the screens are registered.
 */
using System.Reflection;
using Vantorel.Game.Scripts.Model;
using Xunit;

namespace Vantorel.Game.Tests;

public class GameModeTests
{
    [Theory]
    // chances, seconds per question, lifeline stock, ranking difficulty, rankings list
    [InlineData(3, 60f, 9, 1, 0)]
    [InlineData(2, 45f, 6, 2, 1)]
    [InlineData(1, 30f, 3, 3, 2)]
    [InlineData(0, 15f, 0, 4, 0)]
    public void Mode_OwnsItsTimeStockAndRanking(int chances, float seconds, int stock, int difficulty, int list)
    {
        var mode = new GameMode(chances);
        Assert.Equal(seconds, mode.SecondsPerQuestion);
        Assert.Equal(stock, mode.LifelineStock);
        Assert.Equal(difficulty, mode.RankingDifficulty);
        Assert.Equal(list, mode.RankingListIndex);
    }

    [Fact]
    public void BuildList_RegistersEveryScreenName_PreLoadFirstAndStartSecond()
    {
        // Reads the names by reflection, so a new constant in ScreenNames fails here until it is
        // registered. Both lists are sorted because only the first two places are fixed.
        var named = typeof(ScreenNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetRawConstantValue()!).Order(StringComparer.Ordinal).ToList();
        var registry = VantorelGame.CreateBuildList();
        Assert.Equal(named, registry.Names.Order(StringComparer.Ordinal).ToList());
        Assert.Equal(0, registry.IndexOf("PreLoad"));
        Assert.Equal(1, registry.IndexOf("Start"));
    }
}
