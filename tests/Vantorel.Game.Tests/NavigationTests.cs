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
        var copy = Path.Combine(g.data, TestGame.Bank);
        Assert.True(File.Exists(copy));
        g.Click("bBack");
        Assert.Equal("Start", g.scene);
        Assert.False(File.Exists(copy));
        g.runtime.LoadScene("Grupos");
        g.Step(2);
        Assert.True(File.Exists(copy));
        Assert.Equal(2, g.log.lines.Count(l => l.text == "Database not in Persistent path"));
    }

    [Fact]
    public void A_handler_the_design_put_on_the_back_button_is_dropped()
    {
        using var g = TestGame.Create(null, null, "Grupos");
        bool designRan = false;
        g.Obj("bBack").GetComponent<Button>()!.onClick.AddPersistentListener(() => designRan = true);
        g.Step(2);
        g.Click("bBack");
        Assert.False(designRan);
        Assert.Equal("Start", g.scene);
    }

    [Fact]
    public void Back_without_a_working_copy_only_opens_its_screen()
    {
        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Database, "../../outside.db"), "ModoJogo");
        g.Step(2);
        g.Click("bBack");
        Assert.Equal("Grupos", g.scene);
    }

    [Theory]
    [InlineData("Start", true, "Start", true)]
    [InlineData("Grupos", true, "Start", false)]
    [InlineData("ModoJogo", true, "Start", false)]
    [InlineData("Grupos", false, "Grupos", true)]
    public void Escape_goes_home_or_quits(string screen, bool allowed, string after, bool quits)
    {
        using var g = TestGame.Create(null, null, screen);
        g.Step(2);
        Exit.Gate(g.runtime).exitAllowed = allowed;
        g.Key(Key.Escape);
        g.Step();
        Assert.Equal(quits, g.host.quitRequested);
        Assert.Equal(after, g.scene);
    }

    [Theory]
    [InlineData("bAbout", "aboutPanel")]
    [InlineData("bClearShots", "clearPanel")]
    public void On_the_start_screen_Escape_closes_an_open_panel_and_nothing_more(string opener, string panel)
    {
        using var g = TestGame.Create(null, null, "Start");
        g.Step(2);
        g.Click(opener);
        Assert.True(g.Obj(panel).activeInHierarchy);
        g.Key(Key.Escape);
        g.Step();
        Assert.False(g.Obj(panel).activeInHierarchy);
        Assert.False(g.host.quitRequested);
        g.Key(Key.Escape);
        Assert.True(g.host.quitRequested);
    }

    [Theory]
    [InlineData("EN", "Version ")]
    [InlineData("PT", "Versão ")]
    [InlineData("SP", "Versión ")]
    [InlineData("FR", "Version ")]
    public void The_about_panel_shows_the_version_the_build_was_stamped_with(string language, string words)
    {
        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Language, language), "PreLoad");
        g.Until(() => g.scene == "Start", what: "the start screen");
        g.Step(2);
        g.Click("bAbout");
        var shown = g.Obj("aboutVersion").GetComponent<Text>()!.text;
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
        var credits = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["LICENSE-openclipart.txt"] = "Open Clip Art",
            ["LICENSE-natural-earth.txt"] = "Natural Earth",
            ["LICENSE-noto-emoji.txt"] = "Noto Emoji",
        };
        var licences = File.ReadLines(Path.Combine(TestGame.ShippedAssets, "Images", "picture-sources.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t')[^1])
            .Distinct(StringComparer.Ordinal)
            .ToList();
        Assert.NotEmpty(licences);

        using var g = TestGame.Create(null, p => p.SetString(PrefKeys.Language, language), "PreLoad");
        g.Until(() => g.scene == "Start", what: "the start screen");
        g.Step(2);
        g.Click("bAbout");
        var shown = g.Obj("aboutText").GetComponent<Text>()!.text;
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
        var o = g.runtime.activeScene!.CreateRoot("Link", RectTransform.At(0, 1800, 200, 100));
        o.AddComponent(new Image());
        o.AddComponent(new Button());
        o.AddComponent(new UrlButton { url = url });
        g.Step(2);
        g.Click(o);
        var urls = (RecordingUrlOpener)g.host.services.urls;
        Assert.Equal(opened ? [url] : [], urls.opened);
        Assert.Equal(!opened, g.log.lines.Any(l => l.isError && l.text.Contains("Refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_snapshot_stays_off_unless_its_directory_is_set()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-snap-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(dir);
        try
        {
            using (var off = TestGame.Create(null, null, "Start"))
            {
                off.Step(2);
                off.Key(Key.Space);
                Assert.DoesNotContain(off.log.lines, l => l.text == "Click");
            }
            using var on = TestGame.Create(null, null, "Start", settings: new Dictionary<string, string> { [VantorelGame.SnapshotDirectorySetting] = dir });
            on.Step(2);
            on.host.injected.keysDown.Add(Key.Space);
            on.host.RunFrame();
            float fixedTime = on.host.services.clock.fixedTime;
            Assert.Single(on.log.lines, l => l.text == "Click");
            Assert.True(File.Exists(dir + "Start" + fixedTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
