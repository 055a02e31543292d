namespace Vantorel.Engine;

/// <summary>A clipboard without a system behind it: keeps what was copied, newest last.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> copied { get; } = new();
    public string? text => copied.Count == 0 ? null : copied[^1];
    public void SetText(string text) => copied.Add(text);
}
