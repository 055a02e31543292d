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
            h = Mix(h, RuntimeHelpers.GetHashCode(item.graphic));
            h = Mix(h, item.rect);
            if (item.clip is Rect clip) h = Mix(h, clip);
            h = Mix(h, item.tint);
            h = Mix(h, item.rotation);
            h = Mix(h, item.pivotX);
            h = Mix(h, item.pivotY);
            switch (item.graphic)
            {
                case Image img: h = MixImage(h, img, item.rect, pixelsPerUnit); break;
                case RawImage raw:
                    h = Mix(h, raw.texture is null ? 0 : RuntimeHelpers.GetHashCode(raw.texture));
                    h = Mix(h, raw.texture?.version ?? 0);
                    h = Mix(h, raw.preserveAspect ? 1 : 0);
                    break;
                case Text text:
                    h = Mix(h, text.text.Length);
                    h = Mix(h, string.GetHashCode(text.text.AsSpan(), StringComparison.Ordinal));
                    h = Mix(h, text.fontSize);
                    h = Mix(h, (text.bold ? 1 : 0) | (text.wrap ? 2 : 0) | (text.bestFit ? 4 : 0) | ((int)text.alignment << 3));
                    h = Mix(h, text.minSize);
                    h = Mix(h, text.lineSpacing);
                    h = Mix(h, text.shadowColor);
                    break;
            }
        }
        var focus = runtime.ui.keyboardFocus;
        if (focus is not null && focus.hasFocus && focus.gameObject.drawnInHierarchy)
        {
            h = Mix(h, RuntimeHelpers.GetHashCode(focus));
            h = Mix(h, focus.gameObject.worldRect);
        }
        var field = runtime.ui.focusedField;
        if (field is not null && field.isFocused && field.gameObject.drawnInHierarchy)
        {
            // The caret blinks: half a second on, half off.
            h = Mix(h, RuntimeHelpers.GetHashCode(field));
            h = Mix(h, field.caretClock % 1f >= 0.5f ? 1 : 2);
        }
        return h;
    }

    private static ulong MixImage(ulong h, Image img, Rect rect, float pixelsPerUnit)
    {
        h = Mix(h, img.sprite is null ? 0 : RuntimeHelpers.GetHashCode(img.sprite));
        h = Mix(h, img.sprite?.texture.version ?? 0);
        h = Mix(h, (img.preserveAspect ? 1 : 0) | (img.fillClockwise ? 2 : 0) | (img.drawPanel ? 4 : 0) | ((int)img.fillMethod << 3));
        h = Mix(h, FillStep(img, rect, pixelsPerUnit));
        h = Mix(h, img.cornerRadius);
        h = Mix(h, img.outlineWidth);
        h = Mix(h, img.outlineColor);
        h = Mix(h, img.gradientBottom ?? Color.clear);
        h = Mix(h, img.gradientBottom is null ? 0 : 1);
        h = Mix(h, img.shadow);
        h = Mix(h, img.ringThickness);
        return h;
    }

    /// <summary>
    /// The fill as the eye sees it: a share of the shape's edge counted in whole window pixels, so a ring
    /// that shrinks by a fraction of a pixel per frame is drawn again a few times a second, not every frame.
    /// </summary>
    internal static int FillStep(Image img, Rect rect, float pixelsPerUnit)
    {
        float fill = Math.Clamp(img.fillAmount, 0, 1);
        if (img.fillMethod == FillMethod.None) return 0;
        float edge = img.fillMethod switch
        {
            FillMethod.Horizontal => rect.width,
            FillMethod.Vertical => rect.height,
            _ => MathF.PI * Math.Max(rect.width, rect.height),
        } * pixelsPerUnit;
        int steps = Math.Max(1, (int)MathF.Ceiling(edge));
        // Empty and full stay apart from their neighbours: a ring that has just run out must be seen to.
        if (fill <= 0) return -1;
        if (fill >= 1) return steps + 1;
        return (int)(fill * steps);
    }

    private static ulong Mix(ulong h, int v) => (h ^ (uint)v) * Prime;
    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToInt32Bits(v));
    private static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.x), r.y), r.width), r.height);
    private static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.r), c.g), c.b), c.a);
}
