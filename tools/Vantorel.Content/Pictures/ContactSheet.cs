using Raylib_cs;

namespace Vantorel.Content.Pictures;

/// <summary>
/// Lays pictures out as the game shows them (250 pixels wide, on its dark blue) in one PNG, to judge how they
/// read on screen without starting the game.
/// </summary>
public static class ContactSheet
{
    public static readonly Color GameBackground = Palette.Hex(0x16234A);

    public static void Write(IReadOnlyList<PictureSpec> pictures, string boldFont, string file, int columns = 6) =>
        Write(pictures.Select(p => (Func<byte[]>)(() =>
        {
            using var canvas = Drawings.Draw(p, boldFont);
            return canvas.ToPng();
        })).ToList(), file, columns);

    /// <summary>Lays out ready PNGs (drawn pictures, or the committed pictures of real things).</summary>
    public static unsafe void Write(IReadOnlyList<Func<byte[]>> pictures, string file, int columns = 6)
    {
        const int cell = 270, shown = 250;
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = Raylib.GenImageColor(columns * cell + 10, rows * cell + 10, GameBackground);
        try
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var image = Raylib.LoadImageFromMemory(".png", pictures[i]());
                var (w, h) = (image.Width, image.Height);
                var scale = (float)shown / Math.Max(w, h);
                var dw = w * scale;
                var dh = h * scale;
                var x = 10 + i % columns * cell + (shown - dw) / 2;
                var y = 10 + i / columns * cell + (shown - dh) / 2;
                Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, w, h), new Rectangle(x, y, dw, dh), Color.White);
                Raylib.UnloadImage(image);
            }
            File.WriteAllBytes(file, Canvas.Encode(sheet));
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }
}
