/*
 * Draws one national flag onto a canvas by its two-letter code. Each entry in a table pairs a
 * flag's size, in units of its own, with a callback that paints it in those units. Placement fits
 * that size into the picture and centres it, Draw lays the dark border down first, and a Painter
 * then turns the callback's units into canvas pixels. The list of codes is kept apart from the
 * table and is what picture names are checked against, so a new flag has to be added to both.
 */
using System.Numerics;
using static Vantorel.Content.Pictures.Palette;

namespace Vantorel.Content.Pictures;

/// <summary>
/// National flags drawn from their construction sheets: each flag keeps its own proportions (Switzerland is
/// square, Belgium nearly so, Nigeria twice as long as high) and sits centred on a 3:2 picture, with a thin dark
/// border so that white fields still read on the game's dark background and on a white card.
/// </summary>
public static class FlagDrawings
{
    /// <summary>
    /// Width and Height are in whatever unit Paint uses; only their ratio affects the placement.
    /// Nothing here clips, so Paint has to stay within 0 to Width and 0 to Height or it covers the
    /// border.
    /// </summary>
    private sealed record Flag(float Width, float Height, Action<Painter> Paint);

    /// <summary>
    /// Equal bands from left to right. Belgium, 15 wide with three colours, gets bands starting at
    /// 0, 5 and 10, each 5 wide.
    /// </summary>
    private static Flag Vertical(float w, float h, params uint[] bands) => new(w, h, p =>
    {
        for (var i = 0; i < bands.Length; i++) p.Rect(w * i / bands.Length, 0, w / bands.Length, h, bands[i]);
    });

    /// <summary>
    /// Equal bands from top to bottom. The height need not divide evenly: Poland, 5 high with two
    /// colours, has its second band start at 2.5.
    /// </summary>
    private static Flag Horizontal(float w, float h, params uint[] bands) => new(w, h, p =>
    {
        for (var i = 0; i < bands.Length; i++) p.Rect(0, h * i / bands.Length, w, h / bands.Length, bands[i]);
    });

    /// <summary>A Nordic cross: the widths run hoist to fly, the heights top to bottom, in the sheet's units;
    /// an inner colour gives the bordered crosses of Norway and Iceland.</summary>
    private static Flag Nordic(float[] across, float[] down, uint field, uint cross, uint? inner = null) =>
        new(across.Sum(), down.Sum(), p =>
        {
            float w = across.Sum(), h = down.Sum();
            p.Rect(0, 0, w, h, field);
            // Without an inner colour the arrays hold three widths: field, cross, field. Sweden's
            // 5, 2, 9 puts the upright bar from 5 to 7 on a flag 16 wide.
            if (inner is null)
            {
                p.Rect(across[0], 0, across[1], h, cross);
                p.Rect(0, down[0], w, down[1], cross);
            }
            else
            {
                // With an inner colour the arrays hold five widths, but the border and middle
                // widths are read from across alone and serve both bars. The other cross widths
                // count only towards the sums, so the sheet must be symmetrical.
                var border = across[1];
                var x = across[0];
                var y = down[0];
                var middle = across[2];
                p.Rect(x, 0, border * 2 + middle, h, cross);
                p.Rect(0, y, w, border * 2 + middle, cross);
                // Both inner bars come after both outer ones; otherwise the outer horizontal bar
                // would cut through the upright inner one where they meet. For Norway the outer
                // bar runs from 6 to 10 and the inner from 7 to 9.
                p.Rect(x + border, 0, middle, h, inner.Value);
                p.Rect(0, y + border, w, middle, inner.Value);
            }
        });

    /// <summary>
    /// Colours are 0xRRGGBB. Later shapes cover earlier ones, so each callback starts with its
    /// field. A repeated key would silently replace the earlier flag.
    /// </summary>
    private static readonly Dictionary<string, Flag> Flags = new()
    {
        ["fr"] = Vertical(3, 2, 0x0055A4, 0xFFFFFF, 0xEF4135),
        ["it"] = Vertical(3, 2, 0x009246, 0xFFFFFF, 0xCE2B37),
        ["de"] = Horizontal(5, 3, 0x000000, 0xDD0000, 0xFFCE00),
        ["be"] = Vertical(15, 13, 0x000000, 0xFDDA24, 0xEF3340),
        ["ie"] = Vertical(2, 1, 0x169B62, 0xFFFFFF, 0xFF883E),
        ["nl"] = Horizontal(3, 2, 0xAE1C28, 0xFFFFFF, 0x21468B),
        ["at"] = Horizontal(3, 2, 0xC8102E, 0xFFFFFF, 0xC8102E),
        ["pl"] = Horizontal(8, 5, 0xFFFFFF, 0xDC143C),
        ["ua"] = Horizontal(3, 2, 0x0057B7, 0xFFD700),
        ["jp"] = new(3, 2, p =>
        {
            p.Rect(0, 0, 3, 2, 0xFFFFFF);
            p.Disc(1.5f, 1, 0.6f, 0xBC002D); // diameter three fifths of the height
        }),
        ["se"] = Nordic([5, 2, 9], [4, 2, 4], 0x006AA7, 0xFECC00),
        ["no"] = Nordic([6, 1, 2, 1, 12], [6, 1, 2, 1, 6], 0xBA0C2F, 0xFFFFFF, 0x00205B),
        ["dk"] = Nordic([12, 4, 21], [12, 4, 12], 0xC8102E, 0xFFFFFF),
        ["fi"] = Nordic([5, 3, 10], [4, 3, 4], 0xFFFFFF, 0x002F6C),
        ["is"] = Nordic([7, 1, 2, 1, 14], [7, 1, 2, 1, 7], 0x02529C, 0xFFFFFF, 0xDC1E35),
        ["ch"] = new(32, 32, p =>
        {
            p.Rect(0, 0, 32, 32, 0xDA291C);
            p.Rect(13, 6, 6, 20, 0xFFFFFF); // arms a sixth longer than they are wide
            p.Rect(6, 13, 20, 6, 0xFFFFFF);
        }),
        ["ro"] = Vertical(3, 2, 0x002B7F, 0xFCD116, 0xCE1126),
        ["hu"] = Horizontal(2, 1, 0xCD2A3E, 0xFFFFFF, 0x436F4D),
        ["bg"] = Horizontal(5, 3, 0xFFFFFF, 0x00966E, 0xD62612),
        ["ee"] = Horizontal(11, 7, 0x0072CE, 0x000000, 0xFFFFFF),
        ["lt"] = Horizontal(5, 3, 0xFDB913, 0x006A44, 0xC1272D),
        ["lv"] = new(20, 10, p =>
        {
            p.Rect(0, 0, 20, 10, 0x9E3039);
            p.Rect(0, 4, 20, 2, 0xFFFFFF); // carmine, white, carmine as 2:1:2
        }),
        ["ng"] = Vertical(2, 1, 0x008751, 0xFFFFFF, 0x008751),
        ["ci"] = Vertical(3, 2, 0xF77F00, 0xFFFFFF, 0x009E60),
        ["ml"] = Vertical(3, 2, 0x14B53A, 0xFCD116, 0xCE1126),
        ["gn"] = Vertical(3, 2, 0xCE1126, 0xFCD116, 0x009460),
        ["pe"] = Vertical(3, 2, 0xD91023, 0xFFFFFF, 0xD91023),
        ["bd"] = new(10, 6, p =>
        {
            p.Rect(0, 0, 10, 6, 0x006A4E);
            p.Disc(4.5f, 3, 2, 0xF42A41); // the disc sits a little towards the hoist
        }),
        ["cz"] = new(3, 2, p =>
        {
            p.Rect(0, 0, 3, 1, 0xFFFFFF);
            p.Rect(0, 1, 3, 1, 0xD7141A);
            p.Triangle(new(0, 0), new(1.5f, 1), new(0, 2), 0x11457E); // reaches half way along
        }),
        ["gr"] = new(27, 18, p =>
        {
            // Nine stripes of 2 fill the height of 18; even ones are blue, so the top and bottom
            // stripes both are.
            for (var i = 0; i < 9; i++) p.Rect(0, i * 2, 27, 2, i % 2 == 0 ? 0x0D5EAFu : 0xFFFFFFu);
            // The canton covers the first five stripes, and the cross over it leaves four blue
            // squares of 4 by 4.
            p.Rect(0, 0, 10, 10, 0x0D5EAF);
            p.Rect(4, 0, 2, 10, 0xFFFFFF);
            p.Rect(0, 4, 10, 2, 0xFFFFFF);
        }),
        ["th"] = new(9, 6, p =>
        {
            // The middle colour is listed twice, which makes its band two units high while the
            // loop keeps to equal steps.
            uint[] bands = [0xA51931, 0xF4F5F8, 0x2D2A4A, 0x2D2A4A, 0xF4F5F8, 0xA51931];
            for (var i = 0; i < 6; i++) p.Rect(0, i, 9, 1, bands[i]);
        }),
        ["co"] = new(3, 2, p =>
        {
            p.Rect(0, 0, 3, 1, 0xFCD116);
            p.Rect(0, 1, 3, 0.5f, 0x003893);
            p.Rect(0, 1.5f, 3, 0.5f, 0xCE1126);
        }),
        ["ga"] = Horizontal(4, 3, 0x009E60, 0xFCD116, 0x3A75C4),
        ["lu"] = Horizontal(5, 3, 0xEF3340, 0xFFFFFF, 0x00A3E0),
        ["ye"] = Horizontal(3, 2, 0xCE1126, 0xFFFFFF, 0x000000),
    };

    /// <summary>
    /// Each code here needs an entry in Flags: a name with a listed code parses, and the lookup
    /// would only throw once the flag is drawn.
    /// </summary>
    public static readonly IReadOnlyList<string> Codes =
        "fr it de be ie nl at pl ua jp se no dk fi is ch ro hu bg ee lt lv ng ci ml gn pe bd cz gr th co ga lu ye".Split(' ');

    /// <summary>Width over height of the flag itself.</summary>
    public static float AspectRatio(string code) => Flags[code].Width / Flags[code].Height;

    /// <summary>Where the flag lands on a 600×400 picture.</summary>
    public static (float X, float Y, float Width, float Height) Placement(string code, int pictureWidth = 600, int pictureHeight = 400)
    {
        // Space kept free on each side for the outline; it has to match the 3 and 6 pixels used in
        // Draw.
        const float border = 3;
        var flag = Flags[code];
        var room = new Vector2(pictureWidth - 2 * border, pictureHeight - 2 * border);
        // The tighter direction sets one scale for both axes, which keeps the proportions. At
        // 600×400 the room is 594×394: France (3:2) gets min(198, 197) = 197 and lands at (4.5, 3)
        // as 591×394, while Nigeria (2:1) gets 297 and lands at (3, 51.5) as 594×297.
        var scale = MathF.Min(room.X / flag.Width, room.Y / flag.Height);
        var w = flag.Width * scale;
        var h = flag.Height * scale;
        return ((pictureWidth - w) / 2, (pictureHeight - h) / 2, w, h);
    }

    public static void Draw(Canvas canvas, string code)
    {
        // A code missing from the table throws KeyNotFoundException.
        var flag = Flags[code];
        var (x, y, w, h) = Placement(code, canvas.Width, canvas.Height);
        // A rectangle 3 pixels larger on each side goes down first; the flag then covers all but
        // its rim, which remains as the border.
        canvas.Rectangle(x - 3, y - 3, w + 6, h + 6, Hex(0x1B1E2E, 235));
        // Dividing the placed width by the flag's own width gives back the scale from Placement,
        // and it holds for heights too.
        flag.Paint(new Painter(canvas, x, y, w / flag.Width));
    }

    /// <summary>
    /// Maps flag units to pixels: positions are scaled and then shifted by the flag's corner, while
    /// lengths and radii are only scaled.
    /// </summary>
    private sealed class Painter(Canvas canvas, float x, float y, float scale)
    {
        private Vector2 P(float ux, float uy) => new(x + ux * scale, y + uy * scale);

        public void Rect(float ux, float uy, float uw, float uh, uint rgb) =>
            canvas.Rectangle(x + ux * scale, y + uy * scale, uw * scale, uh * scale, Hex(rgb));

        public void Disc(float cx, float cy, float radius, uint rgb) => canvas.Circle(P(cx, cy), radius * scale, Hex(rgb));

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, uint rgb) =>
            canvas.Polygon([P(a.X, a.Y), P(b.X, b.Y), P(c.X, c.Y)], Hex(rgb));
    }
}
