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

    [Fact]
    public void The_placement_survives_a_round_trip_and_a_broken_file_means_the_default()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.path, WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));
        new WindowPlacement(12, 34, 600, 900).Save(path);
        Assert.Equal(new WindowPlacement(12, 34, 600, 900), WindowPlacement.Load(path));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));

        File.WriteAllText(path, "{\"x\":1,");
        Assert.Null(WindowPlacement.Load(path));
        File.WriteAllText(path, "{\"x\":1,\"y\":2,\"width\":0,\"height\":-5}");
        Assert.Null(WindowPlacement.Load(path));
    }
}
