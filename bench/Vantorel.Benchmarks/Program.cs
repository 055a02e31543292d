/*
 * Picks a mode from the arguments: three of them do a single job in this process, and anything
 * else starts the full comparison. That run needs a display for its window figures, which come
 * from child processes, each with its own data directory; two of the modes, --baseline and
 * --replay, are what it starts as children beside the game. The headless figures are then measured
 * in this process. Both parts only add Rows to the report, which is printed once at the end, and a
 * missed goal changes the printed word, not the exit code.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantorel.Benchmarks;
using Vantorel.Engine.Raylib;

// The game against a bare Raylib-cs program, in the same run, interleaved round by round, each figure the
// median of its rounds, printed beside its goal: start to the first frame, CPU on still screens, peak memory
// over a whole won quiz, and the headless frame on the busiest screens. A drifting machine moves both sides
// of a ratio alike; a regression moves only one.
if (args is ["--baseline", .. var rest]) return Baseline.Run(rest);
if (args is ["--allocations"])
{
    // One round is enough here, since the returned medians are dropped and the listing printed
    // inside Measure is the result.
    foreach (var screen in HeadlessFrames.Screens) HeadlessFrames.Measure(Path.Combine(AppContext.BaseDirectory, "Assets"), screen, rounds: 1, listAllocations: true);
    return 0;
}
if (args is ["--replay", var script, var frameCount]) return Replay.Run(script, int.Parse(frameCount, CultureInfo.InvariantCulture));

int rounds = 3;
string? gamePath = null;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--game") gamePath = Path.GetFullPath(args[i + 1]);
}
gamePath ??= Path.Combine(AppContext.BaseDirectory, "Vantorel.dll");
var bench = Path.Combine(AppContext.BaseDirectory, "Vantorel.Benchmarks.dll");
var assets = Path.Combine(Path.GetDirectoryName(gamePath)!, "Assets");
var report = new List<Row>();
Console.WriteLine($"Measuring {gamePath} against the bare program, {rounds} rounds ...");

if (DisplayCheck.IsAvailable(out var noDisplay))
{
    var scenarios = Directory.CreateTempSubdirectory("vantorel-bench-scenarios-").FullName;
    var fixture = WonQuizAssets(assets);
    try
    {
        var still = new (string screen, string head)[]
        {
            ("Start", ""),
            ("Grupos", ""),
            ("ModoJogo", ""),
            ("Ranking", "pref-int Chances 3\n"),
            ("Cadastro", "pref-int Chances 3\npref-int Score 73450\npref-int Time 12345\n"),
        };
        var starts = (game: new List<double>(), bare: new List<double>());
        var idle = still.ToDictionary(s => s.screen, _ => new List<double>());
        var quiz = new List<double>();
        var bareIdle = new List<double>();
        var peaks = (game: new List<double>(), bare: new List<double>());
        var drawn = new[] { ("Quiz", QuizHead), ("Grupos", ""), ("Cadastro", "pref-int Chances 3\npref-int Score 73450\npref-int Time 12345\n") };
        var submit = drawn.ToDictionary(d => d.Item1, _ => (game: new List<double>(), replay: new List<double>()));
        for (int r = 0; r < rounds; r++)
        {
            Console.WriteLine($"round {r + 1} of {rounds}");
            starts.game.Add(WithData(d => Child.Run(Game("--frames", "1"), d)).FirstFrameMs);
            starts.bare.Add(WithData(d => Child.Run([bench, "--baseline", "--frames", "1"], d)).FirstFrameMs);
            // Without --frames the bare program runs until Child.Run ends it: CPU is counted from
            // 3 s to 8 s after its first frame.
            bareIdle.Add(WithData(d => Child.Run([bench, "--baseline"], d, idleFrom: 3)).IdleCpuPerSecond);
            foreach (var (screen, head) in still)
                idle[screen].Add(WithData(d => Child.Run(Game("--scenario", Still(screen, head)), d, idleFrom: 3)).IdleCpuPerSecond);
            quiz.Add(WithData(d => Child.Run(Game("--scenario", Still("Quiz", QuizHead)), d, idleFrom: 3)).IdleCpuPerSecond);
            peaks.game.Add(WithData(d => Child.Run(Game("--assets-dir", fixture, "--scenario", WonQuizScenario()), d)).PeakMb);
            peaks.bare.Add(WithData(d => Child.Run([bench, "--baseline", "--frames", "600"], d)).PeakMb);
            foreach (var (screen, head) in drawn)
            {
                // The game writes its draw calls to this path and the replay reads them back, so
                // the game's run has to come first.
                var draws = Path.Combine(scenarios, screen + ".draws");
                var env = new Dictionary<string, string> { ["VANTOREL_DRAW_SCRIPT"] = draws };
                submit[screen].game.Add(WithData(d => Child.Run(Game("--scenario", Still(screen, head, 600)), d, environment: env)).DrawSubmitMicroseconds);
                submit[screen].replay.Add(WithData(d => Child.Run([bench, "--replay", draws, "600"], d)).DrawSubmitMicroseconds);
            }
        }

        double bareStart = Stats.Median(starts.bare), bareCpu = Stats.Median(bareIdle);
        report.Add(Row.Ratio("start to the first frame (ms)", Stats.Median(starts.game), bareStart, 1.3));
        foreach (var (screen, _) in still)
            report.Add(Row.Ratio($"CPU at rest on {screen} (CPU-s/s)", Stats.Median(idle[screen]), bareCpu, 1.5));
        report.Add(Row.Ratio("CPU on a quiz question, the clock running (CPU-s/s)", Stats.Median(quiz), bareCpu, 1.5));
        // The bare column holds the replay's median here, so the ratio compares the same drawing
        // with and without the engine.
        foreach (var (screen, _) in drawn)
            report.Add(Row.Ratio($"draw submit per frame on {screen} (µs of thread CPU)", Stats.Median(submit[screen].game), Stats.Median(submit[screen].replay), 1.1, "× replay"));
        double bareMb = Stats.Median(peaks.bare);
        // Memory is held to a difference, not a ratio: 120 MB against 100 MB prints +20 MB and is
        // met, 126 MB is not.
        report.Add(new Row("peak memory over a whole won quiz (MB)", Stats.Median(peaks.game), bareMb,
            $"{Stats.Median(peaks.game) - bareMb:+0;-0} MB", "≤ bare + 25 MB", Stats.Median(peaks.game) <= bareMb + 25));

        // The long default wait outlasts the idle count, since Child.Run throws when a program
        // ends by itself before that is done. The name leaves out the head, but the text is
        // written anew at each call and the runs follow one another.
        string Still(string screen, string head, int frames = 1_000_000)
        {
            var path = Path.Combine(scenarios, $"{screen}-{frames}.txt");
            File.WriteAllText(path, $"pref-string Language EN\n{head}scene Start\nload {screen}\nscene {screen}\nwait {frames} frames\n");
            return path;
        }

        string WonQuizScenario()
        {
            var path = Path.Combine(scenarios, "won-quiz.txt");
            // The window test's whole won quiz, less its check of the fixture bank's question count.
            if (!File.Exists(path))
                File.WriteAllLines(path, File.ReadAllLines(RepoFile("tests/Vantorel.Desktop.Tests/Scenarios/quiz-mouse.txt"))
                    .Where(l => !l.StartsWith("expect-text count", StringComparison.Ordinal)));
            return path;
        }
    }
    finally
    {
        Directory.Delete(scenarios, true);
        Directory.Delete(fixture, true);
    }
}
else Console.WriteLine($"The window figures are left out: {noDisplay}. Run under xvfb-run -a on a machine without a display.");

foreach (var screen in HeadlessFrames.Screens)
{
    var (us, bytes) = HeadlessFrames.Measure(assets, screen);
    // The bytes goal is exact, yet it is checked on a median of seven rounds: it still reads 0 if
    // up to three of them allocated. There is no bare side, and NaN leaves that column empty.
    report.Add(new Row($"headless frame on {screen} (µs, bytes allocated)", us, double.NaN, $"{bytes:0} B", "≤ 20 µs, 0 B", us <= 20 && bytes == 0));
}

Console.WriteLine();
Console.WriteLine($"Vantorel against a bare Raylib-cs program ({Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}, medians of {rounds} rounds)");
Console.WriteLine($"{"measure",-56} {"game",9} {"bare",9} {"ratio",9}  {"goal",-16} met");
Console.WriteLine(new string('-', 108));
foreach (var row in report)
    Console.WriteLine($"{row.Measure,-56} {Num(row.Game),9} {Num(row.Bare),9} {row.RatioText,9}  {row.Goal,-16} {(row.Met ? "yes" : "NO")}");
return 0;

List<string> Game(params string[] more)
{
    var list = new List<string> { gamePath };
    list.AddRange(["--seed", "1"]);
    list.AddRange(more);
    return list;
}

// A new directory for each run keeps saved data from one run out of the next. It is removed even
// when the run throws, and an IOException while removing it is ignored so the figure survives.
static T WithData<T>(Func<string, T> run)
{
    var data = Directory.CreateTempSubdirectory("vantorel-bench-data-").FullName;
    try { return run(data); }
    finally { try { Directory.Delete(data, true); } catch (IOException) { } }
}

// Prints 123.4 as 123 and 1.5 as 1.500; NaN becomes an empty cell.
static string Num(double v) => double.IsNaN(v) ? "" : v >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.000", CultureInfo.InvariantCulture);

// The shipped assets with the English bank's right answers reading "RIGHT", so a scripted player wins a quiz
// over the real questions and their pictures.
static string WonQuizAssets(string assets)
{
    var dir = Directory.CreateTempSubdirectory("vantorel-bench-assets-").FullName;
    foreach (var file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
    {
        var to = Path.Combine(dir, Path.GetRelativePath(assets, file));
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(file, to);
    }
    // With pooling off, disposing the connection closes the database file, so the game can open
    // the copy and the finally block can delete it.
    using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "DataBase-Vantorel_EN.db")};Pooling=False");
    c.Open();
    using var cmd = c.CreateCommand();
    // Makes four statements, one for each letter: where correta is 'b', enunciado_b becomes RIGHT
    // and imagem_b is emptied.
    cmd.CommandText = string.Join(";", "abcd".Select(k =>
        $"UPDATE perguntas SET enunciado_{k} = 'RIGHT', imagem_{k} = '' WHERE correta = '{k}'"));
    cmd.ExecuteNonQuery();
    return dir;
}

// Climbs from the program's directory to the nearest one that holds Vantorel.slnx, so the depth of
// the build folder does not matter.
static string RepoFile(string relative)
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return Path.Combine(d.FullName, relative);
    throw new FileNotFoundException("Run the benchmark from inside the repository.", relative);
}

internal sealed record Row(string Measure, double Game, double Bare, string RatioText, string Goal, bool Met)
{
    /// <summary>
    /// The goal is checked on the exact ratio, not the printed one: 391.2 against 300 with a limit
    /// of 1.3 prints 1.30× and misses. A NaN on either side compares false, so a figure that was
    /// never measured is reported as not met.
    /// </summary>
    public static Row Ratio(string measure, double game, double bare, double limit, string of = "× bare") =>
        new(measure, game, bare, (game / bare).ToString("0.00", CultureInfo.InvariantCulture) + "×",
            "≤ " + limit.ToString("0.0#", CultureInfo.InvariantCulture) + of, game / bare <= limit);
}

internal static partial class Program
{
    /// <summary>
    /// Matches the preferences HeadlessFrames.Measure sets, so the windowed and headless quiz use
    /// the same bank, groups and chances.
    /// </summary>
    private const string QuizHead = "pref-string Database DataBase-Vantorel_EN.db\npref-string Grupos \"{\\\"Grupos\\\":[1,3,5]}\"\npref-int Chances 3\n";
}
