/*
 * Checks the scenario language from text to verdict. The parser tests cover argument splitting,
 * line numbering, quoting errors and key names on their own. The rest go through Play, which
 * builds the two-screen ProbeGame without booting it, applies the preferences at the head of the
 * script, boots, and then runs the lines against the real frame loop. Each of those tests gets
 * back the result and the World, which it must dispose, and looks at both: the message and exit
 * code, and the screen, clock or errors left behind.
 */
using Vantorel.Engine.Scenarios;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>The scenario language: how lines are split, and what the runner does and reports against a small probe game.</summary>
public sealed class ScenarioTests
{
    /// <summary>
    /// Runs of spaces and tabs separate arguments, and a quote only groups when it opens an
    /// argument, so the JSON row keeps its inner quotes. Inside quotes \" gives a quote and \\ one
    /// backslash, while a backslash before another character stays, as in the folder row. A pair of
    /// quotes with nothing between is still an argument, and # after the command is plain text.
    /// </summary>
    [Theory]
    [InlineData("type Name {\"Grupos\":[]}", new[] { "type", "Name", "{\"Grupos\":[]}" })]
    [InlineData("expect-text Label \"a \\\"b\\\" \\\\ c\"", new[] { "expect-text", "Label", "a \"b\" \\ c" })]
    [InlineData("click-text \"Play now\"", new[] { "click-text", "Play now" })]
    [InlineData("pref-string folder \"C:\\games\\vantorel\"", new[] { "pref-string", "folder", "C:\\games\\vantorel" })]
    [InlineData("expect-text Label \"\"", new[] { "expect-text", "Label", "" })]
    [InlineData("wait   3 \t frames", new[] { "wait", "3", "frames" })]
    [InlineData("type Name \"x y\" \"z\"", new[] { "type", "Name", "x y", "z" })]
    [InlineData("expect-contains Rank #1", new[] { "expect-contains", "Rank", "#1" })]
    public void SplitArgs_FollowsTheQuotingRules(string line, string[] expected)
    {
        Assert.Equal(expected, ScenarioParser.SplitArgs(line));
    }

    [Fact]
    public void Parse_SkipsCommentsAndBlankLines_AndKeepsTheFilesLineNumbers()
    {
        var lines = ScenarioParser.Parse("# the menu\r\n\r\n  load Menu  \r\n    # indented comment\nclick-text \"Play now\"\n");

        Assert.Collection(lines,
            l => Assert.Equal((3, "load Menu", "load", "Menu"), (l.Number, l.Raw, l.Command, l.Args.Single())),
            l => Assert.Equal((5, "click-text", "Play now"), (l.Number, l.Command, l.Args.Single())));
    }

    [Fact]
    public void Parse_RefusesAnUnclosedQuote_NamingTheLine()
    {
        var e = Assert.Throws<FormatException>(() => ScenarioParser.Parse("load Menu\nexpect-text Label \"open"));
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names match whatever their case, and a single digit means the key with that digit, not a
    /// numeric enum value.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("space", Key.Space)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("Tab", Key.Tab)]
    [InlineData("Backspace", Key.Backspace)]
    [InlineData("F11", Key.F11)]
    [InlineData("a", Key.A)]
    [InlineData("Z", Key.Z)]
    [InlineData("0", Key.D0)]
    [InlineData("9", Key.D9)]
    public void TryKey_KnowsTheKeysScenariosUse(string name, Key expected)
    {
        Assert.True(ScenarioRunner.TryKey(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse by itself accepts numbers such as "10" and "-1" and comma-separated lists, so
    /// a lookup that relied on it alone would break these rows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("F12")]
    [InlineData("10")]
    [InlineData("-1")]
    [InlineData("Escape,Space")]
    [InlineData("Esc ape")]
    public void TryKey_RefusesAnythingElse(string name)
    {
        Assert.False(ScenarioRunner.TryKey(name, out _));
    }

    /// <summary>
    /// Menu: a greeting from the "player" preference, a name field with a Save button, a Play button, a
    /// hidden object and a covered one. Game: the best score from the "best" preference; Escape logs "paused".
    /// </summary>
    private static SceneRegistry ProbeGame() => new SceneRegistry()
        .Add("Menu", s =>
        {
            // Control places each item at x 100, 880 wide and 150 high, so only the y passed in
            // tells the controls apart.
            var root = s.CreateRoot("MenuRoot");
            var welcome = root.CreateChild("Welcome", RectTransform.At(0, 0, 1080, 100)).AddComponent<Text>();
            var name = Control<InputField>(root, "Name", 200);
            name.TextComponent = name.GameObject.CreateChild("NameText").AddComponent<Text>();
            Control<Button>(root, "Save", 400).OnClick.AddPersistentListener(() =>
            {
                root.Runtime.Services.Prefs.SetString("player", name.Text);
                root.Runtime.Services.Log.Log("saved");
            });
            var play = Control<Button>(root, "Play", 600);
            // The label carries markup on purpose: scenarios find this button with click-text
            // "Play now", so the match has to be made on the text as shown, without its tags.
            play.GameObject.CreateChild("PlayLabel").AddComponent<Text>().Content = "<b>Play</b> now";
            play.OnClick.AddPersistentListener(() => root.Runtime.LoadScene("Game"));
            root.CreateChild("Secret", RectTransform.At(0, 800, 100, 100)).SetActive(false);
            Control<Button>(root, "Covered", 1000);
            // Covers y 950 to 1250 and so all of Covered, which spans 1000 to 1150. It is created
            // after Covered, and its Image takes the click instead. Moving it or creating it
            // earlier would break the "covered by" row.
            root.CreateChild("Cover", RectTransform.At(0, 950, 1080, 300)).AddComponent<Image>();
            root.AddComponent(new Probe
            {
                OnAwake = p =>
                {
                    // The greeting is read once, in Awake, so a preference has to be stored before
                    // the screen is built to show up here. Escape keeps a name such as "Ana
                    // <b>Maria</b>" visible as typed.
                    welcome.Content = "Hi " + RichText.Escape(p.Runtime.Services.Prefs.GetString("player"));
                    p.Runtime.Services.Log.Log("menu built");
                },
            });
        })
        .Add("Game", s =>
        {
            var root = s.CreateRoot("GameRoot");
            var score = root.CreateChild("Score", RectTransform.At(0, 0, 1080, 100)).AddComponent<Text>();
            // The score is also fixed in Awake; changing "best" while Game is showing alters the
            // preference but not this text.
            root.AddComponent(new Probe
            {
                OnAwake = p => score.Content = $"<size=60>Best:</size> {p.Runtime.Services.Prefs.GetInt("best")}",
                OnStart = p => p.Runtime.Services.Log.Log("game started"),
                OnUpdate = p => { if (p.Runtime.GetKeyDown(Key.Escape)) p.Runtime.Services.Log.Log("paused"); },
            });
        });

    private static T Control<T>(GameObject parent, string name, float y) where T : Selectable, new()
    {
        var o = parent.CreateChild(name, RectTransform.At(100, y, 880, 150));
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Hands the World back undisposed so that the caller can inspect it after the run.
    /// </summary>
    private static (ScenarioResult result, World world) Play(string text)
    {
        var world = new World(ProbeGame(), boot: false);
        var runner = new ScenarioRunner(world.Host, ScenarioParser.Parse(text));
        // Has to come before Boot, because booting builds Menu, whose Awake reads "player". Run
        // starts only once that screen exists.
        runner.ApplyHeadPreferences();
        world.Host.Boot();
        return (runner.Run(), world);
    }

    [Fact]
    public void Scenario_ThatHolds_PassesWithExitCodeZero()
    {
        // In a raw string literal the backslashes reach the parser untouched, so \"Z\" is typed as
        // "Z" and \\ as one backslash. The 42 set at the head travels through the preference into
        // Game's Awake and is read back as "Best: 42", with the size tags gone.
        var (result, world) = Play("""
            # Applied before the first screen is built.
            pref-int best 42
            pref-string player "Ana <b>Maria</b>"

            scene Menu
            expect-text Welcome "Hi Ana <b>Maria</b>"
            expect-log "menu built"
            expect-shown Play
            expect-hidden Secret
            type Name "Zé <3 \"Z\" \\ {x}"
            expect-text Name "Zé <3 \"Z\" \\ {x}"
            click Save
            expect-log saved
            expect-pref player "Zé <3 \"Z\" \\ {x}"
            click-text "Play now"
            scene Game
            expect-text Score "Best: 42"
            expect-contains Score 42
            expect-log "game started"
            expect-no-log boom
            key Escape
            expect-log paused
            wait 0.5 s
            wait 3 frames
            pref-int best 7
            expect-pref best 7
            pref-delete best
            expect-pref best absent
            load Menu
            scene Menu
            screenshot menu.png
            """);
        using var _ = world;

        Assert.True(result.Passed, result.Message);
        Assert.Equal(0, result.ExitCode);
        // The script went to Game and came back, so this holds only if its closing load Menu took
        // effect.
        Assert.Equal("Menu", world.Runtime.ActiveSceneName);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("expect-text Welcome \"Hello\"", "\"Welcome\" reads \"Hi \"")]
    [InlineData("expect-contains Welcome Ana", "\"Welcome\" reads \"Hi \"")]
    [InlineData("scene Game", "expected screen \"Game\", saw \"Menu\"")]
    [InlineData("click Secret", "no shown object \"Secret\"")]
    [InlineData("click Covered", "covered by \"Cover\"")]
    [InlineData("click-text Quit", "no shown button reading \"Quit\"")]
    [InlineData("type Save abc", "\"Save\" did not take the keyboard focus")]
    [InlineData("expect-shown Secret", "\"Secret\" is hidden")]
    [InlineData("expect-shown Ghost", "\"Ghost\" is not on the screen")]
    [InlineData("expect-hidden Play", "\"Play\" is shown")]
    [InlineData("expect-pref best 1", "preference \"best\" is absent")]
    [InlineData("expect-log never", "no log line contains \"never\"")]
    [InlineData("expect-no-log \"menu built\"", "a log line contains \"menu built\"")]
    [InlineData("key F12", "unknown key \"F12\"")]
    [InlineData("wait 2 minutes", "wait takes")]
    [InlineData("wait soon s", "")]
    [InlineData("pref-int best lots", "")]
    [InlineData("pref-int best 99999999999", "")]
    [InlineData("expect-text Welcome", "needs 2 arguments")]
    [InlineData("frobnicate", "unknown command \"frobnicate\"")]
    public void FailingLine_IsReportedWithItsNumber_TheLine_AndWhatWasSeen(string line, string seen)
    {
        // The line under test is number 4, after a comment, a command and a blank line. The load
        // Game below it is a tripwire: it would change the screen if the runner carried on after a
        // failure.
        var (result, world) = Play($"# probe\nscene Menu\n\n{line}\nload Game\n");
        using var _ = world;

        Assert.False(result.Passed);
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith($"line 4: {line}\n", result.Message, StringComparison.Ordinal);
        Assert.Contains(seen, result.Message, StringComparison.Ordinal);
        // The reason stands on a second line of the message, so being longer than this prefix
        // proves that some reason was given.
        Assert.True(result.Message.Length > $"line 4: {line}\n  ".Length);
        Assert.Equal("Menu", world.Runtime.ActiveSceneName);
    }

    [Fact]
    public void SceneLine_WaitsUpToFiveSecondsOfGameTime()
    {
        // Nothing in this script leaves Menu, so the line can only time out. The time is read from
        // the game's clock, not the wall clock, and the extra 0.1 leaves room for the frame that
        // crosses the limit.
        var (result, world) = Play("scene Game\n");
        using var _ = world;

        Assert.False(result.Passed);
        Assert.InRange(world.Services.Clock.Time, 5f, 5.1f);
    }

    [Fact]
    public void BadPreferenceLineAtTheHead_IsReportedWithItsNumber()
    {
        var (result, world) = Play("# head\npref-int best 1\npref-int best lots\nscene Menu\n");
        using var _ = world;

        Assert.False(result.Passed);
        Assert.StartsWith("line 3: pref-int best lots\n", result.Message, StringComparison.Ordinal);
    }
}
