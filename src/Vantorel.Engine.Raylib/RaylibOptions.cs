namespace Vantorel.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    public string title { get; init; } = "Vantorel";
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public int minWidth { get; init; } = 270;
    public int minHeight { get; init; } = 480;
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
