namespace Vantorel.Engine;

/// <summary>A control the player can point at, press or focus: buttons, toggles, input fields.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    /// <summary>The graphic that shows hover and pressed looks; the object's own image when not set.</summary>
    public Graphic? TargetGraphic;
    /// <summary>Tint multipliers of the looks; the screen design's colour stays the base.</summary>
    public Color HighlightedTint = new(1.12f, 1.12f, 1.12f, 1f);
    public Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>A key that presses this control from anywhere on its screen, shown on it by the design.</summary>
    public Key Shortcut = Key.None;
    public Key AltShortcut = Key.None;
    /// <summary>
    /// Seconds after the control is shown during which a press is ignored, as is a press whose button went
    /// down before it was shown: a layer that closes on a press must not close on the rest of a double click.
    /// </summary>
    public float SettleSeconds;
    /// <summary>Frame time at which the control was last shown; null while hidden.</summary>
    internal double? ShownAt;

    public SelectionState State { get; internal set; }
    /// <summary>Keyboard focus: a visible ring is drawn around it.</summary>
    public bool HasFocus { get; internal set; }

    public Graphic? Look => TargetGraphic ?? GetComponent<Image>();

    /// <summary>What a click (or Enter on the focused control) does.</summary>
    public abstract void Press();

    protected void Run(Action handler)
    {
        try { handler(); }
        catch (Exception e) { Runtime.LogException(e, this); }
    }

    protected internal override void Remap(CloneMap map) => TargetGraphic = map.Get(TargetGraphic);
}
