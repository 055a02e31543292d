namespace Vantorel.Engine;

/// <summary>A picture made from a texture: a source rectangle, a pivot and a pixels-per-unit ratio.</summary>
public sealed class Sprite(Texture2D texture, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
{
    public Texture2D Texture { get; } = texture;
    public Rect Rect { get; } = rect;
    public float PivotX { get; } = pivotX;
    public float PivotY { get; } = pivotY;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public string Name => Texture.Name;

    /// <summary>The whole texture, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height));

    public override string ToString() => Name;
}
