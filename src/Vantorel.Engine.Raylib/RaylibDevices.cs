namespace Vantorel.Engine.Raylib;

/// <summary>The services the window provides, made once the window is open, for the host's owner to wire in.</summary>
public sealed record RaylibDevices(IClock Clock, RaylibAudio Audio, RaylibCapture Capture, IFontMetrics Fonts);
