using System.Text.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine.Scenarios;
using Vantorel.Game.Tests.Support;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// Whole games played in the real window through the built program: a quiz won with the mouse, the same
/// quiz played from the keyboard alone, and a training game from the keyboard alone, each over a fixture
/// bank whose right answers all read "RIGHT", so a scenario can find them the way a player reads them.
/// </summary>
[Collection(Window.Name)]
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string? _assets;

    public void Dispose() => _dir.Dispose();

    /// <summary>Every game here is played in both designs: the same scenario, the same names, the same keys.</summary>
    public static TheoryData<string> Designs => new() { "landscape", "portrait" };

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void A_whole_quiz_is_won_with_the_mouse_and_ends_on_the_result_form(string layout)
    {
        Window.Need();
        var (data, prefs) = Play("quiz-mouse.txt", layout);
        Assert.Equal(15, prefs.GetProperty("Progreso").GetInt32());
        Assert.Equal(3, prefs.GetProperty("Chances").GetInt32());
        // A won game leaves a score and a playing time for the result form.
        Assert.InRange(prefs.GetProperty("Score").GetInt32(), 1, 100000);
        Assert.True(prefs.GetProperty("Time").GetInt32() > 0);
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void A_whole_quiz_is_played_from_the_keyboard_alone(string layout)
    {
        Window.Need();
        AssertKeyboardOnly("quiz-keyboard.txt");
        var (_, prefs) = Play("quiz-keyboard.txt", layout);
        Assert.Equal(15, prefs.GetProperty("Progreso").GetInt32());
        Assert.Equal(2, prefs.GetProperty("Chances").GetInt32());
        Assert.Equal("{\"Grupos\":[1]}", prefs.GetProperty("Grupos").GetString());
        // Normal mode, no lifeline pressed: the stock is whole.
        Assert.Equal(6, prefs.GetProperty("Help").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void A_whole_training_game_is_played_from_the_keyboard_alone_with_its_wrong_answers_counted(string layout)
    {
        Window.Need();
        AssertKeyboardOnly("training-keyboard.txt");
        var (_, prefs) = Play("training-keyboard.txt", layout);
        Assert.Equal(0, prefs.GetProperty("Chances").GetInt32());
        Assert.Equal("{\"Grupos\":[1,2]}", prefs.GetProperty("Grupos").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void A_won_quiz_sent_while_the_service_is_down_is_listed_offline_then_uploaded_once_it_is_up(string layout)
    {
        Window.Need();
        var (data, prefs) = Play("send-offline.txt", layout, "--leaderboard", ClosedEndpoint());
        Assert.False(prefs.TryGetProperty("Score", out _));
        Assert.Equal("Ana Clara", prefs.GetProperty("LastUser").GetString());

        using var service = LeaderboardReference.Start();
        Play("upload-online.txt", layout, "--leaderboard", service.Endpoint);
        using var http = new HttpClient();
        var listed = http.GetStringAsync(service.Endpoint + "?transform=1&filter=Dificulty,eq,1").GetAwaiter().GetResult();
        Assert.Contains("\"user\":\"Ana Clara\"", listed, StringComparison.Ordinal);
        Assert.Contains("\"institute\":\"Escola Azul\"", listed, StringComparison.Ordinal);
        // Uploaded once, though two fetches ran on the rankings screen.
        Assert.Single(JsonDocument.Parse(listed).RootElement.GetProperty("Leaderboard").EnumerateArray());

        // Both screens as the player saw them: drawn screens, not blank ones.
        using var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        var window = (placement.RootElement.GetProperty("width").GetInt32(), placement.RootElement.GetProperty("height").GetInt32());
        foreach (var shot in new[] { "cadastro-offline.png", "ranking-online.png" })
        {
            var (w, h, rgba) = ProgramTests.ReadPng(Path.Combine(data, shot));
            Assert.Equal(window, (w, h));
            Assert.True(rgba.Chunk(4).Select(p => p[0] << 16 | p[1] << 8 | p[2]).Distinct().Count() > 50, shot);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void The_gallery_uses_each_lifeline_once_from_its_key_then_stops_the_game(string layout)
    {
        Window.Need();
        // The gallery's own scenario, in English: the gallery puts the language in front of it too.
        var gallery = Path.Combine(Path.GetDirectoryName(ScenarioPath("quiz-mouse.txt"))!, "..", "..", "..", "tools", "gallery", "scenarios", "lifelines.txt");
        var file = _dir.File("lifelines.txt", "pref-string Language EN\n" + File.ReadAllText(gallery));
        var (data, prefs) = Play(file, layout);
        Assert.Equal(0, prefs.GetProperty("Help").GetInt32());
        Assert.Equal(0, prefs.GetProperty("Score").GetInt32());
        Assert.Equal(0, prefs.GetProperty("Time").GetInt32());
        Assert.True(File.Exists(Path.Combine(data, "quiz-lifelines-full.png")));
        Assert.True(File.Exists(Path.Combine(data, "quiz-lifelines-empty.png")));
    }

    [SkippableTheory]
    [MemberData(nameof(Designs))]
    public void On_the_start_screen_Enter_presses_the_focused_control_and_plays_only_when_nothing_is_focused(string layout)
    {
        Window.Need();
        AssertKeyboardOnly("start-keyboard.txt", answers: false);
        Play("start-keyboard.txt", layout);
    }

    /// <summary>A leaderboard address on 127.0.0.1 where nothing listens: the service is down.</summary>
    private static string ClosedEndpoint()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/api.php/Leaderboard";
    }

    /// <summary>A keyboard scenario that clicked or typed would prove nothing about the keyboard.</summary>
    private static void AssertKeyboardOnly(string file, bool answers = true)
    {
        var lines = ScenarioParser.Parse(File.ReadAllText(ScenarioPath(file)));
        Assert.DoesNotContain(lines, l => l.Command is "click" or "click-text" or "type");
        if (answers) Assert.Contains(lines, l => l.Command == "key-for");
    }

    /// <summary>
    /// Plays a scenario of the Scenarios folder in the window over the fixture assets, each run of a test in
    /// the same data directory; returns that directory and its preferences.
    /// </summary>
    private (string data, JsonElement prefs) Play(string file, string layout, params string[] settings)
    {
        var assets = _assets ??= FixtureAssets(_dir.Sub("assets"));
        var data = _dir.Sub("data");
        var r = VantorelProcess.Run(["--data-dir", data, "--assets-dir", assets, "--scenario", ScenarioPath(file), "--seed", "11", "--layout", layout, .. settings],
            timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("PASS", r.Stdout, StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return (data, prefs.RootElement.Clone());
    }

    /// <summary>The scenario files live beside this test's source, found from the build output by walking up to the repository.</summary>
    internal static string ScenarioPath(string file)
    {
        if (Path.IsPathRooted(file)) return file;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Vantorel.Desktop.Tests", "Scenarios", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"scenario {file} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>The shipped fonts, pictures, sounds, English texts and ranking stores, with the fixture bank in place of the English one.</summary>
    private static string FixtureAssets(string dir)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (var folder in new[] { "Fonts", "Images", "Sounds" })
            CopyFolder(Path.Combine(shipped, folder), Path.Combine(dir, folder));
        foreach (var f in new[] { "EN.json", "DataBaseSend.db", "DataBaseGet.db" })
            if (File.Exists(Path.Combine(shipped, f))) File.Copy(Path.Combine(shipped, f), Path.Combine(dir, f));
        FixtureBank.Write(Path.Combine(dir, "DataBase-Vantorel_EN.db"), perLevel: 12);
        return dir;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// A small bank with the real schema: three groups, three levels, every right answer reading "RIGHT" and
    /// every wrong one "WRONG", the right one's place varying from question to question.
    /// </summary>
    private static class FixtureBank
    {
        public static void Write(string path, int perLevel)
        {
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            c.Execute(Vantorel.Game.Scripts.Model.QuestionBankSchema.All);
            string[] levels = ["Beginner", "Intermediate", "Advanced"];
            string[] groups = ["Science", "History", "Sport"];
            using var t = c.BeginTransaction();
            for (int l = 1; l <= levels.Length; l++) c.Execute("INSERT INTO niveis VALUES (@l, @n)", new { l, n = levels[l - 1] }, t);
            for (int g = 1; g <= groups.Length; g++) c.Execute("INSERT INTO grupos VALUES (@g, @n)", new { g, n = groups[g - 1] }, t);
            for (int g = 1; g <= groups.Length; g++)
                for (int l = 1; l <= levels.Length; l++)
                    for (int k = 1; k <= perLevel; k++)
                    {
                        int id = g * 1000 + l * 100 + k;
                        int right = (g + l + k) % 4;
                        string Answer(int i) => i == right ? "RIGHT" : "WRONG";
                        c.Execute("INSERT INTO perguntas VALUES (@id, @e, '', @l, @g, @a, '', @b, '', @c2, '', @d, '', '', '', @correta, 'hint', 'comment')",
                            new { id, e = $"Question {id} of level {l}?", l, g, a = Answer(0), b = Answer(1), c2 = Answer(2), d = Answer(3), correta = "abcd"[right].ToString() }, t);
                    }
            t.Commit();
        }
    }
}
