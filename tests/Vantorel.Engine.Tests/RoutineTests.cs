/*
 * Checks how routines started on a behaviour advance: which frame each wait ends on, and how
 * nesting, stopping and exceptions affect the rest. A Probe writes notes such as "P.step1" to the
 * test's Journal together with the frame number, and world.Step moves the frame clock on by hand,
 * so expected frames are exact. Most tests get their world from OneProbe and their routine from
 * Steps, then compare the notes. The last test builds its host directly, because it also has to
 * record the moment of drawing.
 */
using System.Collections;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>Routines: the first step at once, then each wait on the manual frame clock.</summary>
public sealed class RoutineTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// World runs the build callback inside its constructor, so probe is set by the time the tuple
    /// is returned. The caller owns the world and has to dispose it.
    /// </summary>
    private (World world, Probe probe) OneProbe(Action<Probe>? update = null)
    {
        Probe? probe = null;
        var world = new World(s => probe = s.CreateRoot("P").AddComponent(new Probe { Journal = _journal, OnUpdate = update }));
        return (world, probe!);
    }

    /// <summary>
    /// Notes step0 before the first wait and one more step after each, so n waits give n + 1 notes.
    /// Pass at least two arguments when waiting on null: a lone null would be taken as the array
    /// itself, and waits.Length would throw.
    /// </summary>
    private IEnumerator Steps(Probe p, params object?[] waits)
    {
        p.Note("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            p.Note("step" + (i + 1));
        }
    }

    [Fact]
    public void StartCoroutine_RunsTheFirstStepAtOnce_UpToTheFirstWait()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();

        probe.StartCoroutine(Steps(probe, null, null));
        // No frame has run since the start, so step0 was written inside StartCoroutine itself.
        Assert.Equal(["P.step0"], _journal.Texts("P.step"));

        world.Step();
        Assert.Equal(["P.step0", "P.step1"], _journal.Texts("P.step"));
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("handler")]
    public void YieldNull_ResumesOnTheNextFrame_WhereverTheRoutineWasStarted(string from)
    {
        Probe? probe = null;
        using var world = new World(s =>
        {
            var o = s.CreateRoot("P", RectTransform.At(0, 0, 300, 300));
            o.AddComponent<Image>();
            var button = o.AddComponent<Button>();
            // The lambda captures the variable, not its present null, so it finds the probe
            // assigned just below by the time a click arrives.
            button.OnClick.AddListener(() => probe!.StartCoroutine(Steps(probe, null, null)));
            probe = o.AddComponent(new Probe
            {
                Journal = _journal,
                OnStart = p => { if (from == "Start") p.StartCoroutine(Steps(p, null, null)); },
                OnUpdate = p => { if (from == "Update" && p.Frame == 3) p.StartCoroutine(Steps(p, null, null)); },
            });
        });
        if (from == "handler") world.Click("P"); else world.Step(3);
        // The starting frame depends on the case, 1 for Start and 3 for Update, so it is read from
        // the journal and the later steps are checked relative to it.
        long started = _journal.FramesOf("P.step0").Single();

        world.Step(3);

        // Routines resume after the updates of a frame, yet one started in Update must not take
        // its next step in that same frame.
        Assert.Equal([started + 1], _journal.FramesOf("P.step1"));
        Assert.Equal([started + 2], _journal.FramesOf("P.step2"));
    }

    [Theory]
    [InlineData(0.15f, 9)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    public void WaitForSeconds_CountsFrameTime_OnTheManualClock(float seconds, int frames)
    {
        // The routine starts on frame 2 and the clock runs at 60 frames a second: 0.15 s is 9
        // frames, so step1 comes on frame 11. A wait of 0 s still costs one frame.
        var (world, probe) = OneProbe(p => { if (p.Frame == 2) p.StartCoroutine(Steps(p, new WaitForSeconds(seconds))); });
        using var _ = world;

        world.Step(2 + frames + 5);

        Assert.Equal([2L + frames], _journal.FramesOf("P.step1"));
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFirstFrameTheConditionHolds()
    {
        bool open = false;
        int asked = 0;
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        probe.StartCoroutine(Steps(probe, new WaitUntil(() => { asked++; return open; })));

        world.Step(4);
        Assert.Empty(_journal.FramesOf("P.step1"));
        // Four frames ask at least four times; the lower bound leaves room for an extra check when
        // the routine starts.
        Assert.True(asked >= 4);

        // Five frames have run by now, so the first one that can find the condition true is frame
        // 6.
        open = true;
        world.Step(3);
        Assert.Equal([6L], _journal.FramesOf("P.step1"));
    }

    [Fact]
    public void WaitUntil_WithAFailingCondition_EndsThatRoutineWithAnErrorLine()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        var routine = probe.StartCoroutine(Steps(probe, new WaitUntil(() => throw new InvalidOperationException("condition broke"))));

        world.Step(3);

        // The exception ends the routine instead of reaching Step, and with three frames run but
        // one error logged, the condition is not asked again.
        Assert.True(routine.IsDone);
        Assert.Empty(_journal.FramesOf("P.step1"));
        Assert.Single(world.Errors, e => e.Contains("condition broke", StringComparison.Ordinal));
    }

    [Fact]
    public void YieldingAnHttpRequest_WaitsUntilItHasFinished()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        // The test finishes this request itself through Complete, so no reply from a server is
        // needed.
        var request = new HttpRequest("GET", "http://127.0.0.1/none");
        string? seen = null;
        IEnumerator Fetch()
        {
            yield return request;
            seen = request.Text;
        }
        probe.StartCoroutine(Fetch());

        world.Step(10);
        Assert.Null(seen);

        // The reply lands off the frame thread; the routine reads it on the next frame.
        var replier = new Thread(() => request.Complete(200, "ok"u8.ToArray(), "ok"));
        replier.Start();
        // Join makes sure the reply is in place before the next frame, so a single Step is enough
        // and the result does not depend on thread timing.
        replier.Join();
        world.Step();
        Assert.Equal("ok", seen);
    }

    [Fact]
    public void NestedRoutine_RunsInsideTheOuter_WhichResumesOnlyWhenTheInnerHasFinished()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        IEnumerator Inner()
        {
            probe.Note("inner0");
            yield return null;
            probe.Note("inner1");
            yield return new WaitForSeconds(0.1f);
            probe.Note("inner2");
        }
        IEnumerator Outer()
        {
            probe.Note("outer0");
            yield return Inner();
            probe.Note("outer1");
        }

        probe.StartCoroutine(Outer());
        // Reads the journal afresh on each call and leaves out the probe's own Awake, Start and
        // Update entries.
        List<string> Order() => _journal.All.Where(t => t.Contains("inner", StringComparison.Ordinal) || t.Contains("outer", StringComparison.Ordinal)).ToList();
        Assert.Equal(["P.outer0", "P.inner0"], Order());

        // One frame has already run, so inner1 comes on frame 2. The 0.1 s wait then takes about
        // six more, well within these 20.
        world.Step(20);
        Assert.Equal(["P.outer0", "P.inner0", "P.inner1", "P.inner2", "P.outer1"], Order());
        Assert.Equal(2L, _journal.FramesOf("P.inner1").Single());
        // The outer may go on in the same frame as the inner's last step or in the one after; both
        // are accepted.
        Assert.InRange(_journal.FramesOf("P.outer1").Single() - _journal.FramesOf("P.inner2").Single(), 0, 1);
    }

    [Fact]
    public void NestedRoutineThatNeverWaits_LetsTheOuterGoOn()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        IEnumerator Inner()
        {
            probe.Note("inner");
            yield break;
        }
        IEnumerator Outer()
        {
            yield return Inner();
            probe.Note("after inner");
            // StartCoroutine runs Inner to its end before the yield is reached. Yielding its
            // handle still waits: "after handle" is absent from the first comparison and is
            // expected only after the next frame, unlike the bare iterator above.
            yield return probe.StartCoroutine(Inner());
            probe.Note("after handle");
        }

        probe.StartCoroutine(Outer());
        // A nested iterator that finishes in its first step lets the outer go on within the same step.
        Assert.Equal(["P.inner", "P.after inner", "P.inner"], _journal.Texts("P.").Where(t => !t.EndsWith("Awake", StringComparison.Ordinal)));

        world.Step();
        Assert.Equal(1, _journal.Count("P.after handle"));
    }

    [Fact]
    public void Stop_EndsTheRoutineBeforeItsNextStep()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        var stopped = probe.StartCoroutine(Steps(probe, null, null, null));
        probe.StartCoroutine(Steps(probe, new WaitForSeconds(0.05f)));
        world.Step();

        // Called between frames, after step1 and before step2 of this routine.
        stopped.Stop();
        world.Step(5);

        Assert.True(stopped.IsDone);
        // Both routines write the same names. The first step1 is from the stopped routine on frame
        // 2, the second from the 0.05 s wait, which shows that Stop left the other routine
        // running.
        Assert.Equal(["P.step0", "P.step0", "P.step1", "P.step1"], _journal.Texts("P.step"));
    }

    [Fact]
    public void StopAllCoroutines_EndsEveryRoutineOfThatBehaviourOnly()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        // Q sits under P but has its own probe, so stopping the routines of P's probe must not
        // reach down to the child's.
        var other = world.Object("P").CreateChild("Q").AddComponent(new Probe { Journal = _journal });
        world.Step();
        probe.StartCoroutine(Steps(probe, null, null));
        probe.StartCoroutine(Steps(probe, new WaitForSeconds(0.1f)));
        var kept = other.StartCoroutine(Steps(other, null, null));

        probe.StopAllCoroutines();
        world.Step(10);

        Assert.Equal(["P.step0", "P.step0"], _journal.Texts("P.step"));
        Assert.Equal(["Q.step0", "Q.step1", "Q.step2"], _journal.Texts("Q.step"));
        Assert.True(kept.IsDone);
    }

    [Fact]
    public void ExceptionInAStep_EndsOnlyThatRoutine_WithAnErrorLine()
    {
        var (world, probe) = OneProbe();
        using var _ = world;
        world.Step();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bad reply");
        }
        // Started before the healthy routine, so the exception is thrown while another routine is
        // waiting in the same frame.
        var faulty = probe.StartCoroutine(Faulty());
        var healthy = probe.StartCoroutine(Steps(probe, null, null, null));

        world.Step(5);

        Assert.True(faulty.IsDone);
        Assert.True(healthy.IsDone);
        // Three waits give four notes, so the healthy routine ran to its end.
        Assert.Equal(4, _journal.Texts("P.step").Count);
        var error = Assert.Single(world.Errors);
        Assert.Contains("InvalidOperationException: bad reply", error, StringComparison.Ordinal);
        Assert.Contains("Faulty", error, StringComparison.Ordinal);
        // One frame before the routines and five after: no update was lost to the exception.
        Assert.Equal(6, _journal.Count("P.Update"));
    }

    [Fact]
    public void Frame_TicksThenResumesRoutinesThenDrawsThenEndOfFrameThenChangesScreen()
    {
        var journal = _journal;
        var log = new DebugLog();
        var folder = Path.Combine(Path.GetTempPath(), "vantorel-engine-" + Guid.NewGuid().ToString("N"));
        // These folders are never created by the test itself, and the manual HTTP object takes the
        // place of real requests.
        var services = HeadlessHost.CreateServices(Path.Combine(folder, "assets"), Path.Combine(folder, "data"), log: log, http: new ManualHttp());
        IEnumerator EveryFrame(Probe p)
        {
            while (true) { yield return null; p.Note("next-frame routine"); }
        }
        IEnumerator EveryEnd(Probe p)
        {
            // Both loops are endless; they go on until their behaviour's screen is replaced.
            while (true) { yield return new WaitForEndOfFrame(); p.Note("end-of-frame routine"); }
        }
        var registry = new SceneRegistry()
            .Add("First", s => s.CreateRoot("A").AddComponent(new Probe
            {
                Journal = journal,
                OnStart = p => { p.StartCoroutine(EveryFrame(p)); p.StartCoroutine(EveryEnd(p)); },
                OnUpdate = p => { if (p.Frame == 3) p.Scenes.LoadScene("Second"); },
            }))
            .Add("Second", s => s.CreateRoot("B").AddComponent(new Probe { Journal = journal }));
        // The callback reads the frame number at the moment of drawing, so "draw" lands in the
        // journal under the same frame as the probes' entries.
        using var host = new DrawingHost(services, registry, () => journal.Add(services.Clock.FrameCount, "draw"));
        try
        {
            host.Boot();
            host.RunFrame();
            host.RunFrame();
            host.RunFrame();
        }
        finally
        {
            // A missing folder raises DirectoryNotFoundException, which is an IOException, so the
            // clean-up also passes when nothing was written.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }

        // The change is asked for during A.Update on frame 3, yet the routines and the drawing of
        // A's screen still finish first. B awakes at the very end of that frame and has no Start
        // in it.
        Assert.Equal(["A.Update", "A.next-frame routine", "draw", "A.end-of-frame routine", "B.Awake"], journal.At(3));
        Assert.Equal(["A.Update", "A.next-frame routine", "draw", "A.end-of-frame routine"], journal.At(2));
    }
}
