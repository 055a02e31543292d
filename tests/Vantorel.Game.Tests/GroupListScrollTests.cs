/*
 * Checks the scrolling, opening position and focus order of the groups screen by comparing the
 * world rectangles of its rows, view, track and thumb. The tests share Groups, which builds a bank
 * with a chosen number of groups, passes through the start screen and then opens the list. Y grows
 * downwards here, so a row's YMax is its lower edge.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// The groups list says when it scrolls and how far, and opens on the first chosen group, in both designs;
/// the landscape one shows the groups in two columns, read row by row.
/// </summary>
public class GroupListScrollTests
{
    public static TheoryData<string> Designs() => new("landscape", "portrait");

    /// <summary>
    /// The groups are numbered from 1 and named after their number, so an object such as Group18
    /// can be looked up directly. The chosen groups are written to the preferences before the game
    /// starts, since the list opens on them.
    /// </summary>
    private static TestGame Groups(int count, string chosen, string layout = "portrait")
    {
        var bank = new BankBuilder();
        bank.Groups.Clear();
        for (int i = 1; i <= count; i++) bank.Groups.Add((i, "Group" + i));
        bank.Fill(2);
        var g = TestGame.Create(bank, p => p.SetString(PrefKeys.Grupos, chosen), "PreLoad",
            settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene("Grupos");
        g.Step(3);
        return g;
    }

    private static bool Shown(TestGame g, string name) => g.Obj(name).DrawnInHierarchy;

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_list_that_fits_shows_no_bar_and_no_fade(string layout)
    {
        using var g = Groups(3, "{\"Grupos\":[1]}", layout);
        Assert.False(Shown(g, "ScrollTrack"));
        Assert.False(Shown(g, "MoreAbove"));
        Assert.False(Shown(g, "MoreBelow"));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_long_list_shows_its_bar_and_the_edge_with_more_beyond_it_as_it_scrolls(string layout)
    {
        using var g = Groups(20, "{\"Grupos\":[1]}", layout);
        var scroll = g.Obj("Scroll").GetComponent<ScrollRect>()!;
        // Taken before the wheel turns. The track's rectangle serves again afterwards, but the
        // thumb's has to be read anew because it moves.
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
        // Far more than the list can scroll, so the offset must stop exactly at MaxOffset rather
        // than run past it.
        g.Host.Injected.Wheel = -100;
        g.Step(2);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset);
        Assert.True(Shown(g, "MoreAbove"));
        Assert.False(Shown(g, "MoreBelow"));
        Assert.Equal(track.YMax, g.Obj("ScrollThumb").WorldRect.YMax, 1);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_group_chosen_far_down_the_list_is_in_sight_when_the_screen_opens(string layout)
    {
        using var g = Groups(20, "{\"Grupos\":[18]}", layout);
        var view = g.Obj("Scroll").WorldRect;
        var row = g.Obj("Group18").WorldRect;
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, $"row {row.Y}..{row.YMax}, view {view.Y}..{view.YMax}");
        Assert.True(Shown(g, "MoreAbove"));
    }

    [Fact]
    public void In_landscape_the_eight_groups_show_in_two_columns_and_Tab_reads_them_row_by_row()
    {
        using var g = Groups(8, "{\"Grupos\":[1]}", "landscape");
        var view = g.Obj("Scroll").WorldRect;
        Assert.False(Shown(g, "ScrollTrack"));
        var rows = Enumerable.Range(1, 8).Select(i => g.Obj("Group" + i).WorldRect).ToList();
        foreach (var r in rows) Assert.True(r.Y >= view.Y && r.YMax <= view.YMax && r.X >= view.X && r.XMax <= view.XMax, $"row {r} outside the view {view}");
        // Neighbours share a line: i = 0 compares Group1 with Group2, and i = 6 compares Group7
        // with Group8.
        for (int i = 0; i < 8; i += 2)
        {
            Assert.Equal(rows[i].Y, rows[i + 1].Y);
            Assert.True(rows[i].XMax < rows[i + 1].X, $"rows {i + 1} and {i + 2} overlap");
        }
        // Back, import and sound first, then the groups in their order, then Next: the portrait sequence.
        var names = new List<string>();
        // Twelve presses cover three controls, eight groups and the Next button.
        for (int i = 0; i < 12; i++)
        {
            g.Key(Key.Tab);
            names.Add(g.Runtime.Ui.KeyboardFocus!.GameObject.Name);
        }
        Assert.Equal(["bBack", "bImport", "tSound", .. Enumerable.Range(1, 8).Select(i => "Group" + i), "bNext"], names);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Turning_the_window_keeps_the_selection_and_the_row_at_the_top_of_the_list_in_sight(string from)
    {
        using var g = Groups(20, "{\"Grupos\":[3,14]}", from);
        var scroll = g.Obj("Scroll").GetComponent<ScrollRect>()!;
        // Moves the list away from both its start and the chosen groups, so the position kept
        // below cannot come from opening the screen again.
        scroll.Reveal(g.Obj("Group15"));
        g.Step();
        var view = g.Obj("Scroll").WorldRect;
        // The first row whose lower edge is more than one unit below the view's upper edge; a row
        // with only a sliver left does not count as the top one.
        var top = Enumerable.Range(1, 20).First(i => g.Obj("Group" + i).WorldRect.YMax > view.Y + 1);
        // Both entries are worked out before the loop begins, so the second is the starting design
        // and the loop goes there and back.
        foreach (var layout in new[] { g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape, g.Runtime.Layout })
        {
            g.Runtime.SetLayout(layout);
            g.Step();
            view = g.Obj("Scroll").WorldRect;
            var row = g.Obj("Group" + top).WorldRect;
            // The row may be partly cut off at the top, but it must still show, and start less
            // than its own height below the view's upper edge.
            Assert.True(row.YMax > view.Y && row.Y < view.Y + row.Height, $"{layout}: Group{top} at {row.Y}..{row.YMax}, the view from {view.Y}");
            Assert.Equal("{\"Grupos\":[3,14]}", g.Prefs.GetString(PrefKeys.Grupos));
            Assert.True(g.Obj("Group14").GetComponent<Toggle>()!.IsOn);
        }
    }
}
