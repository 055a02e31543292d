namespace Vantorel.Engine;

/// <summary>No window, no drawing, no device input: a manual clock steps frames as fast as they run.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Services services, SceneRegistry registry) : base(services, registry)
    {
        if (services.capture is HeadlessCapture hc) hc.runtime = runtime;
    }

    // One state for every frame: a headless frame has no device input, and a steady frame allocates nothing.
    private readonly InputState _input = new();

    protected override InputState ReadDeviceInput()
    {
        _input.Reset();
        return _input;
    }

    protected override void AfterDraw()
    {
        if (services.capture is HeadlessCapture hc) hc.Flush();
    }

    /// <summary>The usual headless services over two directories, with a seeded random source.</summary>
    public static Services CreateServices(string assetsDirectory, string dataDirectory, int? seed = null,
        IDebugLog? log = null, IHttpClient? http = null, IFontMetrics? fonts = null, IReadOnlyDictionary<string, string>? settings = null,
        IBackgroundWork? work = null)
    {
        var files = new GameFiles(assetsDirectory, dataDirectory);
        var debugLog = log ?? new DebugLog();
        var clock = new ManualClock();
        return new Services
        {
            prefs = new FilePreferences(Path.Combine(files.persistentDataPath, "prefs.json"), debugLog),
            clock = clock,
            log = debugLog,
            files = files,
            images = new PackagedImages(Path.Combine(files.assetsDirectory, "Images")),
            audio = new RecordingAudio(Path.Combine(files.assetsDirectory, "Sounds")),
            http = http ?? new NetHttpClient(TimeSpan.FromSeconds(10)),
            random = new SeededRandom(seed),
            capture = new HeadlessCapture(files),
            shareSheet = new RecordingShareSheet(),
            urls = new RecordingUrlOpener(),
            application = new ApplicationState(),
            fonts = fonts ?? new FixedMetrics(),
            localTime = new FrameLocalTime(clock),
            clipboard = new RecordingClipboard(),
            fileOpener = new RecordingFileOpener(),
            settings = settings ?? new Dictionary<string, string>(),
            work = work ?? new ThreadedWork(),
        };
    }
}
