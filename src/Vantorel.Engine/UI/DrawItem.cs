namespace Vantorel.Engine;

/// <summary>One thing to draw: a graphic with its rectangle, its clip and its final tint (looks included).</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect Rect, Rect? Clip, Color Tint, float Rotation, float PivotX, float PivotY);
