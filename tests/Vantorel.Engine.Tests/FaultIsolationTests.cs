using System.Collections;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>One bad callback is logged with its stack and ends; the frame and every other callback go on.</summary>
public sealed class FaultIsolationTests
{
    private readonly Journal _journal = new();

    private sealed class Thrower : Behaviour
    {
        public string phase = "";
        protected override void Start() { if (phase == "Start") Explode(); }
        protected override void Update() { if (phase == "Update") Explode(); }
        private void Explode() => throw new InvalidOperationException("bad question " + phase);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void ThrowingCallback_IsLoggedWithItsStack_AndTheRestOfTheFrameRuns(string phase)
    {
        IEnumerator Ticks(Probe p)
        {
            while (true) { yield return null; p.Note("routine"); }
        }
        using var world = new World(s =>
        {
            s.CreateRoot("Before").AddComponent(new Probe { journal = _journal, onStart = p => p.StartCoroutine(Ticks(p)) });
            s.CreateRoot("Bad").AddComponent(new Thrower { phase = phase });
            s.CreateRoot("After").AddComponent(new Probe { journal = _journal });
        });

        world.Step(3);

        Assert.Equal([1L, 2, 3], _journal.FramesOf("Before.Update"));
        Assert.Equal([1L, 2, 3], _journal.FramesOf("After.Update"));
        Assert.Equal([1L], _journal.FramesOf("After.Start"));
        Assert.Equal([2L, 3], _journal.FramesOf("Before.routine"));
        var errors = world.errors.ToList();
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
            button.onClick.AddPersistentListener(() => throw new FormatException("design handler broke"));
            button.onClick.AddPersistentListener(() => _journal.Add(0, "design handler 2"));
            button.onClick.AddListener(() => throw new ArgumentException("code handler broke"));
            button.onClick.AddListener(() => _journal.Add(0, "code handler 2"));
            s.CreateRoot("Witness").AddComponent(new Probe { journal = _journal });
        });
        world.Step();

        world.Click("Answer");

        Assert.Equal(["design handler 2", "code handler 2"], _journal.texts.Where(t => t.Contains("handler", StringComparison.Ordinal)));
        Assert.Equal(world.frame, _journal.FramesOf("Witness.Update").Last());
        Assert.Collection(world.errors,
            e => Assert.Contains("design handler broke", e, StringComparison.Ordinal),
            e => Assert.Contains("code handler broke", e, StringComparison.Ordinal));
        Assert.All(world.errors, e => Assert.Contains("'Answer'", e, StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingToggleHandler_StopsNeitherTheOtherHandlersNorTheNewValue()
    {
        using var world = new World(s =>
        {
            var o = s.CreateRoot("Sound", RectTransform.At(0, 0, 200, 200));
            o.AddComponent<Image>();
            var toggle = o.AddComponent<Toggle>();
            toggle.onValueChanged.AddPersistentListener(_ => throw new InvalidOperationException("toggle handler broke"));
            toggle.onValueChanged.AddListener(on => _journal.Add(0, "now " + on));
        });
        world.Step();

        world.Click("Sound");

        Assert.True(world.Get<Toggle>("Sound").isOn);
        Assert.Equal(["now True"], _journal.texts);
        Assert.Single(world.errors, e => e.Contains("toggle handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingAwake_IsLogged_AndTheScreenStillStarts()
    {
        using var world = new World(s =>
        {
            s.CreateRoot("Bad").AddComponent(new Probe { journal = _journal, onAwake = _ => throw new IOException("no bank file") });
            s.CreateRoot("Good").AddComponent(new Probe { journal = _journal });
        });
        world.Step();

        Assert.Equal(["Bad.Awake", "Good.Awake", "Bad.Start", "Good.Start", "Bad.Update", "Good.Update"], _journal.texts);
        Assert.Single(world.errors, e => e.Contains("IOException: no bank file", StringComparison.Ordinal));
    }
}
