namespace Vantorel.Engine;

public interface IInput
{
    /// <summary>True when the key went down during this frame.</summary>
    bool GetKeyDown(Key key);
    bool GetKey(Key key);
}
