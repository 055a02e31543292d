namespace Vantorel.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    public string title { get; init; } = "Vantorel";
    /// <summary>Which design the screens show: by the window's shape, or always one.</summary>
    public LayoutChoice layout { get; init; } = LayoutChoice.Auto;
    /// <summary>The size the window opens at the first time (no remembered placement); null for the layout's default.</summary>
    public int? width { get; init; }
    public int? height { get; init; }
    /// <summary>The smallest window; null for the layout's own (a pinned design keeps its shape's minimum).</summary>
    public int? minWidth { get; init; }
    public int? minHeight { get; init; }

    /// <summary>The first window: landscape 1280 × 720 unless the portrait design is pinned, in which case 540 × 960.</summary>
    public (int width, int height) defaultSize => (width, height) switch
    {
        (int w, int h) => (w, h),
        _ => layout == LayoutChoice.Portrait ? (540, 960) : (1280, 720),
    };

    /// <summary>A pinned design keeps room for its shape; auto lets the window be either shape.</summary>
    public (int width, int height) minimumSize => (minWidth, minHeight) switch
    {
        (int w, int h) => (w, h),
        _ => layout switch { LayoutChoice.Landscape => (480, 270), LayoutChoice.Portrait => (270, 480), _ => (320, 320) },
    };
    public int targetFps { get; init; } = 60;
    /// <summary>The colour of the bars left beside or above the canvas.</summary>
    public Color letterbox { get; init; } = Color.Rgb(4, 7, 18);
    /// <summary>A PNG for the window's title bar and task bar; none keeps the system's default.</summary>
    public string? iconFile { get; init; }
    /// <summary>Where window.json lives; null to neither restore nor remember the placement.</summary>
    public string? placementFile { get; init; }
    /// <summary>The folder of the regular and bold TrueType faces.</summary>
    public required string fontsDirectory { get; init; }
    public string regularFont { get; init; } = "DejaVuSans.ttf";
    public string boldFont { get; init; } = "DejaVuSans-Bold.ttf";
    /// <summary>
    /// Pixel height of the glyphs in the atlas: large, so scaled glyphs stay sharp, and just small enough that
    /// each face's characters fit a 2048 × 1024 atlas (at 96 the regular face needed 2048 × 2048, 6 MB more).
    /// </summary>
    public int fontAtlasSize { get; init; } = 88;
    /// <summary>Where made-once data (the glyph atlases with their mip chains) is kept between runs; null for none.</summary>
    public string? cacheDirectory { get; init; }
    /// <summary>For benchmarks: draw every frame, count each frame's drawing CPU, and write the last frame's Raylib calls here.</summary>
    public string? drawScriptFile { get; init; }
    /// <summary>Folders whose .json texts add their characters to the glyph atlas.</summary>
    public IReadOnlyList<string> textSources { get; init; } = [];
    /// <summary>The folder of the packaged sounds (NAME.wav or NAME.ogg).</summary>
    public string? soundsDirectory { get; init; }
    /// <summary>Open the audio device; cleared for tests that only look at pixels.</summary>
    public bool audio { get; init; } = true;
}
