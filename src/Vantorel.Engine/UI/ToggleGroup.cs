namespace Vantorel.Engine;

/// <summary>Toggles that exclude one another: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    internal List<Toggle> Members = new();

    internal override Component CloneFor(GameObject target)
    {
        var copy = (ToggleGroup)base.CloneFor(target);
        // A copied group starts empty and its copied toggles join it; sharing the list would let them switch the template's options.
        copy.Members = new();
        return copy;
    }
}
