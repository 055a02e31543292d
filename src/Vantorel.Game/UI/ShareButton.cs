using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Scripts;

namespace Vantorel.Game.UI;

/// <summary>
/// Sharing for a screen in one call: the <see cref="Share"/> behaviour, its branding (<c>logo</c>, shown only
/// in the picture) and a round share button in the bottom-left corner. The logo is a footer band drawn
/// over the button, so the picture never shows the button either.
/// </summary>
public static class ShareButton
{
    public const float Size = 130f;

    /// <param name="crack">What the picture must not show (a row of buttons, a form); may be null.</param>
    /// <param name="at">The button's place on the canvas; the bottom-left corner by default.</param>
    public static Share Build(Scene scene, GameObject canvas, bool start, GameObject? crack, RectTransform? at = null)
    {
        var share = canvas.CreateChild("Share", RectTransform.Stretch()).AddComponent(new Share { start = start, crack = crack });

        var b = Ui.Button(canvas, "bShare", "", at ?? BottomLeft(Theme.Margin, 60 + Size, Size, Size), ButtonStyle.Quiet, Theme.Heading);
        var label = b.GameObject.FindInChildren("Text")!.GetComponent<Text>()!;
        if (Assets.Sprite(scene, "ui_share") is Sprite icon)
            b.GameObject.CreateChild("Icon", RectTransform.Stretch(30, 30, 30, 30)).AddComponent(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        else label.Content = "↗";
        b.OnClick.AddPersistentListener(share.ShareScreenshotWithText);

        share.logo = Logo(scene, canvas, new RectTransform { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(0, -210), OffsetMax = Vector2.Zero });
        return share;
    }

    /// <summary>A box held to the canvas's bottom-left corner: x from the left edge, its top that far above the bottom.</summary>
    public static RectTransform BottomLeft(float x, float above, float width, float height) =>
        new() { AnchorMin = new(0, 1), AnchorMax = new(0, 1), OffsetMin = new(x, -above), OffsetMax = new(x + width, -above + height) };

    /// <summary>
    /// The branding of a shared picture: the title art in the player's language on a band; hidden until a
    /// capture. Its picture is filled when it is first shown, which for a capture started by a button press
    /// is before that frame is drawn.
    /// </summary>
    public static GameObject Logo(Scene scene, GameObject parent, RectTransform at)
    {
        var logo = parent.CreateChild("logo", at);
        logo.AddComponent(new Image { Color = Theme.PanelDark, CornerRadius = Theme.Radius, OutlineWidth = 3, OutlineColor = Theme.PanelOutline, RaycastTarget = false });
        var art = logo.CreateChild("logoArt", RectTransform.Stretch(40, 24, 40, 24));
        Assets.TitleArt(scene, art, Theme.Title);
        logo.SetActive(false);
        return logo;
    }
}
