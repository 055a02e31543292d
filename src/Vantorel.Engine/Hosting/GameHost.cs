namespace Vantorel.Engine;

/// <summary>
/// Drives the runtime frame by frame. The headless host and the window host share this loop and differ
/// only in where input comes from, whether anything is drawn, and how the screen is captured.
/// </summary>
public abstract class GameHost : IDisposable
{
    protected GameHost(Services services, SceneRegistry registry)
    {
        this.Services = services;
        Runtime = new Runtime(services, registry);
        _draw = Draw;
        _afterDraw = AfterDraw;
    }

    // Made once: a method group passed per frame would be a new delegate every frame.
    private readonly Action _draw;
    private readonly Action _afterDraw;

    public Services Services { get; }
    public Runtime Runtime { get; }
    /// <summary>Input a scenario or a test adds to the next frame, on the same path as the device's.</summary>
    public InputState Injected { get; } = new();
    public bool QuitRequested => Services.Application.QuitRequested;

    public void Boot() => Runtime.Boot();

    public void RunFrame()
    {
        Services.Clock.Advance();
        var input = ReadDeviceInput();
        input.Merge(Injected);
        Injected.Clear();
        Runtime.Frame(input, _draw, _afterDraw);
    }

    /// <summary>Runs frames until quit is asked for, or the condition (checked between frames) holds.</summary>
    public void RunUntil(Func<bool> stop)
    {
        while (!QuitRequested && !stop()) RunFrame();
    }

    /// <summary>
    /// Turns the screen to the design asked for, as a player resizing the window across the square would:
    /// headless at once, a window by taking the other shape (which a pinned layout setting then overrules).
    /// </summary>
    public virtual void ShowLayout(Layout layout) => Runtime.SetLayout(layout);

    protected abstract InputState ReadDeviceInput();
    protected virtual void Draw() { }
    protected virtual void AfterDraw() { }
    public virtual void Dispose() => Runtime.Shutdown();
}
