using System.ComponentModel;
using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// Opens the game's pictures with the platform's usual opener (xdg-open, open, explorer). The path goes over
/// as one argument of its own, never through a shell, so no character in a file name can become a command.
/// </summary>
public sealed class SystemFileOpener(IDebugLog log, string? opener = null) : IFileOpener
{
    public string Opener { get; } = opener ?? SystemUrlOpener.DefaultOpener();

    public bool Open(string path) => Existing(path) is string full && Run(full, [full]);

    public bool Reveal(string path)
    {
        if (Existing(path) is not string full) return false;
        // Explorer and Finder pick the file in its folder; elsewhere the folder opens.
        if (OperatingSystem.IsWindows()) return Run(full, ["/select,", full]);
        if (OperatingSystem.IsMacOS()) return Run(full, ["-R", full]);
        return Run(full, [Path.GetDirectoryName(full)!]);
    }

    /// <summary>The full path of a file that exists, or null: nothing else is handed to the opener.</summary>
    private string? Existing(string path)
    {
        if (!Path.IsPathRooted(path) || !File.Exists(path))
        {
            log.LogError($"Cannot open {path}: no such file.");
            return null;
        }
        return Path.GetFullPath(path);
    }

    private bool Run(string path, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogError($"Could not open {path} with {Opener}: {e.Message}");
            return false;
        }
    }
}
