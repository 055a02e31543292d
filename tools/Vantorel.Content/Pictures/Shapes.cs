using System.Numerics;

namespace Vantorel.Content.Pictures;

/// <summary>Outlines as point lists, in picture pixels (y grows downwards; angles in degrees clockwise from
/// the +x axis, as they look on screen).</summary>
public static class Shapes
{
    public static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private static int Segments(float radius, float sweepDegrees) =>
        Math.Clamp((int)MathF.Ceiling(radius * Canvas.Supersample / 4f * sweepDegrees / 360f), 24, 720);

    public static Vector2[] Ellipse(Vector2 centre, float rx, float ry)
    {
        var n = Segments(MathF.Max(rx, ry), 360);
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2 * MathF.PI * i / n;
            points[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return points;
    }

    public static Vector2[] Circle(Vector2 centre, float radius) => Ellipse(centre, radius, radius);

    /// <summary>Points along an arc from <paramref name="from"/> to <paramref name="to"/> degrees (to may be
    /// smaller, for an arc drawn the other way round), both ends included.</summary>
    public static List<Vector2> Arc(Vector2 centre, float radius, float from, float to)
    {
        var n = Segments(radius, MathF.Abs(to - from));
        var points = new List<Vector2>(n + 1);
        for (var i = 0; i <= n; i++) points.Add(Polar(centre, radius, from + (to - from) * i / n));
        return points;
    }

    /// <summary>A pie slice.</summary>
    public static Vector2[] Sector(Vector2 centre, float radius, float from, float to)
    {
        var points = Arc(centre, radius, from, to);
        points.Insert(0, centre);
        return points.ToArray();
    }

    /// <summary>A thick arc, as one closed outline.</summary>
    public static Vector2[] ArcBand(Vector2 centre, float outer, float inner, float from, float to)
    {
        var points = Arc(centre, outer, from, to);
        var back = Arc(centre, inner, from, to);
        back.Reverse();
        points.AddRange(back);
        return points.ToArray();
    }

    /// <summary>A regular polygon; the first vertex at <paramref name="startDegrees"/>.</summary>
    public static Vector2[] Regular(Vector2 centre, float radius, int sides, float startDegrees)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++) points[i] = Polar(centre, radius, startDegrees + 360f * i / sides);
        return points;
    }

    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
            result[i] = Polar(centre, i % 2 == 0 ? outer : inner, -90f + 180f * i / points);
        return result;
    }

    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) / 2);
        var points = new List<Vector2>();
        points.AddRange(Arc(new(x + width - radius, y + radius), radius, -90, 0));
        points.AddRange(Arc(new(x + width - radius, y + height - radius), radius, 0, 90));
        points.AddRange(Arc(new(x + radius, y + height - radius), radius, 90, 180));
        points.AddRange(Arc(new(x + radius, y + radius), radius, 180, 270));
        return points.ToArray();
    }

    /// <summary>The classic heart curve, point down, fitted to a box of the given width.</summary>
    public static Vector2[] Heart(Vector2 centre, float width)
    {
        const int n = 400;
        var points = new Vector2[n];
        var scale = width / 32f;
        for (var i = 0; i < n; i++)
        {
            var t = 2 * MathF.PI * i / n;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            points[i] = centre + new Vector2(x, -y - 2.5f) * scale;
        }
        return points;
    }

    public static Vector2[] Reversed(Vector2[] points)
    {
        var copy = (Vector2[])points.Clone();
        Array.Reverse(copy);
        return copy;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Scales and moves <paramref name="points"/> so that their bounds fit centred in a box.</summary>
    public static Vector2[] Fit(IReadOnlyList<Vector2> points, Vector2 boxCentre, Vector2 boxSize)
    {
        var (min, max) = Bounds(points);
        var size = max - min;
        var scale = MathF.Min(boxSize.X / size.X, boxSize.Y / size.Y);
        var middle = (min + max) / 2;
        return points.Select(p => boxCentre + (p - middle) * scale).ToArray();
    }
}
