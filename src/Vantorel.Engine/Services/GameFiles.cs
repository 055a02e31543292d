namespace Vantorel.Engine;

/// <summary>
/// The two directories the game touches: packaged assets (read-only) and the persistent data directory.
/// Whoever keeps a file open (a database connection) says so with <see cref="Hold"/>; deleting the file through
/// here closes it first, because Windows will not delete a file that is still open.
/// </summary>
public sealed class GameFiles
{
    private static readonly StringComparer PathComparer =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    private readonly Dictionary<string, List<Holder>> _held = new(PathComparer);

    public GameFiles(string assetsDirectory, string persistentDataPath)
    {
        this.AssetsDirectory = Path.GetFullPath(assetsDirectory);
        this.PersistentDataPath = Path.GetFullPath(persistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        Directory.CreateDirectory(this.PersistentDataPath);
    }

    public string AssetsDirectory { get; }
    public string PersistentDataPath { get; }
    /// <summary>The running platform, as the game's code asks for it.</summary>
    public string Platform => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool IsAndroid => false;

    public string AssetPath(string fileName) => Path.Combine(AssetsDirectory, fileName);
    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public string ReadAllText(string path) => File.ReadAllText(path);
    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public void Delete(string path)
    {
        Release(path);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Records that a file is kept open; <paramref name="release"/> closes it when the file is about to be
    /// deleted. Disposing the answer ends the record (the holder closed the file itself).
    /// </summary>
    public IDisposable Hold(string path, Action release)
    {
        var holder = new Holder(this, Path.GetFullPath(path), release);
        lock (_held)
        {
            if (!_held.TryGetValue(holder.Path, out var list)) _held[holder.Path] = list = new List<Holder>();
            list.Add(holder);
        }
        return holder;
    }

    /// <summary>Closes everything held open on that file.</summary>
    public void Release(string path)
    {
        List<Holder>? holders;
        lock (_held)
        {
            if (!_held.Remove(Path.GetFullPath(path), out holders)) return;
        }
        foreach (var h in holders) h.Release();
    }

    /// <summary>How many holders keep that file open.</summary>
    public int HolderCount(string path)
    {
        lock (_held) return _held.TryGetValue(Path.GetFullPath(path), out var list) ? list.Count : 0;
    }

    private sealed class Holder(GameFiles files, string path, Action release) : IDisposable
    {
        public readonly string Path = path;
        public readonly Action Release = release;

        public void Dispose()
        {
            lock (files._held)
            {
                if (!files._held.TryGetValue(Path, out var list)) return;
                list.Remove(this);
                if (list.Count == 0) files._held.Remove(Path);
            }
        }
    }

    /// <summary>Files directly inside <paramref name="directory"/> whose names match the pattern (no subdirectories).</summary>
    public string[] List(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern, SearchOption.TopDirectoryOnly) : [];
}
