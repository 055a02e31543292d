/*
 * Checks how the object tree answers lookups and how it reacts when objects are moved, hidden,
 * parked or destroyed. Each test builds a small named tree in the callback given to World, fetches
 * objects back by name with world.Object, makes one change or query and compares the result. No
 * tree is shared between tests, because each creates and disposes its own World. Where behaviours
 * matter, a Probe writes to a Journal and the test steps the world, so the order of build, step,
 * change and step again decides which frame numbers are expected.
 */
using System.Numerics;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Finds through the object tree, moving between parents, and roots that are alive but not drawn.</summary>
public sealed class TreeTests
{
    /// <summary>
    /// The label shows which object a found component was attached to, so one assertion can prove
    /// the order of a search.
    /// </summary>
    private sealed class Tag(string label) : Component
    {
        public string Label { get; } = label;
    }

    /// <summary>
    /// The tag on B lies nearer to the root than the one on A1, but A is created first. That makes
    /// the two search orders give different answers: depth first meets "a1", breadth first would
    /// meet "b".
    /// </summary>
    private static World TagTree(bool tagOnRoot)
    {
        // Root ── A ── A1(tag "a1")
        //      └─ B(tag "b")
        return new World(s =>
        {
            var root = s.CreateRoot("Root");
            if (tagOnRoot) root.AddComponent(new Tag("root"));
            root.CreateChild("A").CreateChild("A1").AddComponent(new Tag("a1"));
            root.CreateChild("B").AddComponent(new Tag("b"));
        });
    }

    [Theory]
    [InlineData(true, "root")]
    [InlineData(false, "a1")]
    public void GetComponentInChildren_LooksAtTheObjectFirst_ThenDepthFirst(bool tagOnRoot, string expected)
    {
        using var world = TagTree(tagOnRoot);
        Assert.Equal(expected, world.Object("Root").GetComponentInChildren<Tag>()!.Label);
        // A1 has neither an Image nor children, so a search that finds nothing must give null
        // rather than throw.
        Assert.Null(world.Object("A1").GetComponentInChildren<Image>());
    }

    [Fact]
    public void GetComponentsInParent_ListsTheObjectFirst_ThenEachAncestorUpwards()
    {
        using var world = new World(s =>
        {
            var top = s.CreateRoot("Top");
            top.AddComponent(new Tag("top"));
            var mid = top.CreateChild("Mid");
            mid.AddComponent(new Tag("mid 1"));
            mid.AddComponent(new Tag("mid 2"));
            mid.CreateChild("Bottom").AddComponent(new Tag("bottom"));
        });

        var labels = world.Object("Bottom").GetComponentsInParent<Tag>().Select(t => t.Label);

        // Mid carries two tags, which pins the order within one object too: they come in the order
        // they were added, before the search climbs to Top.
        Assert.Equal(["bottom", "mid 1", "mid 2", "top"], labels);
    }

    /// <summary>
    /// The scale sits on the moved object itself, so the three rows show that the place is kept for
    /// plain, shrunk and enlarged rectangles.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    public void SetParent_KeepsTheRectangleOnScreen(float scale)
    {
        using var world = new World(s =>
        {
            var from = s.CreateRoot("From", RectTransform.Stretch(100, 200, 300, 400));
            var moved = from.CreateChild("Moved", RectTransform.Box(0.5f, 0.25f, 200, 100, dx: 30));
            moved.Rect.Scale = scale;
            // Inside stretches with its parent, so its rectangle goes wrong if the move keeps
            // Moved's position but not its size or scale.
            moved.CreateChild("Inside", RectTransform.Stretch(10, 10, 10, 10));
            // The child already under To shows that a moved object is added after the existing
            // children.
            s.CreateRoot("To", RectTransform.At(10, 20, 500, 600)).CreateChild("Other");
        });
        var moved = world.Object("Moved");
        // Both rectangles must be read before the move, since afterwards the old parent no longer
        // takes part in working them out.
        var before = moved.WorldRect;
        var insideBefore = world.Object("Inside").WorldRect;

        moved.SetParent(world.Object("To"));

        Assert.Same(world.Object("To"), moved.Parent);
        AssertClose(before, moved.WorldRect);
        AssertClose(insideBefore, world.Object("Inside").WorldRect);
        Assert.Equal(["Other", "Moved"], world.Object("To").Children.Select(c => c.Name));
        Assert.Empty(world.Object("From").Children);
    }

    [Fact]
    public void SetParent_WithoutKeepingThePlace_KeepsTheOffsetsInstead()
    {
        using var world = new World(s =>
        {
            s.CreateRoot("From", RectTransform.At(100, 100, 500, 500)).CreateChild("Moved", RectTransform.At(10, 10, 50, 50));
            s.CreateRoot("To", RectTransform.At(600, 700, 400, 400));
        });
        var moved = world.Object("Moved");

        moved.SetParent(world.Object("To"), keepWorldPosition: false);

        // The offset of 10, 10 now counts from the new parent: 600 + 10 = 610 and 700 + 10 = 710,
        // with the size still 50 by 50.
        Assert.Equal(new Rect(610, 710, 50, 50), moved.WorldRect);
    }

    /// <summary>
    /// Accepting this move would close a loop, with each object an ancestor of the other. The
    /// second assertion makes sure the refusal leaves the old parent in place.
    /// </summary>
    [Fact]
    public void SetParent_UnderItsOwnDescendant_IsRefused()
    {
        using var world = new World(s => s.CreateRoot("Outer").CreateChild("Inner"));
        Assert.Throws<InvalidOperationException>(() => world.Object("Outer").SetParent(world.Object("Inner")));
        Assert.Same(world.Object("Outer"), world.Object("Inner").Parent);
    }

    [Fact]
    public void NotDrawnRoot_IsAliveAndStarted_ButNeitherDrawnNorHit()
    {
        var journal = new Journal();
        var pressed = new List<string>();
        using var world = new World(s =>
        {
            var under = s.CreateRoot("Under", RectTransform.At(0, 0, 1080, 1920));
            under.AddComponent<Image>();
            under.AddComponent<Button>().OnClick.AddListener(() => pressed.Add("under"));
            // Designed after (so above) the screen: if it were drawn, it would take every click.
            var parking = s.CreateRoot("Parking");
            parking.NotDrawn = true;
            var panel = parking.CreateChild("ParkedPanel");
            panel.AddComponent<Image>();
            var parked = panel.AddComponent<Button>();
            parked.Shortcut = Key.P;
            parked.OnClick.AddListener(() => pressed.Add("parked"));
            panel.AddComponent(new Probe { Journal = journal });
        });

        world.Step(2);
        // The point is the centre of the 1080 by 1920 root, so Under's button is certain to lie
        // beneath it.
        world.Click(new Vector2(540, 960));
        world.Press(Key.P);

        Assert.Equal([1L], journal.FramesOf("ParkedPanel.Start"));
        // The last update carries the current frame number, so the parked behaviour was still
        // running after the click and the key press, not only at its start.
        Assert.Equal(world.Frame, journal.FramesOf("ParkedPanel.Update").Last());
        Assert.True(world.Object("ParkedPanel").ActiveInHierarchy);
        Assert.False(world.Object("ParkedPanel").DrawnInHierarchy);
        Assert.DoesNotContain(DrawList.Build(world.Runtime), d => d.Graphic.GameObject.Name == "ParkedPanel");
        // One list records both buttons, so this single check covers two rules: the click passes
        // through to Under, and the shortcut P does not fire a button that is not drawn.
        Assert.Equal(["under"], pressed);
        Assert.Same(world.Object("ParkedPanel"), world.Runtime.Find("ParkedPanel"));
    }

    [Fact]
    public void Destroy_RemovesTheSubtree_AndEndsItsBehaviours()
    {
        var journal = new Journal();
        using var world = new World(s =>
        {
            var panel = s.CreateRoot("Panel");
            panel.CreateChild("Child").AddComponent(new Probe { Journal = journal });
        });
        world.Step();
        // The reference is taken before the destruction because the object can no longer be found
        // by name afterwards, while its Destroyed flag still has to be read.
        var child = world.Object("Child");

        world.Object("Panel").Destroy();
        world.Step(3);

        Assert.True(child.Destroyed);
        Assert.Null(world.Runtime.FindAny("Child"));
        // Only the step before Destroy leaves an update, in frame 1. The three later steps would
        // add 2, 3 and 4 if the behaviour were still running.
        Assert.Equal([1L], journal.FramesOf("Child.Update"));
    }

    /// <summary>
    /// The frame keeps its walks of the tree and the shown flags between frames; each kind of change to the tree
    /// must be seen by the next walk and the next question, never a stale answer from before it.
    /// </summary>
    [Theory]
    [InlineData("hide parent", "Root,A,A1,B", "B")]
    [InlineData("add child", "Root,A,A1,B,B1", "A,A1,B,B1")]
    [InlineData("destroy", "Root,B", "B")]
    [InlineData("move", "Root,B,A,A1", "B,A,A1")]
    [InlineData("park root", "Root,A,A1,B", "")]
    [InlineData("add component", "Root,A,A1,B", "A,A1,B")]
    public void KeptWalks_FollowEveryChangeOfTheTree(string change, string allAfter, string shownAfter)
    {
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            root.CreateChild("A").CreateChild("A1");
            root.CreateChild("B");
        });
        world.Step(2);
        // Asked once before the change, so any answer kept from then would show.
        var before = world.Runtime.AllObjects().Select(o => (o.ActiveInHierarchy, o.DrawnInHierarchy)).ToList();
        Assert.Equal(4, before.Count);
        var a = world.Object("A");
        var b = world.Object("B");
        // Hiding and parking leave the list of objects as it was and change only what is shown.
        // Moving A under B changes the order instead: B now comes before A and A1.
        switch (change)
        {
            case "hide parent": a.SetActive(false); break;
            case "add child": b.CreateChild("B1"); break;
            case "destroy": a.Destroy(); break;
            case "move": a.SetParent(b); break;
            case "park root": world.Object("Root").NotDrawn = true; break;
            case "add component": b.AddComponent(new Tag("late")); break;
        }
        Assert.Equal(allAfter, string.Join(",", world.Runtime.AllObjects().Select(o => o.Name)));
        // Root is filtered out, so the expected lists name only the objects below it; parking the
        // root therefore expects an empty string.
        Assert.Equal(shownAfter, string.Join(",", world.Runtime.AllObjects().Where(o => o.Name != "Root" && o.DrawnInHierarchy).Select(o => o.Name)));
        // The tree is built without tags, so "late" may appear only in the row that adds it, and
        // the other rows expect an empty list.
        Assert.Equal(change == "add component" ? ["late"] : [], world.Runtime.ComponentsOfType<Tag>().Select(t => t.Label));
    }

    /// <summary>
    /// Compares each side within 0.01, because converting a rectangle between scaled parents can
    /// leave small float rounding errors.
    /// </summary>
    private static void AssertClose(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
