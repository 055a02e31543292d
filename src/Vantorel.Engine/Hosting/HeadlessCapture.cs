namespace Vantorel.Engine;

/// <summary>
/// Capture without a window: the written PNG is a flat image of the virtual screen's size, and the names of
/// the objects shown at the moment of capture are recorded, so tests can see what the picture held.
/// </summary>
public sealed class HeadlessCapture(GameFiles files, int width = 540, int height = 960) : IScreenCapture
{
    private readonly List<string> _queued = new();

    public int ScreenWidth { get; } = width;
    public int ScreenHeight { get; } = height;
    /// <summary>Each capture written: its path and the objects shown in the tree at that moment.</summary>
    public List<(string path, HashSet<string> shown)> Captures { get; } = new();
    internal Runtime? Runtime { get; set; }

    public void CaptureScreenshot(string fileName) => _queued.Add(fileName);

    public ScreenImage ReadScreen()
    {
        var px = new byte[ScreenWidth * ScreenHeight * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return new ScreenImage(ScreenWidth, ScreenHeight, px);
    }

    internal void Flush()
    {
        foreach (var name in _queued)
        {
            var path = Path.IsPathRooted(name) ? name : Path.Combine(files.PersistentDataPath, name);
            File.WriteAllBytes(path, ReadScreen().EncodeToPNG());
            var shown = Runtime?.AllObjects().Where(o => o.DrawnInHierarchy).Select(o => o.Name).ToHashSet() ?? new HashSet<string>();
            Captures.Add((path, shown));
        }
        _queued.Clear();
    }
}
