/*
 * Checks when a requested screen change takes place and what outlives it. Each test designs its
 * own first screen, while TwoScreens adds a second one whose probe writes to the same journal.
 * Probes request the change on a chosen frame, World steps the frames, and the assertions read the
 * journal by frame number to see who still ran and who had stopped. Frame counts start at 1 with
 * the first step, so Step(2) ends with frame 2 and its screen change done.
 */
using System.Collections;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>A screen change only queues: the frame finishes, then the old screen goes and the new one is built.</summary>
public sealed class ScreenChangeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the entries of one test do not
    /// reach another.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>
    /// The order of the Add calls sets the build index: First is 0 and is the screen booted, Second
    /// is 1. The index rows depend on it.
    /// </summary>
    private SceneRegistry TwoScreens(Action<Scene> first) => new SceneRegistry()
        .Add("First", first)
        .Add("Second", s => s.CreateRoot("SecondRoot").AddComponent(new Probe { Journal = _journal }));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadScene_AskedInUpdate_HappensAfterTheFrame_AndTheRestOfTheFrameRuns(bool byIndex)
    {
        using var world = new World(TwoScreens(s =>
        {
            s.CreateRoot("Asker").AddComponent(new Probe
            {
                Journal = _journal,
                OnUpdate = p =>
                {
                    // Only frame 2 asks, so frame 1 passes normally and the change can be pinned
                    // to one frame.
                    if (p.Frame != 2) return;
                    if (byIndex) p.Scenes.LoadScene(1); else p.Scenes.LoadScene("Second");
                    p.Note("still running on " + p.Scenes.ActiveSceneName);
                },
            });
            // Later in design order than the asker: it must still get its tick on the frame of the request.
            s.CreateRoot("Witness").AddComponent(new Probe
            {
                Journal = _journal,
                OnUpdate = p => p.Note("sees " + p.Scenes.ActiveSceneName),
            });
        }));

        world.Step(2);

        Assert.Equal("Second", world.Runtime.ActiveSceneName);
        Assert.Equal(1, world.Runtime.ActiveSceneBuildIndex);
        // The whole of frame 2 in order. Both updates still see First, then the new screen wakes
        // within the same frame; its Start and Update are absent because they do not run until a
        // later frame.
        Assert.Equal(
            ["Asker.Update", "Asker.still running on First", "Witness.Update", "Witness.sees First", "SecondRoot.Awake"],
            _journal.At(2));
    }

    [Fact]
    public void LoadScene_AskedInAClickHandler_LetsTheHandlerAndTheFrameFinish()
    {
        using var world = new World(TwoScreens(s =>
        {
            var go = s.CreateRoot("Go", RectTransform.At(0, 0, 400, 200));
            go.AddComponent<Image>();
            var button = go.AddComponent<Button>();
            // The journal entry comes after LoadScene, so it appears only if the call returns with
            // the old screen still alive.
            button.OnClick.AddPersistentListener(() =>
            {
                go.Runtime.LoadScene("Second");
                _journal.Add(go.Runtime.Services.Clock.FrameCount, "handler ran to its end");
            });
            button.OnClick.AddListener(() => _journal.Add(go.Runtime.Services.Clock.FrameCount, "second handler ran"));
            s.CreateRoot("Witness").AddComponent(new Probe { Journal = _journal });
        }));
        world.Step();

        world.Click("Go");

        // Click takes two frames, press and release. The count read here is that of the release,
        // and the handlers are expected on that one.
        long clickFrame = world.Frame;
        Assert.Equal("Second", world.Runtime.ActiveSceneName);
        Assert.Equal([clickFrame], _journal.FramesOf("handler ran to its end"));
        Assert.Equal([clickFrame], _journal.FramesOf("second handler ran"));
        // Witness is on the old screen: its last update on the click frame shows both that the
        // frame was completed and that it got no further one.
        Assert.Equal(clickFrame, _journal.FramesOf("Witness.Update").Last());
    }

    [Fact]
    public void ScreenChange_DestroysTheOldBehaviours_AndTheirRoutinesNeverResume()
    {
        // Notes before it yields, so it leaves one entry for each frame it is resumed on.
        IEnumerator Forever(Probe p)
        {
            while (true)
            {
                p.Note("tick");
                yield return null;
            }
        }

        // Its wait is still pending when the screen goes on frame 3, which covers a routine
        // waiting on time as well as one waiting for the next frame.
        IEnumerator Later(Probe p)
        {
            yield return new WaitForSeconds(0.5f);
            p.Note("late");
        }

        // Kept outside the design because the object can no longer be found by name once its
        // screen is gone.
        Probe? old = null;
        using var world = new World(TwoScreens(s =>
        {
            old = s.CreateRoot("Old").AddComponent(new Probe
            {
                Journal = _journal,
                OnStart = p => { p.StartCoroutine(Forever(p)); p.StartCoroutine(Later(p)); },
                OnUpdate = p => { if (p.Frame == 3) p.Scenes.LoadScene("Second"); },
            });
        }));

        world.Step(3);
        var oldObject = old!.GameObject;
        // Far longer than the pending 0.5 s wait: the next test counts on at least four 0.1 s
        // waits in just 30 frames.
        world.Step(120);

        Assert.True(oldObject.Destroyed);
        Assert.Null(world.Runtime.FindAny("Old"));
        Assert.Equal(3L, _journal.FramesOf("Old.tick").Max());
        Assert.Equal(3L, _journal.FramesOf("Old.Update").Max());
        Assert.Empty(_journal.FramesOf("Old.late"));
        Assert.Equal(0, world.Runtime.Routines.Count);
    }

    [Fact]
    public void ObjectMarkedToSurvive_LivesOnWithItsBehavioursAndRoutines()
    {
        IEnumerator Count(Probe p)
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                p.Note("counted");
            }
        }

        using var world = new World(TwoScreens(s =>
        {
            var keeper = s.CreateRoot("Keeper");
            // Only the root is marked, in Awake and so before the change. KeeperChild carries no
            // mark of its own and has to survive through its parent.
            keeper.AddComponent(new Probe
            {
                Journal = _journal,
                OnAwake = p => p.Runtime.DontDestroyOnLoad(p.GameObject),
                OnStart = p => p.StartCoroutine(Count(p)),
                OnUpdate = p => { if (p.Frame == 10) p.Scenes.LoadScene("Second"); },
            });
            keeper.CreateChild("KeeperChild").AddComponent(new Probe { Journal = _journal });
            s.CreateRoot("Gone").AddComponent(new Probe { Journal = _journal });
        }));

        world.Step(10);
        // Taken after the change at the end of frame 10, so anything above it was counted on the
        // new screen.
        int countedBefore = _journal.Count("Keeper.counted");
        world.Step(30);

        Assert.Equal("Second", world.Runtime.ActiveSceneName);
        Assert.False(world.Object("Keeper").Destroyed);
        Assert.Contains(world.Object("Keeper"), world.Runtime.PersistentObjects);
        Assert.DoesNotContain(world.Object("Keeper"), world.Runtime.ActiveScene!.RootObjects);
        Assert.NotNull(world.Runtime.Find("KeeperChild"));
        Assert.Null(world.Runtime.FindAny("Gone"));
        // Surviving must not start a behaviour again: one Start in 40 frames, while the updates
        // run on to frame 40, which is 10 + 30.
        Assert.Equal(1, _journal.Count("Keeper.Start"));
        Assert.Equal(1, _journal.Count("KeeperChild.Start"));
        Assert.Equal(40L, _journal.FramesOf("Keeper.Update").Max());
        Assert.Equal(40L, _journal.FramesOf("KeeperChild.Update").Max());
        Assert.True(_journal.Count("Keeper.counted") >= countedBefore + 4);
    }

    [Fact]
    public void UnknownScreen_IsLoggedAndTheScreenStays()
    {
        using var world = new World(TwoScreens(s => s.CreateRoot("Stay")));
        // One bad request by name and one by index, as only 0 and 1 exist. Each must log its own
        // error, and the step afterwards shows that no change was left queued.
        world.Runtime.LoadScene("Nowhere");
        world.Runtime.LoadScene(7);
        world.Step();

        Assert.Equal("First", world.Runtime.ActiveSceneName);
        Assert.Equal(2, world.Errors.Count());
        Assert.Contains(world.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }
}
