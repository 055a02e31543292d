namespace Vantorel.Engine;

/// <summary>A text label. It renders &lt;b&gt;…&lt;/b&gt; and &lt;size=N&gt;…&lt;/size&gt;; see <see cref="RichText"/>.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextBlock? _cached;
    private (string, Rect, float, bool, TextAnchor, bool, bool, float, float, bool) _cacheKey;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize = 48f;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    /// <summary>Shrink the text down to <see cref="MinSize"/> until it fits its box.</summary>
    public bool BestFit = true;
    public float MinSize = 20f;
    public float LineSpacing = 1f;
    /// <summary>
    /// An unwrapped line still too wide at <see cref="MinSize"/> ends in "…" instead of running out of its box;
    /// wrapped text still too tall there keeps its own lines, cut so.
    /// </summary>
    public bool Ellipsis;
    /// <summary>Drop shadow colour behind the glyphs, or clear for none.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>The laid-out glyphs for this label's current box; cached while nothing changes.</summary>
    public TextBlock Layout(IFontMetrics metrics)
    {
        var box = GameObject.WorldRect;
        var key = (_text, box, FontSize, Bold, Alignment, Wrap, BestFit, MinSize, LineSpacing, Ellipsis);
        if (_cached is not null && key.Equals(_cacheKey)) return _cached;
        _cacheKey = key;
        return _cached = TextLayout.Layout(_text, box, FontSize, Bold, Alignment, Wrap, BestFit, MinSize, metrics, LineSpacing, Ellipsis);
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Text)base.CloneFor(target);
        copy._cached = null;
        return copy;
    }
}
