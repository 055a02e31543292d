namespace Vantorel.Engine;

/// <summary>A file opener without a system behind it: records each request and refuses files that are not there.</summary>
public sealed class RecordingFileOpener : IFileOpener
{
    public List<string> Opened { get; } = new();
    public List<string> Revealed { get; } = new();

    public bool Open(string path)
    {
        if (!Path.IsPathRooted(path) || !File.Exists(path)) return false;
        Opened.Add(path);
        return true;
    }

    public bool Reveal(string path)
    {
        if (!Path.IsPathRooted(path) || !File.Exists(path)) return false;
        Revealed.Add(path);
        return true;
    }
}
