/*
 * Checks which places of a ranking are listed, the top ten plus the player's own rows further
 * down, and which rows count as the player's.
 */
using Vantorel.Game.Scripts.Model;
using Xunit;

namespace Vantorel.Game.Tests;

public class RankingRowsTests
{
    private static readonly (string, string, string) Me = ("Ana", "Escola", "BR");

    /// <summary>
    /// Builds places 1 to n with falling scores; the places in mine carry the same three entries as
    /// Me.
    /// </summary>
    private static List<Ranking> Rows(int n, params int[] mine) =>
        Enumerable.Range(1, n).Select(p => mine.Contains(p)
            ? new Ranking { user = "Ana", institute = "Escola", country = "BR", Score = 1000 - p }
            : new Ranking { user = "P" + p, institute = "I", country = "C", Score = 1000 - p }).ToList();

    /// <summary>
    /// In the last row, place 2 is already within the top ten and is not repeated, while place 12
    /// is added after it.
    /// </summary>
    [Theory]
    [InlineData(5, new int[0], new[] { 1, 2, 3, 4, 5 })]
    [InlineData(14, new int[0], new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(14, new[] { 13 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 13 })]
    [InlineData(14, new[] { 2, 12 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12 })]
    public void A_list_shows_the_top_ten_and_the_players_own_rows_below_them(int rows, int[] mine, int[] shown) =>
        Assert.Equal(shown, RankingRows.Shown(Rows(rows, mine), Me).Select(x => x.place));

    [Fact]
    public void Only_an_exact_match_of_all_three_entries_is_the_players()
    {
        Assert.True(RankingRows.Mine(new Ranking { user = "Ana", institute = "Escola", country = "BR" }, Me));
        // A different case is enough to make it another player.
        Assert.False(RankingRows.Mine(new Ranking { user = "ana", institute = "Escola", country = "BR" }, Me));
        Assert.False(RankingRows.Mine(new Ranking { user = "Ana", institute = "Escola", country = "PT" }, Me));
    }
}
