using System.Numerics;

namespace Vantorel.Engine;

/// <summary>What the player did during one frame, read once by the host and handed down.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in canvas units, or null when the pointer is outside the canvas.</summary>
    public Vector2? Pointer;
    public bool PointerDown;
    public bool PointerUp;
    public bool PointerHeld;
    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysHeld = new();
    public readonly List<Key> KeysRepeated = new();
    public readonly List<char> Typed = new();
    public bool Shift;
    /// <summary>Paths of files dropped on the window during this frame.</summary>
    public readonly List<string> DroppedFiles = new();

    public void Clear()
    {
        PointerDown = PointerUp = false;
        Wheel = 0;
        KeysDown.Clear();
        KeysRepeated.Clear();
        Typed.Clear();
        DroppedFiles.Clear();
    }

    /// <summary>Back to a frame in which nothing happened, for a host that reuses one state frame after frame.</summary>
    public void Reset()
    {
        Clear();
        Pointer = null;
        PointerHeld = false;
        Shift = false;
        KeysHeld.Clear();
    }

    /// <summary>Adds what a scenario injects to what the device reported.</summary>
    public void Merge(InputState other)
    {
        if (other.Pointer is not null) Pointer = other.Pointer;
        PointerDown |= other.PointerDown;
        PointerUp |= other.PointerUp;
        PointerHeld |= other.PointerHeld;
        Wheel += other.Wheel;
        KeysDown.UnionWith(other.KeysDown);
        KeysHeld.UnionWith(other.KeysHeld);
        KeysRepeated.AddRange(other.KeysRepeated);
        Typed.AddRange(other.Typed);
        Shift |= other.Shift;
        DroppedFiles.AddRange(other.DroppedFiles);
    }
}
