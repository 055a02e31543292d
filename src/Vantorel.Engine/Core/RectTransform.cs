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
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;
    /// <summary>Pivot of rotation and of the reported position, as a fraction of the object's own rectangle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Rotation about the axis perpendicular to the screen, in degrees; positive turns counter-clockwise.</summary>
    public float Rotation;
    public float Scale = 1f;
    /// <summary>Where the object sits in the landscape design; null when it sits as in the portrait one.</summary>
    public RectTransform? LandscapePlacement;

    public RectTransform Clone()
    {
        var copy = (RectTransform)MemberwiseClone();
        copy.LandscapePlacement = LandscapePlacement?.Clone();
        return copy;
    }

    /// <summary>Gives the landscape design its own placement of the object; returns this (portrait) placement.</summary>
    public RectTransform Landscape(RectTransform placement)
    {
        if (placement.LandscapePlacement is not null) throw new ArgumentException("A landscape placement has no landscape placement of its own.", nameof(placement));
        LandscapePlacement = placement;
        return this;
    }

    /// <summary>The placement used in a layout: the landscape one where given, else this one.</summary>
    public RectTransform For(Layout layout) => layout == Layout.Landscape && LandscapePlacement is not null ? LandscapePlacement : this;

    public Rect Resolve(Rect parent)
    {
        float x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X;
        float y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y;
        float x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X;
        float y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y;
        var r = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (Scale != 1f)
        {
            float px = r.X + r.Width * Pivot.X, py = r.Y + r.Height * Pivot.Y;
            r = new Rect(px - (px - r.X) * Scale, py - (py - r.Y) * Scale, r.Width * Scale, r.Height * Scale);
        }
        return r;
    }

    /// <summary>Changes the offsets so that, inside <paramref name="parent"/>, the object covers <paramref name="world"/>.</summary>
    public void Place(Rect parent, Rect world)
    {
        // Resolve scales the anchored rectangle about the pivot; place the unscaled one so that the scaled result covers world.
        if (Scale != 1f && Scale != 0f)
        {
            float w = world.Width / Scale, h = world.Height / Scale;
            float px = world.X + world.Width * Pivot.X, py = world.Y + world.Height * Pivot.Y;
            world = new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
        OffsetMin = new Vector2(world.X - (parent.X + parent.Width * AnchorMin.X), world.Y - (parent.Y + parent.Height * AnchorMin.Y));
        OffsetMax = new Vector2(world.XMax - (parent.X + parent.Width * AnchorMax.X), world.YMax - (parent.Y + parent.Height * AnchorMax.Y));
    }

    // Shorthands used by the screen designs.
    public static RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new(left, top), OffsetMax = new(-right, -bottom) };

    /// <summary>A fixed-size box whose centre sits at the anchor point (ax, ay) plus (dx, dy).</summary>
    public static RectTransform Box(float ax, float ay, float width, float height, float dx = 0, float dy = 0) =>
        new()
        {
            AnchorMin = new(ax, ay), AnchorMax = new(ax, ay),
            OffsetMin = new(dx - width / 2, dy - height / 2), OffsetMax = new(dx + width / 2, dy + height / 2),
        };

    /// <summary>A box in absolute canvas units of the parent: left, top, width, height.</summary>
    public static RectTransform At(float x, float y, float width, float height) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(x, y), OffsetMax = new(x + width, y + height) };

    /// <summary>A horizontal band across the parent: from the top edge at y, of the given height, with side margins.</summary>
    public static RectTransform Band(float y, float height, float margin = 0) =>
        new() { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(margin, y), OffsetMax = new(-margin, y + height) };
}
