namespace Vantorel.Engine;

/// <summary>An axis-aligned rectangle in canvas units; y grows downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public float centerX => x + width / 2;
    public float centerY => y + height / 2;
    public bool Contains(float px, float py) => px >= x && px < x + width && py >= y && py < y + height;

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
