namespace Vantorel.Engine;

/// <summary>A picture made from a texture: a source rectangle, a pivot and a pixels-per-unit ratio.</summary>
public sealed class Sprite(Texture2D texture, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
{
    public Texture2D texture { get; } = texture;
    public Rect rect { get; } = rect;
    public float pivotX { get; } = pivotX;
    public float pivotY { get; } = pivotY;
    public float pixelsPerUnit { get; } = pixelsPerUnit;
    public string name => texture.name;

    /// <summary>The whole texture, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0, 0, texture.width, texture.height));

    public override string ToString() => name;
}
