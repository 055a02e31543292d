using System.ComponentModel;
using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// The system's open-file dialog, run as a child process so the window keeps drawing: zenity or kdialog on
/// Linux desktops, AppleScript on macOS, Windows Forms through PowerShell on Windows. Arguments go over one
/// by one, never through a shell. Without any of them the game offers its typed path instead.
/// </summary>
public sealed class SystemFilePicker : IFilePicker
{
    private readonly IDebugLog _log;
    private readonly string? _tool;
    private readonly object _gate = new();
    private Process? _running;
    private string? _answer;

    /// <param name="searchPath">Folders to look for the dialog programs in; the PATH variable by default.</param>
    public SystemFilePicker(IDebugLog log, string? searchPath = null)
    {
        _log = log;
        _tool = Find(searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "");
    }

    public bool Available => _tool is not null;
    public string? Tool => _tool;

    private static string? Find(string searchPath)
    {
        string[] names = OperatingSystem.IsWindows() ? ["powershell.exe"] : OperatingSystem.IsMacOS() ? ["osascript"] : ["zenity", "kdialog"];
        foreach (var name in names)
            foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The arguments that show the dialog with the given tool.</summary>
    public static List<string> Arguments(string tool, string title, IReadOnlyList<string> extensions)
    {
        var name = Path.GetFileNameWithoutExtension(tool).ToLowerInvariant();
        var patterns = string.Join(" ", extensions.Select(e => "*." + e));
        return name switch
        {
            "zenity" => ["--file-selection", "--title", title, "--file-filter", $"{title} | {patterns}", "--file-filter", "* | *"],
            "kdialog" => ["--title", title, "--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), $"{patterns} | {title}"],
            "osascript" => ["-e", "POSIX path of (choose file with prompt " + AppleString(title) + ")"],
            _ => ["-NoProfile", "-NonInteractive", "-Command",
                "Add-Type -AssemblyName System.Windows.Forms; $d = New-Object System.Windows.Forms.OpenFileDialog; " +
                "$d.Filter = '" + title.Replace("'", "''", StringComparison.Ordinal) + "|" + string.Join(";", extensions.Select(e => "*." + e)) + "|*|*.*'; " +
                "if ($d.ShowDialog() -eq 'OK') { [Console]::Out.Write($d.FileName) }"],
        };
    }

    private static string AppleString(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    public bool Open(string title, IReadOnlyList<string> extensions)
    {
        lock (_gate)
            if (_tool is null || _running is not null) return false;
        var start = new ProcessStartInfo(_tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in Arguments(_tool, title, extensions)) start.ArgumentList.Add(a);
        try
        {
            var p = new Process { StartInfo = start };
            var output = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            lock (_gate) _running = p;
            if (!p.Start())
            {
                lock (_gate) _running = null;
                return false;
            }
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Watched for its end only once its output is being read: a dialog that closed at once (cancelled, or
            // a stand-in) used to end, and be disposed, before the reading began, and the press then failed.
            // A process that has already ended raises Exited as soon as it is watched, so its answer still comes.
            p.Exited += (_, _) =>
            {
                p.WaitForExit();
                string chosen;
                lock (output) chosen = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
                var answer = p.ExitCode == 0 && chosen.Length > 0 && Path.IsPathRooted(chosen) ? chosen : "";
                lock (_gate)
                {
                    _answer = answer;
                    _running = null;
                }
                p.Dispose();
            };
            p.EnableRaisingEvents = true;
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            lock (_gate) _running = null;
            _log.LogError($"Could not show the file dialog with {_tool}: {e.Message}");
            return false;
        }
    }

    public string? TakeAnswer()
    {
        lock (_gate)
        {
            var a = _answer;
            _answer = null;
            return a;
        }
    }
}
