namespace Vantorel.Engine;

/// <summary>No window, no drawing, no device input: a manual clock steps frames as fast as they run.</summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The window a headless run stands for, which picks the design on auto.</summary>
    public static readonly (int width, int height) Window = (1920, 1080);

    public HeadlessHost(Services services, SceneRegistry registry) : base(services, registry)
    {
        if (services.Capture is HeadlessCapture hc) hc.Runtime = Runtime;
        Runtime.SetLayout(Layouts.ForWindow(Layouts.FromSettings(services), Window.width, Window.height));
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
        if (Services.Capture is HeadlessCapture hc) hc.Flush();
    }

    /// <summary>The usual headless services over two directories, with a seeded random source.</summary>
    public static Services CreateServices(string assetsDirectory, string dataDirectory, int? seed = null,
        IDebugLog? log = null, IHttpClient? http = null, IFontMetrics? fonts = null, IReadOnlyDictionary<string, string>? settings = null,
        IBackgroundWork? work = null) =>
        Services.Create(new GameFiles(assetsDirectory, dataDirectory), log ?? new DebugLog(), http ?? new NetHttpClient(TimeSpan.FromSeconds(10)),
            seed, settings, new HostDevices { Fonts = fonts }, work);
}
