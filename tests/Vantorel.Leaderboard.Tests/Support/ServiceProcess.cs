using System.Diagnostics;
using System.Text.Json;

namespace Vantorel.Leaderboard.Tests.Support;

/// <summary>
/// The service as its own process (the same build the tests reference), for what only a process
/// shows: its exit code, its one line on stderr, and a kill.
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    readonly Process _process;
    readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<string> _errors = [];

    public Uri? Address { get; private set; }
    public Uri Endpoint => new(Address!, "api.php/Leaderboard");
    public int Id => _process.Id;

    ServiceProcess(Process process) => _process = process;

    static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vantorel.Leaderboard.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // Only what the test says: no settings from the machine running it.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith(LeaderboardApp.EnvironmentPrefix, StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        return info;
    }

    /// <summary>Runs a start that must fail; returns the exit code and what it wrote to stderr.</summary>
    public static async Task<(int ExitCode, string[] ErrorLines, TimeSpan Took)> RunToExitAsync(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var started = Stopwatch.StartNew();
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the service neither started nor stopped within 60 s");
        }
        await stdout;
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (process.ExitCode, lines, started.Elapsed);
    }

    /// <summary>Starts the service on a port the system picks and waits until it listens.</summary>
    public static async Task<ServiceProcess> StartAsync(params string[] args)
    {
        string[] all =
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            // The host's own line names the port that the system picked.
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
            .. args,
        ];
        var process = new ServiceProcess(Process.Start(StartInfo(all))!);
        process.Watch();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            process.Address = await process._listening.Task.WaitAsync(limit.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
        {
            await process.DisposeAsync();
            throw new InvalidOperationException("the service did not start: " + string.Join(" | ", process._errors), e);
        }
        return process;
    }

    void Watch()
    {
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _listening.TrySetException(new InvalidOperationException("the service ended"));
                return;
            }
            if (!e.Data.Contains("Now listening on", StringComparison.Ordinal))
                return;
            using var json = JsonDocument.Parse(e.Data);
            var address = json.RootElement.GetProperty("State").GetProperty("address").GetString()!;
            _listening.TrySetResult(new Uri(address));
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (_errors)
                    _errors.Add(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Ends the process at once, as a crash or a power cut of its machine would.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
