using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// Sizes a list's card to the lines it holds (room for the empty hint at least, the designed height at
/// most) and keeps the card below it right under it, so a short list is not a line in a large empty box.
/// </summary>
public sealed class ListFit : Behaviour
{
    public Text list = null!;
    public GameObject card = null!;
    public GameObject viewport = null!;
    public GameObject? below;
    public float top;
    public float header;
    public float lineHeight;
    public float maxHeight;
    public float gap = 25f;
    public int minLines = 2;
    /// <summary>Where the card starts, its tallest height and the gap to the card below in the landscape design, when they differ.</summary>
    public float? landscapeTop;
    public float? landscapeMaxHeight;
    public float? landscapeGap;

    private int _lines = -1;

    protected override void Update() => Fit();

    // The other design's places were fitted for it, if ever: this one's are fitted afresh.
    protected override void OnLayoutChanged()
    {
        _lines = -1;
        Fit();
    }

    public void Fit()
    {
        int lines = Math.Max(minLines, list.Content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        if (lines == _lines) return;
        _lines = lines;
        bool wide = Runtime.Layout == Layout.Landscape;
        float top = wide ? landscapeTop ?? this.top : this.top;
        float maxHeight = wide ? landscapeMaxHeight ?? this.maxHeight : this.maxHeight;
        float gap = wide ? landscapeGap ?? this.gap : this.gap;
        // The lines as the font sets them, which may be closer than the designed line height.
        float pitch = Math.Min(lineHeight, Runtime.Services.Fonts.LineHeight(list.FontSize) * list.LineSpacing);
        float height = Math.Min(maxHeight, header + 14 + lines * pitch + 8 + 14);
        Resize(card, top, height);
        Resize(viewport, top + header + 14, height - header - 28);
        list.GameObject.Rect = RectTransform.Band(0, lines * pitch + 8);
        if (below is not null) Resize(below, top + height + gap, null);
    }

    private static void Resize(GameObject o, float y, float? height)
    {
        var r = o.Rect;
        float h = height ?? r.OffsetMax.Y - r.OffsetMin.Y;
        r.OffsetMin = new(r.OffsetMin.X, y);
        r.OffsetMax = new(r.OffsetMax.X, y + h);
    }
}
