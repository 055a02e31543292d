using System.Numerics;

namespace Vantorel.Engine;

/// <summary>What the player did during one frame, read once by the host and handed down.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in canvas units, or null when the pointer is outside the canvas.</summary>
    public Vector2? pointer;
    public bool pointerDown;
    public bool pointerUp;
    public bool pointerHeld;
    public float wheel;
    public readonly HashSet<Key> keysDown = new();
    public readonly HashSet<Key> keysHeld = new();
    public readonly List<Key> keysRepeated = new();
    public readonly List<char> typed = new();
    public bool shift;
    /// <summary>Paths of files dropped on the window during this frame.</summary>
    public readonly List<string> droppedFiles = new();

    public void Clear()
    {
        pointerDown = pointerUp = false;
        wheel = 0;
        keysDown.Clear();
        keysRepeated.Clear();
        typed.Clear();
        droppedFiles.Clear();
    }

    /// <summary>Back to a frame in which nothing happened, for a host that reuses one state frame after frame.</summary>
    public void Reset()
    {
        Clear();
        pointer = null;
        pointerHeld = false;
        shift = false;
        keysHeld.Clear();
    }

    /// <summary>Adds what a scenario injects to what the device reported.</summary>
    public void Merge(InputState other)
    {
        if (other.pointer is not null) pointer = other.pointer;
        pointerDown |= other.pointerDown;
        pointerUp |= other.pointerUp;
        pointerHeld |= other.pointerHeld;
        wheel += other.wheel;
        keysDown.UnionWith(other.keysDown);
        keysHeld.UnionWith(other.keysHeld);
        keysRepeated.AddRange(other.keysRepeated);
        typed.AddRange(other.typed);
        shift |= other.shift;
        droppedFiles.AddRange(other.droppedFiles);
    }
}
