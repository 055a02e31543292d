/*
 * Checks screen geometry by opening a game in a chosen layout, stepping frames so it can settle,
 * and comparing world rectangles with the canvas. The first test takes the reachable controls from
 * the runtime, compares their names with the expected arrays, then checks their boxes pair by
 * pair. The second opens a panel, turns the layout twice in the running game, and closes the panel
 * with its own button.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// The pre-load and start screens in both designs: every control on the canvas, clear of the others and of
/// the title, met by Tab in the same order in both; and a panel open across a turn of the window stays
/// open, in its place for the design shown.
/// </summary>
public class StartScreenDesignTests
{
    /// <summary>
    /// The order counts: these names are compared as a sequence with what Tab reaches, and one
    /// array serves both layouts. A control added, removed or moved must be changed here too.
    /// </summary>
    private static readonly string[] Languages = ["bEN", "bPT", "bSP", "bFR"];
    private static readonly string[] Menu =
        ["bPlay", "bRankings", "bCards", "bLanguage", "bExit", "bShare", "bScreenshot", "bClearShots", "bStats", "bAbout", "bReview"];

    /// <summary>
    /// Two screens in two layouts give four cases.
    /// </summary>
    public static TheoryData<string, string> Designs()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { ScreenNames.PreLoad, ScreenNames.Start })
            foreach (var layout in new[] { "landscape", "portrait" })
                data.Add(screen, layout);
        return data;
    }

    /// <summary>
    /// The layout is passed as a start setting, so the screen opens in it and is not turned to it
    /// later.
    /// </summary>
    private static TestGame Open(string screen, string layout)
    {
        var g = TestGame.Create(null, p =>
        {
            // No language yet, so the pre-load screen waits for one.
            if (screen == ScreenNames.PreLoad) p.DeleteKey(PrefKeys.Language);
        }, screen, settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        return g;
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Every_control_stands_on_the_canvas_apart_from_the_others_and_Tab_meets_them_in_one_order(string screen, string layout)
    {
        using var g = Open(screen, layout);
        if (screen == ScreenNames.Start)
        {
            // A game played this run: the review's button shows too.
            var played = PlayedGame.Of(g.Runtime);
            // Start is loaded again after this so that it opens with a played game in place; Menu
            // expects bReview, which depends on that.
            played.Begin(3);
            played.Ask(new Card { id = 1, enunciado = "Q" });
            g.Runtime.LoadScene(ScreenNames.Start);
        }
        g.Step(5);
        Assert.Equal(screen, g.Scene);

        var controls = g.Runtime.Ui.Reachable();
        Assert.Equal(screen == ScreenNames.PreLoad ? Languages : Menu, controls.Select(c => c.GameObject.Name));

        var canvas = g.Runtime.CanvasRect;
        // The title is not reached by Tab, so it is added by hand to be checked against the
        // controls.
        var boxes = controls.Select(c => (name: c.GameObject.Name, box: c.GameObject.WorldRect)).Append((name: "Title", box: g.Obj("Title").WorldRect)).ToList();
        foreach (var (name, box) in boxes)
            Assert.True(box.X >= canvas.X && box.Y >= canvas.Y && box.XMax <= canvas.XMax && box.YMax <= canvas.YMax, $"{name} {box} leaves the canvas {canvas}");
        // Starting j after i meets each pair once and never a box with itself: the 12 boxes on
        // Start make 66 pairs.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].box, boxes[j].box), $"{boxes[i].name} {boxes[i].box} overlaps {boxes[j].name} {boxes[j].box}");
    }

    [Theory]
    [InlineData("landscape", "aboutPanel", "bAbout", "bAboutClose")]
    [InlineData("portrait", "aboutPanel", "bAbout", "bAboutClose")]
    [InlineData("landscape", "clearPanel", "bClearShots", "clearNo")]
    [InlineData("portrait", "clearPanel", "bClearShots", "clearNo")]
    public void A_panel_open_while_the_window_turns_stays_open_in_its_place_and_closes_from_there(string from, string panelName, string opener, string closer)
    {
        using var g = Open(ScreenNames.Start, from);
        g.Step(5);
        g.Click(opener);
        var panel = g.Obj(panelName);
        // Turned while the panel still rises into place, and back again.
        foreach (var layout in new[] { Other(g.Runtime.Layout), Other(Other(g.Runtime.Layout)) })
        {
            // The array of layouts is filled before the first turn, so a start in landscape goes
            // to portrait and then back to landscape.
            g.Runtime.SetLayout(layout);
            g.Step(30);
            Assert.True(panel.ActiveInHierarchy, $"{panelName} closed on the turn to {layout}");
            var box = panel.WorldRect;
            var canvas = g.Runtime.CanvasRect;
            // Half a unit of slack allows for rounding in the centre of the box.
            Assert.True(Math.Abs(box.CenterX - canvas.CenterX) < 0.5f && Math.Abs(box.CenterY - canvas.CenterY) < 0.5f,
                $"{panelName} rests at {box}, off the middle of {canvas} in {layout}");
            Assert.True(box.Y >= 0 && box.YMax <= canvas.YMax && box.X >= 0 && box.XMax <= canvas.XMax, $"{panelName} {box} leaves the canvas in {layout}");
        }
        g.Click(closer);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(ScreenNames.Start, g.Scene);
    }

    private static Layout Other(Layout layout) => layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;

    /// <summary>
    /// Strict comparisons let boxes touch: one ending at X 10 and another starting at 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
