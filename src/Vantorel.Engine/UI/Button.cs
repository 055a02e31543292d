namespace Vantorel.Engine;

public sealed class Button : Selectable
{
    /// <summary>The press handlers. Assigning a new, empty event drops the design's handlers too.</summary>
    public UiEvent onClick { get; set; } = new();

    public override void Press()
    {
        if (!interactable) return;
        foreach (var handler in onClick.Handlers()) Run(handler);
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Button)base.CloneFor(target);
        copy.onClick = onClick.CopyPersistent();
        return copy;
    }
}
