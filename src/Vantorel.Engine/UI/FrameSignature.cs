using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

/// <summary>
/// A fingerprint of everything a frame shows: every draw item with the looks of its graphic, the focus ring
/// and the caret. Two frames with the same fingerprint look the same, so a window host can keep showing the
/// last one instead of making the rasteriser draw it again.
/// </summary>
public static class FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;

    /// <param name="pixelsPerUnit">Window pixels per canvas unit: a countdown ring counts as changed only once its edge has moved by a pixel.</param>
    public static ulong Compute(List<DrawItem> items, Runtime runtime, float pixelsPerUnit)
    {
        ulong h = 0xCBF29CE484222325UL;
        h = Mix(h, items.Count);
        foreach (var item in items)
        {
            h = Mix(h, RuntimeHelpers.GetHashCode(item.Graphic));
            h = Mix(h, item.Rect);
            if (item.Clip is Rect clip) h = Mix(h, clip);
            h = Mix(h, item.Tint);
            h = Mix(h, item.Rotation);
            h = Mix(h, item.PivotX);
            h = Mix(h, item.PivotY);
            switch (item.Graphic)
            {
                case Image img: h = MixImage(h, img, item.Rect, pixelsPerUnit); break;
                case RawImage raw:
                    h = Mix(h, raw.Texture is null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
                    h = Mix(h, raw.Texture?.Version ?? 0);
                    h = Mix(h, raw.PreserveAspect ? 1 : 0);
                    break;
                case Text text:
                    h = Mix(h, text.Content.Length);
                    h = Mix(h, string.GetHashCode(text.Content.AsSpan(), StringComparison.Ordinal));
                    h = Mix(h, text.FontSize);
                    h = Mix(h, (text.Bold ? 1 : 0) | (text.Wrap ? 2 : 0) | (text.BestFit ? 4 : 0) | ((int)text.Alignment << 3));
                    h = Mix(h, text.MinSize);
                    h = Mix(h, text.LineSpacing);
                    h = Mix(h, text.ShadowColor);
                    break;
            }
        }
        var focus = runtime.Ui.KeyboardFocus;
        if (focus is not null && focus.HasFocus && focus.GameObject.DrawnInHierarchy)
        {
            h = Mix(h, RuntimeHelpers.GetHashCode(focus));
            h = Mix(h, focus.GameObject.WorldRect);
        }
        var field = runtime.Ui.FocusedField;
        if (field is not null && field.IsFocused && field.GameObject.DrawnInHierarchy)
        {
            // The caret blinks: half a second on, half off.
            h = Mix(h, RuntimeHelpers.GetHashCode(field));
            h = Mix(h, field.CaretClock % 1f >= 0.5f ? 1 : 2);
        }
        return h;
    }

    private static ulong MixImage(ulong h, Image img, Rect rect, float pixelsPerUnit)
    {
        h = Mix(h, img.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(img.Sprite));
        h = Mix(h, img.Sprite?.Texture.Version ?? 0);
        h = Mix(h, (img.PreserveAspect ? 1 : 0) | (img.FillClockwise ? 2 : 0) | (img.DrawPanel ? 4 : 0) | ((int)img.FillMethod << 3));
        h = Mix(h, FillStep(img, rect, pixelsPerUnit));
        h = Mix(h, img.CornerRadius);
        h = Mix(h, img.OutlineWidth);
        h = Mix(h, img.OutlineColor);
        h = Mix(h, img.GradientBottom ?? Color.Clear);
        h = Mix(h, img.GradientBottom is null ? 0 : 1);
        h = Mix(h, img.Shadow);
        h = Mix(h, img.RingThickness);
        return h;
    }

    /// <summary>
    /// The fill as the eye sees it: a share of the shape's edge counted in whole window pixels, so a ring
    /// that shrinks by a fraction of a pixel per frame is drawn again a few times a second, not every frame.
    /// </summary>
    internal static int FillStep(Image img, Rect rect, float pixelsPerUnit)
    {
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (img.FillMethod == FillMethod.None) return 0;
        float edge = img.FillMethod switch
        {
            FillMethod.Horizontal => rect.Width,
            FillMethod.Vertical => rect.Height,
            _ => MathF.PI * Math.Max(rect.Width, rect.Height),
        } * pixelsPerUnit;
        int steps = Math.Max(1, (int)MathF.Ceiling(edge));
        // Empty and full stay apart from their neighbours: a ring that has just run out must be seen to.
        if (fill <= 0) return -1;
        if (fill >= 1) return steps + 1;
        return (int)(fill * steps);
    }

    private static ulong Mix(ulong h, int v) => (h ^ (uint)v) * Prime;
    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToInt32Bits(v));
    private static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Width), r.Height);
    private static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);
}
