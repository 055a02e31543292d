namespace Vantorel.Engine;

/// <summary>A control the player can point at, press or focus: buttons, toggles, input fields.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows hover and pressed looks; the object's own image when not set.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint multipliers of the looks; the screen design's colour stays the base.</summary>
    public Color highlightedTint = new(1.12f, 1.12f, 1.12f, 1f);
    public Color pressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>A key that presses this control from anywhere on its screen, shown on it by the design.</summary>
    public Key shortcut = Key.None;
    public Key altShortcut = Key.None;
    /// <summary>
    /// Seconds after the control is shown during which a press is ignored, as is a press whose button went
    /// down before it was shown: a layer that closes on a press must not close on the rest of a double click.
    /// </summary>
    public float settleSeconds;
    /// <summary>Frame time at which the control was last shown; null while hidden.</summary>
    internal double? shownAt;

    public SelectionState state { get; internal set; }
    /// <summary>Keyboard focus: a visible ring is drawn around it.</summary>
    public bool hasFocus { get; internal set; }

    public Graphic? look => targetGraphic ?? GetComponent<Image>();

    /// <summary>What a click (or Enter on the focused control) does.</summary>
    public abstract void Press();

    protected void Run(Action handler)
    {
        try { handler(); }
        catch (Exception e) { runtime.LogException(e, this); }
    }

    protected internal override void Remap(CloneMap map) => targetGraphic = map.Get(targetGraphic);
}
