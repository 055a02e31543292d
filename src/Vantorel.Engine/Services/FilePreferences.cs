using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantorel.Engine;

/// <summary>
/// Preferences in a JSON file. Every change rewrites the file through a temporary file and a rename,
/// so a crash or a power cut leaves the old file or the new one, never half of one.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private readonly string _path;
    private readonly IDebugLog? _log;
    // Set while writes fail, so the error line is written once and not at every change.
    private bool _failing;

    public FilePreferences(string path, IDebugLog? log = null)
    {
        _path = path;
        _log = log;
        RemoveStaleTemporaries();
        Load();
    }

    /// <summary>
    /// Temporary files left by a game that was killed while writing ("." + name + ".PID.tmp"): the file they
    /// would have replaced is whole, so they are only litter. Those of a game still running are left alone.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!;
            if (!Directory.Exists(dir)) return;
            var prefix = "." + System.IO.Path.GetFileName(_path) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var pid = System.IO.Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) continue;
                if (id != Environment.ProcessId && Running(id)) continue;
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log?.LogError($"A stale preferences file {file} cannot be removed ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    public override string StoreName => System.IO.Path.GetFileName(_path);
    public string Path => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("it does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) continue;
                if (v.TryGetValue<int>(out var i)) Values[key] = i;
                else if (v.TryGetValue<string>(out var s)) Values[key] = s;
            }
        }
        // A key written twice surfaces as an ArgumentException when the object is first read.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // An unreadable store must not stop the game: start from defaults and keep the bad file aside.
            Values.Clear();
            _log?.LogError($"Preferences file {_path} is unreadable ({e.Message}); starting with defaults.");
            try { File.Copy(_path, _path + ".bad", overwrite: true); } catch (IOException) { }
        }
    }

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (key, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!;
        var tmp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(_path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, root, new JsonSerializerOptions { WriteIndented = true });
                f.Flush(flushToDisk: true);
            }
            AtomicFile.Replace(tmp, _path);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A store that cannot be written must not stop the game: the values live on for this run, and
            // the problem is said once, not at every change.
            if (!_failing) _log?.LogError($"Preferences file {_path} cannot be written ({e.Message}); changes last until the game ends.");
            _failing = true;
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
