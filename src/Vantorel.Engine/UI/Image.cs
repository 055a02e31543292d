namespace Vantorel.Engine;

/// <summary>
/// An image widget: a picture with a tint, or, without a picture, a flat or rounded panel drawn by the
/// backend. A radial fill without a picture draws a ring (the countdown).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public bool PreserveAspect;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>0 to 1; the share of the image drawn when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount = 1f;
    /// <summary>Radial fill starts at the top and runs clockwise unless this is cleared.</summary>
    public bool FillClockwise = true;

    // Panel looks, used when there is no sprite.
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor = Color.Clear;
    /// <summary>When set, the panel fades from <see cref="Graphic.Color"/> at the top to this colour at the bottom.</summary>
    public Color? GradientBottom;
    /// <summary>Drop shadow offset downwards, in canvas units; 0 for none.</summary>
    public float Shadow;
    /// <summary>Ring thickness for a radial fill without a sprite.</summary>
    public float RingThickness = 24f;
    /// <summary>With no sprite and this cleared, nothing is drawn (an invisible hit area).</summary>
    public bool DrawPanel = true;
}
