using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantorel.Benchmarks;

/// <summary>What one run of a program showed: when its first frame came, its CPU while it idled, its peak memory.</summary>
internal sealed record ChildResult(double FirstFrameMs, double IdleCpuPerSecond, double PeakMb, string Output)
{
    /// <summary>The median thread CPU of a frame's drawing, where the run printed it.</summary>
    public double DrawSubmitMicroseconds
    {
        get
        {
            var m = Regex.Match(Output, @"Draw submit: median (\d+) µs");
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        }
    }
}

/// <summary>Runs the game or the bare program as a process of its own, as a player would start it.</summary>
internal static partial class Child
{
    /// <param name="command">The program and its arguments (a .dll runs through the dotnet host).</param>
    /// <param name="idleFrom">When set: seconds after the first frame to start counting CPU, then <paramref name="idleFor"/> seconds of it, then the run is ended.</param>
    public static ChildResult Run(IReadOnlyList<string> command, string dataDir, double? idleFrom = null, double idleFor = 5,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = command[0].EndsWith(".dll", StringComparison.Ordinal)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { command[0] } }
            : new ProcessStartInfo(command[0]);
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["VANTOREL_DATA_DIR"] = dataDir;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        // The software renderer of a virtual screen would take every core otherwise.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "2";

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        double firstSeen = double.NaN;
        var firstFrame = new ManualResetEventSlim();
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines)
            {
                if (double.IsNaN(firstSeen) && e.Data.StartsWith("First frame shown", StringComparison.Ordinal))
                {
                    firstSeen = watch.Elapsed.TotalMilliseconds;
                    firstFrame.Set();
                }
                lines.Add(e.Data);
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        double idle = double.NaN;
        if (idleFrom is double from)
        {
            if (!firstFrame.Wait(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("no first frame: " + Join(lines)); }
            Thread.Sleep(TimeSpan.FromSeconds(from));
            if (p.HasExited) throw new InvalidOperationException("ended before its idle time was counted: " + Join(lines));
            var (cpu0, t0) = (CpuSeconds(p.Id), watch.Elapsed.TotalSeconds);
            Thread.Sleep(TimeSpan.FromSeconds(idleFor));
            var (cpu1, t1) = (CpuSeconds(p.Id), watch.Elapsed.TotalSeconds);
            idle = (cpu1 - cpu0) / (t1 - t0);
            if (p.HasExited) throw new InvalidOperationException("ended before its idle time was counted: " + Join(lines));
            p.Kill(true);
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new TimeoutException("did not finish: " + Join(lines)); }
        p.WaitForExit();
        string all = Join(lines);
        if (idleFrom is null && p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} exited {p.ExitCode}:\n{all}");
        var stats = Stats().Match(all);
        double peak = stats.Success ? double.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new ChildResult(firstSeen, idle, peak, all);
    }

    private static string Join(List<string> lines)
    {
        lock (lines) return string.Join("\n", lines);
    }

    /// <summary>User and system CPU of a live process and all its threads (the software renderer's too).</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may hold spaces; the fields after it are plain.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    [GeneratedRegex(@"peak working set ([\d.]+) MB")]
    private static partial Regex Stats();
}
