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
        Directory.CreateDirectory(Folder(f));
        using (var canvas = new Canvas(size, size))
        {
            canvas.Rectangle(0, 0, size, size, Palette.Card);
            File.WriteAllBytes(Path.Combine(Folder(f), name), canvas.ToPng());
        }
        if (record)
            RealPictureSources.WriteSource(Path.Combine(Folder(f), Path.ChangeExtension(name, ".json")),
                new PictureSource(package, "recreation/music/violin.svg", "a violin", licence));
        if (licenceFile) File.WriteAllText(Path.Combine(Folder(f), "LICENSE-openclipart.txt"), "public domain\n");
        f.ForEachLanguage(l => f.Question(l, Science, 1010)["img_url"] = name);
        f.Write();
    }

    private static IReadOnlyList<string> Check(SourceFixture f) => new ContentChecker(f.Layout).Check(ContentBuilder.Load(f.Layout));

    [Fact]
    public void The_build_ships_the_picture_its_licence_and_its_source_and_removes_them_when_unused()
    {
        using var f = new SourceFixture();
        using var images = new TempDir();
        AddPicture(f);

        ContentBuilder.Validate(f.Layout, ContentBuilder.Load(f.Layout), out var real);
        var copies = ContentBuilder.RealCopies(f.Layout, real);
        PictureGenerator.Generate([], images.Path, Path.Combine(Repo.Layout.FontsDir, ContentBuilder.BoldFontName), copies);

        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder(f), "clip_test_violin.png")), File.ReadAllBytes(images["clip_test_violin.png"]));
        Assert.Equal("public domain\n", File.ReadAllText(images["LICENSE-openclipart.txt"]));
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
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Validate(f.Layout, ContentBuilder.Load(f.Layout)));
        Assert.Contains("question 1010, img_url: unknown picture \"map_zz.png\": no content/pictures/map_zz.png", error.Message);
    }

    [Fact]
    public void A_well_recorded_picture_only_asks_for_the_build()
    {
        using var f = new SourceFixture();
        AddPicture(f);
        var problems = Check(f);
        Assert.Contains(problems, p => p.Contains("question 1010: img_url \"clip_test_violin.png\" is not in", StringComparison.Ordinal));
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
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"expected a problem containing:\n  {expected}\ngot:\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void Every_committed_picture_has_its_record_and_licence()
    {
        var all = RealPictureSources.All(Repo.Layout);
        Assert.NotEmpty(all);
        Assert.All(all, p => Assert.Empty(RealPictureSources.Problems(Repo.Layout, p)));
    }
}
