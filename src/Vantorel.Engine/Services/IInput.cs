namespace Vantorel.Engine;

public interface IInput
{
    /// <summary>True when the key went down during this frame.</summary>
    bool GetKeyDown(Key key);
    bool GetKey(Key key);
    /// <summary>Paths of the files dropped on the window during this frame.</summary>
    IReadOnlyList<string> DroppedFiles { get; }
}
