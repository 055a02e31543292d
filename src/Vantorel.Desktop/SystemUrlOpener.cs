using System.ComponentModel;
using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// Opens web links in the player's browser through the platform's usual opener. The link is handed over
/// as one argument, never through a shell, so no character in it can become a command.
/// </summary>
public sealed class SystemUrlOpener(IDebugLog log, string? opener = null) : IUrlOpener
{
    public string Opener { get; } = opener ?? DefaultOpener();

    /// <summary>Sees each opener process started (tests wait for it); the opener does not wait itself.</summary>
    internal Action<Process>? Started { get; init; }

    public static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!WebLink.IsSafe(url))
        {
            log.Log($"Refused to open \"{url}\": only http and https links leave the game.");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process is null) return false;
            if (Started is not null) Started(process);
            else process.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogError($"Could not open {url} with {Opener}: {e.Message}");
            return false;
        }
    }
}
