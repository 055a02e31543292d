/*
 * Checks which handlers run on a press, in what order, and what a copied object takes over from
 * its template. Handlers append words to one list, so a test reads both the choice and the order
 * of calls from it. ButtonScreen builds a single button for the press tests, while Template builds
 * a richer row that the Instantiate tests copy and then click or switch. The last test follows a
 * probe's life cycle through a journal instead.
 */
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Design-wired and code-attached handlers, and what survives removing, replacing and copying.</summary>
public sealed class HandlerTests
{
    private readonly List<string> _ran = new();

    private World ButtonScreen(out Button button)
    {
        // A lambda cannot capture an out parameter, so the button passes through this local.
        Button? b = null;
        var world = new World(s =>
        {
            var o = s.CreateRoot("Ok", RectTransform.At(100, 100, 400, 200));
            o.AddComponent<Image>();
            b = o.AddComponent<Button>();
            b.OnClick.AddPersistentListener(() => _ran.Add("design"));
            b.OnClick.AddListener(() => _ran.Add("code"));
        });
        world.Step();
        button = b!;
        return world;
    }

    [Fact]
    public void Press_RunsDesignHandlersFirst_ThenCodeAttachedOnes()
    {
        using var world = ButtonScreen(out var button);
        button.OnClick.AddListener(() => _ran.Add("code 2"));

        world.Click("Ok");

        Assert.Equal(["design", "code", "code 2"], _ran);
    }

    [Fact]
    public void RemoveAllListeners_KeepsTheDesignWiredHandlers()
    {
        using var world = ButtonScreen(out var button);

        // The wiring splits here: the "code" handler goes, "design" stays, and the one added
        // afterwards runs behind it.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => _ran.Add("new code"));
        world.Click("Ok");

        Assert.Equal(["design", "new code"], _ran);
    }

    [Fact]
    public void AssigningANewEvent_DropsBothKinds()
    {
        using var world = ButtonScreen(out var button);

        button.OnClick = new UiEvent();
        world.Click("Ok");
        Assert.Empty(_ran);

        // The replacement event is live: a handler attached to it runs on the next click, and the
        // old two stay away.
        button.OnClick.AddListener(() => _ran.Add("after"));
        world.Click("Ok");
        Assert.Equal(["after"], _ran);
    }

    [Fact]
    public void HandlerAddedWhilePressing_WaitsForTheNextPress()
    {
        using var world = ButtonScreen(out var button);
        // The outer handler writes nothing itself, it only adds another. If the press walked the
        // list as it grew, "late" would appear in this first result.
        button.OnClick.AddListener(() => button.OnClick.AddListener(() => _ran.Add("late")));

        world.Click("Ok");
        Assert.Equal(["design", "code"], _ran);
    }

    [Fact]
    public void NonInteractableButton_IgnoresClicks()
    {
        using var world = ButtonScreen(out var button);
        button.Interactable = false;

        world.Click("Ok");

        Assert.Empty(_ran);
    }

    /// <summary>A template row: a button with both kinds of handlers, and an option group whose toggles show a check mark.</summary>
    private static void Template(Scene s, List<string> ran)
    {
        // The row refers to its own parts in three ways: each toggle to its check image, to its
        // option's image and to the group on the row. The copy tests rely on these references.
        var list = s.CreateRoot("List");
        var row = list.CreateChild("Row", RectTransform.At(0, 0, 1080, 300));
        row.AddComponent<Image>();
        var button = row.AddComponent<Button>();
        button.OnClick.AddPersistentListener(() => ran.Add("design"));
        button.OnClick.AddListener(() => ran.Add("code"));
        var group = row.AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            var option = row.CreateChild("Option" + i, RectTransform.At(100 + i * 300, 100, 200, 100));
            option.AddComponent<Image>();
            var check = option.CreateChild("Check" + i);
            var checkImage = check.AddComponent<Image>();
            var toggle = option.AddComponent<Toggle>();
            toggle.Graphic = checkImage;
            toggle.TargetGraphic = option.GetComponent<Image>();
            toggle.Group = group;
            toggle.OnValueChanged.AddPersistentListener(on => ran.Add($"design toggle {on}"));
            toggle.OnValueChanged.AddListener(on => ran.Add($"code toggle {on}"));
            // Set without notifying, after the handlers are attached, so that building the row
            // leaves the list empty; the tests compare the whole list.
            toggle.SetIsOnWithoutNotify(i == 0);
            // The check mark is matched to the silent state by hand: Option0 starts on and shown,
            // Option1 off and hidden.
            check.SetActive(i == 0);
        }
    }

    [Fact]
    public void Instantiate_KeepsDesignHandlers_ButNotCodeAttachedOnes()
    {
        using var world = new World(s => Template(s, _ran));
        var template = world.Object("Row");
        var copy = template.Instantiate(world.Object("List"));
        copy.Rect = RectTransform.At(0, 400, 1080, 300);
        world.Step();

        // The copy covers y 400 to 700 and its options 500 to 600. Its centre, x 540 and y 550,
        // lies on Option1, so the click is moved to y 650, where only the row's own button is hit.
        world.Click(World.Centre(copy) with { Y = 650 });

        Assert.Equal(["design"], _ran);
        Assert.Equal(1, copy.GetComponent<Button>()!.OnClick.PersistentCount);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.RuntimeCount);
        // Copying takes nothing from the template: its code-attached handler is still there.
        Assert.Equal(1, template.GetComponent<Button>()!.OnClick.RuntimeCount);
    }

    [Fact]
    public void Instantiate_PointsReferencesInsideTheCopyAtTheCopies()
    {
        using var world = new World(s => Template(s, _ran));
        var template = world.Object("Row");
        var copy = template.Instantiate(world.Object("List"));

        var copiedToggle = copy.FindInChildren("Option1")!.GetComponent<Toggle>()!;
        var copiedCheck = copy.FindInChildren("Check1")!;
        // Had the reference been copied as it stood, this would be the template's image, and
        // switching the copy would change the check mark of the template.
        Assert.Same(copiedCheck.GetComponent<Image>(), copiedToggle.Graphic);
        Assert.Same(copy.FindInChildren("Option1")!.GetComponent<Image>(), copiedToggle.TargetGraphic);

        copiedToggle.IsOn = true;

        Assert.True(copiedCheck.ActiveSelf);
        Assert.False(template.FindInChildren("Check1")!.ActiveSelf);
        Assert.False(template.FindInChildren("Option1")!.GetComponent<Toggle>()!.IsOn);
        // Turning Option1 on makes the group turn the copy's Option0 off first, hence False before
        // True. No "code toggle" entries appear, since the copies carry only design handlers.
        Assert.Equal(["design toggle False", "design toggle True"], _ran);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnToggleGroup()
    {
        using var world = new World(s => Template(s, _ran));
        var template = world.Object("Row");
        var copy = template.Instantiate(world.Object("List"));

        copy.FindInChildren("Option1")!.GetComponent<Toggle>()!.IsOn = true;

        // Switching the copy's option must not reach into the template's group.
        Assert.True(template.FindInChildren("Option0")!.GetComponent<Toggle>()!.IsOn);
        Assert.True(template.FindInChildren("Check0")!.ActiveSelf);
        Assert.False(copy.FindInChildren("Option0")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(copy.FindInChildren("Check0")!.ActiveSelf);
    }

    [Fact]
    public void Instantiate_AwakesTheCopiedBehaviours_AndLeavesTheTemplateAlone()
    {
        var journal = new Journal();
        using var world = new World(s => s.CreateRoot("Holder").CreateChild("Card").AddComponent(new Probe { Journal = journal }));
        // Two frames take the template through its Awake and Start; clearing the journal then
        // leaves only what the copy causes.
        world.Step(2);
        journal.Clear();

        var copy = world.Object("Card").Instantiate(world.Object("Holder"));
        // Awake runs inside the Instantiate call, before any further frame.
        Assert.Equal(["Card.Awake"], journal.All);
        world.Step();

        Assert.NotSame(world.Object("Card").GetComponent<Probe>(), copy.GetComponent<Probe>());
        // Copy and template share the name Card. One Awake and one Start belong to the copy, and
        // the two Updates to the pair, so the template was not started again.
        Assert.Equal(["Card.Awake", "Card.Start", "Card.Update", "Card.Update"], journal.All);
    }
}
