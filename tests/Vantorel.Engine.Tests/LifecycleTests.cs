/*
 * Checks when a behaviour's Awake, Start, Update and OnDestroy run, by comparing a recorded list
 * of events with the expected one. Each test hands World a callback that builds a screen; the
 * Probe behaviours placed there write entries such as "R1.Awake" to the test's one Journal. Awake
 * entries are already present once World is built, while Start and Update entries need Step, which
 * runs frames numbered from 1. Some tests clear the journal between phases, so that a comparison
 * covers only what happened since.
 */
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Creation hook, screen start and frame tick: when each runs, how often, and in which order.</summary>
public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test begins with an empty
    /// journal.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>
    /// The initializer sets Journal and OnUpdate before AddComponent is called, because on a
    /// running screen AddComponent itself runs Awake, which already writes to the journal.
    /// </summary>
    private Probe Put(GameObject o, Action<Probe>? update = null) =>
        o.AddComponent(new Probe { Journal = _journal, OnUpdate = update });

    [Fact]
    public void Awake_RunsForTheWholeBuiltScreen_InDesignOrder_BeforeAnyStart()
    {
        GameObject? seenByFirst = null;
        using var world = new World(s =>
        {
            var r1 = s.CreateRoot("R1");
            // OnAwake is assigned after AddComponent has returned and is still called: while a
            // screen is being built, Awake waits until the whole callback has finished.
            var first = Put(r1);
            // The first object's hook must already see an object built after it.
            first.OnAwake = p => seenByFirst = p.FindShown("R2");
            var x = r1.CreateChild("X");
            Put(x);
            Put(x.CreateChild("X1"));
            Put(r1.CreateChild("Y"));
            Put(s.CreateRoot("R2"));
        });

        Assert.Equal(["R1.Awake", "X.Awake", "X1.Awake", "Y.Awake", "R2.Awake"], _journal.All);
        Assert.NotNull(seenByFirst);

        _journal.Clear();
        world.Step();
        // Within the one frame, the starts of all five objects come before the first update,
        // rather than each object starting and updating in turn.
        Assert.Equal(
            ["R1.Start", "X.Start", "X1.Start", "Y.Start", "R2.Start", "R1.Update", "X.Update", "X1.Update", "Y.Update", "R2.Update"],
            _journal.All);
    }

    [Fact]
    public void OnDestroy_RunsOnceForEveryBehaviourThatGoes_AtADestroy_AScreenChange_AndTheEndOfTheRun()
    {
        using var world = new World(new SceneRegistry()
            .Add("Main", s =>
            {
                var r = s.CreateRoot("R");
                Put(r).NoteDestroy = true;
                Put(r.CreateChild("X")).NoteDestroy = true;
                // A failing hook is logged; the others still run.
                var bad = Put(r.CreateChild("Bad"));
                bad.NoteDestroy = true;
                // The entry "Bad.OnDestroy" is still expected below, so the probe writes its entry
                // before it calls this throwing handler.
                bad.OnDestroyed = _ => throw new InvalidOperationException("boom");
                Put(s.CreateRoot("Gone")).NoteDestroy = true;
            })
            .Add("Next", s => Put(s.CreateRoot("N")).NoteDestroy = true));
        world.Step();
        _journal.Clear();

        var gone = world.Object("Gone");
        gone.Destroy();
        // A second Destroy on the same object must add no second entry.
        gone.Destroy();
        Assert.Equal(["Gone.OnDestroy"], _journal.All);

        _journal.Clear();
        // The load takes effect late: the old screen still gets its updates in the next Step, and
        // only then is it torn down and N built. N therefore shows Awake in that frame but no
        // Start.
        world.Runtime.LoadScene("Next");
        world.Step();
        // After the frame's last tick, in design order; the new screen's behaviours start after that.
        Assert.Equal(["R.Update", "X.Update", "Bad.Update", "R.OnDestroy", "X.OnDestroy", "Bad.OnDestroy", "N.Awake"], _journal.All);
        Assert.Contains(world.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        _journal.Clear();
        world.Host.Dispose();
        Assert.Equal(["N.OnDestroy"], _journal.All);
    }

    [Fact]
    public void Start_RunsOnce_BeforeTheFirstUpdate()
    {
        using var world = new World(s => Put(s.CreateRoot("A")));
        world.Step(5);

        Assert.Equal([1L], _journal.FramesOf("A.Start"));
        Assert.Equal([1L, 2, 3, 4, 5], _journal.FramesOf("A.Update"));
        // Index 0 holds "A.Awake", written while the world was built, so Start is the second
        // entry.
        Assert.Equal("A.Start", _journal.All[1]);
    }

    [Fact]
    public void HiddenObject_StartsTheFrameAfterItIsShown_AndOnlyOnce()
    {
        using var world = new World(s =>
        {
            var root = s.CreateRoot("Root");
            var hidden = root.CreateChild("Hidden");
            Put(hidden);
            hidden.SetActive(false);
            // Shows the hidden object during its frame tick on frame 3.
            Put(s.CreateRoot("Shower"), p => { if (p.Frame == 3) hidden.SetActive(true); });
        });

        world.Step(2);
        // Being hidden holds back Start and Update but not Awake.
        Assert.Equal(["Hidden.Awake"], _journal.Texts("Hidden"));

        world.Step(3);
        // The object is shown in the middle of frame 3, during another object's update, so its
        // first Start and Update come on frame 4.
        Assert.Equal([4L], _journal.FramesOf("Hidden.Start"));
        Assert.Equal([4L, 5], _journal.FramesOf("Hidden.Update"));

        var hidden = world.Object("Hidden");
        // Five frames have run. Frames 6 and 7 pass while the object is hidden; it is shown again
        // between frames, so updates resume on 8 and 9 without a second Start.
        hidden.SetActive(false);
        world.Step(2);
        hidden.SetActive(true);
        world.Step(2);
        Assert.Equal(1, _journal.Count("Hidden.Start"));
        Assert.Equal([4L, 5, 8, 9], _journal.FramesOf("Hidden.Update"));
    }

    [Fact]
    public void ObjectUnderAHiddenParent_NeitherStartsNorUpdates()
    {
        using var world = new World(s =>
        {
            var parent = s.CreateRoot("Parent");
            // Only the parent is switched off. The child's own state is left alone, so showing the
            // parent is enough to let the child start.
            parent.SetActive(false);
            Put(parent.CreateChild("Child"));
        });
        world.Step(3);
        Assert.Equal(["Child.Awake"], _journal.All);

        world.Object("Parent").SetActive(true);
        world.Step();
        Assert.Equal(["Child.Awake", "Child.Start", "Child.Update"], _journal.All);
    }

    [Fact]
    public void BehaviourAddedAtRunTime_AwakesAtOnce_AndStartsOnTheNextFrame()
    {
        using var world = new World(s => s.CreateRoot("Holder"));
        world.Step(2);

        world.Object("Holder").AddComponent(new Probe { Journal = _journal });
        Assert.Equal(["Holder.Awake"], _journal.All);

        world.Step();
        Assert.Equal([3L], _journal.FramesOf("Holder.Start"));
    }
}
