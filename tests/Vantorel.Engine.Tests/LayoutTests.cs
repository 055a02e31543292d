/*
 * Checks that one tree of objects can be shown in portrait or landscape, with placement, drawing,
 * pointer input and Tab order following the layout in force. Screen builds a button, a field and a
 * landscape badge, and starts in the layout named by its setting. Tests then switch with
 * SetLayout, or through a scenario script, and compare world rectangles, focus, text and press
 * counts. Exact rectangles are asserted, so a change to the numbers in a scene has to be carried
 * into the expected values.
 */
using System.Numerics;
using Vantorel.Engine.Scenarios;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>
/// The two designs of a screen: one tree of objects whose placements change with the layout, so a switch
/// keeps the screen's state, input lands where the shown design puts a control, and Tab reads the screen.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Sits on the root object and counts how often the runtime reports a layout change.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Switches;
        protected override void OnLayoutChanged() => Switches++;
    }

    /// <summary>
    /// Counts presses of the Go button; it starts at 0 for each test case.
    /// </summary>
    private int _pressed;

    /// <summary>A button on the left in portrait and on the right in landscape, a field, a badge only the landscape design has.</summary>
    private World Screen(string? layout = null) => new(new SceneRegistry().Add("Main", s =>
    {
        var root = s.CreateRoot("Root");
        root.AddComponent<Counter>();
        // One placement carries both designs: the outer one is for portrait and the one passed to
        // Landscape replaces it in landscape.
        var go = root.CreateChild("Go", RectTransform.At(40, 1500, 300, 200).Landscape(RectTransform.At(1500, 700, 300, 200)));
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => _pressed++);
        // In portrait the band starts at y 200, is 120 high and keeps 40 free on either side, so
        // on the 1080 canvas it is 1000 wide.
        var field = root.CreateChild("Field", RectTransform.Band(200, 120, 40).Landscape(RectTransform.At(100, 100, 800, 120)));
        field.AddComponent<Image>();
        field.AddComponent(new InputField { TextComponent = field.CreateChild("Text").AddComponent<Text>() });
        // At x 1700 the badge would be outside the portrait canvas, but the tests rely on OnlyIn,
        // not on its place, to keep it from being drawn there.
        var badge = root.CreateChild("Badge", RectTransform.At(1700, 40, 120, 120));
        badge.AddComponent<Image>();
        badge.OnlyIn = Layout.Landscape;
    }), settings: layout is null ? null : new Dictionary<string, string> { [Layouts.Setting] = layout });

    [Theory]
    [InlineData("landscape", Layout.Landscape, 1920f, 1080f)]
    [InlineData("portrait", Layout.Portrait, 1080f, 1920f)]
    [InlineData("Landscape", Layout.Landscape, 1920f, 1080f)]
    public void A_headless_run_shows_the_design_its_setting_names_on_that_canvas(string setting, Layout expected, float width, float height)
    {
        // The layout and canvas are already settled when the world has been built, so no frame is
        // run first. The last row shows that the setting's case does not matter.
        using var world = Screen(setting);
        Assert.Equal(expected, world.Runtime.Layout);
        Assert.Equal(new Rect(0, 0, width, height), world.Runtime.CanvasRect);
    }

    [Fact]
    public void A_headless_run_with_no_setting_stands_for_a_1920_by_1080_window_and_so_shows_landscape()
    {
        using var world = Screen();
        Assert.Equal(Layout.Landscape, world.Runtime.Layout);
        Assert.Equal(new Rect(0, 0, 1920, 1080), world.Runtime.CanvasRect);
    }

    [Fact]
    public void Switching_designs_moves_the_controls_and_keeps_the_typing_the_focus_and_the_objects()
    {
        using var world = Screen("portrait");
        world.Step();
        var go = world.Object("Go");
        Assert.Equal(new Rect(40, 1500, 300, 200), go.WorldRect);
        Assert.Equal(new Rect(40, 200, 1000, 120), world.Object("Field").WorldRect);
        world.Click("Field");
        world.Type("Ana");

        world.Runtime.SetLayout(Layout.Landscape);
        world.Step();
        // The switch moves the existing object and does not build a second one, so references held
        // by other code stay valid.
        Assert.Same(go, world.Object("Go"));
        Assert.Equal(new Rect(1500, 700, 300, 200), go.WorldRect);
        Assert.Equal(new Rect(100, 100, 800, 120), world.Object("Field").WorldRect);
        var field = world.Get<InputField>("Field");
        // The field is still being typed into after it moved: "na" is added to "Ana" without
        // another click.
        Assert.Same(field, world.Runtime.Ui.FocusedField);
        world.Type("na");
        Assert.Equal("Anana", field.Text);

        // The old place is empty now; the new one presses.
        world.Click(new Vector2(190, 1000));
        // In landscape nothing lies at (190, 1000): the button starts at x 1500 and the field ends
        // at y 220.
        Assert.Equal(0, _pressed);
        world.Click("Go");
        Assert.Equal(1, _pressed);

        // Told once per real change.
        var counter = world.Get<Counter>("Root");
        // Landscape is already shown, so this call reports nothing. The earlier switch and the one
        // to portrait on the next line make the two that are counted.
        world.Runtime.SetLayout(Layout.Landscape);
        world.Runtime.SetLayout(Layout.Portrait);
        Assert.Equal(2, counter.Switches);
        // The rectangle is right straight after the switch, with no frame in between.
        Assert.Equal(new Rect(40, 1500, 300, 200), go.WorldRect);
    }

    [Fact]
    public void An_object_of_one_design_is_neither_drawn_nor_hit_in_the_other()
    {
        using var world = Screen("portrait");
        world.Step();
        var badge = world.Object("Badge");
        // The badge stays active in portrait; what changes is whether it counts as drawn. Code
        // that tests for activity alone would take it for visible.
        Assert.True(badge.ActiveInHierarchy);
        Assert.False(badge.DrawnInHierarchy);
        Assert.DoesNotContain(DrawList.Build(world.Runtime), i => i.Graphic.GameObject == badge);
        // Drawing follows the layout at once, so no frame is stepped before the draw list is built
        // again.
        world.Runtime.SetLayout(Layout.Landscape);
        Assert.True(badge.DrawnInHierarchy);
        Assert.Contains(DrawList.Build(world.Runtime), i => i.Graphic.GameObject == badge);
    }

    [Fact]
    public void A_copy_gets_its_own_landscape_placement()
    {
        using var world = Screen("landscape");
        var go = world.Object("Go");
        var copy = go.Instantiate(go.Parent!);
        // Moves the top edge of the copy alone, from 700 to 800. If the two objects shared a
        // landscape placement, the first would move as well.
        copy.Rect.OffsetMin += new Vector2(0, 100);
        Assert.Equal(new Rect(1500, 700, 300, 200), go.WorldRect);
        Assert.Equal(800, copy.WorldRect.Y);
    }

    [Fact]
    public void Tab_reads_the_controls_left_to_right_then_down_whatever_order_the_design_built_them_in()
    {
        using var world = new World(s =>
        {
            // Sorting by top edge alone would put B (100) before A (110) and D (600) before C
            // (620). Tops that differ by 10 or 20 have to count as the same row, which is then
            // read from the left.
            var root = s.CreateRoot("Root");
            // Built column by column, right to left; the rows' tops are a little ragged.
            foreach (var (name, at) in new[]
            {
                ("D", RectTransform.At(1000, 600, 400, 200)), ("B", RectTransform.At(1000, 100, 400, 200)),
                ("C", RectTransform.At(500, 620, 400, 200)), ("A", RectTransform.At(500, 110, 400, 200)),
                ("E", RectTransform.At(100, 900, 300, 100)),
            })
            {
                var o = root.CreateChild(name, at);
                o.AddComponent<Image>();
                o.AddComponent<Button>();
            }
        });
        world.Step();
        var names = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            world.Press(Key.Tab);
            names.Add(world.Runtime.Ui.KeyboardFocus!.GameObject.Name);
        }
        Assert.Equal(["A", "B", "C", "D", "E"], names);
    }

    [Fact]
    public void A_list_fills_two_columns_row_by_row_in_landscape_and_one_in_portrait_and_Tab_reads_it_in_order()
    {
        using var world = new World(new SceneRegistry().Add("Main", s =>
        {
            var root = s.CreateRoot("Root");
            // The height is given as 0 because the layout group sets it from the rows; the width
            // differs between the designs.
            var list = root.CreateChild("List", RectTransform.At(100, 100, 880, 0).Landscape(RectTransform.At(100, 100, 1720, 0)));
            list.AddComponent(new VerticalLayoutGroup { Spacing = 20, PaddingTop = 10, PaddingBottom = 10, PaddingSide = 20, LandscapeColumns = 2 });
            for (int i = 1; i <= 5; i++)
            {
                // The third row is the highest: the second row of the grid takes its height.
                var row = list.CreateChild("Row" + i, RectTransform.Band(0, i == 3 ? 150 : 100));
                row.AddComponent<Image>();
                row.AddComponent<Button>();
            }
        }), settings: new Dictionary<string, string> { [Layouts.Setting] = "landscape" });
        world.Step();
        // (1720 - 2 x 20 - 20) / 2 = 830 wide: 120..950 and 970..1800.
        Assert.Equal(new Rect(120, 110, 830, 100), world.Object("Row1").WorldRect);
        Assert.Equal(new Rect(970, 110, 830, 100), world.Object("Row2").WorldRect);
        // The second row of the grid starts at 100 + 10 + 100 + 20 = 230. Row4 keeps its own
        // height of 100, yet Row5 starts below the taller Row3, at 230 + 150 + 20 = 400.
        Assert.Equal(new Rect(120, 230, 830, 150), world.Object("Row3").WorldRect);
        Assert.Equal(new Rect(970, 230, 830, 100), world.Object("Row4").WorldRect);
        Assert.Equal(new Rect(120, 400, 830, 100), world.Object("Row5").WorldRect);
        // Top padding, three grid rows with two gaps between them, and bottom padding: 410 in all.
        Assert.Equal(10 + 100 + 20 + 150 + 20 + 100 + 10, world.Object("List").WorldRect.Height);
        var names = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            world.Press(Key.Tab);
            names.Add(world.Runtime.Ui.KeyboardFocus!.GameObject.Name);
        }
        Assert.Equal(["Row1", "Row2", "Row3", "Row4", "Row5"], names);

        world.Runtime.SetLayout(Layout.Portrait);
        world.Step();
        // In portrait there is a single column, 880 - 2 x 20 = 840 wide. Rows follow every 120
        // units, so Row3 starts at 110 + 2 x 120 = 350.
        Assert.Equal(new Rect(120, 110, 840, 100), world.Object("Row1").WorldRect);
        Assert.Equal(new Rect(120, 230, 840, 100), world.Object("Row2").WorldRect);
        Assert.Equal(new Rect(120, 350, 840, 150), world.Object("Row3").WorldRect);
    }

    [Fact]
    public void A_scenario_turns_the_screen_and_refuses_an_unknown_layout()
    {
        using var world = Screen("portrait");
        // Each click names the button and not a point, so it has to find Go in whichever place the
        // layout just chosen gives it. Two presses prove both places, and the capitals show that
        // layout names ignore case.
        var ok = new ScenarioRunner(world.Host, ScenarioParser.Parse("layout landscape\nclick Go\nlayout PORTRAIT\nclick Go\n")).Run();
        Assert.True(ok.Passed, ok.Message);
        Assert.Equal(2, _pressed);
        Assert.Equal(Layout.Portrait, world.Runtime.Layout);
        // An unknown layout name does not throw; the run ends as failed, with a message that
        // quotes the name.
        var bad = new ScenarioRunner(world.Host, ScenarioParser.Parse("layout sideways\n")).Run();
        Assert.False(bad.Passed);
        Assert.Contains("unknown layout \"sideways\"", bad.Message, StringComparison.Ordinal);
    }
}
