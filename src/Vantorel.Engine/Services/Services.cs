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
}
