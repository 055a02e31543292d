namespace Vantorel.Engine;

/// <summary>Stacks the shown children top to bottom at their own heights, full width, and fits its own height to them.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float spacing = 16f;
    public float paddingTop;
    public float paddingBottom;
    public float paddingSide;
    public bool fitHeight = true;
    /// <summary>With a fixed height: the last shown child takes whatever height is left.</summary>
    public bool expandLast;

    internal void Arrange()
    {
        float y = paddingTop;
        // Runs twice a frame: walk the children in place rather than copying the shown ones out.
        var children = gameObject.children;
        int last = -1;
        for (int i = children.Count - 1; i >= 0 && last < 0; i--)
            if (children[i].activeSelf) last = i;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf) continue;
            float h = child.rect.offsetMax.Y - child.rect.offsetMin.Y;
            if (child.rect.anchorMin.Y != child.rect.anchorMax.Y) h = Math.Max(h, 80);
            if (expandLast && !fitHeight && i == last)
                h = Math.Max(0, gameObject.worldRect.height - y - paddingBottom);
            child.rect.anchorMin = new(0, 0);
            child.rect.anchorMax = new(1, 0);
            child.rect.offsetMin = new(paddingSide, y);
            child.rect.offsetMax = new(-paddingSide, y + h);
            y += h + spacing;
        }
        if (!fitHeight) return;
        float total = Math.Max(0, y - spacing + paddingBottom);
        var r = gameObject.rect;
        // The container keeps its top edge and takes the height of what it holds.
        r.anchorMax = new(r.anchorMax.X, r.anchorMin.Y);
        r.offsetMax = new(r.offsetMax.X, r.offsetMin.Y + total);
    }
}
