/*
 * Checks how layers, dialogs and covering panels treat input and keyboard focus as they open and
 * close over a screen. Screen builds buttons whose listeners show hidden full-screen objects, and
 * Form builds two fields, a button and a hidden panel. Tests open a layer by pointer or key, let a
 * counted number of frames pass, press again, then look at which objects are active, where the
 * focus is and what was pressed. Timing is counted in frames, which Frames works out from seconds,
 * so no test waits on a real clock.
 */
using System.Numerics;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>
/// Layers over a screen through the real input path: a layer that closes on a press lets it settle first,
/// the focus ring follows a panel that opens over it, and a field reached with Tab takes typing at once.
/// </summary>
public sealed class LayerInputTests
{
    /// <summary>
    /// Seconds the layer's button waits after opening. The tests derive their frame counts from the
    /// same constant, so the two stay in step when it changes.
    /// </summary>
    private const float Settle = 0.3f;
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The name is recorded before the follow-up action runs, so the list keeps the order of the
    /// presses even when the action shows or hides something.
    /// </summary>
    private Button AddButton(GameObject parent, string name, RectTransform at, Key shortcut = Key.None, Action? then = null)
    {
        var o = parent.CreateChild(name, at);
        o.AddComponent<Image>();
        var b = o.AddComponent(new Button { Shortcut = shortcut });
        b.OnClick.AddListener(() => { _pressed.Add(name); then?.Invoke(); });
        return b;
    }

    /// <summary>
    /// An answer (key 1) that opens a full-screen layer closing on a press, Enter or Space; a leave button
    /// that opens a dialog (yes, and no on Escape); a covering picture with nothing to press.
    /// </summary>
    private World Screen()
    {
        var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            // The listeners below capture these variables before they are assigned. That works
            // because a listener runs on a press, by which time the whole scene has been built.
            GameObject layer = null!, dialog = null!, cover = null!;
            AddButton(root, "Answer", RectTransform.At(100, 800, 800, 300), Key.D1, () => layer.SetActive(true));
            AddButton(root, "Leave", RectTransform.At(0, 0, 200, 200), then: () => dialog.SetActive(true));
            AddButton(root, "Picture", RectTransform.At(300, 0, 200, 200), then: () => cover.SetActive(true));

            // Created after the buttons, so it lies over them. The layer object is itself the
            // button, which makes the whole screen a place to press.
            layer = root.CreateChild("Layer", RectTransform.Stretch());
            layer.AddComponent<Image>();
            var close = layer.AddComponent(new Button { Shortcut = Key.Enter, AltShortcut = Key.Space, SettleSeconds = Settle });
            close.OnClick.AddListener(() => { _pressed.Add("Layer"); layer.SetActive(false); });
            layer.SetActive(false);

            dialog = root.CreateChild("Dialog", RectTransform.Stretch());
            dialog.AddComponent<Image>();
            // Yes has neither a shortcut nor an action, so pressing it would just be recorded and
            // the dialog would stay open.
            AddButton(dialog, "Yes", RectTransform.At(100, 900, 300, 200));
            AddButton(dialog, "No", RectTransform.At(600, 900, 300, 200), Key.Escape, () => dialog.SetActive(false));
            dialog.SetActive(false);

            // The cover has an image but no button: it blocks what is beneath it and offers the
            // focus nowhere to go. A test has to hide it from code.
            cover = root.CreateChild("Cover", RectTransform.Stretch());
            cover.AddComponent<Image>();
            cover.SetActive(false);
        });
        world.Step();
        return world;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounding up so that a wait is never short: 0.3 s
    /// gives 18 frames, and 0.12 s is 7.2 and gives 8.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    /// <summary>
    /// Each name selects a branch of the switch in the test, and the flag says whether the layer
    /// should end up closed. A new row needs a matching branch, or no input is sent.
    /// </summary>
    public static TheoryData<string, bool> LayerPresses => new()
    {
        // The second click of a double click on the answer, 120 ms later, at the same spot.
        { "double click", false },
        { "click once it has settled", true },
        // The button went down on the answer's spot before the layer opened and comes up long after.
        { "button down before it opened", false },
        { "a quick tap (down and up in one frame) once settled", true },
        { "Enter at once", false },
        { "Enter once settled", true },
        { "Space at once", false },
        { "Space once settled", true },
        // A key held down from before: no new press, however long it is held.
        { "Enter held", false },
    };

    [Theory]
    [MemberData(nameof(LayerPresses))]
    public void A_layer_that_closes_on_a_press_ignores_presses_from_before_it_opened_or_just_after(string how, bool closes)
    {
        using var world = Screen();
        var at = World.Centre(world.Object("Answer"));
        var layer = world.Object("Layer");
        switch (how)
        {
            case "double click":
                world.Click(at);
                // Six idle frames pass between the clicks, well inside the 18 the layer needs to
                // settle.
                world.Step(Frames(0.12f) - 2);
                world.Click(at);
                break;
            case "click once it has settled":
                world.Click(at);
                world.Step(Frames(Settle));
                world.Click(at);
                break;
            case "button down before it opened":
                // The pointer goes down at y 1500, below the answer, which ends at 1100, so it is
                // key 1 that opens the layer. The release comes 60 frames later, long after
                // settling, and still must not count, since the layer never saw the press begin.
                world.Down(new Vector2(at.X, 1500));
                world.Press(Key.D1);
                world.Step(Frames(1f));
                world.Up(new Vector2(at.X, 1500));
                break;
            case "a quick tap (down and up in one frame) once settled":
                world.Press(Key.D1);
                world.Step(Frames(Settle));
                // Down and up are set directly on the injected input so that both fall in the same
                // frame.
                world.Host.Injected.Pointer = at;
                world.Host.Injected.PointerDown = world.Host.Injected.PointerUp = true;
                world.Step();
                break;
            case "Enter at once" or "Space at once":
                world.Click(at);
                // One branch serves two rows; the start of the row's name picks the key.
                world.Press(how.StartsWith("Enter", StringComparison.Ordinal) ? Key.Enter : Key.Space);
                break;
            case "Enter once settled" or "Space once settled":
                world.Click(at);
                world.Step(Frames(Settle));
                world.Press(how.StartsWith("Enter", StringComparison.Ordinal) ? Key.Enter : Key.Space);
                break;
            case "Enter held":
                world.Press(Key.D1);
                for (int i = 0; i < Frames(1f); i++)
                {
                    // Enter is reported as held for 60 frames, far past the settling time, but
                    // never as newly pressed.
                    world.Host.Injected.KeysHeld.Add(Key.Enter);
                    world.Step();
                }
                break;
        }
        world.Step();

        Assert.Equal(closes, !layer.ActiveSelf);
        // The count is checked as well as the state, so a layer that closed twice, or a press that
        // was recorded without closing it, would be noticed.
        Assert.Equal(closes ? 1 : 0, _pressed.Count(p => p == "Layer"));
        // The answer under the layer is never pressed a second time.
        Assert.Equal(1, _pressed.Count(p => p == "Answer"));
    }

    [Fact]
    public void A_layer_opened_again_waits_again()
    {
        using var world = Screen();
        world.Press(Key.D1);
        world.Step(Frames(Settle));
        world.Press(Key.Enter);
        Assert.False(world.Object("Layer").ActiveSelf);

        // The first wait is long over by now. Enter straight after the second opening is ignored
        // all the same, so the wait has to restart each time the layer is shown.
        world.Press(Key.D1);
        world.Press(Key.Enter);
        Assert.True(world.Object("Layer").ActiveSelf);
        Assert.True(world.Runtime.Ui.Settling);
        world.Step(Frames(Settle));
        Assert.False(world.Runtime.Ui.Settling);
        world.Press(Key.Enter);
        Assert.False(world.Object("Layer").ActiveSelf);
    }

    [Fact]
    public void A_dialog_opened_from_the_focused_control_takes_the_focus_on_its_way_back_and_gives_it_back_when_it_closes()
    {
        using var world = Screen();
        var ui = world.Runtime.Ui;
        while (ui.KeyboardFocus?.GameObject.Name != "Leave") world.Press(Key.Tab);

        // Enter presses Leave because it has the focus, and the dialog it opens then takes the
        // focus.
        world.Press(Key.Enter);
        // The way back, not "Yes": a second Enter must not do what cannot be undone.
        Assert.Equal("No", ui.KeyboardFocus?.GameObject.Name);
        world.Press(Key.Tab);
        Assert.Equal("Yes", ui.KeyboardFocus?.GameObject.Name);
        // Tab goes round inside the dialog, from Yes back to No, and does not reach the covered
        // buttons. The Enter that follows therefore presses No, which closes the dialog.
        world.Press(Key.Tab);
        world.Press(Key.Enter);

        Assert.False(world.Object("Dialog").ActiveSelf);
        Assert.Equal("Leave", ui.KeyboardFocus?.GameObject.Name);
        Assert.Equal(["Leave", "No"], _pressed);
    }

    [Fact]
    public void After_a_Tab_one_Enter_closes_the_layer_that_opened_over_the_focus_and_the_ring_then_goes()
    {
        using var world = Screen();
        var ui = world.Runtime.Ui;
        while (ui.KeyboardFocus?.GameObject.Name != "Answer") world.Press(Key.Tab);
        world.Press(Key.Enter);
        // The layer's own button is the one control left to focus, so the focus moves to it from
        // the covered answer.
        Assert.Equal("Layer", ui.KeyboardFocus?.GameObject.Name);

        world.Step(Frames(Settle));
        world.Press(Key.Enter);

        Assert.False(world.Object("Layer").ActiveSelf);
        // Unlike the dialog, the closed layer does not hand the focus back to the button that
        // opened it: nothing is focused afterwards.
        Assert.Null(ui.KeyboardFocus);
        Assert.Equal(["Answer", "Layer"], _pressed);
    }

    [Fact]
    public void A_cover_with_nothing_to_press_takes_the_ring_away_and_it_comes_back_when_the_cover_goes()
    {
        using var world = Screen();
        var ui = world.Runtime.Ui;
        while (ui.KeyboardFocus?.GameObject.Name != "Picture") world.Press(Key.Tab);
        world.Press(Key.Enter);
        Assert.Null(ui.KeyboardFocus);
        // The buttons' own flags are checked too, since a button could go on showing the ring
        // after the focus is gone.
        Assert.DoesNotContain(world.Runtime.AllObjects(), o => o.GetComponent<Button>() is { HasFocus: true });

        world.Object("Cover").SetActive(false);
        // The focus is looked at after a frame has run with the cover gone.
        world.Step();
        Assert.Equal("Picture", ui.KeyboardFocus?.GameObject.Name);
    }

    private static World Form()
    {
        var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            for (int i = 0; i < 2; i++)
            {
                var o = root.CreateChild("Field" + i, RectTransform.At(100, 100 + i * 300, 800, 150));
                // The white outline, 2 wide, is the resting look. It gives the test known values
                // to find again once editing ends.
                o.AddComponent(new Image { OutlineWidth = 2, OutlineColor = Color.White });
                var field = o.AddComponent<InputField>();
                field.TextComponent = o.CreateChild("Text" + i).AddComponent<Text>();
            }
            var send = root.CreateChild("Send", RectTransform.At(100, 800, 400, 150));
            send.AddComponent<Image>();
            send.AddComponent(new Button { Shortcut = Key.Enter });
            // Created last, so it covers the fields and the button once it is made active.
            var panel = root.CreateChild("Panel", RectTransform.Stretch());
            panel.AddComponent<Image>();
            panel.SetActive(false);
        });
        world.Step();
        return world;
    }

    [Fact]
    public void A_field_reached_with_Tab_takes_typing_at_once_and_looks_edited_until_the_focus_leaves()
    {
        using var world = Form();
        var f0 = world.Get<InputField>("Field0");
        var f1 = world.Get<InputField>("Field1");
        var look = world.Get<Image>("Field0");

        // Nothing is focused at first, so the first Tab goes to the upper field, and typing works
        // without a click.
        world.Press(Key.Tab);
        world.Type("Bra");
        Assert.Equal("Bra", f0.Text);
        Assert.True(f0.IsFocused);
        Assert.Equal(f0.EditingOutline, look.OutlineColor);
        Assert.Equal(f0.EditingOutlineWidth, look.OutlineWidth);

        world.Press(Key.Tab);
        world.Type("sil");
        Assert.Equal(("Bra", "sil"), (f0.Text, f1.Text));
        // Leaving the field restores the image's own colour and width, and the first field's text
        // is untouched by the later typing.
        Assert.Equal((Color.White, 2f), (look.OutlineColor, look.OutlineWidth));

        // Tab goes on past the last field to the form's button, and typing stops.
        world.Press(Key.Tab);
        Assert.Equal("Send", world.Runtime.Ui.KeyboardFocus?.GameObject.Name);
        // Keyboard focus and the field being typed into are separate: Send holds the former while
        // the latter is null.
        Assert.Null(world.Runtime.Ui.FocusedField);
        world.Type("x");
        Assert.Equal("sil", f1.Text);
    }

    [Fact]
    public void A_field_covered_by_a_panel_stops_taking_typing()
    {
        using var world = Form();
        world.Click("Field0");
        world.Object("Panel").SetActive(true);
        // The field was focused before the panel appeared; a frame passes with the panel up before
        // the letter is typed.
        world.Step();
        world.Type("x");
        Assert.Equal("", world.Get<InputField>("Field0").Text);
        Assert.Null(world.Runtime.Ui.FocusedField);
    }
}
