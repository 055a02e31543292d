/*
 * Checks how texts and pictures follow the chosen language. The manager tests go through Manager,
 * which writes small JSON files into a test game's assets folder; each test then loads one by name
 * and reads back looked-up values or log lines. The image test writes no file: it sets the
 * language preference while the game is being created and reads the sprite after one frame. Each
 * test disposes the game it was given.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class LocalizationTests
{
    /// <summary>
    /// The files are written after the game exists, because its assets folder is only known then,
    /// and nothing reads them until a test calls LoadLocalizedText. The PreLoad scene must already
    /// hold a manager, as no frame is run here. The caller disposes the game.
    /// </summary>
    private static (TestGame game, LocalizationManager manager) Manager(params (string file, string json)[] files)
    {
        var g = TestGame.Create(null, null, "PreLoad");
        foreach (var (file, json) in files) File.WriteAllText(Path.Combine(g.Assets, file), json);
        return (g, LocalizationManager.Of(g.Runtime)!);
    }

    [Fact]
    public void An_empty_items_array_gives_zero_entries_and_a_ready_manager()
    {
        var (g, m) = Manager(("XX.json", "{\"items\":[]}"));
        using (g)
        {
            m.LoadLocalizedText("XX.json");
            Assert.True(m.GetIsReady());
            Assert.Contains(g.Log.Lines, l => l.Text == "Data loaded, dictionary contains: 0 entries");
            // A missing key gives this fixed text, not null or an exception.
            Assert.Equal("Localized text not found", m.GetLocalizedValue("start_play"));
        }
    }

    [Fact]
    public void Loading_a_second_file_replaces_the_first_and_keys_are_case_sensitive()
    {
        var (g, m) = Manager(("AA.json", "{\"items\":[{\"key\":\"only_a\",\"value\":\"A\"},{\"key\":\"Both\",\"value\":\"a\"}]}"),
                             ("BB.json", "{\"items\":[{\"key\":\"both\",\"value\":\"b\"}]}"));
        using (g)
        {
            m.LoadLocalizedText("AA.json");
            Assert.Equal("A", m.GetLocalizedValue("only_a"));
            m.LoadLocalizedText("BB.json");
            // Gone because loading replaces the dictionary and does not merge into it.
            Assert.Equal("Localized text not found", m.GetLocalizedValue("only_a"));
            Assert.Equal("b", m.GetLocalizedValue("both"));
            Assert.Equal("Localized text not found", m.GetLocalizedValue("Both"));
        }
    }

    [Theory]
    [InlineData("absent.json", "Cannot find file!")]
    [InlineData("bad.json", "not valid JSON")]
    [InlineData("noitems.json", "0 entries")]
    [InlineData("holes.json", "1 entries")]
    [InlineData("../EN.json", "Cannot find file!")]
    public void Malformed_files_leave_a_ready_manager_and_a_line_that_says_why(string file, string line)
    {
        // Of the four items in holes.json one has no key, one is null and two share the key k, so
        // a single entry remains and the first value wins. The absent.json and ../EN.json rows
        // name files that are not written here.
        var (g, m) = Manager(("bad.json", "{\"items\":[{\"key\":"), ("noitems.json", "{\"other\":1}"),
            ("holes.json", "{\"items\":[{\"value\":\"no key\"},{\"key\":\"k\",\"value\":\"first\"},{\"key\":\"k\",\"value\":\"second\"},null]}"));
        using (g)
        {
            m.LoadLocalizedText(file);
            Assert.True(m.GetIsReady());
            Assert.Contains(g.Log.Lines, l => l.Text.Contains(line, StringComparison.Ordinal));
            if (file == "holes.json") Assert.Equal("first", m.GetLocalizedValue("k"));
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_texts()
    {
        var (g, m) = Manager(("AA.json", "{\"items\":[{\"key\":\"k\",\"value\":\"kept\"}]}"));
        using (g)
        {
            g.Step(2);
            m.LoadLocalizedText("AA.json");
            var extra = g.Runtime.ActiveScene!.CreateRoot("Second");
            var second = extra.AddComponent(new LocalizationManager());
            Assert.Same(m, LocalizationManager.Of(g.Runtime));
            // Already destroyed when AddComponent returns, with no frame run in between.
            Assert.True(extra.Destroyed);
            // The first manager and its loaded texts must also outlive a change of scene.
            g.Runtime.LoadScene("Start");
            g.Step(2);
            Assert.Same(m, LocalizationManager.Of(g.Runtime));
            Assert.Equal("kept", LocalizationManager.Of(g.Runtime)!.GetLocalizedValue("k"));
        }
    }

    [Theory]
    [InlineData(null, "en")]
    [InlineData("FR", "fr")]
    [InlineData("DE", "en")]
    [InlineData("PT", "pt")]
    [InlineData("SP", "en")] // this image has no Spanish picture
    public void A_localized_image_shows_the_picture_of_the_stored_language(string? language, string shown)
    {
        // Null removes the key, so that row runs with no language stored at all.
        using var g = TestGame.Create(null, p => { if (language is null) p.DeleteKey(PrefKeys.Language); else p.SetString(PrefKeys.Language, language); }, "PreLoad");
        var root = g.Runtime.ActiveScene!.CreateRoot("Pic");
        var img = root.AddComponent(new Image());
        root.AddComponent(new LocalizedImage
        {
            textures = { ["EN"] = new Texture2D("en", 8, 4), ["PT"] = new Texture2D("pt", 8, 4), ["FR"] = new Texture2D("fr", 8, 4) },
        });
        g.Step();
        Assert.Equal(shown, img.Sprite!.Name);
        // The sprite covers the whole 8 by 4 texture.
        Assert.Equal(new Rect(0, 0, 8, 4), img.Sprite.Rect);
    }
}
