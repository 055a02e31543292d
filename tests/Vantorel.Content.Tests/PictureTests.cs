/*
 * Tests pictures from their names to the files on disk. PictureNames.TryParse turns a name into a
 * PictureSpec or a reason for refusing it, Drawings.Draw paints a spec on a canvas, and
 * PictureGenerator.Generate writes the PNG files and a manifest of what it made. The drawing tests
 * sample pixels and compare them with the colours the drawing code itself exposes. Their
 * coordinates assume a 512 by 512 picture centred on (256, 256), or 600 by 400 for flags, so a
 * change of size or layout must be followed here.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Vantorel.Content.Build;
using Vantorel.Content.Pictures;

namespace Vantorel.Content.Tests;

public class PictureTests
{
    private static readonly string BoldFont = Path.Combine(Repo.Layout.FontsDir, ContentBuilder.BoldFontName);

    /// <summary>
    /// Throws with the parser's own reason, so a mistyped name in a test shows up as such and not
    /// as a null spec further on.
    /// </summary>
    private static PictureSpec Spec(string name) =>
        PictureNames.TryParse(name, out var spec, out var why) ? spec! : throw new ArgumentException($"{name}: {why}");

    private static (int Width, int Height) PngSize(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // Width and height are big-endian numbers at bytes 16 and 20, after the 8-byte signature
        // and the 4-byte length and 4-byte type of the header chunk.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Theory]
    [InlineData("shape_heart.png", 512, 512)]
    [InlineData("polygon_9.png", 512, 512)]
    [InlineData("clock_1145.png", 512, 512)]
    [InlineData("fraction_5_12.png", 512, 512)]
    [InlineData("dice_6.png", 512, 512)]
    [InlineData("dots_30.png", 512, 512)]
    [InlineData("moon_waning_crescent.png", 512, 512)]
    [InlineData("color_silver.png", 512, 512)]
    [InlineData("bars_1_10_4_7_2_9.png", 512, 512)]
    [InlineData("angle_300.png", 512, 512)]
    [InlineData("flag_ch.png", 600, 400)]
    [InlineData("flag_gr.png", 600, 400)]
    public void A_name_that_matches_a_pattern_gives_a_png_of_its_size(string name, int width, int height)
    {
        using var temp = new TempDir();
        // The file takes the name of its spec. The flag of Switzerland is square, yet its picture
        // has the same 600 by 400 size as the other flags.
        PictureGenerator.Generate([Spec(name)], temp.Path, BoldFont);
        Assert.Equal((width, height), PngSize(temp[name]));
    }

    [Theory]
    [InlineData("clock_1207.png", "minute 07 is not a multiple of 5")]
    [InlineData("clock_0000.png", "hour 00 is outside 01-12")]
    [InlineData("clock_315.png", "four digits")]
    [InlineData("polygon_2.png", "2 sides is outside 3-12")]
    [InlineData("polygon_07.png", "not a plain number")]
    [InlineData("fraction_5_4.png", "5 filled slices out of 4")]
    [InlineData("bars_4.png", "2 to 6 bars")]
    [InlineData("bars_1_11.png", "11 for a bar height is outside 1-10")]
    [InlineData("dots_31.png", "outside 1-30")]
    [InlineData("angle_360.png", "outside 5-355")]
    [InlineData("flag_us.png", "no flag \"us\"")]
    [InlineData("shape_blob.png", "no shape \"blob\"")]
    [InlineData("moon_blue.png", "no moon phase")]
    [InlineData("color_beige.png", "no colour \"beige\"")]
    [InlineData("sunset.png", "no pattern matches")]
    [InlineData("shape_star.jpg", "end in .png")]
    public void A_name_outside_the_patterns_is_refused_with_the_reason(string name, string reason)
    {
        Assert.False(PictureNames.TryParse(name, out _, out var why));
        // The reason is checked too, so a name refused on the wrong grounds does not pass.
        Assert.Contains(reason, why);
    }

    [Fact]
    public void An_unknown_picture_fails_the_build_naming_the_file_and_the_question()
    {
        using var fixture = new SourceFixture();
        fixture.Question("PT", SourceFixture.Science, 1020)["imagem_c"] = "clock_1207.png";
        // The text of answer c is cleared so that the answer holds only a picture and breaks no
        // other rule.
        fixture.Question("PT", SourceFixture.Science, 1020)["c"] = "";
        fixture.Write();

        var content = ContentBuilder.Load(fixture.Layout);
        // Loading accepts the bad name; it is Validate that must refuse it, so the two calls stay
        // apart.
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Validate(fixture.Layout, content));
        Assert.Contains("content/PT/groups/01-science.json, question 1020, imagem_c: unknown picture \"clock_1207.png\": minute 07 is not a multiple of 5", error.Message);
    }

    private static Color[,] Pixels(string name)
    {
        using var canvas = Drawings.Draw(Spec(name), BoldFont);
        return canvas.ToPixels();
    }

    /// <summary>
    /// Adds up the differences of the three channels and refuses pixels that are not nearly opaque.
    /// With the default tolerance, 10 off in each channel makes 30 and passes, while 14 in each
    /// makes 42 and does not.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 40) =>
        a.A > 200 && Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < tolerance;

    /// <summary>Angles (degrees clockwise from twelve o'clock) at which a circle of the given radius round the
    /// picture's centre crosses pixels of the colour.</summary>
    private static List<double> AnglesOf(Color[,] pixels, Color colour, double radius)
    {
        var angles = new List<double>();
        // Steps of a tenth of a degree are finer than the pixels at the radii used here, so no
        // pixel on the circle is skipped, though one may be counted several times.
        for (var tenth = 0; tenth < 3600; tenth++)
        {
            var a = tenth / 10.0 * Math.PI / 180;
            // Sine goes with x, and cosine is subtracted for y because rows grow downwards: 0° is
            // straight up and 90° lands at (256 + radius, 256).
            var x = (int)Math.Round(256 + Math.Sin(a) * radius);
            var y = (int)Math.Round(256 - Math.Cos(a) * radius);
            // Angles are not wrapped, so averaging them makes sense only for a hand away from
            // twelve: 359° and 1° would average to 180°.
            if (Near(pixels[x, y], colour)) angles.Add(tenth / 10.0);
        }
        return angles;
    }

    [Theory]
    [InlineData("bars_3_10.png")]
    [InlineData("bars_5_9_3_6.png")]
    [InlineData("bars_5_8_3_9_2_7.png")]
    public void Every_bar_has_its_letter_under_the_axis_and_nothing_else_is_lettered_there(string name)
    {
        var pixels = Pixels(name);
        // The name splits into "bars" and one part per height, so "bars_3_10.png" has three parts
        // and two bars.
        var bars = name.Split('_').Length - 1;
        // Ink in the strip below the axis, column by column; the letters must make one run of ink per bar.
        var inked = Enumerable.Range(100, 370).Select(x => Enumerable.Range(462, 30).Any(y => Near(pixels[x, y], Palette.Ink, 90))).ToArray();
        // Counts the columns where ink starts, that is, inked columns with none to their left. A
        // letter with a gap between its columns would count twice, and two touching letters once.
        var runs = inked.Where((on, i) => on && (i == 0 || !inked[i - 1])).Count();
        Assert.Equal(bars, runs);
    }

    [Fact]
    public void At_a_quarter_past_three_the_hour_hand_is_past_the_three_and_the_minute_hand_on_it()
    {
        var pixels = Pixels("clock_0315.png");

        // The hour hand is sampled close to the centre and the minute hand further out, each by
        // its own colour.
        var hour = AnglesOf(pixels, Drawings.ClockHourHand, 75);
        Assert.NotEmpty(hour);
        Assert.All(hour, a => Assert.InRange(a, 90, 120)); // between the 3 (90°) and the 4 (120°)
        Assert.InRange(hour.Average(), 94, 104);            // 3:15 is 97.5°; the minute hand covers its near side

        var minute = AnglesOf(pixels, Drawings.ClockMinuteHand, 150);
        Assert.NotEmpty(minute);
        // The minute hand moves 6° a minute, so a quarter past is 90°.
        Assert.InRange(minute.Average(), 88, 92);
    }

    [Fact]
    public void At_twenty_to_eight_the_hands_point_apart()
    {
        var pixels = Pixels("clock_0740.png");
        // The hour hand stands at 7 × 30° plus half a degree for each of the 40 minutes.
        Assert.InRange(AnglesOf(pixels, Drawings.ClockHourHand, 75).Average(), 225, 235);  // 7:40 is 230°
        // Forty minutes at 6° each make 240°, only 10° past the hour hand, so the two ranges are
        // kept narrow enough not to overlap.
        Assert.InRange(AnglesOf(pixels, Drawings.ClockMinuteHand, 150).Average(), 238, 242);
    }

    [Theory]
    [InlineData("fraction_1_4.png", 0.25)]
    [InlineData("fraction_2_3.png", 0.667)]
    [InlineData("fraction_7_12.png", 0.583)]
    public void A_fraction_fills_its_share_of_the_disc(string name, double share)
    {
        var pixels = Pixels(name);
        int filled = 0, empty = 0;
        for (var x = 0; x < 512; x++)
        for (var y = 0; y < 512; y++)
        {
            // Pixels near neither colour, such as the background, are left out, so the share is
            // that of the disc and not of the whole picture.
            if (Near(pixels[x, y], Drawings.FractionFilled)) filled++;
            else if (Near(pixels[x, y], Drawings.FractionEmpty)) empty++;
        }
        // Two hundredths either way leave room for lines and soft edges: a quarter may measure
        // from 0.23 to 0.27.
        Assert.InRange((double)filled / (filled + empty), share - 0.02, share + 0.02);
    }

    [Fact]
    public void A_quarter_is_filled_from_twelve_to_three()
    {
        var pixels = Pixels("fraction_1_4.png");
        // The three points lie on the diagonals, well away from the edges between quarters: upper
        // right is twelve to three, upper left nine to twelve, lower right three to six.
        Assert.True(Near(pixels[256 + 80, 256 - 80], Drawings.FractionFilled));
        Assert.True(Near(pixels[256 - 80, 256 - 80], Drawings.FractionEmpty));
        Assert.True(Near(pixels[256 + 80, 256 + 80], Drawings.FractionEmpty));
    }

    [Fact]
    public void Flags_keep_their_own_proportions_on_the_picture()
    {
        // The ratio is width over height, so 1 is a square flag and 2 one twice as wide as it is
        // high.
        Assert.Equal(1f, FlagDrawings.AspectRatio("ch"));
        Assert.Equal(2f, FlagDrawings.AspectRatio("ng"));
        var (_, _, w, h) = FlagDrawings.Placement("ch");
        Assert.Equal(w, h);

        // Bangladesh: the disc's centre is 45% of the way along, so its left edge is closer to the hoist.
        var pixels = Pixels("flag_bd.png");
        var (x0, y0, width, height) = FlagDrawings.Placement("bd");
        var row = (int)(y0 + height / 2);
        // Along the row through the middle of the flag, strong red with little green picks out the
        // disc from the green field.
        var red = Enumerable.Range(0, 600).Where(x => pixels[x, row].R > 200 && pixels[x, row].G < 100).ToList();
        var middle = (red.First() + red.Last()) / 2.0;
        // The centre is measured from the flag's own left edge, not the picture's, and divided by
        // the flag's width.
        Assert.InRange((middle - x0) / width, 0.44, 0.46);
    }

    [Fact]
    public void The_generator_owns_only_what_its_manifest_lists()
    {
        using var temp = new TempDir();
        var handMade = temp["ui_button.png"];
        // Three bytes that are no real PNG make it plain if the generator ever rewrites the file.
        File.WriteAllBytes(handMade, [1, 2, 3]);

        PictureGenerator.Generate([Spec("dice_3.png"), Spec("dice_4.png")], temp.Path, BoldFont);
        Assert.True(File.Exists(temp["dice_3.png"]));
        var first = File.ReadAllBytes(temp["dice_4.png"]);

        // The second run asks only for dice_4. The first run's manifest lists dice_3 as well,
        // which is what lets the generator delete it, while ui_button.png is in no manifest and
        // stays.
        var report = PictureGenerator.Generate([Spec("dice_4.png")], temp.Path, BoldFont);

        Assert.Equal(["dice_3.png"], report.Removed);
        Assert.False(File.Exists(temp["dice_3.png"]));
        Assert.Equal(0, report.Written);                            // the same drawing gives the same bytes
        Assert.Equal(first, File.ReadAllBytes(temp["dice_4.png"]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(handMade));       // never touched
        Assert.Equal(["dice_4.png"], PictureGenerator.ReadManifest(temp.Path));
        // A hand-made file counts as packaged although the manifest does not list it, but a name
        // that climbs out of the folder does not.
        Assert.True(PictureGenerator.IsPackaged(temp.Path, "ui_button.png", PictureGenerator.ReadManifest(temp.Path)));
        Assert.False(PictureGenerator.IsPackaged(temp.Path, "../ui_button.png", PictureGenerator.ReadManifest(temp.Path)));
    }
}
