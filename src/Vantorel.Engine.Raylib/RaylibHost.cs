using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The game in a native window: device input in, the draw list out, scaled from the canvas of the design
/// shown (landscape 1920 × 1080 in a window wider than tall, portrait 1080 × 1920 otherwise, or the one the
/// layout setting pins) into whatever size the player gives the window, letterboxed and centred.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private static bool _open;
    private readonly RaylibOptions _options;
    private readonly RaylibFonts _fonts;
    private readonly TextureCache _textures;
    private readonly Painter _painter;
    private readonly RaylibCapture _capture;
    private readonly RaylibAudio _audio;
    private WindowPlacement? _windowed;
    private bool _framePending;
    private bool _disposed;
    // A frame that looks like the one on screen is not drawn again: the window keeps showing the last one,
    // and the host only waits for the next frame's time and reads input. Most screens are still most of the
    // time, and under a software renderer drawing an unchanged frame was nearly all of the game's CPU.
    private ulong _shownSignature;
    private bool _anyShown;
    private double _lastDrawnAt;
    private double _nextFrameAt;
    private const double RefreshSeconds = 0.5;
    private readonly List<DrawItem> _items = new();

    private RaylibHost(Services services, SceneRegistry registry, RaylibOptions options, RaylibFonts fonts, RaylibCapture capture, RaylibAudio audio)
        : base(services, registry)
    {
        _options = options;
        _fonts = fonts;
        _capture = capture;
        _audio = audio;
        _textures = new TextureCache(services.Log);
        _painter = new Painter(fonts, _textures);
        capture.DrawNow = DrawKeptFrame;
        if (options.DrawScriptFile is not null) _painter.Script = new DrawScript();
        FollowWindowShape();
    }

    /// <summary>Frames shown in the window so far.</summary>
    public long PresentedFrames { get; private set; }
    /// <summary>Frames that looked like the one on screen, so the window kept it rather than drawing it again.</summary>
    public long KeptFrames { get; private set; }
    /// <summary>Called each time a frame has been shown, with the count so far.</summary>
    public Action<long>? OnPresent { get; set; }
    public RaylibCapture Capture => _capture;
    public Letterbox Letterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), Runtime.Layout);

    /// <summary>The design for the window as it is now; a resize across the square switches it at once.</summary>
    private void FollowWindowShape() =>
        Runtime.SetLayout(Layouts.ForWindow(_options.Layout, RL.GetScreenWidth(), RL.GetScreenHeight()));

    /// <summary>
    /// Opens the window, then builds the services with the window's devices and the game's loop over them.
    /// Only one window can exist in a process; check <see cref="DisplayCheck"/> first, as Raylib crashes
    /// the whole process when there is no display to open it on.
    /// </summary>
    public static RaylibHost Open(RaylibOptions options, GameFiles files, IDebugLog log, Func<RaylibDevices, Services> buildServices, SceneRegistry registry)
    {
        if (_open) throw new InvalidOperationException("A window is already open in this process.");
        if (!DisplayCheck.IsAvailable(out var reason)) throw new InvalidOperationException($"No display: {reason}.");
        NativeHeap.ReturnLargeBlocks();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var saved = options.PlacementFile is null ? null : WindowPlacement.Load(options.PlacementFile);
        // The fonts are read (or made) on a worker while the window opens: most of opening is waiting for the display.
        var preparedFonts = RaylibFonts.Begin(options);
        var (firstWidth, firstHeight) = options.DefaultSize;
        RL.InitWindow(saved?.Width ?? firstWidth, saved?.Height ?? firstHeight, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL context).");
        _open = true;
        RaylibFonts? fonts = null;
        RaylibAudio? audio = null;
        try
        {
            var (minWidth, minHeight) = options.MinimumSize;
            RL.SetWindowMinSize(minWidth, minHeight);
            // Escape belongs to the game (back, close a dialog); only the close button ends the program.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(options.TargetFps);
            SetIcon(options.IconFile);
            Place(saved, options);

            fonts = RaylibFonts.Finish(preparedFonts.GetAwaiter().GetResult());
            audio = new RaylibAudio(options.SoundsDirectory, options.Audio);
            var capture = new RaylibCapture(files, log);
            var devices = new RaylibDevices(new RealClock(), audio, capture, fonts.Metrics);
            var services = buildServices(devices);
            return new RaylibHost(services, registry, options, fonts, capture, audio);
        }
        catch
        {
            audio?.Dispose();
            fonts?.Dispose();
            RL.CloseWindow();
            _open = false;
            throw;
        }
    }

    /// <summary>
    /// Puts the window where it was last time, or opens it at the default size (smaller on a small monitor)
    /// centred on the monitor it opened on; in either case wholly on a monitor.
    /// </summary>
    private static void Place(WindowPlacement? saved, RaylibOptions options)
    {
        var monitors = new List<Rect>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors.Add(new Rect(p.X, p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        var pos = RL.GetWindowPosition();
        var (minWidth, minHeight) = options.MinimumSize;
        var (firstWidth, firstHeight) = options.DefaultSize;
        int current = RL.GetCurrentMonitor();
        var want = saved ?? (monitors.Count > 0
            ? WindowPlacement.FirstOn(monitors[Math.Clamp(current, 0, monitors.Count - 1)], firstWidth, firstHeight, minWidth, minHeight)
            : new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight()));
        var kept = want.KeptOn(monitors, minWidth, minHeight);
        if (kept.Width != RL.GetScreenWidth() || kept.Height != RL.GetScreenHeight()) RL.SetWindowSize(kept.Width, kept.Height);
        if (saved is not null || kept.X != (int)pos.X || kept.Y != (int)pos.Y) RL.SetWindowPosition(kept.X, kept.Y);
    }

    private static void SetIcon(string? file)
    {
        if (file is null || !File.Exists(file)) return;
        var image = RL.LoadImage(file);
        try
        {
            // The window system takes 8-bit RGBA; macOS keeps the bundle's icon and ignores this.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width > 0) RL.SetWindowIcon(image);
        }
        finally { RL.UnloadImage(image); }
    }

    private WindowPlacement CurrentPlacement()
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Shows the frame drawn last; this also polls the window's events and waits for the frame rate.</summary>
    private void Present()
    {
        if (!_framePending)
        {
            if (PresentedFrames > 0) WaitAndPoll();
            return;
        }
        _framePending = false;
        _capture.FrameReady = false;
        RL.EndDrawing();
        _nextFrameAt = RL.GetTime() + FrameSeconds;
        PresentedFrames++;
        OnPresent?.Invoke(PresentedFrames);
        if (PresentedFrames == 1) _audio.Open();
    }

    /// <summary>For a kept frame: what EndDrawing would have done but the swap, sleeping rather than spinning.</summary>
    private void WaitAndPoll()
    {
        double wait = _nextFrameAt - RL.GetTime();
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        _nextFrameAt = Math.Max(_nextFrameAt, RL.GetTime()) + FrameSeconds;
        RL.PollInputEvents();
    }

    /// <summary>The time a frame is given; none when the frame rate is not limited.</summary>
    private double FrameSeconds => _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;

    protected override InputState ReadDeviceInput()
    {
        Present();
        var input = new InputState();
        if (RL.WindowShouldClose()) Services.Application.Quit();
        FollowWindowShape();


        var mouse = RL.GetMousePosition();
        input.PointerDown = RL.IsMouseButtonPressed(MouseButton.Left);
        input.PointerUp = RL.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        // Raylib keeps the last place inside the window once the pointer has left it: a pointer gone points
        // at nothing, so nothing stays lit. A drag goes on outside while the button is held.
        input.Pointer = RL.IsCursorOnScreen() || input.PointerHeld ? Letterbox.ToCanvas(mouse) : null;
        input.Wheel = RL.GetMouseWheelMove();

        // Presses come from Raylib's queue, which keeps a key pressed and released between two frames; the
        // frame-to-frame state comparison behind IsKeyPressed misses such a quick tap.
        for (var code = (KeyboardKey)RL.GetKeyPressed(); code != KeyboardKey.Null; code = (KeyboardKey)RL.GetKeyPressed())
            if (KeyMap.ByCode.TryGetValue(code, out var pressed)) input.KeysDown.Add(pressed);
        foreach (var (key, codes) in KeyMap.All)
            foreach (var code in codes)
                if (RL.IsKeyDown(code)) input.KeysHeld.Add(key);
        // F11 from the keyboard or from a scenario's key line: the window's own business, also passed on.
        if (input.KeysDown.Contains(Key.F11) || Injected.KeysDown.Contains(Key.F11)) ToggleFullScreen();
        // Holding Backspace keeps deleting, at the system's repeat rate.
        if (RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.KeysRepeated.Add(Key.Backspace);
        input.Shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            input.Typed.AddRange(char.ConvertFromUtf32(cp));
        }
        if (RL.IsFileDropped())
        {
            var dropped = RL.LoadDroppedFiles();
            unsafe
            {
                for (int i = 0; i < dropped.Count; i++)
                    if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { Length: > 0 } path) input.DroppedFiles.Add(path);
            }
            RL.UnloadDroppedFiles(dropped);
        }
        return input;
    }

    public override void ShowLayout(Layout layout)
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullScreen();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        bool wide = w > h;
        if (wide != (layout == Layout.Landscape)) RL.SetWindowSize(h, w);
        FollowWindowShape();
    }

    private void ToggleFullScreen()
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full) _windowed = CurrentPlacement();
        // Borderless full screen keeps the desktop's resolution and switches instantly.
        RL.ToggleBorderlessWindowed();
        if (full && _windowed is not null)
        {
            RL.SetWindowSize(_windowed.Width, _windowed.Height);
            RL.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    protected override void Draw()
    {
        var lb = Letterbox;
        var items = DrawList.Build(Runtime, _items);
        ulong signature = FrameSignature.Compute(items, Runtime, lb.Scale) ^ (ulong)(uint)HashCode.Combine(lb.WindowWidth, lb.WindowHeight);
        double now = RL.GetTime();
        // Drawn all the same: a capture or a routine reading the screen needs this frame in the back buffer, and
        // a refresh now and then repairs a window the system uncovered without telling.
        bool same = _anyShown && _painter.Script is null && signature == _shownSignature && !_capture.HasQueued && !Runtime.Routines.AwaitsEndOfFrame
                    && now - _lastDrawnAt < RefreshSeconds;
        if (same)
        {
            KeptFrames++;
            return;
        }
        _shownSignature = signature;
        _anyShown = true;
        _lastDrawnAt = now;
        Paint(lb, items);
    }

    private void Paint(Letterbox lb, List<DrawItem> items)
    {
        _painter.Script?.BeginFrame();
        RL.BeginDrawing();
        _framePending = true;
        RL.ClearBackground(Painter.ToRaylib(_options.Letterbox));
        _painter.Paint(Runtime, lb, items);
    }

    /// <summary>The screen is read back after a kept frame: draw that frame again so the back buffer holds it.</summary>
    private void DrawKeptFrame()
    {
        if (_framePending) return;
        Paint(Letterbox, DrawList.Build(Runtime, _items));
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _capture.FrameReady = true;
    }

    protected override void AfterDraw()
    {
        if (!_framePending) return;
        // The back buffer holds the finished frame until the next Present: captures read it now.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _painter.Script?.EndFrame();
        _capture.FrameReady = true;
        _capture.Flush();
        _textures.EndFrame();
    }

    private void WriteScript(DrawScript script)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"W {RL.GetScreenWidth()} {RL.GetScreenHeight()}\n"));
        var bg = Painter.ToRaylib(_options.Letterbox);
        sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Z {bg.R},{bg.G},{bg.B},{bg.A}\n"));
        for (int i = 0; i < _fonts.Sources.Length; i++)
        {
            var (path, size, codepoints) = _fonts.Sources[i];
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"F {i} {size} {string.Join(',', codepoints)} {path}\n");
        }
        foreach (var (id, path) in _textures.Paths) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"X {id} {path}\n");
        sb.Append(script.Text);
        try { File.WriteAllText(_options.DrawScriptFile!, sb.ToString()); }
        catch (IOException e) { Services.Log.LogError($"The draw script could not be written: {e.Message}"); }
        var times = script.SubmitMicroseconds.OrderBy(t => t).ToList();
        if (times.Count > 0)
            Services.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Draw submit: median {times[times.Count / 2]:F0} µs over {times.Count} frames."));
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Present();
        if (_options.PlacementFile is string file)
        {
            var keep = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) && _windowed is not null ? _windowed : CurrentPlacement();
            try { keep.Save(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Services.Log.LogError($"Window placement could not be saved to {file}: {e.Message}");
            }
        }
        if (_painter.Script is DrawScript script) WriteScript(script);
        _textures.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        RL.CloseWindow();
        _open = false;
    }
}
