namespace Vantorel.Engine;

/// <summary>A file picker without a system behind it: tests say what the player picks.</summary>
public sealed class RecordingFilePicker : IFilePicker
{
    private string? _answer;

    /// <summary>Unavailable unless a test makes it so, as on a system without a dialog.</summary>
    public bool Available { get; set; }
    public List<string> Titles { get; } = new();
    /// <summary>What the next dialog answers: a path, or "" for a cancel.</summary>
    public string Next { get; set; } = "";

    public bool Open(string title, IReadOnlyList<string> extensions)
    {
        if (!Available) return false;
        Titles.Add(title);
        _answer = Next;
        return true;
    }

    public string? TakeAnswer()
    {
        var a = _answer;
        _answer = null;
        return a;
    }
}
