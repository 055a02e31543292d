using System.Numerics;
using Raylib_cs;

namespace Vantorel.Content.Pictures;

/// <summary>
/// A CPU-side Raylib image to draw on, in picture pixels. Raylib's image functions do not anti-alias, so the
/// canvas is <see cref="Supersample"/> times larger than the picture and is scaled down (bicubic) on export.
/// Every fill goes through one scanline filler (non-zero winding), which takes holes, stars and hearts alike
/// and leaves no seams between neighbouring shapes. No window and no GPU are involved.
/// </summary>
public sealed unsafe class Canvas : IDisposable
{
    public const int Supersample = 4;

    private Image _image;
    private readonly List<(float X, int Dir)> _crossings = [];

    public int Width { get; }
    public int Height { get; }

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _image = Raylib.GenImageColor(width * Supersample, height * Supersample, new Color(0, 0, 0, 0));
    }

    public void Dispose()
    {
        if (_image.Data != null) Raylib.UnloadImage(_image);
        _image = default;
    }

    // ---- fills -------------------------------------------------------------------------------------------

    public void Polygon(Vector2[] points, Color color) => Fill([points], _ => color);

    public void Fill(IReadOnlyList<Vector2[]> contours, Color color) => Fill(contours, _ => color);

    /// <summary>Fills with a colour that may change from row to row; <paramref name="colorAt"/> gets the row's
    /// height in picture pixels.</summary>
    public void Fill(IReadOnlyList<Vector2[]> contours, Func<float, Color> colorAt)
    {
        var edges = new List<(float X0, float Y0, float X1, float Y1)>();
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var contour in contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i] * Supersample;
                var b = contour[(i + 1) % contour.Length] * Supersample;
                if (a.Y == b.Y) continue;
                edges.Add((a.X, a.Y, b.X, b.Y));
                top = MathF.Min(top, MathF.Min(a.Y, b.Y));
                bottom = MathF.Max(bottom, MathF.Max(a.Y, b.Y));
            }
        }
        if (edges.Count == 0) return;

        var w = _image.Width;
        var firstRow = Math.Max(0, (int)MathF.Floor(top));
        var lastRow = Math.Min(_image.Height - 1, (int)MathF.Ceiling(bottom));
        for (var row = firstRow; row <= lastRow; row++)
        {
            var y = row + 0.5f;
            _crossings.Clear();
            foreach (var (x0, y0, x1, y1) in edges)
            {
                if ((y0 <= y && y < y1) || (y1 <= y && y < y0))
                    _crossings.Add((x0 + (y - y0) * (x1 - x0) / (y1 - y0), y1 > y0 ? 1 : -1));
            }
            if (_crossings.Count < 2) continue;
            _crossings.Sort((p, q) => p.X.CompareTo(q.X));

            var color = colorAt(y / Supersample);
            var winding = 0;
            var start = 0f;
            foreach (var (x, dir) in _crossings)
            {
                var before = winding;
                winding += dir;
                if (before == 0 && winding != 0) start = x;
                else if (before != 0 && winding == 0)
                {
                    // Pixels whose centres lie inside the span.
                    var from = Math.Max(0, (int)MathF.Ceiling(start - 0.5f));
                    var to = Math.Min(w, (int)MathF.Ceiling(x - 0.5f));
                    if (to > from) Raylib.ImageDrawRectangle(ref _image, from, row, to - from, 1, color);
                }
            }
        }
    }

    public void Rectangle(float x, float y, float width, float height, Color color) =>
        Polygon([new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)], color);

    public void Circle(Vector2 centre, float radius, Color color) => Fill([Shapes.Circle(centre, radius)], color);

    /// <summary>A band between two radii (a clock's rim, a border).</summary>
    public void Ring(Vector2 centre, float outer, float inner, Color color) =>
        Fill([Shapes.Circle(centre, outer), Shapes.Reversed(Shapes.Circle(centre, inner))], color);

    /// <summary>A thick segment; round ends draw a disc at each end.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, bool roundEnds = true)
    {
        var along = b - a;
        if (along.LengthSquared() > 0)
        {
            var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width / 2);
            Polygon([a + n, b + n, b - n, a - n], color);
        }
        if (roundEnds)
        {
            Circle(a, width / 2, color);
            Circle(b, width / 2, color);
        }
    }

    /// <summary>Strokes the outline of a closed polygon, centred on its edges, with round joins.</summary>
    public void Outline(IReadOnlyList<Vector2> polygon, float width, Color color)
    {
        for (var i = 0; i < polygon.Count; i++)
            Line(polygon[i], polygon[(i + 1) % polygon.Count], width, color, roundEnds: false);
        foreach (var p in polygon) Circle(p, width / 2, color);
    }

    /// <summary>Draws text centred on <paramref name="centre"/> (the ink of the glyphs, not the line box).</summary>
    public void Text(string text, Vector2 centre, float size, Color color, string fontFile)
    {
        var font = GlyphFont.Get(fontFile, (int)MathF.Round(size * Supersample));
        font.Draw(ref _image, text, centre * Supersample, color);
    }

    /// <summary>Draws an image (alpha-blended) into the box x, y, width, height, in picture pixels.</summary>
    public void Paste(Image source, float x, float y, float width, float height)
    {
        var from = new Rectangle(0, 0, source.Width, source.Height);
        var to = new Rectangle(x * Supersample, y * Supersample, width * Supersample, height * Supersample);
        Raylib.ImageDraw(ref _image, source, from, to, Color.White);
    }

    // ---- export ------------------------------------------------------------------------------------------

    /// <summary>The picture at its final size as PNG bytes (stb's encoder, so the same drawing gives the same
    /// bytes).</summary>
    public byte[] ToPng()
    {
        var small = Raylib.ImageCopy(_image);
        try
        {
            Raylib.ImageResize(ref small, Width, Height);
            return Encode(small);
        }
        finally
        {
            Raylib.UnloadImage(small);
        }
    }

    /// <summary>The picture at its final size, as RGBA bytes row by row (for the tests' pixel checks).</summary>
    public Color[,] ToPixels()
    {
        var small = Raylib.ImageCopy(_image);
        try
        {
            Raylib.ImageResize(ref small, Width, Height);
            return Pixels(small);
        }
        finally
        {
            Raylib.UnloadImage(small);
        }
    }

    internal static byte[] Encode(Image image)
    {
        var size = 0;
        var type = ".png"u8.ToArray().Append((byte)0).ToArray();
        fixed (byte* t = type)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
            if (data == null || size <= 0) throw new InvalidOperationException("Raylib could not encode the PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }

    internal static Color[,] Pixels(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException("expected an RGBA image");
        var result = new Color[image.Width, image.Height];
        var bytes = (byte*)image.Data;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var p = bytes + (y * image.Width + x) * 4;
            result[x, y] = new Color(p[0], p[1], p[2], p[3]);
        }
        return result;
    }
}
