using System.Text;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The regular and bold faces, twice over: as Raylib glyph atlases to draw with, and as the engine's
/// metrics to lay text out with. Both come from the same TTF files, so what is laid out is what is drawn.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>Punctuation and symbols the screens use beyond the Latin blocks.</summary>
    private const string Symbols = "“”‘’–—…•‼✓✗←→↑↓★☆⟳♪€❄‹›▲▼";

    /// <summary>What each atlas was made from: its file, glyph size and characters (for a benchmark's replay).</summary>
    public (string path, int size, int[] codepoints)[] Sources { get; private init; } = [];

    private RaylibFonts(Raylib_cs.Font regular, Raylib_cs.Font bold, TrueTypeMetrics metrics)
    {
        this.Regular = regular;
        this.Bold = bold;
        this.Metrics = metrics;
    }

    public Raylib_cs.Font Regular { get; }
    public Raylib_cs.Font Bold { get; }
    public TrueTypeMetrics Metrics { get; }

    /// <summary>What can be done before the window exists: the metrics, the characters, both atlases on the processor.</summary>
    internal sealed record Prepared(TrueTypeMetrics Metrics, FontAtlasCache.Prepared Regular, FontAtlasCache.Prepared Bold,
        (string path, int size, int[] codepoints)[] Sources);

    /// <summary>Starts preparing the fonts on a worker, to run while the window opens (most of that is waiting).</summary>
    public static Task<Prepared> Begin(RaylibOptions options) => Task.Run(() => Prepare(options));

    public static Prepared Prepare(RaylibOptions options)
    {
        var regularPath = Path.Combine(options.FontsDirectory, options.RegularFont);
        var boldPath = Path.Combine(options.FontsDirectory, options.BoldFont);
        TrueTypeMetrics metrics;
        try
        {
            metrics = TrueTypeMetrics.Load(regularPath, boldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentException or IndexOutOfRangeException)
        {
            // A missing or damaged font is a broken installation, said in one line by the caller.
            throw new InvalidOperationException($"The game's fonts cannot be read: {e.Message}", e);
        }
        var codepoints = Codepoints(options.TextSources);
        int[] regularSet = codepoints.Where(metrics.Regular.HasGlyph).ToArray(), boldSet = codepoints.Where(metrics.Bold.HasGlyph).ToArray();
        return new Prepared(metrics,
            FontAtlasCache.Prepare(regularPath, options.FontAtlasSize, regularSet, options.CacheDirectory),
            FontAtlasCache.Prepare(boldPath, options.FontAtlasSize, boldSet, options.CacheDirectory),
            [(regularPath, options.FontAtlasSize, regularSet), (boldPath, options.FontAtlasSize, boldSet)]);
    }

    /// <summary>Uploads the prepared atlases; on the window's thread, once the window is open.</summary>
    public static RaylibFonts Finish(Prepared p) =>
        new(Upload(p.Regular), Upload(p.Bold), p.Metrics) { Sources = p.Sources };

    public static RaylibFonts Load(RaylibOptions options) => Finish(Prepare(options));

    public Raylib_cs.Font For(bool isBold) => isBold ? Bold : Regular;

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, the symbols, and every character of the given texts.</summary>
    internal static SortedSet<int> Codepoints(IEnumerable<string> textFolders)
    {
        var set = new SortedSet<int> { '?' };
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) set.Add(r.Value);
        foreach (var folder in textFolders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (IOException) { continue; }
                foreach (var r in text.EnumerateRunes())
                    if (!Rune.IsControl(r) && set.Count < 4096) set.Add(r.Value);
            }
        }
        return set;
    }

    private static Raylib_cs.Font Upload(FontAtlasCache.Prepared prepared)
    {
        var font = FontAtlasCache.Upload(prepared);
        // Glyphs are drawn at every size from one atlas: mipmaps and trilinear filtering keep them smooth
        // when small and sharp when large, where the default point filter would make them jagged.
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
    }
}
