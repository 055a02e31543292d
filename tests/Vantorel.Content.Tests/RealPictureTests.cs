/*
 * Tests how pictures of real things travel from the committed picture folder to the built assets,
 * and how maps and cards of them are drawn. The build and check tests start from a SourceFixture:
 * AddPicture puts a picture, its record and its licence on disk, names it in the questions and
 * rewrites the sources, after which the builder or checker reads them back through the layout. The
 * drawing tests need no fixture. They render to PNG bytes, turn these into pixels with Decode and
 * compare chosen points by colour with Near.
 */
using System.Numerics;
using Raylib_cs;
using Vantorel.Content.Build;
using Vantorel.Content.Check;
using Vantorel.Content.Pictures;
using Vantorel.Content.RealPictures;
using static Vantorel.Content.Tests.SourceFixture;

namespace Vantorel.Content.Tests;

public class RealPictureTests
{
    private static string Folder(SourceFixture f) => RealPictureSources.Folder(f.Layout);

    /// <summary>Adds a committed picture of a real thing (a plain drawn card stands in for the clip art) and
    /// names it in question 1010 of every language.</summary>
    private static void AddPicture(SourceFixture f, string name = "clip_test_violin.png", int size = 512,
        string package = "openclipart-svg", string licence = "LICENSE-openclipart.txt", bool record = true, bool licenceFile = true)
    {
        // The folder must exist before the picture, its record or the licence is written, since
        // writing a file does not create its directory.
        Directory.CreateDirectory(Folder(f));
        using (var canvas = new Canvas(size, size))
        {
            canvas.Rectangle(0, 0, size, size, Palette.Card);
            File.WriteAllBytes(Path.Combine(Folder(f), name), canvas.ToPng());
        }
        // The record sits beside the picture under the same base name, so clip_test_violin.png is
        // described by clip_test_violin.json.
        if (record)
            RealPictureSources.WriteSource(Path.Combine(Folder(f), Path.ChangeExtension(name, ".json")),
                new PictureSource(package, "recreation/music/violin.svg", "a violin", licence));
        // The file name is fixed whatever the licence argument says, so a test can record a
        // licence that differs from the file present.
        if (licenceFile) File.WriteAllText(Path.Combine(Folder(f), "LICENSE-openclipart.txt"), "public domain\n");
        f.ForEachLanguage(l => f.Question(l, Science, 1010)["img_url"] = name);
        // The builder and checker get only the layout and read from disk, so the changed questions
        // must be written out before either runs.
        f.Write();
    }

    /// <summary>
    /// Reloads the sources on every call and lowers the required question counts to what the
    /// fixture holds: 24, 20 and 16 at levels 1 to 3.
    /// </summary>
    private static IReadOnlyList<string> Check(SourceFixture f) =>
        new ContentChecker(f.Layout, minimumPerLevel: FixtureMinimumPerLevel, checkPictureShare: false).Check(ContentBuilder.Load(f.Layout));

    [Fact]
    public void The_build_ships_the_picture_its_licence_and_its_source_and_removes_them_when_unused()
    {
        using var f = new SourceFixture();
        // The output goes to a folder of its own because the fixture's image folder is shared
        // between fixtures, and the second generation below deletes pictures.
        using var images = new TempDir();
        AddPicture(f);

        // Validation hands back the real pictures that the questions name, and RealCopies turns
        // them into the files to ship.
        ContentBuilder.Validate(f.Layout, ContentBuilder.Load(f.Layout), out var real);
        var copies = ContentBuilder.RealCopies(f.Layout, real);
        // The list of pictures to draw is empty, so what lands in the folder comes from the copies
        // alone.
        PictureGenerator.Generate([], images.Path, Path.Combine(Repo.Layout.FontsDir, ContentBuilder.BoldFontName), copies);

        // Comparing bytes, not pixels, proves that the picture is copied as committed and not
        // encoded again.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder(f), "clip_test_violin.png")), File.ReadAllBytes(images["clip_test_violin.png"]));
        Assert.Equal("public domain\n", File.ReadAllText(images["LICENSE-openclipart.txt"]));
        // A line of the sources list is separated by tabs: picture name, title, package, path
        // within the package, licence file.
        Assert.Contains("clip_test_violin.png\ta violin\topenclipart-svg\trecreation/music/violin.svg\tLICENSE-openclipart.txt",
            File.ReadAllText(images[ContentBuilder.PictureSourcesName]));

        // Once no question names it, the next build takes it and what came with it out of the assets.
        PictureGenerator.Generate([], images.Path, Path.Combine(Repo.Layout.FontsDir, ContentBuilder.BoldFontName), []);
        Assert.False(File.Exists(images["clip_test_violin.png"]));
        Assert.False(File.Exists(images["LICENSE-openclipart.txt"]));
        Assert.False(File.Exists(images[ContentBuilder.PictureSourcesName]));
    }

    [Fact]
    public void A_picture_that_is_not_committed_stops_the_build()
    {
        using var f = new SourceFixture();
        f.ForEachLanguage(l => f.Question(l, Science, 1010)["img_url"] = "map_zz.png");
        f.Write();
        // The name goes into the questions with no file behind it, so validation itself must
        // throw, before any picture is generated.
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Validate(f.Layout, ContentBuilder.Load(f.Layout)));
        Assert.Contains("question 1010, img_url: unknown picture \"map_zz.png\": no content/pictures/map_zz.png", error.Message);
    }

    [Fact]
    public void A_well_recorded_picture_only_asks_for_the_build()
    {
        using var f = new SourceFixture();
        AddPicture(f);
        var problems = Check(f);
        // The picture has been committed but no build has copied it to the image folder, so this
        // one complaint is expected.
        Assert.Contains(problems, p => p.Contains("question 1010: img_url \"clip_test_violin.png\" is not in", StringComparison.Ordinal));
        // Problems with the record, licence, size or name mention the source folder, so the
        // absence of that path shows that they all passed.
        Assert.DoesNotContain(problems, p => p.Contains("content/pictures", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no record", "content/pictures/clip_test_violin.json is missing: every picture records its source and licence")]
    [InlineData("no licence file", "the licence file content/pictures/LICENSE-openclipart.txt is missing")]
    [InlineData("wrong licence", "pictures from openclipart-svg ship with LICENSE-openclipart.txt, not \"LICENSE-other.txt\"")]
    [InlineData("unknown package", "package \"some-clipart\" is not a known source")]
    [InlineData("wrong size", "content/pictures/clip_test_violin.png: the picture must be a 512×512 PNG")]
    [InlineData("bad name", "content/pictures/clip_Violin.png: picture names are clip_NAME.png")]
    public void A_picture_without_its_source_or_licence_fails_the_check(string change, string expected)
    {
        using var f = new SourceFixture();
        // Each case spoils one property and leaves the others at AddPicture's valid defaults. A
        // misspelt case name adds no picture, so the expected message is missing and the test
        // fails.
        switch (change)
        {
            case "no record": AddPicture(f, record: false); break;
            case "no licence file": AddPicture(f, licenceFile: false); break;
            case "wrong licence": AddPicture(f, licence: "LICENSE-other.txt"); break;
            case "unknown package": AddPicture(f, package: "some-clipart"); break;
            case "wrong size": AddPicture(f, size: 300); break;
            case "bad name": AddPicture(f, name: "clip_Violin.png"); break;
        }
        var problems = Check(f);
        // The condition is tested by hand so that a failure lists every problem found beside the
        // expected one.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"expected a problem containing:\n  {expected}\ngot:\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void Every_committed_picture_has_its_record_and_licence()
    {
        var all = RealPictureSources.All(Repo.Layout);
        // Assert.All passes on an empty list, so this line keeps the test from succeeding when no
        // pictures are found.
        Assert.NotEmpty(all);
        Assert.All(all, p => Assert.Empty(RealPictureSources.Problems(Repo.Layout, p)));
    }

    /// <summary>
    /// Turns PNG bytes into colours indexed [x, y] with the origin at the top left. It also asserts
    /// the standard square size, so each drawing test checks that too.
    /// </summary>
    private static Color[,] Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // Brings the image to four 8-bit channels before its pixels are read, whatever format
            // the PNG decoded to.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Assert.Equal((RealPictureSources.Size, RealPictureSources.Size), (image.Width, image.Height));
            return Canvas.Pixels(image);
        }
        finally
        {
            // The image lives in native memory, so it is freed even when the size assertion
            // throws. The pixels are read before this runs.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Adds up the differences in red, green and blue and ignores alpha. Differences of 10, 10 and
    /// 9 pass with 29, while 10, 10 and 10 fail.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30;

    /// <summary>
    /// Takes west, south, east, north and returns the corners counterclockwise from the south-west,
    /// longitude as X and latitude as Y. The first corner is not repeated at the end.
    /// </summary>
    private static Vector2[] Box(float lon0, float lat0, float lon1, float lat1) =>
        [new(lon0, lat0), new(lon1, lat0), new(lon1, lat1), new(lon0, lat1)];

    [Fact]
    public void A_map_shows_the_country_in_red_with_its_lakes_open_among_beige_neighbours_and_blue_sea()
    {
        // A 10° by 10° country with a lake in its middle, and a neighbour to the east.
        var countries = new List<RealPictureRenderer.Country>
        {
            new("AA", "Aland", [(false, Box(0, 40, 10, 50)), (true, Box(4, 44, 6, 46))]),
            new("BB", "Beeland", [(false, Box(10, 40, 20, 50))]),
        };
        // The flag in a country's outline list marks a hole: the box flagged true is the lake,
        // which has to show the sea colour.
        var pixels = Decode(RealPictureRenderer.Map(countries, "AA"));

        // The view is centred on the country, 19° of latitude tall, longitudes squeezed by cos 45°.
        (int X, int Y) At(float lon, float lat)
        {
            // About 26.9 pixels to a degree of latitude.
            var scale = 512 / 19f;
            // Latitude is subtracted because y grows downwards. For example, (15, 45) gives x =
            // 256 + 10 × 0.707 × 26.9, about 446, and y = 256.
            return ((int)(256 + (lon - 5) * MathF.Cos(MathF.PI / 4) * scale), (int)(256 - (lat - 45) * scale));
        }
        Color P((int X, int Y) p) => pixels[p.X, p.Y];
        Assert.True(Near(P(At(2, 45)), RealPictureRenderer.Target), "the country is red");
        Assert.True(Near(P(At(8, 42)), RealPictureRenderer.Target), "the country is red");
        Assert.True(Near(P(At(5, 45)), RealPictureRenderer.Sea), "its lake is left open");
        Assert.True(Near(P(At(15, 45)), RealPictureRenderer.Land), "the neighbour is beige");
        // Latitude 52 lies north of the country's edge at 50 but still inside the view, at y = 67.
        Assert.True(Near(P(At(5, 52)), RealPictureRenderer.Sea), "the sea is blue");
    }

    [Fact]
    public void A_country_too_small_to_see_gets_a_ring_round_it()
    {
        var countries = new List<RealPictureRenderer.Country>
        {
            new("LU", "Tiny", [(false, Box(6, 49.5f, 6.5f, 50))]),
            new("BB", "Big", [(false, Box(0, 40, 20, 60))]),
        };
        // The country spans half a degree, and the big neighbour surrounds it so that land colour
        // is expected around it.
        var pixels = Decode(RealPictureRenderer.Map(countries, "LU"));
        var middle = pixels[256, 256];
        Assert.True(Near(middle, RealPictureRenderer.Target), "the country itself");
        // The ring, 40 to 46 pixels from the middle, on all four sides; beige between.
        foreach (var (dx, dy) in new[] { (43, 0), (-43, 0), (0, 43), (0, -43) })
            Assert.True(Near(pixels[256 + dx, 256 + dy], RealPictureRenderer.Target), $"ring at {dx},{dy}");
        // Thirty pixels out is past the country but short of the ring, so a filled disc would fail
        // here.
        Assert.True(Near(pixels[256 + 30, 256], RealPictureRenderer.Land));
    }

    [Fact]
    public void A_drawing_small_on_its_page_is_cropped_to_its_ink_and_fills_the_card()
    {
        using var dir = new TempDir();
        var file = dir["page.png"];
        // A 1000×1000 transparent page with a red 100×100 square in one corner.
        var page = Raylib.GenImageColor(1000, 1000, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref page, 850, 50, 100, 100, new Color(230, 57, 70, 255));
        // Encoding must come before the unload below, which releases the page's native memory.
        File.WriteAllBytes(file, Canvas.Encode(page));
        Raylib.UnloadImage(page);

        var pixels = Decode(RealPictureRenderer.OnCard(file));
        // The 100-pixel square is enlarged to 440 and centred, so it covers 36 to 476 on both
        // axes. The point (56, 456) is therefore red and y = 28 lies in the margin.
        Assert.True(Near(pixels[256, 256], new Color(230, 57, 70, 255)), "the square is centred");
        Assert.True(Near(pixels[256 - 200, 256 + 200], new Color(230, 57, 70, 255)), "and fills 440 pixels");
        Assert.True(Near(pixels[256, 28], Palette.Card), "on the light card");
    }
}
