namespace Vantorel.Engine;

/// <summary>
/// The services a host provides from its own devices. Any left out takes the headless stand-in: a manual
/// clock, recorded sound, captures written at the end of the frame, fixed text metrics, and recorders for the
/// share sheet, links, clipboard, file opener and file picker.
/// </summary>
public sealed record HostDevices
{
    public IClock? clock { get; init; }
    public IAudio? audio { get; init; }
    public IScreenCapture? capture { get; init; }
    public IFontMetrics? fonts { get; init; }
    public ILocalTime? localTime { get; init; }
    public IShareSheet? shareSheet { get; init; }
    public IUrlOpener? urls { get; init; }
    public IClipboard? clipboard { get; init; }
    public IFileOpener? fileOpener { get; init; }
    public IFilePicker? filePicker { get; init; }
}
