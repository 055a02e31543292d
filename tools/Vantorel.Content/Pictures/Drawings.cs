/*
 * Draws a generated picture from its parsed specification. Draw creates a canvas of the size the
 * specification asks for, picks a drawing method by the specification's type and returns the
 * canvas to the caller, who must dispose it; flags go to FlagDrawings. The methods here work in
 * picture pixels around the centre (256, 256), with y pointing down and angles in degrees, 0 to
 * the right and -90 at the top. Painting order matters, because a later fill covers an earlier
 * one.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Vantorel.Content.Pictures.Palette;

namespace Vantorel.Content.Pictures;

/// <summary>Draws each kind of generated picture from its parsed name.</summary>
public static class Drawings
{
    // Read by the tests, which look for the hands by colour.
    public static readonly Color ClockHourHand = Ink;
    public static readonly Color ClockMinuteHand = Signal;
    public static readonly Color FractionFilled = Tangerine;
    public static readonly Color FractionEmpty = Paper;

    /// <summary>
    /// Keyed by the colour name that Swatch looks up. A pair of equal colours means a flat swatch;
    /// a pair that differs makes Swatch run a gradient with a highlight.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (Color Top, Color Bottom)> Swatches =
        new Dictionary<string, (Color, Color)>
        {
            ["red"] = Plain(0xE02424),
            ["orange"] = Plain(0xFF8A00),
            ["yellow"] = Plain(0xFFDD00),
            ["green"] = Plain(0x2DA44E),
            ["blue"] = Plain(0x1F5FE0),
            ["indigo"] = Plain(0x3F1D9B),
            ["violet"] = Plain(0x8F3FE8),
            ["purple"] = Plain(0x7A1F8C),
            ["pink"] = Plain(0xFF9CC6),
            ["brown"] = Plain(0x8B4A1C),
            ["black"] = Plain(0x111111),
            ["white"] = Plain(0xFFFFFF),
            ["grey"] = Plain(0x8A8A8A),
            ["cyan"] = Plain(0x00E5F0),
            ["magenta"] = Plain(0xF000C8),
            ["turquoise"] = Plain(0x30D5C8),
            // The metals get a vertical sheen so that they read as metal rather than as yellow and grey.
            ["gold"] = (Hex(0xFBE38E), Hex(0xB8860B)),
            ["silver"] = (Hex(0xF4F4F4), Hex(0x8E9196)),
        };

    private static (Color, Color) Plain(uint rgb) => (Hex(rgb), Hex(rgb));

    /// <summary>The letter under each bar, left to right, so that colour is never the only way to tell bars
    /// apart. They start at P so that no bar is mistaken for one of the answer letters A to D.</summary>
    public const string BarLetters = "PQRSTU";

    /// <summary>The bar colours, in the order the pattern promises.</summary>
    public static readonly IReadOnlyList<Color> BarColours =
        [Hex(0xE63946), Hex(0x3A86FF), Hex(0x2DA44E), Hex(0xFB8500), Hex(0x8E5CD9), Hex(0x2A9D8F)];

    public static Canvas Draw(PictureSpec spec, string boldFont)
    {
        var (w, h) = spec.Size;
        var canvas = new Canvas(w, h);
        try
        {
            switch (spec)
            {
                case ShapePicture s: Shape(canvas, s.Kind); break;
                case PolygonPicture p: Polygon(canvas, p.Sides); break;
                case ClockPicture c: Clock(canvas, c.Hour, c.Minute, boldFont); break;
                case FractionPicture f: Fraction(canvas, f.Filled, f.Slices); break;
                case DicePicture d: Dice(canvas, d.Pips); break;
                case DotsPicture d: Dots(canvas, d.Count); break;
                case MoonPicture m: Moon(canvas, m.Phase); break;
                case ColorPicture c: Swatch(canvas, c.Colour); break;
                case BarsPicture b: Bars(canvas, b.Values, boldFont); break;
                case AnglePicture a: Angle(canvas, a.Degrees); break;
                case FlagPicture f: FlagDrawings.Draw(canvas, f.Code); break;
                default: throw new ArgumentException($"no drawing for {spec}");
            }
            return canvas;
        }
        catch
        {
            // The caller never receives the canvas when a drawing fails, so its unmanaged image
            // has to be freed here before the exception goes on.
            canvas.Dispose();
            throw;
        }
    }

    private static readonly Vector2 Middle = new(256, 256);

    /// <summary>
    /// Paints two nested rounded squares. The inner one is inset by 4 and its corner radius is 4
    /// smaller, so the rim keeps its width round the corners. It has to come before the figure,
    /// which it would otherwise cover.
    /// </summary>
    internal static void LightCard(Canvas c)
    {
        c.Fill([Shapes.RoundedRect(10, 10, 492, 492, 46)], CardEdge);
        c.Fill([Shapes.RoundedRect(14, 14, 484, 484, 42)], Card);
    }

    // ---- shapes ------------------------------------------------------------------------------------------

    private static readonly Color[] ShapeColours = [Coral, Sky, Amber, Teal, Violet, Leaf, Tangerine, Rose];

    /// <summary>
    /// Only the proportions count, since Shape fits the contour into its own box. With y pointing
    /// down, the trapezoid's short side at -0.55 is its top. In Regular, a start angle of -90 puts
    /// a corner at the top; the octagon's extra 22.5, half of its 45 degree step, puts a level edge
    /// there.
    /// </summary>
    public static Vector2[] ShapeOutline(string kind)
    {
        var o = Vector2.Zero;
        return kind switch
        {
            // Curves are built at picture size so that they get enough points; Fit scales everything anyway.
            "circle" => Shapes.Circle(o, 175),
            "oval" => Shapes.Ellipse(o, 175, 108),
            "triangle" => Shapes.Regular(o, 1, 3, -90),
            "square" => [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)],
            "rectangle" => [new(-1, -0.58f), new(1, -0.58f), new(1, 0.58f), new(-1, 0.58f)],
            "rhombus" => [new(0, -0.7f), new(1, 0), new(0, 0.7f), new(-1, 0)],
            "trapezoid" => [new(-0.52f, -0.55f), new(0.52f, -0.55f), new(1, 0.55f), new(-1, 0.55f)],
            "parallelogram" => [new(-0.5f, -0.55f), new(1, -0.55f), new(0.5f, 0.55f), new(-1, 0.55f)],
            "pentagon" => Shapes.Regular(o, 1, 5, -90),
            "hexagon" => Shapes.Regular(o, 1, 6, 0),
            "heptagon" => Shapes.Regular(o, 1, 7, -90),
            "octagon" => Shapes.Regular(o, 1, 8, -90 + 22.5f),
            "star" => Shapes.Star(o, 1, 0.45f, 5),
            "heart" => Shapes.Heart(o, 350),
            "semicircle" => Shapes.Arc(o, 175, 180, 360).ToArray(),
            "cross" =>
            [
                new(-0.32f, -1), new(0.32f, -1), new(0.32f, -0.32f), new(1, -0.32f), new(1, 0.32f), new(0.32f, 0.32f),
                new(0.32f, 1), new(-0.32f, 1), new(-0.32f, 0.32f), new(-1, 0.32f), new(-1, -0.32f), new(-0.32f, -0.32f),
            ],
            "arrow" =>
            [
                new(-1, -0.22f), new(0.18f, -0.22f), new(0.18f, -0.6f), new(1, 0), new(0.18f, 0.6f), new(0.18f, 0.22f),
                new(-1, 0.22f),
            ],
            _ => throw new ArgumentException($"no shape {kind}"),
        };
    }

    private static void Shape(Canvas c, string kind)
    {
        LightCard(c);
        // The position in ShapeKinds picks the colour and wraps after eight, so index 8 gets Coral
        // again. A kind missing from that list gives -1 and an index out of range; inserting one
        // shifts the colours after it.
        var fill = ShapeColours[PictureNames.ShapeKinds.ToList().IndexOf(kind) % ShapeColours.Length];
        var outline = Shapes.Fit(ShapeOutline(kind), Middle, new Vector2(350, 350));
        c.Fill([outline], fill);
        c.Outline(outline, 10, Darker(fill, 0.45f));
    }

    private static void Polygon(Canvas c, int sides)
    {
        LightCard(c);
        // A flat bottom edge: the polygon stands on it.
        var start = 90f + 180f / sides;
        // For four sides start is 90 + 45 = 135, and the last corner lands at 135 + 270 = 405,
        // that is 45 degrees. Both lie equally far below the centre, so the edge between them is
        // level.
        var outline = Shapes.Fit(Shapes.Regular(Vector2.Zero, 1, sides, start), Middle, new Vector2(350, 350));
        c.Fill([outline], Sky);
        c.Outline(outline, 10, Darker(Sky, 0.5f));
        // Marked corners make the sides easy to count.
        foreach (var p in outline) c.Circle(p, 12, Ink);
    }

    // ---- clock -------------------------------------------------------------------------------------------

    private static void Clock(Canvas c, int hour, int minute, string boldFont)
    {
        const float r = 240;
        c.Circle(Middle, r, Ink);
        c.Circle(Middle, r - 14, Paper);
        for (var i = 0; i < 60; i++)
        {
            var angle = -90 + i * 6f;
            var major = i % 5 == 0;
            var outer = r - 24;
            var inner = outer - (major ? 24 : 11);
            c.Line(Shapes.Polar(Middle, outer, angle), Shapes.Polar(Middle, inner, angle), major ? 8 : 4,
                major ? Ink : SoftInk, roundEnds: major);
        }
        for (var n = 1; n <= 12; n++)
            c.Text(n.ToString(CultureInfo.InvariantCulture), Shapes.Polar(Middle, r - 86, -90 + n * 30f), 50, Ink, boldFont);

        // Hour hand short, wide and dark; minute hand long, slim and red: told apart at a glance.
        var hourAngle = -90 + (hour % 12 + minute / 60f) * 30f;
        // At 3:30 the hour hand stands at -90 + 3.5 * 30 = 15 degrees, half way from three to
        // four, and the minute hand at -90 + 180 = 90, straight down. The hour's % 12 puts 12 at
        // the top.
        var minuteAngle = -90 + minute * 6f;
        // The negative radius gives the hand a short tail behind the centre. The minute hand is
        // drawn second; at 12:00 it lies on top of this one, which is wider and still shows on
        // both sides.
        c.Line(Shapes.Polar(Middle, -22, hourAngle), Shapes.Polar(Middle, 112, hourAngle), 22, ClockHourHand);
        c.Line(Shapes.Polar(Middle, -30, minuteAngle), Shapes.Polar(Middle, 180, minuteAngle), 11, ClockMinuteHand);
        c.Circle(Middle, 17, Ink);
        c.Circle(Middle, 7, ClockMinuteHand);
    }

    // ---- fraction ----------------------------------------------------------------------------------------

    private static void Fraction(Canvas c, int filled, int slices)
    {
        const float r = 230;
        c.Circle(Middle, r + 8, Ink);
        c.Circle(Middle, r - 4, FractionEmpty);
        // Slices start at twelve o'clock and go clockwise, like a clock.
        var step = 360f / slices;
        // With 3 of 4 slices step is 90, and the filled ones run from -90 to 0, 0 to 90 and 90 to
        // 180, leaving the upper left quarter empty. With none filled the loop does nothing.
        for (var i = 0; i < filled; i++)
        {
            // A sector of 360 degrees would begin and end on the same radius, so a pie of one
            // slice is drawn as a plain disc.
            if (slices == 1) c.Circle(Middle, r - 4, FractionFilled);
            else c.Fill([Shapes.Sector(Middle, r - 4, -90 + i * step, -90 + (i + 1) * step)], FractionFilled);
        }
        // The dividers go on after the fills and also separate the empty slices, so the total can
        // be counted. They end at radius 230, inside the dark rim that runs from 226 to 238.
        if (slices > 1)
        {
            for (var i = 0; i < slices; i++)
                c.Line(Middle, Shapes.Polar(Middle, r, -90 + i * step), 6, Ink, roundEnds: false);
            c.Circle(Middle, 6, Ink);
        }
    }

    // ---- dice and dots -----------------------------------------------------------------------------------

    private static readonly Dictionary<int, (int X, int Y)[]> Pips = new()
    {
        [1] = [(0, 0)],
        [2] = [(-1, -1), (1, 1)],
        [3] = [(-1, -1), (0, 0), (1, 1)],
        [4] = [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [5] = [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [6] = [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };

    /// <summary>
    /// Takes 1 to 6 pips; another number has no entry in Pips and the lookup throws.
    /// </summary>
    private static void Dice(Canvas c, int pips)
    {
        c.Fill([Shapes.RoundedRect(52, 52, 408, 408, 70)], Ink);
        c.Fill([Shapes.RoundedRect(62, 62, 388, 388, 62)], Hex(0xFFFFFF));
        foreach (var (x, y) in Pips[pips])
        {
            // Grid steps of -1, 0 and 1 become 144, 256 and 368 pixels.
            var centre = Middle + new Vector2(x, y) * 112;
            if (pips == 1) c.Circle(centre, 52, Signal);
            else c.Circle(centre, 38, Ink);
        }
    }

    private static void Dots(Canvas c, int count)
    {
        LightCard(c);
        // Rows of five, and a gap after every ten, as on a counting frame.
        var columns = Math.Min(count, 5);
        // The row and block counts round up: 23 dots make 27 / 5 = 5 rows, (5 + 1) / 2 = 3 blocks
        // of at most two rows, and so 2 gaps.
        var rows = (count + 4) / 5;
        var blocks = (rows + 1) / 2;
        var gaps = blocks - 1;
        const float area = 420;
        // The distance between dots is the tightest of three limits: width, height (a gap counts
        // as half a row) and 130, which keeps a few dots from growing huge. For 23 dots these are
        // 84, 420 / 6 = 70 and 130, so 70.
        var pitch = MathF.Min(MathF.Min(area / columns, area / (rows + gaps * 0.5f)), 130);
        var radius = pitch * 0.36f;
        var height = (rows + gaps * 0.5f) * pitch;
        var colour = Sky;
        for (var i = 0; i < count; i++)
        {
            var row = i / 5;
            var inRow = Math.Min(5, count - row * 5);
            var x = 256 + (i % 5 - (inRow - 1) / 2f) * pitch;
            // row / 2 must stay an integer division: rows 0 and 1 get no extra offset, rows 2 and
            // 3 half a pitch, which opens the gap after ten dots.
            var y = 256 - height / 2 + (row + 0.5f + row / 2 * 0.5f) * pitch;
            c.Circle(new Vector2(x, y), radius, Darker(colour, 0.45f));
            c.Circle(new Vector2(x, y), radius - 5, colour);
        }
    }

    // ---- moon --------------------------------------------------------------------------------------------

    public static readonly Color MoonLit = Hex(0xF6E7A8);
    public static readonly Color MoonDark = Hex(0x3D405B);

    private static void Moon(Canvas c, string phase)
    {
        const float r = 210;
        c.Circle(Middle, r + 8, Hex(0xB8BDD0));
        c.Circle(Middle, r, MoonDark);
        // The lit part: the limb on the lit side, closed by the terminator, a half ellipse whose width says
        // how far the phase has gone. Seen from the north, the Moon waxes on its right.
        var (lit, terminator) = phase switch
        {
            "new" => (0, 0f),
            "waxing_crescent" => (1, 0.5f),
            "first_quarter" => (1, 0f),
            "waxing_gibbous" => (1, -0.55f),
            "full" => (2, 0f),
            "waning_gibbous" => (-1, -0.55f),
            "last_quarter" => (-1, 0f),
            "waning_crescent" => (-1, 0.5f),
            _ => throw new ArgumentException($"no moon phase {phase}"),
        };
        if (lit == 2) c.Circle(Middle, r, MoonLit);
        else if (lit != 0)
        {
            // The contour goes down the limb from top to bottom and back up along the terminator,
            // hence the second loop's countdown; with both in the same direction the outline would
            // cross itself.
            var points = new List<Vector2>();
            const int n = 240;
            for (var i = 0; i <= n; i++)
            {
                var a = MathF.PI * i / n - MathF.PI / 2;
                points.Add(Middle + new Vector2(lit * MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            for (var i = n; i >= 0; i--)
            {
                var a = MathF.PI * i / n - MathF.PI / 2;
                // A terminator of 0 is a straight line, a positive one bulges towards the lit side
                // and leaves a crescent, a negative one bulges away from it. At mid-height a
                // waxing crescent is lit from 256 + 105 = 361 to 466, a waxing gibbous from 140.5
                // to 466.
                points.Add(Middle + new Vector2(lit * terminator * MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            c.Fill([points.ToArray()], MoonLit);
        }
    }

    // ---- swatch ------------------------------------------------------------------------------------------

    private static void Swatch(Canvas c, string name)
    {
        LightCard(c);
        var (top, bottom) = Swatches[name];
        c.Fill([Shapes.RoundedRect(60, 60, 392, 392, 44)], Ink);
        // Fill calls this for the rows it paints, with the height in picture pixels, so t runs
        // from 0 at the top edge, 66, to 1 at the bottom, 446.
        c.Fill([Shapes.RoundedRect(66, 66, 380, 380, 39)], y =>
        {
            if (top.Equals(bottom)) return top;
            // Light at the top, a bright band across the middle, dark at the bottom.
            var t = Math.Clamp((y - 66) / 380f, 0, 1);
            // The highlight peaks at t = 0.3 and falls to nothing about 0.29 to either side. The
            // next line smooths its slopes, and at the peak 40 percent white is mixed in.
            var shine = MathF.Max(0, 1 - MathF.Abs(t - 0.3f) * 3.5f);
            shine = shine * shine * (3 - 2 * shine);
            return Mix(Mix(top, bottom, t), Hex(0xFFFFFF), shine * 0.4f);
        });
    }

    // ---- bar chart ---------------------------------------------------------------------------------------

    private static void Bars(Canvas c, IReadOnlyList<int> values, string boldFont)
    {
        LightCard(c);
        const float left = 92, right = 476, top = 46, bottom = 452;
        // The axis is fixed at 0 to 10, so a unit is 40.6 pixels and values must stay within that
        // range to fit.
        var unit = (bottom - top) / 10;
        for (var v = 0; v <= 10; v++)
        {
            var y = bottom - v * unit;
            c.Line(new Vector2(left, y), new Vector2(right, y), v % 2 == 0 ? 3 : 2, v % 2 == 0 ? CardEdge : Grid, roundEnds: false);
            if (v % 2 == 0)
                c.Text(v.ToString(CultureInfo.InvariantCulture), new Vector2(left - 36, y), 34, Ink, boldFont);
        }
        // Four values give slots of 96 and bars 61.44 wide; the cap of 90 takes effect with one or
        // two values.
        var slot = (right - left) / values.Count;
        var width = MathF.Min(slot * 0.64f, 90);
        for (var i = 0; i < values.Count; i++)
        {
            var x = left + slot * (i + 0.5f) - width / 2;
            var height = values[i] * unit;
            // BarColours and BarLetters hold six entries each, which limits the chart to six
            // values.
            var colour = BarColours[i];
            c.Rectangle(x, bottom - height, width, height, Darker(colour, 0.4f));
            c.Rectangle(x + 4, bottom - height + 4, width - 8, height - 4, colour);
            c.Text(BarLetters[i].ToString(), new Vector2(x + width / 2, bottom + 25), 38, Ink, boldFont);
        }
        c.Line(new Vector2(left, top - 6), new Vector2(left, bottom), 6, Ink, roundEnds: false);
        c.Line(new Vector2(left - 3, bottom), new Vector2(right, bottom), 6, Ink, roundEnds: false);
    }

    // ---- angle -------------------------------------------------------------------------------------------

    private static void Angle(Canvas c, int degrees)
    {
        LightCard(c);
        // One ray points right, the other turns anticlockwise by the angle; the arc marks the turn. The
        // figure's bounds decide where the vertex goes so that small and reflex angles both fill the card.
        const float ray = 1f;
        // A narrow angle gets a wide arc so that the mark has room between the rays; a reflex one
        // gets a small arc, since it sweeps round most of the vertex.
        var arcRadius = degrees < 30 ? 0.55f : degrees > 180 ? 0.22f : 0.3f;
        var figure = new List<Vector2> { Vector2.Zero, new(ray, 0), Shapes.Polar(Vector2.Zero, ray, -degrees) };
        // The arc counts towards the bounds, with 0.04 to spare for its stroke, because a reflex
        // angle's arc reaches past the rays. Since y points down, -degrees turns anticlockwise on
        // screen.
        figure.AddRange(Shapes.Arc(Vector2.Zero, arcRadius + 0.04f, 0, -degrees));
        var (min, max) = Shapes.Bounds(figure);
        var scale = MathF.Min(380 / (max.X - min.X), 380 / (max.Y - min.Y));
        scale = MathF.Min(scale, 380);
        var offset = Middle - (min + max) / 2 * scale;
        Vector2 P(Vector2 p) => offset + p * scale;

        var vertex = P(Vector2.Zero);
        var arc = arcRadius * scale;
        // A right angle gets the usual square instead of an arc. Only its two outer sides are
        // stroked; the other two lie along the rays, which are drawn over them afterwards.
        if (degrees == 90)
        {
            var side = arc * 0.6f;
            c.Polygon([vertex, vertex + new Vector2(side, 0), vertex + new Vector2(side, -side), vertex + new Vector2(0, -side)], Hex(0xFFD6A5));
            c.Line(vertex + new Vector2(side, 0), vertex + new Vector2(side, -side), 6, Tangerine);
            c.Line(vertex + new Vector2(0, -side), vertex + new Vector2(side, -side), 6, Tangerine);
        }
        else
        {
            c.Fill([Shapes.Sector(vertex, arc, 0, -degrees)], Hex(0xFFD6A5));
            c.Fill([Shapes.ArcBand(vertex, arc + 3, arc - 3, 0, -degrees)], Tangerine);
        }
        c.Line(vertex, P(new Vector2(ray, 0)), 12, Ink);
        c.Line(vertex, P(Shapes.Polar(Vector2.Zero, ray, -degrees)), 12, Ink);
        c.Circle(vertex, 11, Ink);
    }
}
