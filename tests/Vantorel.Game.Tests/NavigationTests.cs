/*
 * Checks the ways out of a screen (the back button, Escape and link buttons), along with the about
 * panel's texts and the snapshot key. A test creates a game on a chosen scene, runs two frames so
 * the screen can set itself up, then clicks or presses a key and reads the scene, the log, the
 * files or the host's quit flag. Preferences and settings are handed over at creation, before the
 * first scene runs.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class NavigationTests
{
    [Fact]
    public void Back_deletes_the_working_copy_and_the_next_query_copies_it_afresh()
    {
        using var g = TestGame.Create(null, null, "Grupos");
        g.Step(2);
        var copy = Path.Combine(g.Data, TestGame.Bank);
        Assert.True(File.Exists(copy));
        g.Click("bBack");
        Assert.Equal("Start", g.Scene);
        Assert.False(File.Exists(copy));
        g.Runtime.LoadScene("Grupos");
        g.Step(2);
        Assert.True(File.Exists(copy));
        // One line for each visit to Grupos: the second visit has to copy again because Back
        // deleted the first copy.
        Assert.Equal(2, g.Log.Lines.Count(l => l.Text == "Database not in Persistent path"));
    }

    [Fact]
    public void A_handler_the_design_put_on_the_back_button_is_dropped()
    {
        using var g = TestGame.Create(null, null, "Grupos");
        bool designRan = false;
        // Added before the first frames run, so that the screen's own set-up has a chance to drop
        // it.
        g.Obj("bBack").GetComponent<Button>()!.OnClick.AddPersistentListener(() => designRan = true);
        g.Step(2);
        g.Click("bBack");
        Assert.False(designRan);
        Assert.Equal("Start", g.Scene);
    }

    [Fact]
    public void Back_without_a_working_copy_only_opens_its_screen()
    {
        // The stored name climbs out of the data folder, so the screen gets no working copy and
        // Back has nothing to delete. From ModoJogo, Back leads to Grupos and not to Start.
        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Database, "../../outside.db"), "ModoJogo");
        g.Step(2);
        g.Click("bBack");
        Assert.Equal("Grupos", g.Scene);
    }

    /// <summary>
    /// Escape quits on Start and leads home from the other screens. With ExitAllowed false, Escape
    /// on Grupos quits instead and the scene stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Start", true, "Start", true)]
    [InlineData("Grupos", true, "Start", false)]
    [InlineData("ModoJogo", true, "Start", false)]
    [InlineData("Grupos", false, "Grupos", true)]
    public void Escape_goes_home_or_quits(string screen, bool allowed, string after, bool quits)
    {
        using var g = TestGame.Create(null, null, screen);
        g.Step(2);
        Exit.Gate(g.Runtime).ExitAllowed = allowed;
        g.Key(Key.Escape);
        g.Step();
        Assert.Equal(quits, g.Host.QuitRequested);
        Assert.Equal(after, g.Scene);
    }

    [Theory]
    [InlineData("bAbout", "aboutPanel")]
    [InlineData("bClearShots", "clearPanel")]
    public void On_the_start_screen_Escape_closes_an_open_panel_and_nothing_more(string opener, string panel)
    {
        using var g = TestGame.Create(null, null, "Start");
        g.Step(2);
        g.Click(opener);
        Assert.True(g.Obj(panel).ActiveInHierarchy);
        g.Key(Key.Escape);
        g.Step();
        Assert.False(g.Obj(panel).ActiveInHierarchy);
        Assert.False(g.Host.QuitRequested);
        // With the panel closed, the same key now reaches the screen itself and quits.
        g.Key(Key.Escape);
        Assert.True(g.Host.QuitRequested);
    }

    [Theory]
    [InlineData("EN", "Version ")]
    [InlineData("PT", "Versão ")]
    [InlineData("SP", "Versión ")]
    [InlineData("FR", "Version ")]
    public void The_about_panel_shows_the_version_the_build_was_stamped_with(string language, string words)
    {
        // Booted from PreLoad instead of straight into Start, so the texts of the stored language
        // are loaded before the panel is read.
        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Language, language), "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Step(2);
        g.Click("bAbout");
        var shown = g.Obj("aboutVersion").GetComponent<Text>()!.Content;
        Assert.Equal(words + VantorelGame.Version, shown);
        // The one version number of the repository, not a default the build falls back to.
        Assert.Matches(@"^[1-9]\d*\.\d+\.\d+$|^0\.[1-9]\d*\.\d+$", VantorelGame.Version);
    }

    /// <summary>
    /// The about panel credits every source of the shipped pictures of real things: a picture whose licence
    /// file stands beside the pictures must not be called our own work.
    /// </summary>
    [Theory]
    [InlineData("EN")]
    [InlineData("PT")]
    [InlineData("SP")]
    [InlineData("FR")]
    public void The_about_panel_credits_the_sources_of_the_pictures_of_real_things(string language)
    {
        // Maps a licence file to the words the panel must show for it. A licence newly named in
        // picture-sources.txt needs an entry here and a credit in the texts of all four languages,
        // or the test fails.
        var credits = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["LICENSE-openclipart.txt"] = "Open Clip Art",
            ["LICENSE-natural-earth.txt"] = "Natural Earth",
            ["LICENSE-noto-emoji.txt"] = "Noto Emoji",
        };
        // Fields are separated by tabs and the last one names the licence file; empty lines and
        // lines starting with # are skipped.
        var licences = File.ReadLines(Path.Combine(TestGame.ShippedAssets, "Images", "picture-sources.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t')[^1])
            .Distinct(StringComparer.Ordinal)
            .ToList();
        // With an empty list the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(licences);

        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Language, language), "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Step(2);
        g.Click("bAbout");
        var shown = g.Obj("aboutText").GetComponent<Text>()!.Content;
        foreach (var licence in licences)
        {
            Assert.True(credits.TryGetValue(licence, out var source), $"no credit is known for the pictures under {licence}");
            Assert.Contains(source, shown, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("https://example.org/about", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_link_button_opens_only_web_links(string url, bool opened)
    {
        using var g = TestGame.Create(null, null, "Start");
        var o = g.Runtime.ActiveScene!.CreateRoot("Link", RectTransform.At(0, 1800, 200, 100));
        o.AddComponent(new Image());
        o.AddComponent(new Button());
        o.AddComponent(new UrlButton { url = url });
        g.Step(2);
        g.Click(o);
        // The test game's URL service records addresses, so the test can read which ones were
        // asked for.
        var urls = (RecordingUrlOpener)g.Host.Services.Urls;
        Assert.Equal(opened ? [url] : [], urls.Opened);
        // Exactly one of the two must happen: either the link is opened with no refusal in the
        // log, or it is not opened and an error says so. An empty address counts as refused.
        Assert.Equal(!opened, g.Log.Lines.Any(l => l.IsError && l.Text.Contains("Refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_snapshot_stays_off_unless_its_directory_is_set()
    {
        // The trailing separator matters because the file name is later appended to this string
        // directly. The random part keeps runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-snap-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(dir);
        try
        {
            using (var off = TestGame.Create(null, null, "Start"))
            {
                off.Step(2);
                off.Key(Key.Space);
                Assert.DoesNotContain(off.Log.Lines, l => l.Text == "Click");
            }
            // Declared inside the try block, so the game is disposed before the finally clause
            // deletes its snapshot directory.
            using var on = TestGame.Create(null, null, "Start", settings: new Dictionary<string, string> { [VantorelGame.SnapshotDirectorySetting] = dir });
            on.Step(2);
            // The key is injected and a single frame run by hand, so the clock read next still
            // shows the time that went into the picture's name.
            on.Host.Injected.KeysDown.Add(Key.Space);
            on.Host.RunFrame();
            float fixedTime = on.Host.Services.Clock.FixedTime;
            Assert.Single(on.Log.Lines, l => l.Text == "Click");
            // The name is the scene followed by the fixed time in invariant format, so a time of
            // 0.5 gives Start0.5.png whatever the system's decimal sign.
            Assert.True(File.Exists(dir + "Start" + fixedTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
