namespace Vantorel.Engine;

/// <summary>The system clipboard, for copying a text out of the game.</summary>
public interface IClipboard
{
    void SetText(string text);
}
