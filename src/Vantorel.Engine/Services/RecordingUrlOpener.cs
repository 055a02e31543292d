/*
 * Records links that pass WebLink.IsSafe; others answer false and leave no record.
 */
namespace Vantorel.Engine;

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebLink.IsSafe(url)) return false;
        Opened.Add(url);
        return true;
    }
}
