namespace Vantorel.Engine;

/// <summary>The player's layout setting: follow the window's shape, or keep one design whatever the shape.</summary>
public enum LayoutChoice
{
    Auto,
    Landscape,
    Portrait,
}
