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
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], runtime.canvasRect, null, items);
        return items;
    }

    private static void Walk(GameObject o, Rect parentRect, Rect? clip, List<DrawItem> items)
    {
        if (!o.activeSelf || o.notDrawn || o.destroyed) return;
        var rect = o.rect.Resolve(parentRect);
        foreach (var c in o.components)
        {
            if (c is not Graphic g) continue;
            var tint = g.color;
            var sel = LookOwner(o, g);
            if (sel is not null)
                tint *= sel.state switch
                {
                    SelectionState.Highlighted => sel.highlightedTint,
                    SelectionState.Pressed => sel.pressedTint,
                    SelectionState.Disabled => sel.disabledTint,
                    _ => Color.white,
                };
            tint = new Color(Math.Clamp(tint.r, 0, 1), Math.Clamp(tint.g, 0, 1), Math.Clamp(tint.b, 0, 1), Math.Clamp(tint.a, 0, 1));
            items.Add(new DrawItem(g, rect, clip, tint, o.rect.rotation, o.rect.pivot.X, o.rect.pivot.Y));
        }
        var childClip = o.GetComponent<RectMask>() is not null ? (clip is Rect c0 ? c0.Intersect(rect) : rect) : clip;
        foreach (var child in o.children) Walk(child, rect, childClip, items);
    }

    /// <summary>The control whose hover and pressed looks this graphic shows.</summary>
    private static Selectable? LookOwner(GameObject o, Graphic g)
    {
        foreach (var c in o.components)
            if (c is Selectable s && s.look == g) return s;
        return null;
    }
}
