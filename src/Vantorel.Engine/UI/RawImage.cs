namespace Vantorel.Engine;

/// <summary>A texture drawn as it is, stretched over the object's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;
    public bool PreserveAspect = true;
}
