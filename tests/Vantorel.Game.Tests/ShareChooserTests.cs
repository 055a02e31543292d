/*
 * Tests the share chooser, a panel in the runtime's overlay that offers a picture and a message,
 * and the PNG reader behind its preview. StartWithPicture boots a game and writes a picture into
 * its data directory, Open attaches a chooser and shares a request, and the tests then click its
 * buttons and read the recorded clipboard and file opener. Problems measures the open panel for
 * the layout tests. The last tests leave the game aside and feed PngPreview with pictures built by
 * Pattern and FilteredPng.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Vantorel.Game.UI;
using Xunit;

namespace Vantorel.Game.Tests;

public class ShareChooserTests
{
    /// <summary>
    /// Returns a game resting on the start screen. The caller owns it and must dispose it; the
    /// picture lies in the game's own data directory.
    /// </summary>
    private static TestGame StartWithPicture(out string picture, int width = 54, int height = 96, string layout = "portrait", string language = "EN")
    {
        var g = TestGame.Create(null, p => p.SetString(PrefKeys.Language, language), "PreLoad", settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        g.Until(() => g.Scene == "Start", what: "the start screen");
        picture = Path.Combine(g.Data, "screenshot.png");
        File.WriteAllBytes(picture, Png.Encode(width, height, Pattern(width, height)));
        return g;
    }

    /// <summary>
    /// Makes RGBA pixels that differ along both axes, so shifted rows or swapped channels show.
    /// Values wrap at 256: pixel 37 has red 259, stored as 3. Every fifth pixel is half
    /// transparent, so alpha is tested as well.
    /// </summary>
    private static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(i * 7);
            px[i * 4 + 1] = (byte)(i / w * 3);
            px[i * 4 + 2] = (byte)(255 - i % w);
            px[i * 4 + 3] = (byte)(i % 5 == 0 ? 128 : 255);
        }
        return px;
    }

    /// <summary>
    /// Attach must come before Share, which throws without it. The step gives the new panel a frame
    /// before a test looks at it.
    /// </summary>
    private static ShareChooser Open(TestGame g, ShareRequest request)
    {
        var chooser = new ShareChooser();
        chooser.Attach(g.Runtime);
        chooser.Share(request);
        g.Step();
        return chooser;
    }

    private static string Label(TestGame g, string name) => g.Obj(name).GetComponent<Text>()!.Content;
    /// <summary>
    /// The test host supplies recording versions, so the tests can read what was copied or opened
    /// without touching the real desktop. The casts fail if a host is set up with others.
    /// </summary>
    private static RecordingClipboard Clipboard(TestGame g) => (RecordingClipboard)g.Host.Services.Clipboard;
    private static RecordingFileOpener Opener(TestGame g) => (RecordingFileOpener)g.Host.Services.FileOpener;

    [Fact]
    public void It_shows_the_title_a_small_current_picture_the_message_and_the_subject()
    {
        using var g = StartWithPicture(out var picture, 1080, 1920);
        Open(g, new ShareRequest("Beat <b>this</b>", "Test subject.", "", [picture], "image/png", "Select sharing app"));
        Assert.Equal("Select sharing app", Label(g, "shareTitle"));
        Assert.Equal("Test subject.", Label(g, "shareSubject"));
        // Text from a request is shown as written, never as markup.
        Assert.Equal("Beat <b>this</b>", RichText.Plain(Label(g, "shareMessage")));
        var preview = g.Obj("sharePreview").GetComponent<RawImage>()!.Texture!;
        // 1080 by 1920 is halved to 540 by 960, with the proportions kept.
        Assert.Equal((540, 960), (preview.Width, preview.Height));

        // A new picture under the same name shows as itself, not as the one before.
        File.WriteAllBytes(picture, Png.Encode(2, 2, [9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 255]));
        // Shared while the first chooser is still open: the new one must replace it, leaving one
        // live root.
        Open(g, new ShareRequest("", "", "", [picture], "image/png", "Select sharing app"));
        Assert.Single(g.Runtime.Overlay.RootObjects, r => r.Name == ShareChooser.RootName && !r.Destroyed);
        // Searched from the live root, since the replaced chooser uses the same object names.
        var again = g.Runtime.Overlay.RootObjects.Single(r => r.Name == ShareChooser.RootName && !r.Destroyed)
            .FindInChildren("sharePreview")!.GetComponent<RawImage>()!.Texture!;
        Assert.Equal((2, 2), (again.Width, again.Height));
        // The new file is filled with 9, whereas the first picture's first byte is 0, so a preview
        // kept under the same path would be caught.
        Assert.Equal(9, again.Pixels![0]);
        Assert.Equal("(none)", Label(g, "shareSubject"));
    }

    [Fact]
    public void Copying_keeps_the_chooser_open_and_opening_or_showing_the_folder_closes_it()
    {
        using var g = StartWithPicture(out var picture);
        var request = new ShareRequest("Come and play!", "", "", [picture], "image/png", "Select sharing app");
        Open(g, request);
        // After each copy the chooser stays and its status line may change; the two buttons
        // further down end it.
        g.Click("shareCopyText");
        Assert.Equal("Come and play!", Clipboard(g).Text);
        Assert.Equal("Message copied to the clipboard.", Label(g, "shareStatus"));
        g.Click("shareCopyPath");
        Assert.Equal(picture, Clipboard(g).Text);
        Assert.NotNull(ShareChooser.Current(g.Runtime));

        g.Click("shareOpen");
        Assert.Equal([picture], Opener(g).Opened);
        Assert.Null(ShareChooser.Current(g.Runtime));

        Open(g, request);
        g.Click("shareReveal");
        Assert.Equal([picture], Opener(g).Revealed);
        Assert.Null(ShareChooser.Current(g.Runtime));
    }

    [Fact]
    public void A_picture_that_is_gone_cannot_be_opened_and_says_so()
    {
        using var g = StartWithPicture(out var picture);
        Open(g, new ShareRequest("t", "", "", [picture], "image/png", "Select sharing app"));
        // Deleted after the panel was built, so the button is still enabled and the failure comes
        // at the click. The chooser stays open to show the message.
        File.Delete(picture);
        g.Click("shareOpen");
        Assert.Empty(Opener(g).Opened);
        Assert.Equal("The picture could not be opened on this computer.", Label(g, "shareStatus"));
        Assert.NotNull(ShareChooser.Current(g.Runtime));

        // A request without a picture is known from the start, so here the button is disabled
        // rather than failing later.
        Open(g, new ShareRequest("t", "", "", [], "image/png", "Select sharing app"));
        Assert.Equal("No preview", Label(g, "sharePreviewMissing"));
        Assert.False(g.Obj("shareOpen").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void While_open_it_holds_the_screen_and_Escape_closes_only_the_chooser()
    {
        using var g = StartWithPicture(out var picture);
        Open(g, new ShareRequest("t", "", "", [picture], "image/png", "Select sharing app"));
        // Neither a click on the play button beneath nor Enter may reach the start screen while
        // the chooser is open.
        g.Click("bPlay");
        g.Key(Key.Enter);
        g.Step();
        Assert.Equal("Start", g.Scene);

        // On the start screen Escape quits the game; with the chooser open it only closes the chooser.
        g.Key(Key.Escape);
        g.Step();
        Assert.Null(ShareChooser.Current(g.Runtime));
        Assert.False(g.Host.QuitRequested);
        // The same key again, now without a chooser, gets through to the start screen and quits.
        g.Key(Key.Escape);
        Assert.True(g.Host.QuitRequested);
    }

    /// <summary>
    /// Whether a text fits depends on real glyph widths, so the shipped regular and bold fonts are
    /// measured. They are loaded once for all cases.
    /// </summary>
    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(
        Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans.ttf"), Path.Combine(TestGame.ShippedAssets, "Fonts", "DejaVuSans-Bold.ttf"));

    public static TheoryData<string, string> DesignsAndLanguages() => Designs.WithLanguages();

    /// <summary>What is wrong with the open chooser's panel: a box off the canvas or off the panel, a text that does not fit, controls on one another.</summary>
    private static List<string> Problems(TestGame g)
    {
        // Problems are collected instead of asserted one by one, so a single run names each box
        // that is wrong.
        var problems = new List<string>();
        var canvas = g.Runtime.CanvasRect;
        var panel = g.Obj("sharePanel").WorldRect;
        if (panel.X < 0 || panel.Y < 0 || panel.XMax > canvas.XMax || panel.YMax > canvas.YMax) problems.Add($"the panel {panel} leaves the canvas {canvas}");
        var root = ShareChooser.Current(g.Runtime)!;
        // Inactive objects are skipped because they are not shown, and the root is skipped because
        // it is not part of the panel's content.
        foreach (var o in root.SelfAndDescendants().Where(o => o != root && o.ActiveInHierarchy))
        {
            // Children may pass the panel's edge by one unit, which absorbs rounding; the panel
            // itself gets no such margin against the canvas.
            var box = o.WorldRect;
            if (o.Name != "sharePanel" && (box.X < panel.X - 1 || box.Y < panel.Y - 1 || box.XMax > panel.XMax + 1 || box.YMax > panel.YMax + 1))
                problems.Add($"{o.Name} {box} leaves the panel {panel}");
            // The text is laid out again with the component's own settings, so best fit, wrapping
            // and ellipsis count as they do on screen. Empty texts have nothing to fit.
            if (o.GetComponent<Text>() is Text t && t.Content.Length > 0
                && !TextLayout.Layout(t.Content, box, t.FontSize, t.Bold, t.Alignment, t.Wrap, t.BestFit, t.MinSize, Metrics, t.LineSpacing, t.Ellipsis).Fits)
                problems.Add($"{o.Parent!.Name}/{o.Name}: \"{t.Content}\" does not fit {box.Width:0} x {box.Height:0}");
        }
        // Each pair is compared once, as j starts after i. The comparisons are strict, so controls
        // that merely share an edge do not overlap.
        var controls = root.GetComponentsInChildren<Selectable>().Select(c => c.GameObject).ToList();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                Rect a = controls[i].WorldRect, b = controls[j].WorldRect;
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax) problems.Add($"{controls[i].Name} overlaps {controls[j].Name}");
            }
        return problems;
    }

    [Theory]
    [MemberData(nameof(DesignsAndLanguages))]
    public void Every_text_of_the_chooser_and_of_its_messages_fits_on_its_panel_in_each_design_and_language(string layout, string language)
    {
        using var g = StartWithPicture(out var picture, 192, 108, layout, language);
        var texts = LocalizationManager.Of(g.Runtime)!;
        Open(g, new ShareRequest(texts.GetLocalizedValue("share"), texts.GetLocalizedValue("share_title"), "", [picture], "image/png", "Select sharing app"));
        // Thirty steps let the panel finish rising, so it is measured where it rests.
        g.Step(30);
        var problems = Problems(g);
        // Each word of the status line in its turn, as the buttons leave it.
        var status = g.Obj("shareStatus").GetComponent<Text>()!;
        // The messages are written straight into the status line, which measures the failure texts
        // too without having to cause each failure.
        foreach (var key in new[] { "share_open_failed", "share_reveal_failed", "share_copied_text", "share_copied_path" })
        {
            status.Content = texts.GetLocalizedValue(key);
            problems.AddRange(Problems(g));
        }
        // Tab goes through the ways in one order in both designs, Cancel last.
        Assert.Equal(["shareOpen", "shareReveal", "shareCopyText", "shareCopyPath", "shareCancel"], g.Runtime.Ui.Reachable().Select(c => c.GameObject.Name));

        // Report puts up a panel for a failure without a share request; it becomes the current
        // chooser, so Problems measures it in the same way.
        foreach (var key in new[] { "share_capture_failed", "share_save_failed" })
        {
            ShareChooser.Report(g.Runtime, key);
            g.Step(30);
            problems.AddRange(Problems(g));
        }
        // Passes repeat what they find in unchanged parts of the panel, so equal lines are printed
        // once.
        Assert.True(problems.Count == 0, $"{layout}, {language}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData("landscape")]
    [InlineData("portrait")]
    public void Open_while_the_window_turns_it_stays_open_in_the_middle_with_its_picture_and_closes_from_its_new_place(string from)
    {
        using var g = StartWithPicture(out var picture, 192, 108, from);
        Open(g, new ShareRequest("Come and play!", "", "", [picture], "image/png", "Select sharing app"));
        // Kept as a reference, so that Assert.Same below shows the turned chooser carries the same
        // texture and did not load the picture again.
        var texture = g.Obj("sharePreview").GetComponent<RawImage>()!.Texture;
        // Turned while the panel still rises into place.
        g.Step(2);
        // Taken from the layout in force, so each case turns to the opposite one.
        var other = g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;
        g.Runtime.SetLayout(other);
        g.Step(30);
        Assert.NotNull(ShareChooser.Current(g.Runtime));
        Assert.Same(texture, g.Obj("sharePreview").GetComponent<RawImage>()!.Texture);
        var panel = g.Obj("sharePanel").WorldRect;
        // Half a unit of tolerance on each axis allows for rounding when centring.
        Assert.True(Math.Abs(panel.CenterX - g.Runtime.CanvasRect.CenterX) < 0.5f && Math.Abs(panel.CenterY - g.Runtime.CanvasRect.CenterY) < 0.5f, $"the panel rests at {panel}");
        Assert.Empty(Problems(g));
        // Clicking after the turn shows that the buttons respond at their new places and that the
        // request's text came along.
        g.Click("shareCopyText");
        Assert.Equal("Come and play!", Clipboard(g).Text);
        g.Click("shareCancel");
        Assert.Null(ShareChooser.Current(g.Runtime));
    }

    [Fact]
    public void Not_attached_to_a_game_it_says_so_rather_than_drawing_nowhere()
    {
        // Share is called on a chooser that was never attached, so it has no runtime to draw in.
        var e = Assert.Throws<InvalidOperationException>(() => new ShareChooser().Share(new ShareRequest("", "", "", [], "image/png", "")));
        Assert.Contains("not attached", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A PNG with every row run through one filter type, as other encoders write them.</summary>
    private static byte[] FilteredPng(int w, int h, byte[] rgba, int filter, bool rgb)
    {
        // A pixel takes 3 or 4 bytes, so a row of 13 pixels has a stride of 39 or 52. The input is
        // RGBA in both cases; for RGB the copy below leaves the fourth byte out.
        int bpp = rgb ? 3 : 4, stride = w * bpp;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < bpp; c++) rows[y][x * bpp + c] = rgba[(y * w + x) * 4 + c];
        }
        using var raw = new MemoryStream();
        // The block ends before raw is read, because disposing the ZLibStream writes its last data
        // and checksum. leaveOpen keeps raw itself open.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // In a PNG each row starts with the number of its filter, ahead of its bytes.
                z.WriteByte((byte)filter);
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours of the same channel: a to the left, b above, c above left, with 0
                    // outside the picture. They come from the unfiltered rows, which is what a
                    // decoder has rebuilt by the time it needs them.
                    int a = i >= bpp ? rows[y][i - bpp] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= bpp && y > 0 ? rows[y - 1][i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Filter 4 is the Paeth predictor: it takes the neighbour nearest to p, with
                    // ties going to a, then b, then c. With a = 10, b = 20 and c = 15, p is 15, so
                    // c is taken. The order of the ties must match the decoder's.
                    int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    // The difference wraps at 256: 3 minus 10 is stored as 249, and adding 10 back
                    // gives 259, which is 3 again.
                    z.WriteByte((byte)(rows[y][i] - predictor));
                }
            }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits per channel, then colour type 2 for RGB or 6 for RGBA. The three bytes left
        // at zero mean standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = (byte)(rgb ? 2 : 6);
        // The decoder does not check chunk sums, so zeros stand in for them here.
        using var png = new MemoryStream();
        // The fixed signature that opens a PNG.
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", raw.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            // The length is big-endian and counts the data alone, not the type or the sum after
            // it.
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]);
        }
        return png.ToArray();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(3, true)]
    public void The_preview_reads_every_row_filter_of_rgba_and_rgb_pictures(int filter, bool rgb)
    {
        // Width and height differ, so a decoder that swaps them fails.
        int w = 13, h = 7;
        var px = Pattern(w, h);
        // RGB has no alpha, so the decoder must fill in full opacity; the expected pixels are set
        // to that before comparing.
        if (rgb) for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        Assert.True(PngPreview.TryDecode(FilteredPng(w, h, px, filter, rgb), out int dw, out int dh, out var back));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
    }

    [Fact]
    public void The_preview_refuses_what_is_not_a_png_and_shrinks_by_whole_steps_averaging_the_pixels()
    {
        Assert.False(PngPreview.TryDecode([1, 2, 3], out _, out _, out _));
        var png = Png.Encode(4, 2, [0, 0, 0, 255, 200, 100, 50, 255, 10, 10, 10, 255, 30, 30, 30, 255,
                                    0, 0, 0, 255, 200, 100, 50, 255, 10, 10, 10, 255, 30, 30, 30, 255]);
        // The closing IEND chunk is 12 bytes long, so cutting 20 also damages the chunk before it.
        Assert.False(PngPreview.TryDecode(png[..^20], out _, out _, out _));
        var dir = Directory.CreateTempSubdirectory("vantorel-preview-");
        try
        {
            var path = Path.Combine(dir.FullName, "p.png");
            File.WriteAllBytes(path, png);
            // Fitting width 4 into 2 needs a step of 2, applied to both axes, so 4 by 2 becomes 2
            // by 1 although a height of 2 was allowed. Each result averages a 2 by 2 block: (0 +
            // 200) / 2 = 100 for the left red, (10 + 30) / 2 = 20 on the right.
            var small = PngPreview.Load(path, 2, 2)!;
            Assert.Equal((2, 1), (small.Width, small.Height));
            Assert.Equal(new byte[] { 100, 50, 25, 255, 20, 20, 20, 255 }, small.Pixels);
            // A missing file gives null instead of an exception.
            Assert.Null(PngPreview.Load(Path.Combine(dir.FullName, "absent.png"), 2, 2));
        }
        finally { dir.Delete(recursive: true); }
    }
}
