using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantorel.Engine.Raylib;

// Measures the built program as a player runs it (dotnet Vantorel.dll, not dotnet run, which adds about
// a second): start to first frame, CPU per frame of the busy Quiz screen, and peak memory; in the window
// when a display can be reached (run under xvfb-run on a machine without one) and headless.
var dll = Path.Combine(AppContext.BaseDirectory, "Vantorel.dll");
if (args.Length > 0 && args[0] == "--headless-frames")
{
    foreach (var screen in Vantorel.Benchmarks.HeadlessFrames.Screens)
    {
        var (us, b) = Vantorel.Benchmarks.HeadlessFrames.Measure(Path.Combine(AppContext.BaseDirectory, "Assets"), screen);
        Console.WriteLine($"{screen}: {us:0.0} us, {b:0} B per frame");
    }
    return 0;
}
bool window = DisplayCheck.IsAvailable(out var noDisplay);
var rows = new List<string[]>();

const string QuizScenario = """
    pref-string Database DataBase-Vantorel_EN.db
    pref-string Grupos "{\"Grupos\":[1,3,5]}"
    pref-int Chances 3
    load Quiz
    scene Quiz
    wait {0} frames
    """;

foreach (bool headless in window ? new[] { false, true } : new[] { true })
{
    string mode = headless ? "headless" : "window";
    var starts = new List<double>();
    var ownStarts = new List<double>();
    for (int i = 0; i < 5; i++)
    {
        var r = Run(headless, ["--frames", "1"]);
        starts.Add(r.firstFrameSeen);
        ownStarts.Add(r.firstFrameOwn);
    }
    rows.Add([mode, "start to first frame (median of 5, seen from outside)", Ms(Median(starts))]);
    rows.Add([mode, "start to first frame (median of 5, the program's own count)", Ms(Median(ownStarts))]);

    // Two runs that differ only in how long they stay on the Quiz screen: the difference is the cost of
    // those frames alone, without the start-up.
    int shortRun = headless ? 600 : 60, longRun = headless ? 6600 : 360;
    string shortFile = Scenario(shortRun), longFile = Scenario(longRun);
    var a = Run(headless, ["--scenario", shortFile]);
    var b = Run(headless, ["--scenario", longFile]);
    File.Delete(shortFile);
    File.Delete(longFile);
    double perFrame = (b.cpuSeconds - a.cpuSeconds) / Math.Max(1, b.frames - a.frames) * 1000;
    rows.Add([mode, $"CPU per frame, Quiz screen ({b.frames - a.frames} frames)", $"{perFrame:0.000} ms"]);
    if (!headless) rows.Add([mode, "CPU share at 60 fps, Quiz screen", $"{perFrame * 60 / 10:0} % of a core"]);
    rows.Add([mode, "peak working set (Quiz run)", $"{b.peakMb:0.0} MB"]);
}

Console.WriteLine();
Console.WriteLine($"Vantorel desktop benchmarks  ({Environment.ProcessorCount} cores, .NET {Environment.Version}{(window ? "" : "; window skipped: " + noDisplay)})");
Console.WriteLine($"{"mode",-9} {"measure",-62} {"value",14}");
Console.WriteLine(new string('-', 87));
foreach (var r in rows) Console.WriteLine($"{r[0],-9} {r[1],-62} {r[2],14}");
return 0;

string Scenario(int frames)
{
    var path = Path.Combine(Path.GetTempPath(), $"vantorel-bench-{Guid.NewGuid():N}.txt");
    File.WriteAllText(path, QuizScenario.Replace("{0}", frames.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    return path;
}

RunResult Run(bool headless, string[] args)
{
    var data = Path.Combine(Path.GetTempPath(), "vantorel-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(data);
    try
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--seed");
        start.ArgumentList.Add("1");
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var a in args) start.ArgumentList.Add(a);
        // The software renderer of a virtual screen would take every core otherwise.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "2";

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        double seen = double.NaN;
        var output = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                if (double.IsNaN(seen) && e.Data.StartsWith("First frame shown", StringComparison.Ordinal)) seen = watch.Elapsed.TotalMilliseconds;
                output.Add(e.Data);
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException("Vantorel did not finish"); }
        p.WaitForExit();
        string all;
        lock (output) all = string.Join("\n", output);
        if (p.ExitCode != 0) throw new InvalidOperationException($"Vantorel {string.Join(' ', args)} exited {p.ExitCode}:\n{all}");
        var first = Regex.Match(all, @"First frame shown (\d+) ms");
        var stats = Regex.Match(all, @"Ran (\d+) frames in [\d.]+ s; CPU ([\d.]+) s; peak working set ([\d.]+) MB");
        if (!stats.Success) throw new InvalidOperationException("No statistics line in the program's output:\n" + all);
        return new RunResult(seen, first.Success ? double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            long.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture),
            double.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(stats.Groups[3].Value, CultureInfo.InvariantCulture));
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

static double Median(List<double> xs) => Vantorel.Benchmarks.Stats.Median(xs);

static string Ms(double ms) => double.IsNaN(ms) ? "n/a" : $"{ms:0} ms";

internal readonly record struct RunResult(double firstFrameSeen, double firstFrameOwn, long frames, double cpuSeconds, double peakMb);
