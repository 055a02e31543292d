namespace Vantorel.Engine;

/// <summary>Every platform service the game uses, handed to the runtime by the host.</summary>
public sealed class Services
{
    public required IPreferences prefs { get; init; }
    public required IClock clock { get; init; }
    public required IDebugLog log { get; init; }
    public required GameFiles files { get; init; }
    public required IImageLoader images { get; init; }
    public required IAudio audio { get; init; }
    public required IHttpClient http { get; init; }
    public required IRandom random { get; init; }
    public required IScreenCapture capture { get; init; }
    public required IShareSheet shareSheet { get; init; }
    public required IUrlOpener urls { get; init; }
    public required IApplication application { get; init; }
    public required IFontMetrics fonts { get; init; }
    /// <summary>The player's local date and time; the frame clock is for play, this is for names and dates.</summary>
    public ILocalTime localTime { get; init; } = new SystemLocalTime();
    public IClipboard clipboard { get; init; } = new RecordingClipboard();
    public IFileOpener fileOpener { get; init; } = new RecordingFileOpener();
    public IFilePicker filePicker { get; init; } = new RecordingFilePicker();
    /// <summary>Where disk work runs, off the frame thread.</summary>
    public IBackgroundWork work { get; init; } = new ThreadedWork();
    /// <summary>Filled by the runtime; behaviours read keys through it.</summary>
    public IInput input { get; internal set; } = null!;
    /// <summary>Free-form settings a host passes to the game (the leaderboard endpoint, a developer directory).</summary>
    public IReadOnlyDictionary<string, string> settings { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// The one wiring of the services, for every host: the files, preferences, packaged pictures, random
    /// source and settings are the same everywhere; the devices are the host's own (see <see cref="HostDevices"/>).
    /// </summary>
    public static Services Create(GameFiles files, IDebugLog log, IHttpClient http, int? seed = null,
        IReadOnlyDictionary<string, string>? settings = null, HostDevices? devices = null, IBackgroundWork? work = null)
    {
        devices ??= new HostDevices();
        var clock = devices.clock ?? new ManualClock();
        return new Services
        {
            prefs = new FilePreferences(Path.Combine(files.persistentDataPath, "prefs.json"), log),
            clock = clock,
            log = log,
            files = files,
            images = new PackagedImages(Path.Combine(files.assetsDirectory, "Images")),
            audio = devices.audio ?? new RecordingAudio(Path.Combine(files.assetsDirectory, "Sounds")),
            http = http,
            random = new SeededRandom(seed),
            capture = devices.capture ?? new HeadlessCapture(files),
            shareSheet = devices.shareSheet ?? new RecordingShareSheet(),
            urls = devices.urls ?? new RecordingUrlOpener(),
            application = new ApplicationState(),
            fonts = devices.fonts ?? new FixedMetrics(),
            localTime = devices.localTime ?? new FrameLocalTime(clock),
            clipboard = devices.clipboard ?? new RecordingClipboard(),
            fileOpener = devices.fileOpener ?? new RecordingFileOpener(),
            filePicker = devices.filePicker ?? new RecordingFilePicker(),
            settings = settings ?? new Dictionary<string, string>(),
            work = work ?? new ThreadedWork(),
        };
    }
}
