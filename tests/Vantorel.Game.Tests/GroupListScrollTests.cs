using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The groups list says when it scrolls and how far, and opens on the first chosen group.</summary>
public class GroupListScrollTests
{
    private static TestGame Groups(int count, string chosen)
    {
        var bank = new BankBuilder();
        bank.Groups.Clear();
        for (int i = 1; i <= count; i++) bank.Groups.Add((i, "Group" + i));
        bank.Fill(2);
        var g = TestGame.Create(bank, p => p.SetString(PrefKeys.Grupos, chosen), "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene("Grupos");
        g.Step(3);
        return g;
    }

    private static bool Shown(TestGame g, string name) => g.Obj(name).DrawnInHierarchy;

    [Fact]
    public void A_list_that_fits_shows_no_bar_and_no_fade()
    {
        using var g = Groups(3, "{\"Grupos\":[1]}");
        Assert.False(Shown(g, "ScrollTrack"));
        Assert.False(Shown(g, "MoreAbove"));
        Assert.False(Shown(g, "MoreBelow"));
    }

    [Fact]
    public void A_long_list_shows_its_bar_and_the_edge_with_more_beyond_it_as_it_scrolls()
    {
        using var g = Groups(20, "{\"Grupos\":[1]}");
        var scroll = g.Obj("Scroll").GetComponent<ScrollRect>()!;
        var thumb = g.Obj("ScrollThumb").WorldRect;
        var track = g.Obj("ScrollTrack").WorldRect;
        Assert.True(Shown(g, "ScrollTrack"));
        Assert.True(Shown(g, "MoreBelow"));
        Assert.False(Shown(g, "MoreAbove"));
        // The thumb is as much of the track as the view is of the list, at its top.
        Assert.InRange(thumb.Height / track.Height, 0.2f, 0.6f);
        Assert.Equal(track.Y, thumb.Y, 1);

        var view = g.Obj("Scroll").WorldRect;
        g.Host.Injected.Pointer = new System.Numerics.Vector2(view.CenterX, view.CenterY);
        g.Host.Injected.Wheel = -100;
        g.Step(2);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset);
        Assert.True(Shown(g, "MoreAbove"));
        Assert.False(Shown(g, "MoreBelow"));
        Assert.Equal(track.YMax, g.Obj("ScrollThumb").WorldRect.YMax, 1);
    }

    [Fact]
    public void A_group_chosen_far_down_the_list_is_in_sight_when_the_screen_opens()
    {
        using var g = Groups(20, "{\"Grupos\":[18]}");
        var view = g.Obj("Scroll").WorldRect;
        var row = g.Obj("Group18").WorldRect;
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, $"row {row.Y}..{row.YMax}, view {view.Y}..{view.YMax}");
        Assert.True(Shown(g, "MoreAbove"));
    }
}
