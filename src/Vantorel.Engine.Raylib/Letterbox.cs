using System.Numerics;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// How the reference canvas of the design being shown (1920 × 1080 or 1080 × 1920) sits in the window:
/// scaled to fit, centred, with bars on the two sides that are left over. Window coordinates are Raylib's
/// screen units.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float WindowWidth, float WindowHeight, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        float scale = Math.Max(1e-6f, Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight));
        return new Letterbox(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2, windowWidth, windowHeight, canvasWidth, canvasHeight);
    }

    public static Letterbox Fit(float windowWidth, float windowHeight, Layout layout)
    {
        var canvas = Layouts.CanvasOf(layout);
        return Fit(windowWidth, windowHeight, canvas.X, canvas.Y);
    }

    /// <summary>The canvas's own rectangle in window coordinates.</summary>
    public Rect Canvas => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    public Vector2 ToWindow(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);

    public Rect ToWindow(Rect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>A window point in canvas units, or null when it falls on a bar or outside the window.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale, y = (window.Y - OffsetY) / Scale;
        if (x < 0 || y < 0 || x >= CanvasWidth || y >= CanvasHeight) return null;
        return new Vector2(x, y);
    }
}
