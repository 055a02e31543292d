using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;

namespace Vantorel.Game.UI;

/// <summary>
/// The desktop's share sheet, drawn inside the game over whatever screen is up: the picture small, the
/// message and subject, and the ways a desktop has to pass a picture on (its image viewer, its folder,
/// the clipboard). It also tells the player when there was no picture to share. Tall, it is one column;
/// wide, the picture stands beside the message and subject, with the four ways in a row under them.
/// </summary>
public sealed class ShareChooser : IShareSheet
{
    public const string RootName = "ShareChooser";
    /// <summary>The preview's size on the canvas in each design; the window's picture is shrunk to about twice the larger.</summary>
    private const float PreviewWidth = 300, PreviewHeight = 533, WidePreviewWidth = 720, WidePreviewHeight = 405;

    private Runtime? _runtime;

    /// <summary>The chooser draws on this runtime's overlay; the host calls this once the runtime exists.</summary>
    public void Attach(Runtime runtime) => _runtime = runtime;

    public void Share(ShareRequest request)
    {
        var runtime = _runtime ?? throw new InvalidOperationException("The share chooser was not attached to the game.");
        Show(runtime, request);
    }

    /// <summary>The chooser now open, if any.</summary>
    public static GameObject? Current(Runtime runtime) => runtime.Overlay.RootObjects.FirstOrDefault(r => r.Name == RootName && !r.Destroyed);

    public static void Close(Runtime runtime)
    {
        foreach (var r in runtime.Overlay.RootObjects.Where(r => r.Name == RootName).ToArray()) r.Destroy();
    }

    /// <summary>Opens the chooser for a request, in place of one already open.</summary>
    public static GameObject Show(Runtime runtime, ShareRequest request)
    {
        var (root, panel) = Frame(runtime, 1640, RectTransform.Box(0.5f, 0.5f, 1760, 950));
        var services = runtime.Services;
        string? file = request.Files.FirstOrDefault();

        Ui.Label(panel, "shareTitle", RichText.Escape(Title(runtime, request.ChooserTitle)), RectTransform.Band(40, 100, 40), Theme.Heading, bold: true);

        Ui.Panel(panel, "sharePreviewFrame", RectTransform.At(480 - PreviewWidth / 2 - 12, 160, PreviewWidth + 24, PreviewHeight + 24)
            .Landscape(RectTransform.At(48, 168, WidePreviewWidth + 24, WidePreviewHeight + 24)), Theme.PanelLight, 18);
        var preview = panel.CreateChild("sharePreview", RectTransform.At(480 - PreviewWidth / 2, 172, PreviewWidth, PreviewHeight)
            .Landscape(RectTransform.At(60, 180, WidePreviewWidth, WidePreviewHeight)));
        var picture = file is null ? null : PngPreview.Load(file, (int)Math.Max(PreviewWidth, WidePreviewWidth) * 2, (int)Math.Max(PreviewHeight, WidePreviewHeight) * 2);
        if (picture is not null) preview.AddComponent(new RawImage { Texture = picture, PreserveAspect = true, RaycastTarget = false });
        else Ui.Label(preview, "sharePreviewMissing", L("share_no_preview", runtime), RectTransform.Stretch(16, 16, 16, 16), Theme.Small, color: Theme.TextMuted);

        Ui.Label(panel, "shareMessageCaption", L("share_message", runtime), RectTransform.Band(735, 44, 60).Landscape(RectTransform.At(840, 168, 860, 44)), Theme.Tiny, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        Ui.Label(panel, "shareMessage", RichText.Escape(request.Text), RectTransform.Band(782, 150, 60).Landscape(RectTransform.At(840, 215, 860, 150)), Theme.Small, align: TextAnchor.UpperLeft);
        Ui.Label(panel, "shareSubjectCaption", L("share_subject", runtime), RectTransform.Band(945, 44, 60).Landscape(RectTransform.At(840, 380, 860, 44)), Theme.Tiny, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        Ui.Label(panel, "shareSubject", request.Subject.Length == 0 ? L("share_none", runtime) : RichText.Escape(request.Subject),
            RectTransform.Band(992, 60, 60).Landscape(RectTransform.At(840, 427, 860, 60)), Theme.Small, color: request.Subject.Length == 0 ? Theme.TextMuted : Theme.Text, align: TextAnchor.MiddleLeft);

        var status = Ui.Label(panel, "shareStatus", "", RectTransform.Band(1370, 70, 40).Landscape(RectTransform.At(840, 510, 860, 80)), Theme.Tiny, color: Theme.Accent);

        var open = Ui.Button(panel, "shareOpen", L("share_open", runtime), RectTransform.At(40, 1075, 430, 130).Landscape(RectTransform.At(60, 630, 395, 130)), ButtonStyle.Secondary, Theme.Small);
        open.OnClick.AddListener(() =>
        {
            if (file is not null && services.FileOpener.Open(file)) Close(runtime);
            else Say(status, "share_open_failed", runtime);
        });
        var reveal = Ui.Button(panel, "shareReveal", L("share_reveal", runtime), RectTransform.At(490, 1075, 430, 130).Landscape(RectTransform.At(475, 630, 395, 130)), ButtonStyle.Secondary, Theme.Small);
        reveal.OnClick.AddListener(() =>
        {
            if (file is not null && services.FileOpener.Reveal(file)) Close(runtime);
            else Say(status, "share_reveal_failed", runtime);
        });
        var copyText = Ui.Button(panel, "shareCopyText", L("share_copy_text", runtime), RectTransform.At(40, 1225, 430, 130).Landscape(RectTransform.At(890, 630, 395, 130)), ButtonStyle.Secondary, Theme.Small);
        copyText.OnClick.AddListener(() =>
        {
            services.Clipboard.SetText(request.Text);
            Say(status, "share_copied_text", runtime);
        });
        var copyPath = Ui.Button(panel, "shareCopyPath", L("share_copy_path", runtime), RectTransform.At(490, 1225, 430, 130).Landscape(RectTransform.At(1305, 630, 395, 130)), ButtonStyle.Secondary, Theme.Small);
        copyPath.OnClick.AddListener(() =>
        {
            services.Clipboard.SetText(string.Join(Environment.NewLine, request.Files));
            Say(status, "share_copied_path", runtime);
        });
        copyPath.Interactable = open.Interactable = reveal.Interactable = file is not null;

        CancelButton(runtime, panel, "share_cancel", RectTransform.At(40, 1460, 880, 130).Landscape(RectTransform.At(60, 790, 1640, 120)));
        return root;
    }

    /// <summary>Tells the player that nothing could be shared, in the chooser's place.</summary>
    public static GameObject Report(Runtime runtime, string messageKey)
    {
        var (root, panel) = Frame(runtime, 700, null);
        Ui.Label(panel, "shareTitle", RichText.Escape(Title(runtime, Scripts.Share.ChooserTitle)), RectTransform.Band(40, 100, 40), Theme.Heading, bold: true);
        Ui.Label(panel, "shareFailure", L(messageKey, runtime), RectTransform.Band(170, 320, 60), Theme.Body);
        CancelButton(runtime, panel, "share_close", RectTransform.At(40, 520, 880, 130));
        return root;
    }

    /// <param name="wide">The panel's place in the landscape design; null where it stands as in the portrait one.</param>
    private static (GameObject root, GameObject panel) Frame(Runtime runtime, float height, RectTransform? wide)
    {
        Close(runtime);
        var root = runtime.Overlay.CreateRoot(RootName);
        // The scrim takes every press, so the screen under the chooser waits until it closes.
        root.AddComponent(new Image { Color = Theme.Scrim });
        // Opaque, so the screen underneath does not show through the texts.
        var panel = Ui.Panel(root, "sharePanel", wide is null ? RectTransform.Box(0.5f, 0.5f, 960, height) : RectTransform.Box(0.5f, 0.5f, 960, height).Landscape(wide), Theme.PanelDark).GameObject;
        panel.AddComponent(new PopIn());
        return (root, panel);
    }

    private static void CancelButton(Runtime runtime, GameObject panel, string key, RectTransform at)
    {
        var cancel = Ui.Button(panel, "shareCancel", L(key, runtime), at, ButtonStyle.Quiet, Theme.Body);
        cancel.Shortcut = Key.Escape;
        cancel.OnClick.AddListener(() => Close(runtime));
        Ui.KeyHint(cancel.GameObject, "Esc");
    }

    private static void Say(Text status, string key, Runtime runtime) => status.Content = L(key, runtime);

    /// <summary>The chooser's title as the player reads it: the request's own title, in the player's language when there is a text for it.</summary>
    private static string Title(Runtime runtime, string requested)
    {
        var shown = LocalizationManager.Of(runtime)?.GetLocalizedValue("share_chooser_title");
        return requested == Scripts.Share.ChooserTitle && shown is not null && shown != "Localized text not found" ? shown : requested;
    }

    private static string L(string key, Runtime runtime) =>
        LocalizationManager.Of(runtime)?.GetLocalizedValue(key) ?? "Localized text not found";
}
