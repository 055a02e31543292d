namespace Vantorel.Engine;

/// <summary>The graphics of every drawn object in painting order (later ones on top), with clips and looks applied.</summary>
public static class DrawList
{
    public static List<DrawItem> Build(Runtime runtime) => Build(runtime, new List<DrawItem>());

    /// <summary>Builds into a list kept by the caller, emptied first: a host that draws every frame makes no garbage for it.</summary>
    public static List<DrawItem> Build(Runtime runtime, List<DrawItem> items)
    {
        items.Clear();
        var roots = runtime.Roots();
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], runtime.CanvasRect, null, items);
        return items;
    }

    private static void Walk(GameObject o, Rect parentRect, Rect? clip, List<DrawItem> items)
    {
        // An object of one design only is neither drawn nor hit in the other.
        if (!o.ActiveSelf || o.NotDrawn || o.Destroyed || o.OnlyIn is Layout only && only != o.Runtime.Layout) return;
        var rect = o.ResolveIn(parentRect);
        foreach (var c in o.Components)
        {
            if (c is not Graphic g) continue;
            var tint = g.Color;
            var sel = LookOwner(o, g);
            if (sel is not null)
                tint *= sel.State switch
                {
                    SelectionState.Highlighted => sel.HighlightedTint,
                    SelectionState.Pressed => sel.PressedTint,
                    SelectionState.Disabled => sel.DisabledTint,
                    _ => Color.White,
                };
            tint = new Color(Math.Clamp(tint.R, 0, 1), Math.Clamp(tint.G, 0, 1), Math.Clamp(tint.B, 0, 1), Math.Clamp(tint.A, 0, 1));
            items.Add(new DrawItem(g, rect, clip, tint, o.Rect.Rotation, o.Rect.Pivot.X, o.Rect.Pivot.Y));
        }
        var childClip = o.GetComponent<RectMask>() is not null ? (clip is Rect c0 ? c0.Intersect(rect) : rect) : clip;
        foreach (var child in o.Children) Walk(child, rect, childClip, items);
    }

    /// <summary>The control whose hover and pressed looks this graphic shows.</summary>
    private static Selectable? LookOwner(GameObject o, Graphic g)
    {
        foreach (var c in o.Components)
            if (c is Selectable s && s.Look == g) return s;
        return null;
    }
}
