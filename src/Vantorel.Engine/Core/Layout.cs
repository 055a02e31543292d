namespace Vantorel.Engine;

/// <summary>Which of a screen's two designs is shown: wide for a window wider than tall, tall otherwise.</summary>
public enum Layout
{
    Landscape,
    Portrait,
}
