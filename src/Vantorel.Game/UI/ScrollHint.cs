using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// Shows that a list scrolls: a bar whose thumb tells how much of the list is in view and where, and a fade
/// with a chevron at each edge that has more beyond it. Nothing shows while the whole list fits. When the
/// list first fills, it scrolls to its first chosen row, so a choice further down is never out of sight.
/// </summary>
public sealed class ScrollHint : Behaviour
{
    private const float MinThumb = 80f;

    public ScrollRect scroll = null!;
    public GameObject track = null!;
    public GameObject thumb = null!;
    public GameObject moreAbove = null!;
    public GameObject moreBelow = null!;
    private bool _revealed;
    private (float offset, float max, float view) _shown = (-1, -1, -1);

    /// <summary>Builds the bar and the edge fades inside a scroll view's viewport.</summary>
    public static ScrollHint Build(ScrollRect scroll, Color shade)
    {
        var view = scroll.GameObject;
        // Along the right edge, in the gap the rows leave beside them.
        var track = view.CreateChild("ScrollTrack", new RectTransform { AnchorMin = new(1, 0), AnchorMax = Vector2.One, OffsetMin = new(-17, 20), OffsetMax = new(-5, -20) });
        track.AddComponent(new Image { Color = new Color(1, 1, 1, 0.10f), CornerRadius = 6, RaycastTarget = false });
        var thumb = track.CreateChild("ScrollThumb", RectTransform.At(0, 0, 12, MinThumb));
        thumb.AddComponent(new Image { Color = Theme.Accent, CornerRadius = 6, RaycastTarget = false });

        var above = view.CreateChild("MoreAbove", RectTransform.Band(0, 90));
        above.AddComponent(new Image { Color = shade, GradientBottom = shade with { A = 0 }, CornerRadius = 30, RaycastTarget = false });
        Ui.Label(above, "MoreAboveText", "▲", RectTransform.Box(0.5f, 0, 60, 40, 0, 26), Theme.Small, color: Theme.Accent);
        var below = view.CreateChild("MoreBelow", new RectTransform { AnchorMin = new(0, 1), AnchorMax = Vector2.One, OffsetMin = new(0, -90), OffsetMax = Vector2.Zero });
        below.AddComponent(new Image { Color = shade with { A = 0 }, GradientBottom = shade, CornerRadius = 30, RaycastTarget = false });
        Ui.Label(below, "MoreBelowText", "▼", RectTransform.Box(0.5f, 1, 60, 40, 0, -26), Theme.Small, color: Theme.Accent);

        var hint = view.AddComponent(new ScrollHint { scroll = scroll, track = track, thumb = thumb, moreAbove = above, moreBelow = below });
        hint.Refresh();
        return hint;
    }

    protected override void Update()
    {
        if (!_revealed) RevealChosen();
        Refresh();
    }

    /// <summary>
    /// The row at the top of the view stays there when the other design is shown: the rows sit elsewhere in
    /// the list there (other heights, two columns), so the same offset would show other rows.
    /// </summary>
    protected override void OnLayoutChanged()
    {
        if (scroll.Content is not GameObject content || scroll.ScrollOffset <= 0.5f) return;
        var old = Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;
        // The rows still hold their places of the design just left, until the list is arranged again.
        GameObject? top = null;
        float above = 0;
        foreach (var row in content.Children)
        {
            var r = row.Placement.For(old);
            if (!row.ActiveSelf || r.OffsetMax.Y <= scroll.ScrollOffset) continue;
            top = row;
            above = r.OffsetMin.Y - scroll.ScrollOffset;
            break;
        }
        Runtime.ArrangeGroups();
        if (top is not null) scroll.ScrollTo(top.Rect.OffsetMin.Y - above);
        Refresh();
    }

    private void RevealChosen()
    {
        if (scroll.Content is not GameObject content || content.Children.Count == 0 || scroll.MaxOffset <= 0.5f) return;
        _revealed = true;
        var chosen = content.GetComponentsInChildren<Toggle>().FirstOrDefault(t => t.IsOn && t.GameObject.ActiveInHierarchy);
        if (chosen is not null) scroll.Reveal(chosen.GameObject);
    }

    public void Refresh()
    {
        float view = scroll.GameObject.WorldRect.Height;
        float max = scroll.MaxOffset;
        // Redrawn only when the list or its view moved.
        if (_shown == (scroll.ScrollOffset, max, view)) return;
        _shown = (scroll.ScrollOffset, max, view);
        bool scrolls = max > 0.5f;
        track.SetActive(scrolls);
        moreAbove.SetActive(scrolls && scroll.ScrollOffset > 0.5f);
        moreBelow.SetActive(scrolls && scroll.ScrollOffset < max - 0.5f);
        if (!scrolls) return;
        float room = track.WorldRect.Height;
        float h = Math.Clamp(room * view / (view + max), MinThumb, room);
        float y = (room - h) * (scroll.ScrollOffset / max);
        thumb.Rect = RectTransform.At(0, y, 12, h);
    }
}
