/*
 * Derives a rectangle's edges, centre, hit test and overlap from its corner and size.
 */
namespace Vantorel.Engine;

/// <summary>An axis-aligned rectangle in canvas units; y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;
    /// <summary>
    /// Right and bottom edges are excluded, so touching rectangles never both claim a border point.
    /// </summary>
    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        // Without overlap the size clamps to zero, which Contains rejects.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
