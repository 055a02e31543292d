using System.Diagnostics;

namespace Vantorel.Desktop.Tests.Support;

/// <summary>The built program run as a child process, as a player or a script would run it.</summary>
public static class VantorelProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !IsNativeNoise(l)).ToArray();
    }

    /// <summary>ALSA and Raylib talk on stderr when there is no sound card; that is not the program's output.</summary>
    private static bool IsNativeNoise(string line) =>
        line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.StartsWith("WARNING: AUDIO", StringComparison.Ordinal);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Vantorel.dll");

    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // The program must not depend on where it is started from.
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Nothing from the test runner's own settings leaks into the child.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("VANTOREL_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["LP_NUM_THREADS"] = "2";
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Vantorel {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
