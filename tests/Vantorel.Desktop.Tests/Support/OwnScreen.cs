using System.Diagnostics;

namespace Vantorel.Desktop.Tests.Support;

/// <summary>
/// A virtual screen of a chosen size for one test's child program, so what depends on the monitor (the
/// first window's size, full screen) is checked against a known one. Null when there is no Xvfb here.
/// </summary>
public sealed class OwnScreen : IDisposable
{
    private readonly Process _server;

    private OwnScreen(Process server, string display)
    {
        _server = server;
        this.Display = display;
    }

    /// <summary>The DISPLAY value for the child.</summary>
    public string Display { get; }

    /// <summary>The variables a child needs to open its window on this screen.</summary>
    public IReadOnlyDictionary<string, string?> Env => new Dictionary<string, string?> { ["DISPLAY"] = Display, ["XAUTHORITY"] = null };

    public static OwnScreen? TryStart(int width, int height)
    {
        var exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (exe is null) return null;
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display itself and writes its number on the descriptor named.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            return null;
        }
        return new OwnScreen(server, ":" + number);
    }

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
