/*
 * Starts the game with chosen stored preferences and checks which screen it reaches and which
 * preferences it writes. Without a language PreLoad waits for a click; with one it passes straight
 * to Start. Two tests open Start directly, to step through the languages and to show that the
 * start-up component is idle there.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class StartupTests
{
    [Fact]
    public void A_first_run_waits_for_a_language_then_opens_start_in_it()
    {
        using var g = TestGame.Create(null, p => { p.DeleteKey(PrefKeys.Language); p.DeleteKey(PrefKeys.Database); p.DeleteKey(PrefKeys.Chances); }, "PreLoad");
        g.Step(30);
        Assert.Equal("PreLoad", g.Scene);
        // The missing mode is filled in with 3 while the screen still waits for a language.
        Assert.Equal(3, g.Prefs.GetInt(PrefKeys.Chances));
        g.Click("bFR");
        g.Step(2);
        Assert.Equal("Start", g.Scene);
        Assert.Equal("FR", g.Prefs.GetString(PrefKeys.Language));
        Assert.Equal("DataBase-Vantorel_FR.db", g.Prefs.GetString(PrefKeys.Database));
    }

    [Fact]
    public void A_stored_language_goes_straight_to_start_and_keeps_the_mode()
    {
        using var g = TestGame.Create(null, p => { p.SetString(PrefKeys.Language, "SP"); p.SetInt(PrefKeys.Chances, 1); }, "PreLoad");
        g.Step(2);
        Assert.Equal("Start", g.Scene);
        // A stored 1 survives; the 3 is for a missing key.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.Chances));
        Assert.Equal("DataBase-Vantorel_SP.db", g.Prefs.GetString(PrefKeys.Database));
    }

    /// <summary>
    /// The order is EN, PT, SP, FR and round again. No stored language counts as EN, so the first
    /// click gives PT; the unknown DE goes to EN, as does FR, the last. Five clicks show the wrap.
    /// </summary>
    [Theory]
    [InlineData(null, "PT SP FR EN PT")]
    [InlineData("DE", "EN PT SP FR EN")]
    [InlineData("FR", "EN PT SP FR EN")]
    public void The_language_cycle(string? stored, string expected)
    {
        using var g = TestGame.Create(null, p => { if (stored is null) p.DeleteKey(PrefKeys.Language); else p.SetString(PrefKeys.Language, stored); }, "Start");
        g.Step();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            g.Click("bLanguage");
            g.Step(2);
            Assert.Equal("Start", g.Scene);
            seen.Add(g.Prefs.GetString(PrefKeys.Language));
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(PrefKeys.DatabaseFor(seen[^1]), g.Prefs.GetString(PrefKeys.Database));
    }

    [Fact]
    public void The_start_up_sequence_does_nothing_on_another_screen()
    {
        using var g = TestGame.Create(null, p => p.DeleteKey(PrefKeys.Chances), "Start");
        // The key was deleted beforehand, so its absence after ten frames shows that the added
        // component wrote no default.
        g.Runtime.ActiveScene!.CreateRoot("Stray").AddComponent(new StartScreen());
        g.Step(10);
        Assert.False(g.Prefs.HasKey(PrefKeys.Chances));
        Assert.Equal("Start", g.Scene);
    }
}
