namespace Vantorel.Engine;

/// <summary>Every platform service the game uses, handed to the runtime by the host.</summary>
public sealed class Services
{
    public required IPreferences Prefs { get; init; }
    public required IClock Clock { get; init; }
    public required IDebugLog Log { get; init; }
    public required GameFiles Files { get; init; }
    public required IImageLoader Images { get; init; }
    public required IAudio Audio { get; init; }
    public required IHttpClient Http { get; init; }
    public required IRandom Random { get; init; }
    public required IScreenCapture Capture { get; init; }
    public required IShareSheet ShareSheet { get; init; }
    public required IUrlOpener Urls { get; init; }
    public required IApplication Application { get; init; }
    public required IFontMetrics Fonts { get; init; }
    /// <summary>The player's local date and time; the frame clock is for play, this is for names and dates.</summary>
    public ILocalTime LocalTime { get; init; } = new SystemLocalTime();
    public IClipboard Clipboard { get; init; } = new RecordingClipboard();
    public IFileOpener FileOpener { get; init; } = new RecordingFileOpener();
    public IFilePicker FilePicker { get; init; } = new RecordingFilePicker();
    /// <summary>Where disk work runs, off the frame thread.</summary>
    public IBackgroundWork Work { get; init; } = new ThreadedWork();
    /// <summary>Filled by the runtime; behaviours read keys through it.</summary>
    public IInput Input { get; internal set; } = null!;
    /// <summary>Free-form settings a host passes to the game (the leaderboard endpoint, a developer directory).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// The one wiring of the services, for every host: the files, preferences, packaged pictures, random
    /// source and settings are the same everywhere; the devices are the host's own (see <see cref="HostDevices"/>).
    /// </summary>
    public static Services Create(GameFiles files, IDebugLog log, IHttpClient http, int? seed = null,
        IReadOnlyDictionary<string, string>? settings = null, HostDevices? devices = null, IBackgroundWork? work = null)
    {
        devices ??= new HostDevices();
        var clock = devices.Clock ?? new ManualClock();
        return new Services
        {
            Prefs = new FilePreferences(Path.Combine(files.PersistentDataPath, "prefs.json"), log),
            Clock = clock,
            Log = log,
            Files = files,
            Images = new PackagedImages(Path.Combine(files.AssetsDirectory, "Images")),
            Audio = devices.Audio ?? new RecordingAudio(Path.Combine(files.AssetsDirectory, "Sounds")),
            Http = http,
            Random = new SeededRandom(seed),
            Capture = devices.Capture ?? new HeadlessCapture(files),
            ShareSheet = devices.ShareSheet ?? new RecordingShareSheet(),
            Urls = devices.Urls ?? new RecordingUrlOpener(),
            Application = new ApplicationState(),
            Fonts = devices.Fonts ?? new FixedMetrics(),
            LocalTime = devices.LocalTime ?? new FrameLocalTime(clock),
            Clipboard = devices.Clipboard ?? new RecordingClipboard(),
            FileOpener = devices.FileOpener ?? new RecordingFileOpener(),
            FilePicker = devices.FilePicker ?? new RecordingFilePicker(),
            Settings = settings ?? new Dictionary<string, string>(),
            Work = work ?? new ThreadedWork(),
        };
    }
}
