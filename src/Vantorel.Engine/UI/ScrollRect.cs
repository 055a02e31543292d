namespace Vantorel.Engine;

/// <summary>A viewport that scrolls its content vertically by wheel, drag and keyboard focus.</summary>
public sealed class ScrollRect : Component
{
    public GameObject? Content;
    /// <summary>How far the content is scrolled up, in canvas units.</summary>
    public float ScrollOffset;
    public float WheelStep = 120f;

    public float MaxOffset => Math.Max(0, ContentHeight() - GameObject.WorldRect.Height);

    private float ContentHeight()
    {
        if (Content is null) return 0;
        var r = Content.Rect;
        return r.OffsetMax.Y - r.OffsetMin.Y;
    }

    public void ScrollBy(float delta) => ScrollTo(ScrollOffset + delta);

    public void ScrollTo(float offset)
    {
        ScrollOffset = Math.Clamp(offset, 0, MaxOffset);
        Apply();
    }

    /// <summary>Scrolls just enough that <paramref name="target"/> is inside the viewport.</summary>
    public void Reveal(GameObject target)
    {
        var view = GameObject.WorldRect;
        var r = target.WorldRect;
        if (r.Y < view.Y) ScrollBy(r.Y - view.Y);
        else if (r.YMax > view.YMax) ScrollBy(r.YMax - view.YMax);
    }

    internal void Apply()
    {
        if (Content is null) return;
        float h = ContentHeight();
        Content.Rect.AnchorMin = new(0, 0);
        Content.Rect.AnchorMax = new(1, 0);
        Content.Rect.OffsetMin = new(Content.Rect.OffsetMin.X, -ScrollOffset);
        Content.Rect.OffsetMax = new(Content.Rect.OffsetMax.X, -ScrollOffset + h);
    }

    protected internal override void Remap(CloneMap map) => Content = map.Get(Content);
}
