using System.Numerics;

namespace Vantorel.Art.Rendering;

/// <summary>
/// A signed distance field sampled on a grid finer than the picture, made from a coverage mask with an exact
/// Euclidean distance transform (Felzenszwalb and Huttenlocher). Text becomes a shape like any other this way,
/// so it gets the same crisp edges, outlines and soft shadows.
/// </summary>
public sealed class DistanceField
{
    private readonly float[] _d;
    private readonly int _w, _h;
    private readonly Vector2 _origin;
    private readonly float _scale;

    /// <param name="coverage">0..255 per grid cell, row by row.</param>
    /// <param name="origin">Where the grid's top-left corner lies in picture pixels.</param>
    /// <param name="scale">Grid cells per picture pixel.</param>
    public DistanceField(byte[] coverage, int width, int height, Vector2 origin, float scale)
    {
        _w = width;
        _h = height;
        _origin = origin;
        _scale = scale;
        var toInside = new double[coverage.Length];
        var toOutside = new double[coverage.Length];
        for (var i = 0; i < coverage.Length; i++)
        {
            var inside = coverage[i] >= 128;
            toInside[i] = inside ? 0 : Far;
            toOutside[i] = inside ? Far : 0;
        }
        Transform(toInside, width, height);
        Transform(toOutside, width, height);
        _d = new float[coverage.Length];
        for (var i = 0; i < coverage.Length; i++)
        {
            // The edge lies half-way between an inside cell and its nearest outside neighbour.
            _d[i] = coverage[i] >= 128
                ? -(float)(Math.Sqrt(toOutside[i]) - 0.5)
                : (float)(Math.Sqrt(toInside[i]) - 0.5);
        }
    }

    private const double Far = 1e20;

    /// <summary>The distance in picture pixels at <paramref name="p"/>; beyond the grid it grows with the distance to it.</summary>
    public float Sample(Vector2 p)
    {
        var g = (p - _origin) * _scale - new Vector2(0.5f);
        var cx = Math.Clamp(g.X, 0, _w - 1);
        var cy = Math.Clamp(g.Y, 0, _h - 1);
        var outside = new Vector2(g.X - cx, g.Y - cy).Length();
        var x0 = Math.Min((int)cx, _w - 2);
        var y0 = Math.Min((int)cy, _h - 2);
        float fx = cx - x0, fy = cy - y0;
        var i = y0 * _w + x0;
        var top = float.Lerp(_d[i], _d[i + 1], fx);
        var bottom = float.Lerp(_d[i + _w], _d[i + _w + 1], fx);
        return (float.Lerp(top, bottom, fy) + outside) / _scale;
    }

    public Sdf AsShape() => Sample;

    private static void Transform(double[] f, int w, int h)
    {
        var n = Math.Max(w, h);
        var line = new double[n];
        var result = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++) line[y] = f[y * w + x];
            Transform1D(line, h, result, v, z);
            for (var y = 0; y < h; y++) f[y * w + x] = result[y];
        }
        for (var y = 0; y < h; y++)
        {
            Array.Copy(f, y * w, line, 0, w);
            Transform1D(line, w, result, v, z);
            Array.Copy(result, 0, f, y * w, w);
        }
    }

    // Where the parabolas rooted at q and r cross.
    private static double Meet(double[] f, int q, int r) =>
        (f[q] + (double)q * q - (f[r] + (double)r * r)) / (2.0 * q - 2.0 * r);

    // The lower envelope of the parabolas rooted at each sample.
    private static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = (double)dq * dq + f[v[k]];
        }
    }
}
