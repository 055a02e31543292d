/*
 * Puts throwing callbacks among working ones and checks that only the throwing call is cut short.
 * Probes write their callbacks to a shared journal with the frame number, and the world collects
 * the logged errors. Each test builds a scene, steps or clicks it, then compares the journal with
 * the frames and handlers expected and looks for the exception and the object's name or message in
 * the errors.
 */
using System.Collections;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>One bad callback is logged with its stack and ends; the frame and every other callback go on.</summary>
public sealed class FaultIsolationTests
{
    private readonly Journal _journal = new();

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Set in the object initialiser, before the component is added, so it already holds when
        /// Start and Update look at it.
        /// </summary>
        public string Phase = "";
        protected override void Start() { if (Phase == "Start") Explode(); }
        protected override void Update() { if (Phase == "Update") Explode(); }
        /// <summary>
        /// The throw sits in a method of its own so that the test can find Thrower.Explode in the
        /// logged stack, not just the message.
        /// </summary>
        private void Explode() => throw new InvalidOperationException("bad question " + Phase);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void ThrowingCallback_IsLoggedWithItsStack_AndTheRestOfTheFrameRuns(string phase)
    {
        IEnumerator Ticks(Probe p)
        {
            // The yield comes before the note. Started in frame 1, the routine writes first in
            // frame 2, which is why its expected frames are 2 and 3.
            while (true) { yield return null; p.Note("routine"); }
        }
        using var world = new World(s =>
        {
            s.CreateRoot("Before").AddComponent(new Probe { Journal = _journal, OnStart = p => p.StartCoroutine(Ticks(p)) });
            // The bad object stands between two probes, so the After entries show that the frame
            // went on past the throw, and the Before entries that earlier objects were not
            // disturbed.
            s.CreateRoot("Bad").AddComponent(new Thrower { Phase = phase });
            s.CreateRoot("After").AddComponent(new Probe { Journal = _journal });
        });

        world.Step(3);

        Assert.Equal([1L, 2, 3], _journal.FramesOf("Before.Update"));
        Assert.Equal([1L, 2, 3], _journal.FramesOf("After.Update"));
        Assert.Equal([1L], _journal.FramesOf("After.Start"));
        Assert.Equal([2L, 3], _journal.FramesOf("Before.routine"));
        var errors = world.Errors.ToList();
        // Start is not tried again after it throws, so it gives one error. Update is called again
        // in each of the three frames and gives three.
        Assert.Equal(phase == "Start" ? 1 : 3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("InvalidOperationException: bad question " + phase, e, StringComparison.Ordinal);
            Assert.Contains("'Bad'", e, StringComparison.Ordinal);
            Assert.Contains("Thrower.Explode", e, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void ThrowingHandler_StopsNeitherTheOtherHandlersOfTheButtonNorTheFrame()
    {
        using var world = new World(s =>
        {
            var o = s.CreateRoot("Answer", RectTransform.At(100, 100, 400, 200));
            o.AddComponent<Image>();
            var button = o.AddComponent<Button>();
            // In each kind of handler the throwing one comes first, so a loop that stopped at an
            // exception would lose the second handler of that kind.
            button.OnClick.AddPersistentListener(() => throw new FormatException("design handler broke"));
            button.OnClick.AddPersistentListener(() => _journal.Add(0, "design handler 2"));
            button.OnClick.AddListener(() => throw new ArgumentException("code handler broke"));
            button.OnClick.AddListener(() => _journal.Add(0, "code handler 2"));
            s.CreateRoot("Witness").AddComponent(new Probe { Journal = _journal });
        });
        world.Step();

        world.Click("Answer");

        // The filter leaves out the entries the Witness probe writes itself; the throwing handlers
        // add nothing.
        Assert.Equal(["design handler 2", "code handler 2"], _journal.All.Where(t => t.Contains("handler", StringComparison.Ordinal)));
        // The last Update of the Witness carries the current frame number, so the frame of the
        // click was not broken off.
        Assert.Equal(world.Frame, _journal.FramesOf("Witness.Update").Last());
        Assert.Collection(world.Errors,
            e => Assert.Contains("design handler broke", e, StringComparison.Ordinal),
            e => Assert.Contains("code handler broke", e, StringComparison.Ordinal));
        Assert.All(world.Errors, e => Assert.Contains("'Answer'", e, StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingToggleHandler_StopsNeitherTheOtherHandlersNorTheNewValue()
    {
        using var world = new World(s =>
        {
            var o = s.CreateRoot("Sound", RectTransform.At(0, 0, 200, 200));
            o.AddComponent<Image>();
            var toggle = o.AddComponent<Toggle>();
            toggle.OnValueChanged.AddPersistentListener(_ => throw new InvalidOperationException("toggle handler broke"));
            toggle.OnValueChanged.AddListener(on => _journal.Add(0, "now " + on));
        });
        world.Step();

        world.Click("Sound");

        // The value is kept although the first handler threw, and the second handler was given
        // that same new value.
        Assert.True(world.Get<Toggle>("Sound").IsOn);
        Assert.Equal(["now True"], _journal.All);
        Assert.Single(world.Errors, e => e.Contains("toggle handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingAwake_IsLogged_AndTheScreenStillStarts()
    {
        using var world = new World(s =>
        {
            s.CreateRoot("Bad").AddComponent(new Probe { Journal = _journal, OnAwake = _ => throw new IOException("no bank file") });
            s.CreateRoot("Good").AddComponent(new Probe { Journal = _journal });
        });
        world.Step();

        // A throw in Awake does not switch the component off: Bad still gets Start and Update.
        // Both objects finish Awake before either starts, and both start before either updates.
        Assert.Equal(["Bad.Awake", "Good.Awake", "Bad.Start", "Good.Start", "Bad.Update", "Good.Update"], _journal.All);
        Assert.Single(world.Errors, e => e.Contains("IOException: no bank file", StringComparison.Ordinal));
    }
}
