namespace Vantorel.Engine;

/// <summary>
/// An image widget: a picture with a tint, or, without a picture, a flat or rounded panel drawn by the
/// backend. A radial fill without a picture draws a ring (the countdown).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 to 1; the share of the image drawn when <see cref="fillMethod"/> is set.</summary>
    public float fillAmount = 1f;
    /// <summary>Radial fill starts at the top and runs clockwise unless this is cleared.</summary>
    public bool fillClockwise = true;

    // Panel looks, used when there is no sprite.
    public float cornerRadius;
    public float outlineWidth;
    public Color outlineColor = Color.clear;
    /// <summary>When set, the panel fades from <see cref="Graphic.color"/> at the top to this colour at the bottom.</summary>
    public Color? gradientBottom;
    /// <summary>Drop shadow offset downwards, in canvas units; 0 for none.</summary>
    public float shadow;
    /// <summary>Ring thickness for a radial fill without a sprite.</summary>
    public float ringThickness = 24f;
    /// <summary>With no sprite and this cleared, nothing is drawn (an invisible hit area).</summary>
    public bool drawPanel = true;
}
