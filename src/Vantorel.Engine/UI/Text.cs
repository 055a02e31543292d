namespace Vantorel.Engine;

/// <summary>A text label. It renders &lt;b&gt;…&lt;/b&gt; and &lt;size=N&gt;…&lt;/size&gt;; see <see cref="RichText"/>.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextBlock? _cached;
    private (string, Rect, float, bool, TextAnchor, bool, bool, float, float, bool) _cacheKey;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float fontSize = 48f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    /// <summary>Shrink the text down to <see cref="minSize"/> until it fits its box.</summary>
    public bool bestFit = true;
    public float minSize = 20f;
    public float lineSpacing = 1f;
    /// <summary>An unwrapped line still too wide at <see cref="minSize"/> ends in "…" instead of running out of its box.</summary>
    public bool ellipsis;
    /// <summary>Drop shadow colour behind the glyphs, or clear for none.</summary>
    public Color shadowColor = Color.clear;

    /// <summary>The laid-out glyphs for this label's current box; cached while nothing changes.</summary>
    public TextBlock Layout(IFontMetrics metrics)
    {
        var box = gameObject.worldRect;
        var key = (_text, box, fontSize, bold, alignment, wrap, bestFit, minSize, lineSpacing, ellipsis);
        if (_cached is not null && key.Equals(_cacheKey)) return _cached;
        _cacheKey = key;
        return _cached = TextLayout.Layout(_text, box, fontSize, bold, alignment, wrap, bestFit, minSize, metrics, lineSpacing, ellipsis);
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Text)base.CloneFor(target);
        copy._cached = null;
        return copy;
    }
}
