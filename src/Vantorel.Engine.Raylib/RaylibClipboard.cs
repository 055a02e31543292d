using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>The system clipboard through the window; only valid while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text);
}
