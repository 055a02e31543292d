namespace Vantorel.Engine;

/// <summary>Stacks the shown children top to bottom at their own heights, full width, and fits its own height to them.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing = 16f;
    public float PaddingTop;
    public float PaddingBottom;
    public float PaddingSide;
    public bool FitHeight = true;
    /// <summary>With a fixed height: the last shown child takes whatever height is left.</summary>
    public bool ExpandLast;

    internal void Arrange()
    {
        float y = PaddingTop;
        // Runs twice a frame: walk the children in place rather than copying the shown ones out.
        var children = GameObject.Children;
        int last = -1;
        for (int i = children.Count - 1; i >= 0 && last < 0; i--)
            if (children[i].ActiveSelf) last = i;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            float h = child.Rect.OffsetMax.Y - child.Rect.OffsetMin.Y;
            if (child.Rect.AnchorMin.Y != child.Rect.AnchorMax.Y) h = Math.Max(h, 80);
            if (ExpandLast && !FitHeight && i == last)
                h = Math.Max(0, GameObject.WorldRect.Height - y - PaddingBottom);
            child.Rect.AnchorMin = new(0, 0);
            child.Rect.AnchorMax = new(1, 0);
            child.Rect.OffsetMin = new(PaddingSide, y);
            child.Rect.OffsetMax = new(-PaddingSide, y + h);
            y += h + Spacing;
        }
        if (!FitHeight) return;
        float total = Math.Max(0, y - Spacing + PaddingBottom);
        var r = GameObject.Rect;
        // The container keeps its top edge and takes the height of what it holds.
        r.AnchorMax = new(r.AnchorMax.X, r.AnchorMin.Y);
        r.OffsetMax = new(r.OffsetMax.X, r.OffsetMin.Y + total);
    }
}
