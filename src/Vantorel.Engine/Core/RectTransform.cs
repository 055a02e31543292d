using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Placement of an object inside its parent, in canvas units (the reference canvas is 1920 × 1080 in the
/// landscape design and 1080 × 1920 in the portrait one, y down). Anchors are fractions of the parent's
/// rectangle; offsets are added to the anchored corners. A placement may carry the object's placement in the
/// landscape design beside it (<see cref="Landscape"/>); without one, both designs use this one.
/// </summary>
public sealed class RectTransform
{
    public Vector2 anchorMin = Vector2.Zero;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 offsetMin = Vector2.Zero;
    public Vector2 offsetMax = Vector2.Zero;
    /// <summary>Pivot of rotation and of the reported position, as a fraction of the object's own rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Rotation about the axis perpendicular to the screen, in degrees; positive turns counter-clockwise.</summary>
    public float rotation;
    public float scale = 1f;
    /// <summary>Where the object sits in the landscape design; null when it sits as in the portrait one.</summary>
    public RectTransform? landscapePlacement;

    public RectTransform Clone()
    {
        var copy = (RectTransform)MemberwiseClone();
        copy.landscapePlacement = landscapePlacement?.Clone();
        return copy;
    }

    /// <summary>Gives the landscape design its own placement of the object; returns this (portrait) placement.</summary>
    public RectTransform Landscape(RectTransform placement)
    {
        if (placement.landscapePlacement is not null) throw new ArgumentException("A landscape placement has no landscape placement of its own.", nameof(placement));
        landscapePlacement = placement;
        return this;
    }

    /// <summary>The placement used in a layout: the landscape one where given, else this one.</summary>
    public RectTransform For(Layout layout) => layout == Layout.Landscape && landscapePlacement is not null ? landscapePlacement : this;

    public Rect Resolve(Rect parent)
    {
        float x0 = parent.x + parent.width * anchorMin.X + offsetMin.X;
        float y0 = parent.y + parent.height * anchorMin.Y + offsetMin.Y;
        float x1 = parent.x + parent.width * anchorMax.X + offsetMax.X;
        float y1 = parent.y + parent.height * anchorMax.Y + offsetMax.Y;
        var r = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (scale != 1f)
        {
            float px = r.x + r.width * pivot.X, py = r.y + r.height * pivot.Y;
            r = new Rect(px - (px - r.x) * scale, py - (py - r.y) * scale, r.width * scale, r.height * scale);
        }
        return r;
    }

    /// <summary>Changes the offsets so that, inside <paramref name="parent"/>, the object covers <paramref name="world"/>.</summary>
    public void Place(Rect parent, Rect world)
    {
        // Resolve scales the anchored rectangle about the pivot; place the unscaled one so that the scaled result covers world.
        if (scale != 1f && scale != 0f)
        {
            float w = world.width / scale, h = world.height / scale;
            float px = world.x + world.width * pivot.X, py = world.y + world.height * pivot.Y;
            world = new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
        offsetMin = new Vector2(world.x - (parent.x + parent.width * anchorMin.X), world.y - (parent.y + parent.height * anchorMin.Y));
        offsetMax = new Vector2(world.xMax - (parent.x + parent.width * anchorMax.X), world.yMax - (parent.y + parent.height * anchorMax.Y));
    }

    // Shorthands used by the screen designs.
    public static RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new() { anchorMin = Vector2.Zero, anchorMax = Vector2.One, offsetMin = new(left, top), offsetMax = new(-right, -bottom) };

    /// <summary>A fixed-size box whose centre sits at the anchor point (ax, ay) plus (dx, dy).</summary>
    public static RectTransform Box(float ax, float ay, float width, float height, float dx = 0, float dy = 0) =>
        new()
        {
            anchorMin = new(ax, ay), anchorMax = new(ax, ay),
            offsetMin = new(dx - width / 2, dy - height / 2), offsetMax = new(dx + width / 2, dy + height / 2),
        };

    /// <summary>A box in absolute canvas units of the parent: left, top, width, height.</summary>
    public static RectTransform At(float x, float y, float width, float height) =>
        new() { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, offsetMin = new(x, y), offsetMax = new(x + width, y + height) };

    /// <summary>A horizontal band across the parent: from the top edge at y, of the given height, with side margins.</summary>
    public static RectTransform Band(float y, float height, float margin = 0) =>
        new() { anchorMin = new(0, 0), anchorMax = new(1, 0), offsetMin = new(margin, y), offsetMax = new(-margin, y + height) };
}
