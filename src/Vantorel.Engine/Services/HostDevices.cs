namespace Vantorel.Engine;

/// <summary>
/// The services a host provides from its own devices. Any left out takes the headless stand-in: a manual
/// clock, recorded sound, captures written at the end of the frame, fixed text metrics, and recorders for the
/// share sheet, links, clipboard, file opener and file picker.
/// </summary>
public sealed record HostDevices
{
    public IClock? Clock { get; init; }
    public IAudio? Audio { get; init; }
    public IScreenCapture? Capture { get; init; }
    public IFontMetrics? Fonts { get; init; }
    public ILocalTime? LocalTime { get; init; }
    public IShareSheet? ShareSheet { get; init; }
    public IUrlOpener? Urls { get; init; }
    public IClipboard? Clipboard { get; init; }
    public IFileOpener? FileOpener { get; init; }
    public IFilePicker? FilePicker { get; init; }
}
