namespace Vantorel.Engine;

/// <summary>A clipboard without a system behind it: keeps what was copied, newest last.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();
    public string? Text => Copied.Count == 0 ? null : Copied[^1];
    public void SetText(string text) => Copied.Add(text);
}
