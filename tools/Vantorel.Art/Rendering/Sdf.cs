using System.Numerics;

namespace Vantorel.Art.Rendering;

/// <summary>A signed distance in picture pixels: negative inside the shape, positive outside, zero on its edge.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// Shapes as signed distance functions. Coverage is computed from the distance at each pixel centre, which gives
/// exact anti-aliasing at any size and makes outlines, rims and soft shadows a matter of shifting or widening the
/// same function. Angles are compass angles in degrees: 0 points up, positive turns clockwise on screen.
/// </summary>
public static class Shape
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The unit direction of a compass angle on screen (y grows downwards).</summary>
    public static Vector2 Dir(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    public static Vector2 Polar(Vector2 centre, float radius, float degrees) => centre + radius * Dir(degrees);

    // ---- primitives ---------------------------------------------------------------------------------------

    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ring(Vector2 c, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>A rectangle from its top-left corner and size, with rounded corners of radius <paramref name="r"/>.</summary>
    public static Sdf RoundRect(float x, float y, float w, float h, float r)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - r, h / 2 - r);
        return p =>
        {
            var q = Vector2.Abs(p - c) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        };
    }

    /// <summary>A stroke between two points with round caps.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float halfWidth) => p => SegmentDistance(p, a, b) - halfWidth;

    /// <summary>A stroke through the points with round caps and round joins.</summary>
    public static Sdf Polyline(float halfWidth, params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, SegmentDistance(p, points[i], points[i + 1]));
        return d - halfWidth;
    };

    /// <summary>A tapered stroke: a circle of radius <paramref name="ra"/> at <paramref name="a"/> joined smoothly to one
    /// of radius <paramref name="rb"/> at <paramref name="b"/>.</summary>
    public static Sdf Taper(Vector2 a, float ra, Vector2 b, float rb) => p =>
    {
        // Work in the frame where a is the origin and b lies on the positive y axis.
        var axis = b - a;
        var h = axis.Length();
        var u = axis / h;
        var rel = p - a;
        var q = new Vector2(MathF.Abs(rel.X * u.Y - rel.Y * u.X), Vector2.Dot(rel, u));
        var s = (ra - rb) / h;
        var cs = MathF.Sqrt(1 - s * s);
        var k = Vector2.Dot(q, new Vector2(-s, cs));
        if (k < 0) return q.Length() - ra;
        if (k > cs * h) return Vector2.Distance(q, new Vector2(0, h)) - rb;
        return Vector2.Dot(q, new Vector2(cs, s)) - ra;
    };

    /// <summary>An arc stroke about <paramref name="c"/> from compass angle <paramref name="from"/> clockwise to
    /// <paramref name="to"/>, with round caps.</summary>
    public static Sdf Arc(Vector2 c, float r, float from, float to, float halfWidth)
    {
        var a = Polar(c, r, from);
        var b = Polar(c, r, to);
        var span = to - from;
        return p =>
        {
            var rel = Angle(p - c) - from;
            rel -= 360f * MathF.Floor(rel / 360f);
            if (rel <= span) return MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
        };
    }

    /// <summary>The compass angle of a direction, in [0, 360).</summary>
    public static float Angle(Vector2 d)
    {
        var a = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>The signed compass angle of a direction, in (-180, 180].</summary>
    public static float SignedAngle(Vector2 d) => MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;

    /// <summary>A closed polygon, exact distance, either winding.</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>The points of a star with <paramref name="points"/> tips, the first tip at compass angle <paramref name="turn"/>.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
            v[i] = Polar(c, i % 2 == 0 ? outer : inner, turn + i * 180f / points);
        return v;
    }

    public static Sdf Star(Vector2 c, float outer, float inner, int points, float turn = 0) =>
        Polygon(StarPoints(c, outer, inner, points, turn));

    /// <summary>A four-pointed glint with concave sides, the sparkle used around the title and the trophy.</summary>
    public static Sdf Sparkle(Vector2 c, float radius)
    {
        var v = new Vector2[4 * 8];
        for (var i = 0; i < v.Length; i++)
        {
            // An astroid |x|^(2/3) + |y|^(2/3) = r^(2/3), sampled densely enough to read as a curve.
            var t = i * MathF.PI * 2 / v.Length;
            var x = MathF.Pow(MathF.Abs(MathF.Sin(t)), 3) * MathF.Sign(MathF.Sin(t));
            var y = MathF.Pow(MathF.Abs(MathF.Cos(t)), 3) * MathF.Sign(MathF.Cos(t));
            v[i] = c + radius * new Vector2(x, -y);
        }
        return Polygon(v);
    }

    /// <summary>An ellipse; the distance is a first-order estimate, exact on the edge, which is all coverage needs.</summary>
    public static Sdf Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var q = p - c;
        var k0 = new Vector2(q.X / rx, q.Y / ry).Length();
        var k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
        return k1 == 0 ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    };

    /// <summary>Everything on the side of the line through <paramref name="a"/> that <paramref name="normal"/> points away from.</summary>
    public static Sdf HalfPlane(Vector2 a, Vector2 normal)
    {
        var n = Vector2.Normalize(normal);
        return p => Vector2.Dot(p - a, n);
    }

    public static Sdf Above(float y) => p => p.Y - y;
    public static Sdf Below(float y) => p => y - p.Y;
    public static Sdf LeftOf(float x) => p => p.X - x;
    public static Sdf RightOf(float x) => p => x - p.X;

    // ---- combinations -------------------------------------------------------------------------------------

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(params Sdf[] shapes) => p =>
    {
        var d = float.MinValue;
        foreach (var s in shapes) d = MathF.Max(d, s(p));
        return d;
    };

    public static Sdf Subtract(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>A union that melts the two shapes together over <paramref name="k"/> pixels, for cast-looking joins.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => p =>
    {
        float da = a(p), db = b(p);
        var h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return float.Lerp(db, da, h) - k * h * (1 - h);
    };

    /// <summary>Grows the shape by <paramref name="r"/> pixels (shrinks it when negative), rounding its corners.</summary>
    public static Sdf Grow(this Sdf s, float r) => p => s(p) - r;

    /// <summary>The band of half-width <paramref name="halfWidth"/> centred on the shape's edge.</summary>
    public static Sdf Outline(this Sdf s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;

    public static Sdf Move(this Sdf s, Vector2 by) => p => s(p - by);

    public static Sdf Move(this Sdf s, float dx, float dy) => s.Move(new Vector2(dx, dy));

    /// <summary>Turns the shape clockwise by <paramref name="degrees"/> about <paramref name="c"/>.</summary>
    public static Sdf Turn(this Sdf s, Vector2 c, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return p =>
        {
            var q = p - c;
            return s(c + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        };
    }

    /// <summary>Repeats a shape drawn pointing up from <paramref name="c"/> <paramref name="count"/> times around it.</summary>
    public static Sdf AroundCentre(this Sdf s, Vector2 c, int count) => p =>
    {
        var sector = 360f / count;
        var a = SignedAngle(p - c);
        var k = MathF.Round(a / sector);
        var r = -k * sector * MathF.PI / 180f;
        var q = p - c;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return s(c + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
    };

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        var h = len == 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length();
    }
}
