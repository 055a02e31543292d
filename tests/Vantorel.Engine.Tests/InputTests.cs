/*
 * Drives pointer, wheel and key input into small scenes and checks what the controls do with it. A
 * test builds a World from a scene callback, steps one frame, sends input through the World
 * helpers, then compares the recorded presses or the state of a control. Buttons made by AddButton
 * write their names to one shared list, so it shows which were pressed and in what order.
 * ScrollList and Form build scenes that several tests share; they return a World that has already
 * been stepped, and the caller disposes it. Positions are canvas units with y growing downwards.
 */
using System.Numerics;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Pointer, wheel and keys through the host's input path: what gets hit, pressed, scrolled and typed.</summary>
public sealed class InputTests
{
    /// <summary>
    /// Names of pressed buttons, oldest first. xUnit makes a new instance of the class for each
    /// test case, so the list starts empty without any reset.
    /// </summary>
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The Image gives the pointer a graphic to hit, and the listener records the name. The button
    /// is returned so that a test can go on to hide it, disable it or add children to it.
    /// </summary>
    private Button AddButton(GameObject parent, string name, RectTransform at, Key shortcut = Key.None)
    {
        var o = parent.CreateChild(name, at);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        b.OnClick.AddListener(() => _pressed.Add(name));
        return b;
    }

    [Theory]
    [InlineData(250, 150, "Lower")]
    [InlineData(450, 150, "Upper")]
    [InlineData(650, 150, "Upper")]
    [InlineData(900, 150, null)]
    public void Click_PressesTheTopmostGraphicUnderThePointer(float x, float y, string? expected)
    {
        // Lower spans x 100 to 500 and Upper 400 to 800, both at y 100 to 200. At x 450 they
        // overlap and the sibling created later wins; x 900 is past both, so nothing is recorded.
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            AddButton(root, "Lower", RectTransform.At(100, 100, 400, 100));
            AddButton(root, "Upper", RectTransform.At(400, 100, 400, 100));
        });
        world.Step();

        world.Click(new Vector2(x, y));

        Assert.Equal(expected is null ? [] : [expected], _pressed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CoveringPanel_BlocksTheButtonUnderIt_UnlessItLetsThePointerThrough(bool raycastTarget, bool pressed)
    {
        using var world = new World(s =>
        {
            AddButton(s.CreateRoot("Screen"), "Play", RectTransform.At(100, 100, 400, 200));
            // The dialog is a second root created after the screen, so it lies on top, and its
            // image covers the click point. With RaycastTarget false the same image no longer
            // stops the click, which reaches Play.
            s.CreateRoot("Dialog").AddComponent<Image>().RaycastTarget = raycastTarget;
        });
        world.Step();

        world.Click(new Vector2(300, 200));

        Assert.Equal(pressed ? ["Play"] : [], _pressed);
    }

    [Fact]
    public void ClickOnAnIconInsideAButton_PressesTheButton_AndLabelsDoNotCatchThePointer()
    {
        using var world = new World(s =>
        {
            // The icon's place is relative to the button, so on the canvas it spans 110 to 210
            // both ways. The click at (160, 160) lands on the icon's image, which has no Button of
            // its own, and the press has to pass up to the parent.
            var button = AddButton(s.CreateRoot("Root"), "Share", RectTransform.At(100, 100, 600, 200));
            button.GameObject.CreateChild("Icon", RectTransform.At(10, 10, 100, 100)).AddComponent<Image>();
            var label = button.GameObject.CreateChild("Label").AddComponent<Text>();
            label.Content = "Share";
        });
        world.Step();

        world.Click(new Vector2(160, 160));
        world.Click(new Vector2(400, 200));

        Assert.Equal(["Share", "Share"], _pressed);
        // The second click is clear of the icon but inside the button. The graphic hit there is
        // the button's own image, although the label was created later and would otherwise be on
        // top.
        Assert.Equal("Share", world.Runtime.Ui.HitGraphic(new Vector2(400, 200))!.GameObject.Name);
    }

    [Fact]
    public void PressStartedOnOneButtonAndReleasedOnAnother_PressesNeither()
    {
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            AddButton(root, "Yes", RectTransform.At(100, 100, 300, 100));
            AddButton(root, "No", RectTransform.At(600, 100, 300, 100));
        });
        world.Step();

        // Two presses are abandoned: the first is released over No, the second over empty canvas.
        // Both begin on Yes, so neither button sees a full press and release.
        world.Down(new Vector2(250, 150));
        world.Drag(new Vector2(750, 150));
        world.Up(new Vector2(750, 150));
        world.Down(new Vector2(250, 150));
        world.Up(new Vector2(50, 1500));

        Assert.Empty(_pressed);
        // An ordinary click still works afterwards, which shows that an abandoned press leaves
        // nothing behind to block or redirect the next one.
        world.Click(new Vector2(750, 150));
        Assert.Equal(["No"], _pressed);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn()
    {
        var changes = new List<string>();
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            var group = root.AddComponent<ToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var o = root.CreateChild("Level" + i, RectTransform.At(100, 100 + i * 200, 300, 150));
                o.AddComponent<Image>();
                var t = o.AddComponent<Toggle>();
                t.Group = group;
                // The first toggle starts on and the others off. Setting this without notification
                // keeps the starting state out of the recorded changes.
                t.SetIsOnWithoutNotify(i == 0);
                // The listener runs after the loop has ended, when i is 3, so each one captures
                // its own copy of the index.
                int n = i;
                t.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            }
        });
        world.Step();
        // Reads the toggles anew on each call, so the same helper serves after every click.
        bool[] State() => [.. Enumerable.Range(0, 3).Select(i => world.Get<Toggle>("Level" + i).IsOn)];

        world.Click("Level2");
        Assert.Equal([false, false, true], State());
        // Listeners hear the old toggle go off before the new one goes on. Code that reacts to
        // these events can rely on that order.
        Assert.Equal(["0:False", "2:True"], changes);

        // Clicking the toggle that is already on must not switch it off, or the group would be
        // left with none on.
        world.Click("Level2");
        Assert.Equal([false, false, true], State());

        world.Click("Level1");
        Assert.Equal([false, true, false], State());
    }

    /// <summary>A 400-unit viewport at y 100 over a list of ten 100-unit rows.</summary>
    private World ScrollList()
    {
        var world = new World(s =>
        {
            var view = s.CreateRoot("View", RectTransform.At(0, 100, 1080, 400));
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            var content = view.CreateChild("Content", RectTransform.At(0, 0, 1080, 1000));
            // The content is 1000 high and the view 400, so the offset can run from 0 to 600. The
            // rows are children of the content and move with it, while the mask on the view clips
            // them.
            view.AddComponent<ScrollRect>().Content = content;
            for (int i = 0; i < 10; i++) AddButton(content, "Row" + i, RectTransform.At(0, i * 100, 1080, 100));
        });
        world.Step();
        return world;
    }

    [Fact]
    public void Wheel_ScrollsTheViewUnderThePointer_WithinItsContent()
    {
        using var world = ScrollList();
        var scroll = world.Get<ScrollRect>("View");

        // At y 1200 the pointer is below the view, which ends at 500, so the wheel has nothing to
        // scroll.
        world.Wheel(new Vector2(540, 1200), -1);
        Assert.Equal(0, scroll.ScrollOffset);

        // One notch of -1 moves the list by 120. Row1 sits 100 down the content and the view
        // starts at 100, so its top goes from 200 to 80.
        world.Wheel(new Vector2(540, 300), -1);
        Assert.Equal(120, scroll.ScrollOffset);
        Assert.Equal(100 - 120 + 100, world.Object("Row1").WorldRect.Y, 0.01f);

        // Twenty more notches would ask for 120 + 20 x 120 = 2520, which is held at the largest
        // offset, 600. The same number of notches back is held at 0.
        world.Wheel(new Vector2(540, 300), -20);
        Assert.Equal(600, scroll.ScrollOffset);

        world.Wheel(new Vector2(540, 300), 20);
        Assert.Equal(0, scroll.ScrollOffset);
    }

    [Fact]
    public void RowScrolledOutOfTheView_IsNotHitOutsideTheView()
    {
        using var world = ScrollList();
        world.Wheel(new Vector2(540, 300), -1);

        // Row1 now spans 80..180 but the view starts at 100: its part above the view is clipped away.
        world.Click(new Vector2(540, 90));
        // This point is inside both the row and the view, so it is the one click of the two that
        // counts.
        world.Click(new Vector2(540, 150));

        Assert.Equal(["Row1"], _pressed);
    }

    [Fact]
    public void Drag_ScrollsTheView_AndPressesNothing_WhileATapStillPresses()
    {
        using var world = ScrollList();
        var scroll = world.Get<ScrollRect>("View");

        // The press starts on Row3, and the list follows the pointer 200 units up. On release Row3
        // is still under the pointer, so the press has to be dropped because of the drag, not
        // because the pointer left the row.
        world.Down(new Vector2(540, 450));
        world.Drag(new Vector2(540, 350));
        world.Drag(new Vector2(540, 250));
        world.Up(new Vector2(540, 250));

        Assert.Equal(200, scroll.ScrollOffset);
        Assert.Empty(_pressed);

        // A small wobble is a tap, not a drag.
        world.Down(new Vector2(540, 150));
        world.Drag(new Vector2(540, 155));
        world.Up(new Vector2(540, 155));
        Assert.Equal(200, scroll.ScrollOffset);
        // With the offset still 200, y 150 is 150 - 100 + 200 = 250 down the content, which is
        // Row2. The 5 units of movement neither scroll the list nor cancel the press.
        Assert.Equal(["Row2"], _pressed);
    }

    /// <summary>
    /// Builds two fields, at y 100 to 250 and 400 to 550, each with its own text and placeholder
    /// object. A limit of 0 means no limit: the markup test types 24 characters into such a field
    /// and keeps them all.
    /// </summary>
    private static World Form(int limit = 0)
    {
        var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            for (int i = 0; i < 2; i++)
            {
                var o = root.CreateChild("Field" + i, RectTransform.At(100, 100 + i * 300, 800, 150));
                o.AddComponent<Image>();
                var field = o.AddComponent<InputField>();
                field.CharacterLimit = limit;
                field.TextComponent = o.CreateChild("Text" + i).AddComponent<Text>();
                field.Placeholder = o.CreateChild("Placeholder" + i).AddComponent<Text>();
                field.Placeholder.Content = "Your name";
            }
        });
        world.Step();
        return world;
    }

    [Fact]
    public void Typing_GoesToTheFocusedField_UpToItsLimit_AndBackspaceRemovesTheLastCharacter()
    {
        using var world = Form(limit: 5);
        var field = world.Get<InputField>("Field0");

        // No field has the focus yet, so these letters are dropped and do not turn up when the
        // field is clicked later.
        world.Type("lost");
        Assert.Equal("", field.Text);

        world.Click("Field0");
        Assert.True(field.IsFocused);
        // The placeholder goes away as soon as the field is focused, before anything has been
        // typed.
        Assert.False(world.Object("Placeholder0").ActiveSelf);
        world.Type("Ana Maria");
        // The limit counts the space too: "Ana M" is five characters, and the rest of the typing
        // is ignored.
        Assert.Equal("Ana M", field.Text);

        // Two backspaces take "Ana M" back to "Ana", which leaves room for a space and one
        // accented letter.
        world.Press(Key.Backspace);
        world.Press(Key.Backspace);
        world.Type(" é");
        Assert.Equal("Ana é", field.Text);
        Assert.Equal("", world.Get<InputField>("Field1").Text);
    }

    [Theory]
    [InlineData(5, "Ana \U0001F600", "Ana ")]
    [InlineData(6, "Ana \U0001F600", "Ana \U0001F600")]
    [InlineData(3, "\U0001F600\U0001F600", "\U0001F600")]
    public void CharacterLimit_NeverKeepsHalfACharacter(int limit, string typed, string expected)
    {
        // The emoji takes two UTF-16 units, so "Ana " plus the emoji is 6 units. A limit of 5 has
        // room for just half of the pair, and the whole character is left out. With a limit of 3
        // the second emoji is refused for the same reason.
        using var world = Form(limit);
        world.Click("Field0");

        world.Type(typed);
        Assert.Equal(expected, world.Get<InputField>("Field0").Text);

        world.Press(Key.Backspace);
        // Backspace removes a whole character as well: two units when the text ends in a surrogate
        // pair, one otherwise.
        Assert.Equal(expected[..^(char.IsLowSurrogate(expected[^1]) ? 2 : 1)], world.Get<InputField>("Field0").Text);
    }

    [Fact]
    public void TextSetPastTheLimit_IsCutAtAWholeCharacter()
    {
        using var world = Form(limit: 4);
        var field = world.Get<InputField>("Field0");

        // Text set from code obeys the limit too. Three letters and an emoji are 5 units, and
        // cutting at 4 would split the pair, so 3 remain. The accented letter below is a single
        // unit and fits as the fourth.
        field.Text = "Ana\U0001F600";
        Assert.Equal("Ana", field.Text);
        field.Text = "Lia\u00e9s";
        Assert.Equal("Lia\u00e9", field.Text);
    }

    [Fact]
    public void TypedMarkup_ShowsAsTyped()
    {
        using var world = Form();
        world.Click("Field0");

        world.Type("<size=300>x</size> & <b>");

        // The field keeps the raw text, while the label holds a form that rich text reads back as
        // the same characters. No run may come out bold or sized, or a player could restyle the
        // label by typing tags.
        Assert.Equal("<size=300>x</size> & <b>", world.Get<InputField>("Field0").Text);
        var label = world.Get<Text>("Text0").Content;
        Assert.Equal("<size=300>x</size> & <b>", RichText.Plain(label));
        Assert.All(RichText.Parse(label), r => Assert.True(r.Size is null && !r.Bold));
    }

    [Fact]
    public void Tab_MovesTheFocusToTheNextField_AndShiftTabBack()
    {
        using var world = Form();
        world.Click("Field0");

        // Each field gets its own letter, so a focus that failed to move, or moved the wrong way,
        // would show up in the texts.
        world.Press(Key.Tab);
        world.Type("b");
        world.Press(Key.Tab, shift: true);
        world.Type("a");

        Assert.Equal("a", world.Get<InputField>("Field0").Text);
        Assert.Equal("b", world.Get<InputField>("Field1").Text);
    }

    [Fact]
    public void ClickingOutsideOrEnter_EndsTyping()
    {
        using var world = Form();
        var field = world.Get<InputField>("Field0");

        world.Click("Field0");
        // This point is below both fields. Losing the focus ends the typing and, as the field is
        // still empty, brings the placeholder back.
        world.Click(new Vector2(540, 1800));
        world.Type("x");
        Assert.False(field.IsFocused);
        Assert.True(world.Object("Placeholder0").ActiveSelf);

        world.Click("Field0");
        world.Press(Key.Enter);
        world.Type("y");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Enter_StaysWithTheFocusedControl_WhileItIsHiddenForAMoment()
    {
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            AddButton(root, "Play", RectTransform.At(0, 0, 200, 200), Key.Enter);
            // Share fills its row, so hiding the row hides the button with it. Play owns the Enter
            // shortcut and would take any Enter that the focused control does not.
            AddButton(root.CreateChild("Row", RectTransform.At(0, 300, 200, 200)), "Share", RectTransform.Stretch());
        });
        world.Step();
        var share = world.Get<Button>("Share");
        // The loop is bounded so that a Tab order that never reaches Share fails the assertion
        // below and does not hang the test.
        for (int i = 0; i < 4 && !share.HasFocus; i++) world.Press(Key.Tab);
        Assert.True(share.HasFocus);
        world.Press(Key.Enter);
        Assert.Equal(["Share"], _pressed);

        // The row is put away for a moment (a capture): a second Enter lands on nothing else.
        world.Object("Row").SetActive(false);
        world.Press(Key.Enter);
        Assert.Equal(["Share"], _pressed);
        // The focus is gone with it; the next Enter is the screen's own again.
        world.Object("Row").SetActive(true);
        world.Press(Key.Enter);
        Assert.Equal(["Share", "Play"], _pressed);
    }

    [Fact]
    public void Enter_InAField_EndsTheTyping_AndPressesTheFormsEnterButton_Once()
    {
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            var o = root.CreateChild("Field", RectTransform.At(100, 100, 800, 150));
            o.AddComponent<Image>();
            var field = o.AddComponent<InputField>();
            field.TextComponent = o.CreateChild("Text").AddComponent<Text>();
            // Send is reached through its Enter shortcut while the field has the focus. One key
            // press must do both jobs, ending the typing and pressing Send, and the typed text
            // must survive it.
            AddButton(root, "Send", RectTransform.At(100, 400, 400, 150), Key.Enter);
        });
        world.Step();
        world.Click("Field");
        world.Type("Ana");
        world.Press(Key.Enter);

        Assert.False(world.Get<InputField>("Field").IsFocused);
        Assert.Equal("Ana", world.Get<InputField>("Field").Text);
        Assert.Equal(["Send"], _pressed);
    }

    [Theory]
    [InlineData(Key.S, "Shown")]
    [InlineData(Key.H, null)]
    [InlineData(Key.C, null)]
    [InlineData(Key.D, null)]
    [InlineData(Key.N, null)]
    public void Shortcut_PressesOnlyAControlThePlayerCouldClick(Key key, string? expected)
    {
        using var world = new World(s =>
        {
            // Every button but Shown is out of reach for a single reason: inactive, under the
            // cover (x 550 to 850, y 0 to 300), not interactable, or under a root that is not
            // drawn. Keep their places apart when adding cases, or a case could pass for the wrong
            // reason.
            var root = s.CreateRoot("Root");
            AddButton(root, "Shown", RectTransform.At(0, 0, 200, 200), Key.S);
            AddButton(root, "Hidden", RectTransform.At(300, 0, 200, 200), Key.H).GameObject.SetActive(false);
            AddButton(root, "Covered", RectTransform.At(600, 0, 200, 200), Key.C);
            AddButton(root, "Disabled", RectTransform.At(0, 300, 200, 200), Key.D).Interactable = false;
            root.CreateChild("Cover", RectTransform.At(550, 0, 300, 300)).AddComponent<Image>();
            var parked = s.CreateRoot("Parked");
            parked.NotDrawn = true;
            AddButton(parked, "Parked", RectTransform.At(300, 300, 200, 200), Key.N);
        });
        world.Step();

        world.Press(key);

        Assert.Equal(expected is null ? [] : [expected], _pressed);
    }

    [Fact]
    public void ShortcutLetter_TypesIntoAFocusedField_InsteadOfPressing()
    {
        using var world = Form();
        AddButton(world.Object("Root"), "Skip", RectTransform.At(100, 1000, 300, 200), Key.P);
        world.Click("Field0");

        // The key press is queued along with the typed letter, since a keyboard reports both. The
        // focused field must take the letter and keep the key from reaching the Skip shortcut.
        world.Host.Injected.KeysDown.Add(Key.P);
        world.Type("p");

        Assert.Empty(_pressed);
        Assert.Equal("p", world.Get<InputField>("Field0").Text);
    }
}
