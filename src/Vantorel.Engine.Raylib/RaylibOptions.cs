namespace Vantorel.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    public string Title { get; init; } = "Vantorel";
    /// <summary>Which design the screens show: by the window's shape, or always one.</summary>
    public LayoutChoice Layout { get; init; } = LayoutChoice.Auto;
    /// <summary>The size the window opens at the first time (no remembered placement); null for the layout's default.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>The smallest window; null for the layout's own (a pinned design keeps its shape's minimum).</summary>
    public int? MinWidth { get; init; }
    public int? MinHeight { get; init; }

    /// <summary>The first window: landscape 1280 × 720 unless the portrait design is pinned, in which case 540 × 960.</summary>
    public (int width, int height) DefaultSize => (Width, Height) switch
    {
        (int w, int h) => (w, h),
        _ => Layout == LayoutChoice.Portrait ? (540, 960) : (1280, 720),
    };

    /// <summary>A pinned design keeps room for its shape; auto lets the window be either shape.</summary>
    public (int width, int height) MinimumSize => (MinWidth, MinHeight) switch
    {
        (int w, int h) => (w, h),
        _ => Layout switch { LayoutChoice.Landscape => (480, 270), LayoutChoice.Portrait => (270, 480), _ => (320, 320) },
    };
    public int TargetFps { get; init; } = 60;
    /// <summary>The colour of the bars left beside or above the canvas.</summary>
    public Color Letterbox { get; init; } = Color.Rgb(4, 7, 18);
    /// <summary>A PNG for the window's title bar and task bar; none keeps the system's default.</summary>
    public string? IconFile { get; init; }
    /// <summary>Where window.json lives; null to neither restore nor remember the placement.</summary>
    public string? PlacementFile { get; init; }
    /// <summary>The folder of the regular and bold TrueType faces.</summary>
    public required string FontsDirectory { get; init; }
    public string RegularFont { get; init; } = "DejaVuSans.ttf";
    public string BoldFont { get; init; } = "DejaVuSans-Bold.ttf";
    /// <summary>
    /// Pixel height of the glyphs in the atlas: large, so scaled glyphs stay sharp, and just small enough that
    /// each face's characters fit a 2048 × 1024 atlas (at 96 the regular face needed 2048 × 2048, 6 MB more).
    /// </summary>
    public int FontAtlasSize { get; init; } = 88;
    /// <summary>Where made-once data (the glyph atlases with their mip chains) is kept between runs; null for none.</summary>
    public string? CacheDirectory { get; init; }
    /// <summary>For benchmarks: draw every frame, count each frame's drawing CPU, and write the last frame's Raylib calls here.</summary>
    public string? DrawScriptFile { get; init; }
    /// <summary>Folders whose .json texts add their characters to the glyph atlas.</summary>
    public IReadOnlyList<string> TextSources { get; init; } = [];
    /// <summary>The folder of the packaged sounds (NAME.wav or NAME.ogg).</summary>
    public string? SoundsDirectory { get; init; }
    /// <summary>Open the audio device; cleared for tests that only look at pixels.</summary>
    public bool Audio { get; init; } = true;
}
