/*
 * Tests how the program decides whether it can open a window, from splitting a display name,
 * through the availability check, to the exit code of the real program. The first two tests call
 * DisplayCheck directly, and the last one starts Vantorel as a separate process.
 */
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine.Raylib;

namespace Vantorel.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("localhost:10.1", "localhost", 10)]
    [InlineData("unix:3", "unix", 3)]
    public void Display_names_split_into_host_and_number(string display, string host, int number)
    {
        // The number is what stands between the colon and an optional screen part, so
        // "localhost:10.1" gives host "localhost" and number 10.
        Assert.True(DisplayCheck.TryParseDisplay(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData(":nine")]
    [InlineData(":4093")] // a display number nobody serves here
    public void Without_a_reachable_display_the_check_says_no_instead_of_letting_Raylib_crash(string? display)
    {
        // The check reads variables through a function, so a dictionary can stand in and the test
        // process's own environment stays as it is.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        Assert.False(DisplayCheck.IsAvailable(k => env.GetValueOrDefault(k), out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Without_a_display_the_window_program_prints_one_line_and_exits_2()
    {
        using var data = new TempDir();
        // Both variables are cleared, since a Wayland session could otherwise offer a display even
        // without DISPLAY.
        var r = VantorelProcess.Run(["--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        // Assert.Single also fails on a second error line, so a stack trace after the message
        // would be caught.
        Assert.Equal("Vantorel needs a display; run it under a desktop session or pass --headless.", Assert.Single(r.ErrorLines));
        Assert.Equal("", r.Stdout);

        // The same machine without a display still plays headless.
        var headless = VantorelProcess.Run(["--data-dir", data.Path, "--headless", "--frames", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, headless.ExitCode);
        Assert.Contains("Ran 30 frames", headless.Stdout, StringComparison.Ordinal);
    }
}
