using System.Numerics;
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Desktop.Tests;

/// <summary>One real window for the whole class (Raylib allows one a process), over the screen of known shapes.</summary>
public sealed class PixelWindow : IDisposable
{
    public PixelWindow()
    {
        if (!DisplayCheck.IsAvailable(out _)) return;
        Data = new TempDir();
        var files = new GameFiles(Path.Combine(AppContext.BaseDirectory, "Assets"), Data.Path);
        var options = new RaylibOptions
        {
            FontsDirectory = Path.Combine(files.AssetsDirectory, "Fonts"),
            Audio = false,
            TargetFps = 0,
            // The pixel checks are laid out for the tall design's half-size window.
            Width = 540,
            Height = 960,
        };
        Host = RaylibHost.Open(options, files, Log, d =>
        {
            var s = HeadlessHost.CreateServices(files.AssetsDirectory, files.PersistentDataPath, 1, Log, fonts: d.Fonts);
            return new Services
            {
                Prefs = s.Prefs, Clock = d.Clock, Log = Log, Files = files, Images = s.Images, Audio = d.Audio,
                Http = s.Http, Random = s.Random, Capture = d.Capture, ShareSheet = s.ShareSheet, Urls = s.Urls,
                Application = s.Application, Fonts = d.Fonts,
            };
        }, PixelScreen.BuildList());
        Host.Boot();
    }

    public DebugLog Log { get; } = new();
    public RaylibHost? Host { get; }
    public TempDir? Data { get; }

    public void Dispose()
    {
        Host?.Dispose();
        Data?.Dispose();
    }
}

[Collection(Window.Name)]
public sealed class WindowTests : IClassFixture<PixelWindow>
{
    private static readonly Color Letterbox = new RaylibOptions { FontsDirectory = "" }.Letterbox;
    private readonly PixelWindow _w;

    public WindowTests(PixelWindow window) => _w = window;

    private RaylibHost Host
    {
        get
        {
            Window.Need();
            return _w.Host!;
        }
    }

    private ScreenImage Frame(int width = 540, int height = 960)
    {
        var host = Host;
        if (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height)
        {
            RL.SetWindowSize(width, height);
            for (int i = 0; i < 20 && (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height); i++) host.RunFrame();
        }
        host.RunFrame();
        host.RunFrame();
        return host.Capture.ReadScreen();
    }

    private static Color At(ScreenImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return Color.Rgb(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    private static void Near(Color want, Color got, string where)
    {
        const float tol = 3 / 255f;
        Assert.True(Math.Abs(want.R - got.R) <= tol && Math.Abs(want.G - got.G) <= tol && Math.Abs(want.B - got.B) <= tol,
            $"{where}: expected {want}, saw {got}");
    }

    [SkippableFact]
    public void Each_shape_is_drawn_in_its_colour_at_its_place_on_the_half_size_canvas()
    {
        var img = Frame();
        Assert.Equal((540, 960), (img.Width, img.Height));
        // Canvas units are halved in a 540 × 960 window.
        Near(PixelScreen.Red, At(img, 150, 175), "the square panel's centre");
        Near(PixelScreen.Red, At(img, 52, 102), "the square panel's corner");
        Near(PixelScreen.Background, At(img, 47, 175), "just left of the square panel");
        Near(PixelScreen.Green, At(img, 400, 175), "the rounded panel's centre");
        Near(PixelScreen.Background, At(img, 301, 101), "the rounded panel's cut corner");
        // The ring's first quarter runs clockwise from the top: upper right drawn, upper left not.
        Near(PixelScreen.Yellow, At(img, 333, 537), "the ring at half past one");
        Near(PixelScreen.Background, At(img, 207, 537), "the ring at half past ten");
        Near(PixelScreen.Background, At(img, 270, 600), "the ring's hole");
        // The mask clips its child: the part of the child outside the mask is not drawn.
        Near(PixelScreen.Blue, At(img, 125, 800), "the masked child inside its mask");
        Near(PixelScreen.Background, At(img, 25, 800), "the masked child outside its mask");
        // The picture is stretched over its box, its left half magenta, its right half cyan.
        Near(PixelScreen.Magenta, At(img, 325, 800), "the picture's left quarter");
        Near(PixelScreen.Cyan, At(img, 475, 800), "the picture's right quarter");
    }

    [SkippableFact]
    public void A_label_puts_glyph_pixels_inside_its_box_and_none_outside()
    {
        var img = Frame();
        int InBox(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (At(img, x, y).R > 0.8f) n++;
            return n;
        }
        var glyphs = Host.Runtime.FindAny("Label")!.GetComponent<Text>()!.Layout(Host.Services.Fonts);
        Assert.Equal(4, glyphs.Glyphs.Count);
        float right = glyphs.Glyphs[^1].X + Host.Services.Fonts.Advance('M', true, glyphs.FontSize);
        // Four bold capitals 60 px high: thousands of white pixels where the layout put them.
        Assert.True(InBox(50, 300, (int)(right / 2) + 2, 400) > 3000, "white glyph pixels in the label's box");
        Assert.Equal(0, InBox((int)(right / 2) + 4, 300, 540, 400));
        Assert.Equal(0, InBox(50, 260, 540, 290));
    }

    [SkippableFact]
    public void A_wide_window_letterboxes_the_canvas_and_the_layout_follows_the_new_size()
    {
        try
        {
            var img = Frame(800, 960);
            Assert.Equal((800, 960), (img.Width, img.Height));
            Near(Letterbox, At(img, 10, 480), "the left bar");
            Near(Letterbox, At(img, 790, 480), "the right bar");
            Near(PixelScreen.Red, At(img, 130 + 150, 175), "the square panel, moved right by the bar");
            Near(PixelScreen.Background, At(img, 135, 480), "the canvas just inside its left edge");

            img = Frame(540, 1200);
            Near(Letterbox, At(img, 270, 60), "the top bar");
            Near(Letterbox, At(img, 270, 1140), "the bottom bar");
            Near(PixelScreen.Red, At(img, 150, 120 + 175), "the square panel, moved down by the bar");
        }
        finally { Frame(); }
    }

    [SkippableFact]
    public void A_window_turned_wider_than_tall_shows_the_landscape_design_and_a_click_lands_on_its_places()
    {
        var host = Host;
        var button = host.Runtime.FindAny("Button")!;
        var at = RL.GetWindowPosition();
        try
        {
            // Wholly on the virtual screen, so the pointer can be put anywhere on the window.
            RL.SetWindowPosition(0, 0);
            var img = Frame(1280, 720);
            Assert.Equal(Layout.Landscape, host.Runtime.Layout);
            // The landscape canvas fills a 16:9 window at two thirds: no bars.
            Near(PixelScreen.Red, At(img, 1066, 500), "the square panel at its landscape place");
            Near(PixelScreen.Background, At(img, 200, 233), "where the portrait design put it");
            Near(PixelScreen.Background, At(img, 2, 2), "the canvas's own corner, not a bar");
            Assert.Same(button, host.Runtime.FindAny("Button"));

            RL.SetMousePosition(1066, 500);
            host.RunFrame();
            host.RunFrame();
            Assert.Equal("Button", host.Runtime.Ui.HitControl(host.Runtime.Input.Pointer!.Value)?.GameObject.Name);

            img = Frame(720, 1280);
            Assert.Equal(Layout.Portrait, host.Runtime.Layout);
            Near(PixelScreen.Red, At(img, 200, 233), "the square panel back at its portrait place");
        }
        finally
        {
            Frame();
            RL.SetWindowPosition((int)at.X, (int)at.Y);
            Frame();
        }
    }

    [SkippableFact]
    public void A_still_screen_is_kept_on_the_window_and_a_change_is_drawn_in_the_next_frame()
    {
        var host = Host;
        var look = host.Runtime.FindAny("Rounded")!.GetComponent<Image>()!;
        try
        {
            Frame();
            long drawn = host.PresentedFrames, kept = host.KeptFrames;
            for (int i = 0; i < 10; i++) host.RunFrame();
            // Nothing changed: the rasteriser was left alone (a refresh every half second may draw one).
            Assert.InRange(host.PresentedFrames - drawn, 0, 1);
            Assert.InRange(host.KeptFrames - kept, 9, 10);

            look.Color = PixelScreen.Blue;
            drawn = host.PresentedFrames;
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(drawn + 1, host.PresentedFrames);
            Near(PixelScreen.Blue, At(host.Capture.ReadScreen(), 400, 175), "the rounded panel in its new colour");
        }
        finally
        {
            look.Color = PixelScreen.Green;
            Frame();
        }
    }

    [SkippableFact]
    public void The_focused_control_wears_a_gold_ring()
    {
        var host = Host;
        var button = host.Runtime.FindAny("Button")!.GetComponent<Button>()!;
        try
        {
            host.Runtime.Ui.SetKeyboardFocus(button);
            var img = Frame();
            // The ring lies 6 to 12 canvas units outside the control: 3 to 6 pixels here.
            Near(Painter.FocusColor, At(img, 45, 175), "left of the focused panel");
            Near(Painter.FocusColor, At(img, 150, 95), "above the focused panel");
            host.Runtime.Ui.SetKeyboardFocus(null);
            Near(PixelScreen.Background, At(Frame(), 45, 175), "the same place without focus");
        }
        finally { host.Runtime.Ui.SetKeyboardFocus(null); }
    }

    [SkippableFact]
    public void The_focused_field_shows_its_caret_after_the_typed_text()
    {
        var host = Host;
        Frame();
        var field = host.Runtime.FindAny("Field")!.GetComponent<InputField>()!;
        var label = field.TextComponent!;
        try
        {
            host.Runtime.Ui.Focus(field);
            field.Text = "";
            field.Type('W'); // typing restarts the blink with the caret shown
            host.RunFrame();
            var img = host.Capture.ReadScreen();
            var caret = Painter.CaretPlace(label, field.Text, host.Services.Fonts);
            var glyph = label.Layout(host.Services.Fonts).Glyphs.Single();
            Assert.True(caret.X > glyph.X + host.Services.Fonts.Advance('W', false, glyph.Size) - 1, "the caret stands after the W");
            int cx = (int)(caret.CenterX / 2), cy = (int)(caret.CenterY / 2);
            Near(Color.White, At(img, cx, cy), "the caret");

            host.Runtime.Ui.Focus(null);
            host.RunFrame();
            Near(PixelScreen.Background, At(host.Capture.ReadScreen(), cx, cy), "the same place once the field lost focus");
        }
        finally
        {
            host.Runtime.Ui.Focus(null);
            field.Text = "";
        }
    }

    [SkippableFact]
    public void The_pointer_reaches_the_game_in_canvas_units_through_the_letterbox()
    {
        var host = Host;
        try
        {
            Frame(800, 960);
            // Move the real pointer over the square panel (window 280,175 is canvas 300,350).
            RL.SetMousePosition(280, 175);
            host.RunFrame();
            host.RunFrame();
            var p = host.Runtime.Input.Pointer;
            Assert.NotNull(p);
            Assert.InRange(p!.Value.X, 298, 302);
            Assert.InRange(p.Value.Y, 348, 352);
            Assert.Equal("Button", host.Runtime.Ui.HitControl(p.Value)?.GameObject.Name);
            Assert.Equal(SelectionState.Highlighted, host.Runtime.FindAny("Button")!.GetComponent<Button>()!.State);

            RL.SetMousePosition(20, 175);
            host.RunFrame();
            host.RunFrame();
            Assert.Null(host.Runtime.Input.Pointer); // over a bar: not on the canvas at all
        }
        finally { Frame(); }
    }

    [SkippableFact]
    public void A_real_click_presses_the_button_real_keys_type_into_the_field_and_Escape_leaves_the_window_open()
    {
        var host = Host;
        using var x = FakeInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst) is not available");
        var field = host.Runtime.FindAny("Field")!.GetComponent<InputField>()!;
        try
        {
            Frame(800, 960);
            var at = RL.GetWindowPosition();
            // Each event gets a few frames of its own, and real time with them: the X server delivers
            // asynchronously, and a frame that shows nothing new is not drawn, so it passes in no time.
            void Frames(int n) { for (int i = 0; i < n; i++) { host.RunFrame(); Thread.Sleep(10); } }
            void Click(int wx, int wy)
            {
                x!.MoveTo((int)at.X + wx, (int)at.Y + wy);
                Frames(5);
                x.Button(down: true);
                Frames(5);
                x.Button(down: false);
                Frames(5);
            }
            void Press(ulong keysym)
            {
                x!.KeyEvent(keysym, down: true);
                Frames(3);
                x.KeyEvent(keysym, down: false);
                Frames(3);
            }

            int before = PixelScreen.Clicks;
            // The square panel is at window (180..380, 100..250) with the 130-pixel bar on its left.
            Click(280, 175);
            Assert.Equal(before + 1, PixelScreen.Clicks);

            // The field (canvas 100..700, 1740..1860) takes the focus on a click, then takes typed keys.
            Click(130 + 200, 900);
            Assert.True(field.IsFocused);
            Press('v');
            Press('t');
            Assert.Equal("vt", field.Text);
            Press(FakeInput.BackSpace);
            Assert.Equal("v", field.Text);

            Press(FakeInput.Return);
            Assert.False(field.IsFocused);

            // Escape is the game's key (back, close a dialog): it reaches the game and the window stays open.
            x!.KeyEvent(FakeInput.Escape, down: true);
            bool escapeSeen = false;
            for (int i = 0; i < 10 && !escapeSeen; i++) { host.RunFrame(); Thread.Sleep(10); escapeSeen = host.Runtime.GetKeyDown(Vantorel.Engine.Key.Escape); }
            x.KeyEvent(FakeInput.Escape, down: false);
            Frames(5);
            Assert.True(escapeSeen);
            Assert.False(host.QuitRequested);
            Assert.False(RL.WindowShouldClose());
        }
        finally
        {
            // Leave the real pointer where it hovers over nothing, for the tests that follow.
            x?.MoveTo((int)RL.GetWindowPosition().X + 2, (int)RL.GetWindowPosition().Y + 2);
            host.Runtime.Ui.Focus(null);
            field.Text = "";
            Frame();
        }
    }

    [SkippableFact]
    public void A_pointer_that_leaves_the_window_hovers_nothing()
    {
        var host = Host;
        using var x = FakeInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst) is not available");
        var button = host.Runtime.FindAny("Button")!.GetComponent<Button>()!;
        try
        {
            Frame(540, 960);
            var at = RL.GetWindowPosition();
            void Until(Func<bool> done, string what)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10)) { host.RunFrame(); Thread.Sleep(5); }
                Assert.True(done(), $"{what}: the button is {button.State}, the mouse at {RL.GetMousePosition()}, on the window {RL.IsCursorOnScreen()}");
            }
            var over = host.Letterbox.ToWindow(300, 350);
            x!.MoveTo((int)(at.X + over.X), (int)(at.Y + over.Y));
            Until(() => button.State == SelectionState.Highlighted, "over the button");
            // Off the window's right edge (or its left one, on a narrow screen): Raylib keeps the last place
            // inside the window, which must not keep the button lit.
            int outside = at.X + 540 + 40 < 1280 ? (int)at.X + 540 + 40 : (int)at.X - 40;
            x.MoveTo(outside, (int)(at.Y + over.Y));
            Until(() => button.State == SelectionState.Normal, "off the window");
        }
        finally
        {
            x?.MoveTo((int)RL.GetWindowPosition().X + 2, (int)RL.GetWindowPosition().Y + 2);
            Frame();
        }
    }

    [SkippableFact]
    public void A_screenshot_lands_in_the_data_directory_or_at_its_absolute_path()
    {
        var host = Host;
        Frame();
        using var elsewhere = new TempDir();
        var absolute = Path.Combine(elsewhere.Path, "deep", "shot.png");
        host.Services.Capture.CaptureScreenshot("bare.png");
        host.Services.Capture.CaptureScreenshot(absolute);
        host.RunFrame();
        var bare = Path.Combine(_w.Data!.Path, "bare.png");
        foreach (var path in new[] { bare, absolute })
        {
            Assert.True(File.Exists(path), path);
            var head = File.ReadAllBytes(path).AsSpan(0, 24).ToArray();
            Assert.Equal((540, 960), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)),
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20))));
        }
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "bare.png")));
        Assert.Equal(540, host.Services.Capture.ScreenWidth);
        Assert.Equal(960, host.Services.Capture.ScreenHeight);
    }

    [SkippableFact]
    public void A_key_pressed_and_released_between_two_frames_still_counts_once()
    {
        var host = Host;
        using var x = FakeInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst) is not available");
        Frame(800, 960);
        // Both events are sent before the next frame reads the window's events: the key is up again by
        // then, so only Raylib's queue of pressed keys still holds it.
        x!.KeyEvent(FakeInput.Escape, down: true);
        x.KeyEvent(FakeInput.Escape, down: false);
        // Frames run until the X server has delivered both events (it does so asynchronously), then some more.
        int seen = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (seen == 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.RunFrame();
            if (host.Runtime.GetKeyDown(Key.Escape)) seen++;
        }
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            if (host.Runtime.GetKeyDown(Key.Escape)) seen++;
        }
        Assert.Equal(1, seen);
        Assert.False(host.Runtime.GetKey(Key.Escape));
    }

    [SkippableFact]
    public void A_real_click_does_not_close_a_layer_before_it_settles_nor_with_a_press_from_before_it_opened()
    {
        var host = Host;
        using var x = FakeInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst) is not available");
        var layer = host.Runtime.FindAny("Layer")!;
        var close = layer.GetComponent<Button>()!;
        try
        {
            Frame(540, 960);
            var at = RL.GetWindowPosition();
            void Frames(int n) { for (int i = 0; i < n; i++) host.RunFrame(); }
            // Waits on the window's own clock, however fast frames run here.
            string State() => $"layer {layer.ActiveSelf}, settled {host.Runtime.Ui.TakesPresses(close)}, mouse {RL.GetMousePosition()} down {RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left)}, window {RL.GetWindowPosition()} {RL.GetScreenWidth()}x{RL.GetScreenHeight()}";
            void Until(Func<bool> done, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10)) host.RunFrame();
                Assert.True(done(), $"line {line}: {State()}");
            }
            // Each event is waited for until the window has seen it: the X server delivers asynchronously.
            void Button(bool down)
            {
                x!.Button(down);
                Until(() => RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) == down);
                Frames(2);
            }
            // Over the opener's centre, wherever the letterbox puts it.
            Until(() => RL.GetScreenWidth() == 540 && RL.GetScreenHeight() == 960);
            var over = host.Letterbox.ToWindow(910, 1815);
            x!.MoveTo((int)(at.X + over.X), (int)(at.Y + over.Y));
            Until(() => host.Runtime.Ui.HitControl(host.Letterbox.ToCanvas(RL.GetMousePosition()) ?? default)?.GameObject.Name == "Opener");
            Frames(2);
            int before = PixelScreen.LayerCloses;

            // The button goes down before the layer opens (its key opens it) and comes up once it has settled.
            Button(down: true);
            x.KeyEvent('o', down: true);
            x.KeyEvent('o', down: false);
            Until(() => layer.ActiveSelf);
            Until(() => host.Runtime.Ui.TakesPresses(close));
            Button(down: false);
            Assert.True(layer.ActiveSelf, State());

            // A whole click while the layer is still settling (held open for the test) is ignored too.
            close.SettleSeconds = 1000f;
            x.Button(down: true);
            Frames(3);
            Button(down: false);
            Assert.True(layer.ActiveSelf, State());

            // Settled, one click closes it, once.
            close.SettleSeconds = 0.3f;
            Until(() => host.Runtime.Ui.TakesPresses(close));
            Button(down: true);
            Button(down: false);
            Assert.False(layer.ActiveSelf, State());
            Assert.Equal(before + 1, PixelScreen.LayerCloses);
        }
        finally
        {
            close.SettleSeconds = 0.3f;
            layer.SetActive(false);
            x?.MoveTo((int)RL.GetWindowPosition().X + 2, (int)RL.GetWindowPosition().Y + 2);
            Frame();
        }
    }

    [SkippableFact]
    public void The_focus_ring_leaves_a_control_that_a_layer_covers_and_is_not_drawn_over_the_layer()
    {
        var host = Host;
        var button = host.Runtime.FindAny("Button")!.GetComponent<Button>()!;
        var layer = host.Runtime.FindAny("Layer")!;
        try
        {
            host.Runtime.Ui.SetKeyboardFocus(button);
            var img = Frame();
            // The ring runs 6 to 12 canvas units outside the square panel: window x 44 to 47 at half size.
            Near(Painter.FocusColor, At(img, 45, 175), "the ring beside the focused panel");

            layer.SetActive(true);
            img = Frame();
            Assert.Same(layer.GetComponent<Button>(), host.Runtime.Ui.KeyboardFocus);
            // The layer's half-black veil over the background there, and no ring on top of it.
            Near(Color.Rgb(16, 24, 32), At(img, 45, 175), "beside the covered panel");
        }
        finally
        {
            layer.SetActive(false);
            host.Runtime.Ui.SetKeyboardFocus(null);
            Frame();
        }
    }
}
