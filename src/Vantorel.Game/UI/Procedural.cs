using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// Pictures drawn in memory for controls whose image the game tints (a white tint shows the picture's own
/// colours, a grey one dims it), and stand-ins when a packaged picture is missing.
/// </summary>
public static class Procedural
{
    private static readonly Dictionary<(int, int, int, Color, Color), Sprite> Cache = new();

    /// <summary>A rounded rectangle with a vertical gradient and smooth edges.</summary>
    public static Sprite RoundedRect(int width, int height, int radius, Color top, Color bottom)
    {
        var key = (width, height, radius, top, bottom);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var px = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, height <= 1 ? 0 : y / (float)(height - 1));
                for (int x = 0; x < width; x++)
                {
                    // Signed distance to the rounded rectangle, for a one-pixel soft edge.
                    float qx = Math.Abs(x + 0.5f - width / 2f) - (width / 2f - radius);
                    float qy = Math.Abs(y + 0.5f - height / 2f) - (height / 2f - radius);
                    float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                    float cover = Math.Clamp(0.5f - outside, 0, 1);
                    int i = (y * width + x) * 4;
                    px[i] = (byte)(c.R * 255);
                    px[i + 1] = (byte)(c.G * 255);
                    px[i + 2] = (byte)(c.B * 255);
                    px[i + 3] = (byte)(c.A * cover * 255);
                }
            }
            var tex = new Texture2D($"rounded-{width}x{height}", width, height) { Pixels = px };
            return Cache[key] = Sprite.Create(tex);
        }
    }

    /// <summary>The gold look of the main button, for buttons the game dims by tint.</summary>
    public static Sprite GoldButton() => RoundedRect(360, 120, 26, Color.Hex("#FFCB4D"), Color.Hex("#E9A515"));

    /// <summary>A light answer face, used when the packaged one is missing.</summary>
    public static Sprite AnswerFace() => RoundedRect(452, 302, 34, Theme.AnswerFaceTop, Theme.AnswerFaceBottom);
}
