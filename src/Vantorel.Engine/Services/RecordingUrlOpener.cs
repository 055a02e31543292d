namespace Vantorel.Engine;

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebLink.IsSafe(url)) return false;
        opened.Add(url);
        return true;
    }
}
