using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Screenshots of the window. A capture asked for during a frame is written once that frame has been
/// drawn, from the back buffer before it is shown, with ExportImage to an absolute path (Raylib's
/// TakeScreenshot would ignore the folder and write into the working directory).
/// </summary>
public sealed class RaylibCapture : IScreenCapture
{
    private readonly GameFiles _files;
    private readonly IDebugLog _log;
    private readonly List<string> _queued = new();
    private ScreenImage? _last;

    internal RaylibCapture(GameFiles files, IDebugLog log)
    {
        _files = files;
        _log = log;
    }

    /// <summary>True between the end of drawing and the swap: the back buffer holds the finished frame.</summary>
    internal bool FrameReady { get; set; }

    /// <summary>Draws the current frame into the back buffer when the host kept the last one on screen instead.</summary>
    internal Action? DrawNow { get; set; }

    public int ScreenWidth => RL.GetRenderWidth();
    public int ScreenHeight => RL.GetRenderHeight();

    /// <summary>Every file written so far, for the scenario runner and tests.</summary>
    public List<string> Written { get; } = new();

    public void CaptureScreenshot(string fileName) => _queued.Add(fileName);

    /// <summary>A capture waits for this frame: it must be drawn, not kept from the last one.</summary>
    internal bool HasQueued => _queued.Count > 0;

    /// <summary>Where a capture of that name goes: a bare or relative name under the data directory, an absolute path as it stands.</summary>
    public string Resolve(string fileName) =>
        Path.IsPathRooted(fileName) ? fileName : Path.Combine(_files.PersistentDataPath, fileName);

    public unsafe ScreenImage ReadScreen()
    {
        if (!FrameReady) DrawNow?.Invoke();
        if (!FrameReady) return _last ?? Blank();
        var image = RL.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var px = new byte[w * h * 4];
            // LoadImageFromScreen already flips the rows (top first) and sets alpha to opaque.
            new ReadOnlySpan<byte>(image.Data, px.Length).CopyTo(px);
            return _last = new ScreenImage(w, h, px);
        }
        finally { RL.UnloadImage(image); }
    }

    private ScreenImage Blank()
    {
        int w = Math.Max(1, ScreenWidth), h = Math.Max(1, ScreenHeight);
        var px = new byte[w * h * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return new ScreenImage(w, h, px);
    }

    /// <summary>Writes the queued captures; called by the host after drawing, before the buffers swap.</summary>
    internal void Flush()
    {
        if (_queued.Count == 0) return;
        var image = RL.LoadImageFromScreen();
        try
        {
            foreach (var name in _queued)
            {
                var path = Path.GetFullPath(Resolve(name));
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    if (RL.ExportImage(image, path)) Written.Add(path);
                    else _log.LogError($"Screenshot {path} could not be written.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.LogError($"Screenshot {path} could not be written: {e.Message}");
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
            _queued.Clear();
        }
    }
}
