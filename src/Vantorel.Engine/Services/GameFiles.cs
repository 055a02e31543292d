namespace Vantorel.Engine;

/// <summary>The two directories the game touches: packaged assets (read-only) and the persistent data directory.</summary>
public sealed class GameFiles
{
    public GameFiles(string assetsDirectory, string persistentDataPath)
    {
        this.assetsDirectory = Path.GetFullPath(assetsDirectory);
        this.persistentDataPath = Path.GetFullPath(persistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        Directory.CreateDirectory(this.persistentDataPath);
    }

    public string assetsDirectory { get; }
    public string persistentDataPath { get; }
    /// <summary>The running platform, as the game's code asks for it.</summary>
    public string platform => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool isAndroid => false;

    public string AssetPath(string fileName) => Path.Combine(assetsDirectory, fileName);
    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public string ReadAllText(string path) => File.ReadAllText(path);
    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Files directly inside <paramref name="directory"/> whose names match the pattern (no subdirectories).</summary>
    public string[] List(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern, SearchOption.TopDirectoryOnly) : [];
}
