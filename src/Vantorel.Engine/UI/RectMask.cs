namespace Vantorel.Engine;

/// <summary>Clips this object's descendants to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component;
