using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly Rect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]         // fits: left alone
    [InlineData(1600, 40, 540, 960, 1380, 40, 540, 960)]       // hanging off the right edge: pulled back
    [InlineData(-400, -300, 540, 960, 690, 60, 540, 960)]       // off every monitor: centred on the first
    [InlineData(5000, 5000, 540, 960, 690, 60, 540, 960)]       // on a monitor that is gone: centred on the first
    [InlineData(2000, 100, 540, 1400, 2000, 0, 540, 1024)]     // taller than its monitor: shrunk to fit
    [InlineData(10, 10, 100, 100, 10, 10, 270, 480)]           // never under the minimum size
    public void A_remembered_window_is_kept_wholly_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var kept = new WindowPlacement(x, y, w, h).KeptOn(TwoMonitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), kept);
    }

    [Theory]
    [InlineData(0, 0, 1920, 1080, 1280, 720, 320, 180, 1280, 720)]      // room for 1280 × 720: centred
    [InlineData(0, 0, 2560, 1440, 1280, 720, 640, 360, 1280, 720)]
    [InlineData(0, 0, 1366, 768, 1092, 614, 137, 77, 1092, 614)]         // a laptop: the largest 16:9 in 80 % of it
    [InlineData(0, 0, 1280, 1024, 1024, 576, 128, 224, 1024, 576)]       // a 5:4 monitor: 80 % of its width
    [InlineData(1920, 0, 1280, 800, 1024, 576, 2048, 112, 1280, 720)]    // the second monitor's own place
    public void The_first_window_is_16_by_9_and_fits_within_80_percent_of_its_monitor(
        float mx, float my, float mw, float mh, int ew, int eh, int ex, int ey, int width, int height)
    {
        var first = WindowPlacement.FirstOn(new Rect(mx, my, mw, mh), width, height, 320, 320);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), first);
    }

    [Fact]
    public void The_placement_survives_a_round_trip_and_a_broken_file_means_the_default()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));
        new WindowPlacement(12, 34, 600, 900).Save(path);
        Assert.Equal(new WindowPlacement(12, 34, 600, 900), WindowPlacement.Load(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        File.WriteAllText(path, "{\"x\":1,");
        Assert.Null(WindowPlacement.Load(path));
        File.WriteAllText(path, "{\"x\":1,\"y\":2,\"width\":0,\"height\":-5}");
        Assert.Null(WindowPlacement.Load(path));
    }
}
