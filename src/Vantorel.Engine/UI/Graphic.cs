namespace Vantorel.Engine;

/// <summary>Something drawn: it has a tint and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>When set, the pointer hits this graphic and whatever is drawn below it is not hit.</summary>
    public bool RaycastTarget = true;
}
