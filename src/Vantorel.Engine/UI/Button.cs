namespace Vantorel.Engine;

public sealed class Button : Selectable
{
    /// <summary>The press handlers. Assigning a new, empty event drops the design's handlers too.</summary>
    public UiEvent OnClick { get; set; } = new();

    public override void Press()
    {
        if (!Interactable) return;
        foreach (var handler in OnClick.Handlers()) Run(handler);
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Button)base.CloneFor(target);
        copy.OnClick = OnClick.CopyPersistent();
        return copy;
    }
}
