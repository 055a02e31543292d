namespace Vantorel.Engine;

public interface IScreenCapture
{
    /// <summary>
    /// Writes the frame now being drawn as a PNG once it has been drawn. A bare file name lands in the
    /// persistent data directory; an absolute path is used as it stands.
    /// </summary>
    void CaptureScreenshot(string fileName);

    /// <summary>The screen as last drawn, RGBA from the top row; valid at the end of a frame.</summary>
    ScreenImage ReadScreen();

    int ScreenWidth { get; }
    int ScreenHeight { get; }
}
