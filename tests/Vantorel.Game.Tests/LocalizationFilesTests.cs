/*
 * Compares the shipped language files with each other and with the keys the game asks for. Load
 * turns one JSON file into a map and fails on a repeated key, and the tests work on those maps.
 * The keys in use come from three sources: the fixed SystemKeys, the LocalizedText components of
 * every registered screen, and a search of the game's source text with the Lookup pattern.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The localization files hold the same keys, and every key a screen or the code asks for.</summary>
public partial class LocalizationFilesTests
{
    /// <summary>
    /// The comparison with English skips the first entry, so it relies on EN heading this list.
    /// </summary>
    private static readonly IReadOnlyList<string> Languages = LanguageList.Codes;

    // Keys the game's code looks up itself, besides those of the labels.
    private static readonly string[] SystemKeys =
    [
        "bit_points", "bit_questions", "bit_ranking", "bit_training", "difficulty_beginner", "difficulty_intermediary",
        "difficulty_advanced", "label_score", "share", "share_inicial",
    ];

    private static Dictionary<string, string> Load(string code)
    {
        var path = Path.Combine(TestGame.ShippedAssets, code + ".json");
        Assert.True(File.Exists(path), $"{code}.json is missing");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
        {
            var key = item.GetProperty("key").GetString()!;
            // The entries are array items, not JSON properties, so a repeated key still parses.
            // TryAdd is what turns it into a failure.
            Assert.True(map.TryAdd(key, item.GetProperty("value").GetString()!), $"{code}.json repeats the key {key}");
        }
        return map;
    }

    /// <summary>A language on the list is playable only with its texts, its bank and its two pictures.</summary>
    [Fact]
    public void Every_listed_language_ships_its_texts_bank_and_pictures()
    {
        Assert.Equal("EN", LanguageList.Default);
        Assert.Equal(LanguageList.Codes.Count, LanguageList.Codes.Distinct(StringComparer.Ordinal).Count());
        foreach (var code in Languages)
        {
            // Each code is part of four file names: EN needs EN.json, DataBase-Vantorel_EN.db and
            // the two pictures ending in _EN.png.
            foreach (var file in new[] { code + ".json", "DataBase-Vantorel_" + code + ".db", "Images/ui_title_" + code + ".png", "Images/ui_lang_" + code + ".png" })
                Assert.True(File.Exists(Path.Combine(TestGame.ShippedAssets, file)), $"{code}: {file} is missing");
        }
    }

    [Fact]
    public void The_files_have_the_same_keys_and_the_same_placeholders()
    {
        var en = Load("EN");
        foreach (var code in Languages.Skip(1))
        {
            var other = Load(code);
            // Sorting both sides lets the files list their keys in different orders. Equal key
            // sets also mean the lookups by English key below cannot miss.
            Assert.Equal(en.Keys.Order(StringComparer.Ordinal), other.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, value) in en)
            {
                // Sorted as well, so a translation may put {1} before {0}. The count and the
                // format must still match: {0} does not stand in for {0:0.0}.
                var want = Placeholder().Matches(value).Select(m => m.Value).Order().ToList();
                var got = Placeholder().Matches(other[key]).Select(m => m.Value).Order().ToList();
                Assert.True(want.SequenceEqual(got), $"{code}.json \"{key}\" has {string.Join(" ", got)} where English has {string.Join(" ", want)}");
                Assert.False(string.IsNullOrWhiteSpace(other[key]), $"{code}.json \"{key}\" is empty");
            }
        }
    }

    [Fact]
    public void Every_key_a_screen_or_the_code_uses_is_in_every_file()
    {
        var used = new HashSet<string>(SystemKeys, StringComparer.Ordinal);
        // The labels of every screen design, shown or not.
        using (var g = TestGame.Create(null, null, "PreLoad"))
        {
            // Loads each registered screen in turn and steps once before collecting its label
            // keys. The names are copied first, so the loop does not depend on the registry while
            // scenes load.
            foreach (var screen in g.Runtime.Registry.Names.ToList())
            {
                g.Runtime.LoadScene(screen);
                g.Step();
                foreach (var o in g.Runtime.AllObjects())
                    foreach (var t in o.Components.OfType<LocalizedText>()) used.Add(t.key);
            }
        }
        // Keys the code looks up by name.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Vantorel.slnx"))) root = Path.GetDirectoryName(root)!;
        // The sources are found by climbing from the test's output folder to the one holding
        // Vantorel.slnx, so the test has to run inside the source tree. Above the drive root there
        // is no parent, and the search ends in an exception.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "src", "Vantorel.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Lookup().Matches(File.ReadAllText(file))) used.Add(m.Groups[1].Value);
        // Guards against a search that finds next to nothing, which would let the check below pass
        // with little to compare.
        Assert.True(used.Count > 40, $"only {used.Count} keys found");
        foreach (var code in Languages)
        {
            var map = Load(code);
            // Gathers all missing keys of a language first, so one failure names the whole list.
            var missing = used.Where(k => !map.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
            Assert.True(missing.Count == 0, $"{code}.json lacks: {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// Matches numbered placeholders with an optional format of 0, #, point and comma, such as {0}
    /// or {1:#,##0}. A form like {0:N2} is not matched and so not compared.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[0#.,]+)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Captures a literal key after one of these calls: L("label_score") yields label_score. A key
    /// needs lower-case letters or digits and at least one underscore, so "share" or a key put
    /// together at run time is not found and belongs in SystemKeys. A new lookup helper has to be
    /// added to the pattern.
    /// </summary>
    [GeneratedRegex(@"(?:GetLocalizedValue|Localized|\bL|LocalizedLabel\([^)]*?|LocalizedButton\([^)]*?|Say\([^,)]*,|Report\([^,)]*,)\(?\s*""([a-z][a-z0-9]*(?:_[a-z0-9]+)+)""")]
    private static partial Regex Lookup();
}
