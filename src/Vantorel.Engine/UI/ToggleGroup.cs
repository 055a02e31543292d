namespace Vantorel.Engine;

/// <summary>Toggles that exclude one another: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> members = new();
}
