using System.Numerics;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// How the 1080 × 1920 reference canvas sits in the window: scaled to fit, centred, with bars on the
/// two sides that are left over. Window coordinates are Raylib's screen units.
/// </summary>
public readonly record struct Letterbox(float scale, float offsetX, float offsetY, float windowWidth, float windowHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth = Runtime.CanvasWidth, float canvasHeight = Runtime.CanvasHeight)
    {
        float scale = Math.Max(1e-6f, Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight));
        return new Letterbox(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2, windowWidth, windowHeight);
    }

    /// <summary>The canvas's own rectangle in window coordinates.</summary>
    public Rect canvas => new(offsetX, offsetY, Runtime.CanvasWidth * scale, Runtime.CanvasHeight * scale);

    public Vector2 ToWindow(float x, float y) => new(offsetX + x * scale, offsetY + y * scale);

    public Rect ToWindow(Rect r) => new(offsetX + r.x * scale, offsetY + r.y * scale, r.width * scale, r.height * scale);

    /// <summary>A window point in canvas units, or null when it falls on a bar or outside the window.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        float x = (window.X - offsetX) / scale, y = (window.Y - offsetY) / scale;
        if (x < 0 || y < 0 || x >= Runtime.CanvasWidth || y >= Runtime.CanvasHeight) return null;
        return new Vector2(x, y);
    }
}
