namespace Vantorel.Engine;

/// <summary>One thing to draw: a graphic with its rectangle, its clip and its final tint (looks included).</summary>
public readonly record struct DrawItem(Graphic graphic, Rect rect, Rect? clip, Color tint, float rotation, float pivotX, float pivotY);
