/*
 * Drives the group screen "Grupos" and the mode screen "ModoJogo" with clicks and stored
 * preferences, then checks toggles, colours, labels, the scene and what was stored. Screen boots
 * through PreLoad and the start screen before it loads the scene; the other tests boot straight
 * into the scene under test, so nothing from PreLoad is there. Preferences are set before the
 * scene loads, since Options builds its toggles from them.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class OptionsTests
{
    /// <summary>
    /// Waits for "Start" first, so that what PreLoad sets up exists when the named scene loads; the
    /// two steps then let that scene build itself. The caller owns the game and must dispose it.
    /// </summary>
    private static TestGame Screen(string name, Action<IPreferences>? prefs = null, BankBuilder? bank = null)
    {
        var g = TestGame.Create(bank, prefs, "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Runtime.LoadScene(name);
        g.Step(2);
        return g;
    }

    private static Text Label(TestGame g, string group) => g.Obj(group).GetComponentInChildren<Text>()!;

    [Fact]
    public void First_visit_creates_the_empty_document_and_dims_the_way_on()
    {
        using var g = Screen("Grupos", p => p.DeleteKey(PrefKeys.Grupos));
        var o = g.Get<Options>();
        // The key was deleted above, so this document was written by the visit itself.
        Assert.Equal(SelectedGroups.Empty, g.Prefs.GetString(PrefKeys.Grupos));
        Assert.Equal(3, o.tGrupos.Count);
        Assert.All(o.tGrupos, t => { Assert.False(t.IsOn); Assert.Equal(Options.Off, t.GetComponentInChildren<Text>()!.Color); });
        Assert.Equal(Options.Dim, o.bNext!.GetComponent<Image>()!.Color);
        Assert.Equal(Options.Dim, o.bNext.GetComponentInChildren<Text>()!.Color);
        Assert.Equal("Questions in your selection: 0", o.count!.Content);
        // The click on the dimmed button must leave the scene as it is.
        g.Click("bNext");
        Assert.Equal("Grupos", g.Scene);
    }

    [Fact]
    public void Choosing_groups_in_an_order_keeps_that_order_and_counts_both()
    {
        using var g = Screen("Grupos", p => p.DeleteKey(PrefKeys.Grupos));
        g.Click("Sport");
        g.Click("Science");
        // Sport has id 3 and Science id 1: the ids stand in click order, not sorted.
        Assert.Equal("{\"Grupos\":[3,1]}", g.Prefs.GetString(PrefKeys.Grupos));
        Assert.Equal("Questions in your selection: 48", g.Get<Options>().count!.Content);
        Assert.Equal(Options.On, Label(g, "Sport").Color);
        Assert.Equal(Options.NextLabel, g.Get<Options>().bNext!.GetComponentInChildren<Text>()!.Color);
        Assert.Contains(g.Log.Lines, l => l.Text == "[3,1]");

        // A second click takes a group out again; with both gone the stored text is the same empty
        // document as on a first visit, and the button dims again.
        g.Click("Sport");
        g.Click("Science");
        Assert.Equal(SelectedGroups.Empty, g.Prefs.GetString(PrefKeys.Grupos));
        Assert.Equal("Questions in your selection: 0", g.Get<Options>().count!.Content);
        Assert.Equal(Options.Dim, g.Get<Options>().bNext!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Coming_back_shows_the_earlier_selection()
    {
        using var g = Screen("Grupos", p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[2]}"));
        var o = g.Get<Options>();
        // The toggles follow the bank's order Science, History, Sport, so the stored id 2 is the
        // middle one.
        Assert.Equal([false, true, false], o.tGrupos.Select(t => t.IsOn));
        Assert.Equal(Options.On, Label(g, "History").Color);
        // Building the list stored nothing.
        Assert.Equal("{\"Grupos\":[2]}", g.Prefs.GetString(PrefKeys.Grupos));
        g.Click("bNext");
        Assert.Equal("ModoJogo", g.Scene);
    }

    [Theory]
    [InlineData(0, "tTreino")]
    [InlineData(1, "tDificil")]
    [InlineData(2, "tNormal")]
    [InlineData(3, "tFacil")]
    [InlineData(null, "tTreino")]
    public void The_stored_mode_switches_its_toggle_on(int? chances, string toggle)
    {
        // A null deletes the key, and a missing key must show training just as a stored 0 does.
        using var g = TestGame.Create(null, p => { if (chances is int c) p.SetInt(PrefKeys.Chances, c); else p.DeleteKey(PrefKeys.Chances); }, "ModoJogo");
        g.Step(2);
        var o = g.Get<Options>();
        // Single throws unless exactly one toggle is on, so this also checks that the modes
        // exclude each other.
        var on = new[] { o.tTreino, o.tDificil, o.tNormal, o.tFacil }.Single(t => t!.IsOn)!;
        Assert.Equal(toggle, on.GameObject.Name);
        Assert.Equal(Options.On, on.GetComponentInChildren<Text>()!.Color);
    }

    [Fact]
    public void Begin_follows_the_training_toggle_not_the_stored_mode()
    {
        using var g = TestGame.Create(null, p => p.SetInt(PrefKeys.Chances, 3), "ModoJogo");
        g.Step(2);
        // Switches the toggle without running its handler, so the stored mode stays 3 while the
        // screen says training. Only then can the test tell which of the two the button reads.
        g.Get<Options>().tTreino!.SetIsOnWithoutNotify(true);
        g.Click("bBegin");
        Assert.Equal("Training", g.Scene);
        Assert.Equal(3, g.Prefs.GetInt(PrefKeys.Chances));
    }

    [Fact]
    public void Choosing_a_mode_stores_it_and_begin_opens_the_quiz()
    {
        using var g = TestGame.Create(null, p => p.SetInt(PrefKeys.Chances, 3), "ModoJogo");
        g.Step(2);
        g.Click("tDificil");
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Chances));
        Assert.False(g.Get<Options>().tFacil!.IsOn);
        g.Click("bBegin");
        Assert.Equal("Quiz", g.Scene);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void The_sound_toggle_shows_the_stored_switch(int? som, bool on)
    {
        // A stored 5 shows as off, the same as 0; only 1 or a missing key shows as on. The click
        // then stores 0 or 1, so the 5 becomes 1.
        using var g = TestGame.Create(null, p => { if (som is int s) p.SetInt(PrefKeys.Som, s); }, "Grupos");
        g.Step(2);
        Assert.Equal(on, g.Get<Options>().tSound!.IsOn);
        g.Click("tSound");
        Assert.Equal(on ? 0 : 1, g.Prefs.GetInt(PrefKeys.Som));
    }

    [Fact]
    public void The_count_survives_a_missing_localization_manager()
    {
        // Booting without PreLoad leaves out the localization manager. The failure must end up as
        // an ordinary log line and an empty count, not stop the screen.
        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}"), "Grupos");
        g.Step(2);
        Assert.Contains(g.Log.Lines, l => l.Text.Contains("NullReferenceException", StringComparison.Ordinal) && !l.IsError);
        Assert.Equal("", g.Get<Options>().count!.Content);
    }
}
