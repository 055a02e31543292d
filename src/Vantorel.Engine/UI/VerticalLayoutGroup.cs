namespace Vantorel.Engine;

/// <summary>
/// Stacks the shown children top to bottom at their own heights, full width, and fits its own height to them;
/// or, with more than one column, side by side in equal columns filled row by row (left to right, then down),
/// each row as high as its highest child, so the reading order is the children's order.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing = 16f;
    public float PaddingTop;
    public float PaddingBottom;
    public float PaddingSide;
    public bool FitHeight = true;
    /// <summary>With a fixed height: the last shown child takes whatever height is left.</summary>
    public bool ExpandLast;
    /// <summary>How many columns the children fill in the portrait design (and in the landscape one unless it has its own).</summary>
    public int Columns = 1;
    /// <summary>How many columns in the landscape design; 0 for as many as <see cref="Columns"/>.</summary>
    public int LandscapeColumns;

    /// <summary>The columns of the design being shown.</summary>
    public int ColumnsShown => Math.Max(1, GameObject.Runtime.Layout == Layout.Landscape && LandscapeColumns > 0 ? LandscapeColumns : Columns);

    internal void Arrange()
    {
        int n = ColumnsShown;
        if (n > 1)
        {
            ArrangeColumns(n);
            return;
        }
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
            float h = Height(child);
            if (ExpandLast && !FitHeight && i == last)
                h = Math.Max(0, GameObject.WorldRect.Height - y - PaddingBottom);
            child.Rect.AnchorMin = new(0, 0);
            child.Rect.AnchorMax = new(1, 0);
            child.Rect.OffsetMin = new(PaddingSide, y);
            child.Rect.OffsetMax = new(-PaddingSide, y + h);
            y += h + Spacing;
        }
        Fit(y);
    }

    private static float Height(GameObject child)
    {
        float h = child.Rect.OffsetMax.Y - child.Rect.OffsetMin.Y;
        return child.Rect.AnchorMin.Y != child.Rect.AnchorMax.Y ? Math.Max(h, 80) : h;
    }

    /// <summary>
    /// Equal columns with <see cref="Spacing"/> between them and between rows. Each child is anchored to its
    /// column's share of the width, so the columns follow the container's width without a new arrangement.
    /// </summary>
    private void ArrangeColumns(int n)
    {
        float y = PaddingTop, rowHeight = 0;
        int column = 0;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf) continue;
            float h = Height(child);
            // With width W, column c spans PaddingSide + c (w + Spacing) to that plus w, w = (W - 2 PaddingSide - (n - 1) Spacing) / n.
            child.Rect.AnchorMin = new((float)column / n, 0);
            child.Rect.AnchorMax = new((float)(column + 1) / n, 0);
            child.Rect.OffsetMin = new(PaddingSide + column * (Spacing - 2 * PaddingSide) / n, y);
            child.Rect.OffsetMax = new(PaddingSide + (column * Spacing - 2 * (column + 1) * PaddingSide - (n - 1) * Spacing) / n, y + h);
            rowHeight = Math.Max(rowHeight, h);
            if (++column == n)
            {
                y += rowHeight + Spacing;
                column = 0;
                rowHeight = 0;
            }
        }
        if (column > 0) y += rowHeight + Spacing;
        Fit(y);
    }

    private void Fit(float y)
    {
        if (!FitHeight) return;
        float total = Math.Max(0, y - Spacing + PaddingBottom);
        var r = GameObject.Rect;
        // The container keeps its top edge and takes the height of what it holds.
        r.AnchorMax = new(r.AnchorMax.X, r.AnchorMin.Y);
        r.OffsetMax = new(r.OffsetMax.X, r.OffsetMin.Y + total);
    }
}
