using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantorel.Art.Rendering;

/// <summary>
/// A picture being drawn: premultiplied RGBA floats, one per pixel, composed "over" layer by layer. Every layer
/// is a shape (a signed distance function) and a paint; the coverage of a pixel comes from the distance at its
/// centre, so edges are anti-aliased without supersampling. Only at the end does the picture become a Raylib
/// image (CPU side, no window and no GPU) to be written as a PNG.
/// </summary>
public sealed class Surface
{
    private readonly Vector4[] _px;

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => Size / 2;

    public Surface(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    /// <summary>How much of a pixel a shape covers. <paramref name="soft"/> above zero blurs the edge over that many
    /// pixels each side (for shadows and glows); zero gives a crisp one-pixel anti-aliased edge.</summary>
    public static float Coverage(float d, float soft)
    {
        if (soft <= 0.5f) return Math.Clamp(0.5f - d, 0f, 1f);
        var t = Math.Clamp((d + soft) / (2 * soft), 0f, 1f);
        return 1 - t * t * (3 - 2 * t);
    }

    /// <summary>Paints <paramref name="shape"/> over what is already there.</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 0, float opacity = 1)
    {
        Parallel.For(0, Height, y =>
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var a = Coverage(shape(p), soft) * opacity;
                if (a <= 0) continue;
                var c = paint(p);
                a *= c.W;
                if (a <= 0) continue;
                ref var dst = ref _px[row + x];
                dst = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + dst * (1 - a);
            }
        });
    }

    public void Fill(Sdf shape, Vector4 colour, float soft = 0, float opacity = 1) => Fill(shape, _ => colour, soft, opacity);

    /// <summary>Paints only where the picture already has ink, keeping its alpha (for sheens and engravings).</summary>
    public void FillAtop(Sdf shape, Paint paint, float soft = 0, float opacity = 1)
    {
        Parallel.For(0, Height, y =>
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                ref var dst = ref _px[row + x];
                if (dst.W <= 0) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var a = Coverage(shape(p), soft) * opacity;
                if (a <= 0) continue;
                var c = paint(p);
                a *= c.W;
                if (a <= 0) continue;
                var alpha = dst.W;
                dst = new Vector4(c.X * a * alpha, c.Y * a * alpha, c.Z * a * alpha, 0) + dst * (1 - a) + new Vector4(0, 0, 0, alpha * a);
            }
        });
    }

    public void FillAtop(Sdf shape, Vector4 colour, float soft = 0, float opacity = 1) => FillAtop(shape, _ => colour, soft, opacity);

    /// <summary>Puts another picture over this one, its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), scaled by
    /// a whole-pixel box filter when <paramref name="shrink"/> is above one.</summary>
    public void Draw(Surface other, int x, int y, int shrink = 1)
    {
        var w = other.Width / shrink;
        var h = other.Height / shrink;
        for (var j = 0; j < h; j++)
        {
            var ty = y + j;
            if (ty < 0 || ty >= Height) continue;
            for (var i = 0; i < w; i++)
            {
                var tx = x + i;
                if (tx < 0 || tx >= Width) continue;
                var sum = Vector4.Zero;
                for (var v = 0; v < shrink; v++)
                    for (var u = 0; u < shrink; u++)
                        sum += other._px[(j * shrink + v) * other.Width + i * shrink + u];
                var src = sum / (shrink * shrink);
                ref var dst = ref _px[ty * Width + tx];
                dst = src + dst * (1 - src.W);
            }
        }
    }

    /// <summary>A copy at another size, each new pixel the average of the area of old pixels it covers (for the
    /// small sizes of the application icon).</summary>
    public Surface Resized(int width, int height)
    {
        var small = new Surface(width, height);
        float sx = (float)Width / width, sy = (float)Height / height;
        for (var y = 0; y < height; y++)
        {
            float y0 = y * sy, y1 = y0 + sy;
            for (var x = 0; x < width; x++)
            {
                float x0 = x * sx, x1 = x0 + sx;
                var sum = Vector4.Zero;
                for (var v = (int)y0; v < Math.Min(Height, (int)MathF.Ceiling(y1)); v++)
                {
                    var wy = MathF.Min(y1, v + 1) - MathF.Max(y0, v);
                    for (var u = (int)x0; u < Math.Min(Width, (int)MathF.Ceiling(x1)); u++)
                        sum += _px[v * Width + u] * (wy * (MathF.Min(x1, u + 1) - MathF.Max(x0, u)));
                }
                small._px[y * width + x] = sum / (sx * sy);
            }
        }
        return small;
    }

    /// <summary>A copy <paramref name="factor"/> times larger, each pixel a block, to inspect edges.</summary>
    public Surface Enlarged(int factor)
    {
        var big = new Surface(Width * factor, Height * factor);
        for (var y = 0; y < big.Height; y++)
            for (var x = 0; x < big.Width; x++)
                big._px[y * big.Width + x] = _px[y / factor * Width + x / factor];
        return big;
    }

    /// <summary>The straight (not premultiplied) colour of a pixel, channels 0..1.</summary>
    public Vector4 Pixel(int x, int y)
    {
        var c = _px[y * Width + x];
        return c.W <= 0 ? Vector4.Zero : new Vector4(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W);
    }

    /// <summary>The picture as 8-bit straight RGBA, row by row.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            var a = Math.Clamp(c.W, 0f, 1f);
            var inv = a <= 0 ? 0 : 1 / a;
            bytes[i * 4 + 0] = ToByte(c.X * inv);
            bytes[i * 4 + 1] = ToByte(c.Y * inv);
            bytes[i * 4 + 2] = ToByte(c.Z * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A Raylib image holding the picture; the caller unloads it.</summary>
    public unsafe Image ToImage()
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        var bytes = ToRgba();
        Marshal.Copy(bytes, 0, (nint)image.Data, bytes.Length);
        return image;
    }

    /// <summary>Writes the picture as a PNG through Raylib's exporter.</summary>
    public void Save(string file)
    {
        var image = ToImage();
        try
        {
            if (!Raylib.ExportImage(image, file)) throw new IOException($"Raylib could not write {file}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
