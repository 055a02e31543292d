namespace Vantorel.Engine;

/// <summary>A viewport that scrolls its content vertically by wheel, drag and keyboard focus.</summary>
public sealed class ScrollRect : Component
{
    public GameObject? content;
    /// <summary>How far the content is scrolled up, in canvas units.</summary>
    public float scrollOffset;
    public float wheelStep = 120f;

    public float maxOffset => Math.Max(0, ContentHeight() - gameObject.worldRect.height);

    private float ContentHeight()
    {
        if (content is null) return 0;
        var r = content.rect;
        return r.offsetMax.Y - r.offsetMin.Y;
    }

    public void ScrollBy(float delta) => ScrollTo(scrollOffset + delta);

    public void ScrollTo(float offset)
    {
        scrollOffset = Math.Clamp(offset, 0, maxOffset);
        Apply();
    }

    /// <summary>Scrolls just enough that <paramref name="target"/> is inside the viewport.</summary>
    public void Reveal(GameObject target)
    {
        var view = gameObject.worldRect;
        var r = target.worldRect;
        if (r.y < view.y) ScrollBy(r.y - view.y);
        else if (r.yMax > view.yMax) ScrollBy(r.yMax - view.yMax);
    }

    internal void Apply()
    {
        if (content is null) return;
        float h = ContentHeight();
        content.rect.anchorMin = new(0, 0);
        content.rect.anchorMax = new(1, 0);
        content.rect.offsetMin = new(content.rect.offsetMin.X, -scrollOffset);
        content.rect.offsetMax = new(content.rect.offsetMax.X, -scrollOffset + h);
    }

    protected internal override void Remap(CloneMap map) => content = map.Get(content);
}
