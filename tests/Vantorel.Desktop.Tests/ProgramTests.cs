/*
 * Starts the built program in a child process, mostly with a scenario file to play, and judges the
 * run by its exit code, its output and the files it leaves in the data directory. Screens are
 * judged by their pixels: the scenario saves screenshots, ReadPng turns them into RGBA bytes, and
 * the tests count colours or sample points. Tests that depend on the monitor's size start a screen
 * of their own, other window tests call Window.Need first, and headless ones need neither. Window
 * placement, preferences and cached atlases persist in the data directory, which several tests use
 * by writing window.json beforehand or by running twice.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantorel.Desktop.Tests.Support;

namespace Vantorel.Desktop.Tests;

/// <summary>The built program end to end, in a child process with its own data directory.</summary>
[Collection(Window.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory begins with an empty
    /// directory and files carry over only between runs within one test.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The first window on a 1920 × 1080 monitor is 1280 × 720 and shows the landscape design; on a small one, 80 % of it.</summary>
    [SkippableTheory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1366, 768, 1092, 614)]
    public void In_the_window_a_scenario_screenshot_holds_the_drawn_game_screen(int screenWidth, int screenHeight, int width, int height)
    {
        using var screen = OwnScreen.TryStart(screenWidth, screenHeight);
        // Skip.If throws when there is no screen, which is why screen can be used below without
        // another null check.
        Skip.If(screen is null, "no Xvfb to make a screen of a known size");
        var data = _dir.Sub("data");
        var scenario = _dir.File("shot.txt", "wait 10 frames\nscreenshot first.png\n");
        // The screen's environment sends the child to that display, and the auto layout lets the
        // window's shape decide between portrait and landscape.
        var r = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--seed", "3", "--layout", "auto"], screen!.Env);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("PASS", r.Stdout, StringComparison.Ordinal);

        var (w, h, rgba) = ReadPng(Path.Combine(data, "first.png"));
        // The 80 % is cut down to whole pixels, not rounded: 1366 × 0.8 = 1092.8 gives 1092, and
        // 768 × 0.8 = 614.4 gives 614.
        Assert.Equal((width, height), (w, h));
        // 16:9 on a 16:9 canvas: no bars, the canvas's own colours from edge to edge.
        Assert.NotEqual(0x040712, rgba[0] << 16 | rgba[1] << 8 | rgba[2]);
        // A designed screen, not a blank one: many colours, and the bright pixels of its text.
        var colours = new HashSet<int>();
        int bright = 0;
        // Four bytes make a pixel. The three colour bytes are packed into one number for the set,
        // and alpha is left out of both counts.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200) bright++;
        }
        // A plain fill fails the first check; a screen of shapes whose text was not drawn can pass
        // it and is meant to fail the second.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        Assert.True(bright > 500, $"only {bright} bright pixels");

        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("First frame shown", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "window.json")));
    }

    /// <summary>
    /// The glyph atlases are made once and kept in the data directory; a kept atlas that was cut short or
    /// overwritten must cost only the work of making it again, never a broken screen or a crash.
    /// </summary>
    [SkippableTheory]
    [InlineData("kept")]
    [InlineData("cut short")]
    [InlineData("garbage")]
    public void The_kept_glyph_atlases_draw_the_same_screen_and_a_damaged_one_is_made_again(string damage)
    {
        Window.Need();
        var data = _dir.Sub("data");
        // The same window both times, and the buttons' pop-in long over, so only the glyphs can differ.
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"x\":0,\"y\":0,\"width\":540,\"height\":960}");
        var scenario = _dir.File("shot.txt", "wait 60 frames\nscreenshot shot.png\n");
        var first = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--seed", "3"]);
        Assert.True(first.ExitCode == 0, first.Stdout + first.Stderr);
        var cache = Path.Combine(data, "cache");
        var atlases = Directory.GetFiles(cache, "font-*.bin");
        Assert.Equal(2, atlases.Length);
        var sizes = atlases.Select(f => new FileInfo(f).Length).ToArray();
        // Read now, because the second run writes its screenshot under the same name.
        var before = ReadPng(Path.Combine(data, "shot.png"));
        foreach (var f in atlases)
        {
            // The "kept" row enters neither branch and shows what an undamaged cache gives. A cut
            // file still begins correctly and only its end is missing, while the garbage is wrong
            // from its first byte.
            if (damage == "cut short") File.WriteAllBytes(f, File.ReadAllBytes(f)[..1000]);
            if (damage == "garbage") File.WriteAllBytes(f, Enumerable.Repeat((byte)0x5A, 5000).ToArray());
        }

        var second = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--seed", "3"]);
        Assert.True(second.ExitCode == 0, second.Stdout + second.Stderr);
        // Equal lengths show that a damaged file was really written anew: left alone, it would
        // still be 1000 or 5000 bytes long.
        Assert.Equal(sizes, atlases.Select(f => new FileInfo(f).Length).ToArray());
        var after = ReadPng(Path.Combine(data, "shot.png"));
        // The sizes must agree before the loop, which uses one index for both byte arrays.
        Assert.Equal((before.w, before.h), (after.w, after.h));
        // Single bytes are counted, alpha included, not pixels. A difference of up to 2 in a
        // channel passes as rounding, and one byte beyond that fails the test.
        int differing = 0;
        for (int i = 0; i < before.rgba.Length; i++)
            if (Math.Abs(before.rgba[i] - after.rgba[i]) > 2) differing++;
        Assert.True(differing == 0, $"{differing} bytes of the screen differ from the first start");
    }

    [SkippableFact]
    public void An_assets_folder_without_the_fonts_is_said_in_one_line_with_exit_code_2()
    {
        Window.Need();
        var assets = _dir.Sub("assets");
        // The assets folder exists but is empty, so the fonts are what is missing and not the
        // folder. Should the program start after all, the frame limit ends it.
        var r = VantorelProcess.Run(["--data-dir", _dir.Sub("data"), "--assets-dir", assets, "--frames", "5"]);
        Assert.Equal(2, r.ExitCode);
        // Only lines with the program's own prefix are counted, so other output on stderr does not
        // disturb the check.
        var line = Assert.Single(r.ErrorLines, l => l.StartsWith("vantorel:", StringComparison.Ordinal));
        Assert.Contains("fonts cannot be read", line, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so none may have reached the user.
        Assert.DoesNotContain("   at ", r.Stderr, StringComparison.Ordinal);
    }

    // The rows and columns given are where the sharing row stands in the window, at half the canvas's size.
    [SkippableTheory]
    [InlineData("portrait", 540, 960, 665, 785, 50, 490)]
    [InlineData("landscape", 960, 540, 365, 480, 50, 460)]
    public void A_shared_picture_of_the_start_screen_shows_the_logo_in_place_of_the_sharing_row(string layout, int width, int height, int top, int bottom, int left, int right)
    {
        Window.Need();
        var data = _dir.Sub("data");
        // The order matters: plain.png is taken before the click and chooser.png after it. The
        // shared picture is not asked for here; the click makes the program write it as
        // screenshot.png.
        var scenario = _dir.File("share.txt",
            "pref-string Language EN\nscene Start\nwait 10 frames\nscreenshot plain.png\nclick bShare\nexpect-shown shareTitle\nscreenshot chooser.png\n");
        // The window must have exactly this size, or the rectangle in the test's parameters would
        // cover another part of the screen.
        File.WriteAllText(Path.Combine(data, "window.json"), $"{{\"x\":0,\"y\":0,\"width\":{width},\"height\":{height}}}");
        var r = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--layout", layout]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        // Gold pixels where the sharing row stands: the title art of the logo, which the plain screen lacks.
        int Gold(string file)
        {
            // Every picture is measured over the same rectangle, with the bottom and right limits
            // excluded.
            var (w, _, rgba) = ReadPng(file);
            int n = 0;
            for (int y = top; y < bottom; y++)
                for (int x = left; x < right; x++)
                {
                    int i = 4 * (y * w + x);
                    // Gold is strong red, fairly strong green and weak blue: (220, 170, 60)
                    // counts, while white text fails on its blue.
                    if (rgba[i] > 200 && rgba[i + 1] > 140 && rgba[i + 2] < 110) n++;
                }
            return n;
        }
        int shared = Gold(Path.Combine(data, "screenshot.png")), plain = Gold(Path.Combine(data, "plain.png"));
        // The rectangle holds 52,800 pixels in portrait and 47,150 in landscape, so 1500 is about
        // 3 % of it. The gap between 200 and 1500 keeps stray gold tones from deciding the result.
        Assert.True(shared > 1500 && plain < 200, $"gold pixels: {shared} in the shared picture, {plain} on the screen");
        // Once the picture is taken the row is back, and the chooser is up over it.
        Assert.True(Gold(Path.Combine(data, "chooser.png")) < 200);
    }

    [SkippableFact]
    public void A_remembered_wide_window_comes_back_at_its_size_with_the_canvas_letterboxed()
    {
        Window.Need();
        var data = _dir.Sub("data");
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"x\":20,\"y\":30,\"width\":800,\"height\":700}");
        var scenario = _dir.File("shot.txt", "wait 5 frames\nscreenshot wide.png\n");
        var r = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--layout", "auto"]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        var (w, h, rgba) = ReadPng(Path.Combine(data, "wide.png"));
        // The remembered size wins over the one a first run would choose for the monitor.
        Assert.Equal((800, 700), (w, h));
        // Wider than tall, so landscape: 800 / 1920 of the canvas width, 450 high, leaving bars of 125 above and below.
        int Px(int x, int y) => rgba[(y * w + x) * 4] << 16 | rgba[(y * w + x) * 4 + 1] << 8 | rgba[(y * w + x) * 4 + 2];
        // The canvas takes rows 125 to 574. So y = 5 and y = 120 lie in the upper bar, the second
        // close to its edge, y = 690 lies in the lower bar, and y = 350 near the middle of the
        // canvas.
        Assert.Equal(0x040712, Px(400, 5));
        Assert.Equal(0x040712, Px(400, 120));
        Assert.Equal(0x040712, Px(795, 690));
        Assert.NotEqual(0x040712, Px(400, 350));

        var placement = File.ReadAllText(Path.Combine(data, "window.json"));
        // The space after the colon matters: the file written above has none, so a match proves
        // that the program saved the placement itself.
        Assert.Contains("\"width\": 800", placement, StringComparison.Ordinal);
        Assert.Contains("\"height\": 700", placement, StringComparison.Ordinal);
    }

    /// <summary>F11 on a 1920 × 1080 monitor: the landscape canvas fills it edge to edge; on 16:10, thin bars above and below.</summary>
    [SkippableTheory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1200, 60)]
    public void F11_fills_the_screen_and_back_and_the_window_size_is_what_is_remembered(int screenWidth, int screenHeight, int bar)
    {
        using var screen = OwnScreen.TryStart(screenWidth, screenHeight);
        Skip.If(screen is null, "no Xvfb to make a screen of a known size");
        var data = _dir.Sub("data");
        // The waits after each key press give the window time to change size before the screenshot
        // is taken.
        var scenario = _dir.File("f11.txt", "wait 3 frames\nkey F11\nwait 5 frames\nscreenshot full.png\nkey F11\nwait 5 frames\nscreenshot back.png\n");
        var r = VantorelProcess.Run(["--data-dir", data, "--scenario", scenario, "--layout", "auto"], screen!.Env);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var (fw, fh, full) = ReadPng(Path.Combine(data, "full.png"));
        Assert.Equal((screenWidth, screenHeight), (fw, fh));
        int Px(int x, int y) => full[(y * fw + x) * 4] << 16 | full[(y * fw + x) * 4 + 1] << 8 | full[(y * fw + x) * 4 + 2];
        // Two rows inside the expected edge must be canvas. On 1920 × 1200 the canvas is 1080
        // high, which leaves (1200 − 1080) / 2 = 60 rows of bar, so row 62 is drawn and row 58
        // below is not.
        Assert.NotEqual(0x040712, Px(fw / 2, bar + 2));
        // Two columns from the left edge at mid-height: there must be no bars at the sides.
        Assert.NotEqual(0x040712, Px(2, fh / 2));
        // Without a bar, the row bar - 2 would be -2, outside the picture.
        if (bar > 0) Assert.Equal(0x040712, Px(fw / 2, bar - 2));
        var (bw, bh, _) = ReadPng(Path.Combine(data, "back.png"));
        Assert.Equal((1280, 720), (bw, bh));
        var placement = File.ReadAllText(Path.Combine(data, "window.json"));
        // The width of the full screen, 1920, must not replace that of the window, or the next
        // start would open too large.
        Assert.Contains("\"width\": 1280", placement, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_run_chooses_French_and_the_next_run_starts_in_French_at_once()
    {
        var data = _dir.Sub("data");
        // Both runs share the data directory and must come in this order: the first saves the
        // language that the second expects from its start.
        foreach (var file in new[] { "first-run-french.txt", "second-run-french.txt" })
        {
            var r = VantorelProcess.Run(["--headless", "--data-dir", data, "--scenario", KeyboardPlayTests.ScenarioPath(file)]);
            Assert.True(r.ExitCode == 0, file + ": " + r.Stdout + r.Stderr);
        }
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_loses_its_lines_and_the_game_plays_on()
    {
        // On Linux, /dev/full can be opened, but each write to it fails with "no space left", so
        // the error comes while logging and not on opening.
        Skip.IfNot(File.Exists("/dev/full"), "this system has no full device");
        var r = VantorelProcess.Run(["--headless", "--data-dir", _dir.Sub("data"), "--log", "/dev/full", "--frames", "120"]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("Ran 120 frames", r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_scenario_applies_its_head_preferences_then_passes_or_fails_with_its_line()
    {
        var data = _dir.Sub("data");
        // The quotes keep the space inside the value. There is no window to photograph, and the
        // screenshot step must not make the run fail.
        var pass = _dir.File("pass.txt", "pref-string playerTag \"Ada L\"\nwait 30 frames\nscreenshot ignored.png\nexpect-pref playerTag \"Ada L\"\n");
        var ok = VantorelProcess.Run(["--headless", "--data-dir", data, "--scenario", pass]);
        Assert.True(ok.ExitCode == 0, ok.Stdout + ok.Stderr);
        Assert.Contains("PASS", ok.Stdout, StringComparison.Ordinal);
        // The preference must also reach the file on disk, not only the running game's memory.
        Assert.Contains("\"playerTag\": \"Ada L\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);

        var fail = _dir.File("fail.txt", "wait 2 frames\nexpect-shown NoSuchObjectAnywhere\n");
        var bad = VantorelProcess.Run(["--headless", "--data-dir", data, "--scenario", fail]);
        // A failed expectation exits with 1, apart from the 2 that bad settings give, and the
        // reported line counts from 1 within the scenario file.
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("FAIL line 2: expect-shown NoSuchObjectAnywhere", bad.Stdout, StringComparison.Ordinal);
    }

    /// <summary>Decodes the program's PNG (8-bit RGBA, no interlace) with the filters a PNG writer may use.</summary>
    internal static (int w, int h, byte[] rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // A PNG opens with 8 signature bytes, then the header chunk's length and type of 4 bytes
        // each. So the width stands at 16, the height at 20, the bit depth at 24 and the colour
        // type at 25, with numbers in big-endian order.
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        Assert.Equal(8, bytes[24]);
        // Colour type 6 is RGBA and 2 is RGB; grey and palette pictures are refused.
        int channels = bytes[25] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {bytes[25]}") };
        using var idat = new MemoryStream();
        // Walks the chunks, each made of a 4-byte length, a 4-byte type, the data and a 4-byte
        // checksum that is not verified. The 13-byte header chunk at 8 thus leads to the next one
        // at 8 + 12 + 13 = 33.
        for (int at = 8; at < bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            // The compressed picture may be split over several IDAT chunks that form a single zlib
            // stream, so they are joined before being unpacked.
            if (type == "IDAT") idat.Write(bytes, at + 8, len);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        // Bytes in a row of pixels. In the unpacked data each row has one more in front, its
        // filter number: 1280 RGBA pixels give 5120 bytes, stored as 5121.
        int stride = w * channels;
        // The row above the first one counts as all zeros, which a new array already is. The two
        // buffers change places after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The already decoded neighbours: a to the left, b above, c above and to the left.
                // Left means one whole pixel back, so red is compared with red, and the first
                // pixel of a row has zeros there.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps round at 256, as the format demands: 200 + 100 = 300 is stored as
                // 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                rgba[(y * w + x) * 4] = cur[x * channels];
                rgba[(y * w + x) * 4 + 1] = cur[x * channels + 1];
                rgba[(y * w + x) * 4 + 2] = cur[x * channels + 2];
                // The result has four bytes a pixel whatever the file held, so callers can step by
                // 4; a picture without alpha becomes opaque.
                rgba[(y * w + x) * 4 + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Estimates the byte as a + b - c and returns the neighbour nearest to that. For a = 50, b =
    /// 60, c = 40 the estimate is 70, the distances are 20, 10 and 30, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // On equal distances a goes before b and b before c. The PNG format fixes this order, and
        // another one would garble the rest of the picture.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
