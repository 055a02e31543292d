/*
 * Adds the lower controls of the start screen to a canvas the caller has already made: exit, the
 * sharing row, About and the question asked before screenshots are deleted. Build runs once and
 * only lays out and wires; everything later happens in the button listeners. These share one Share
 * component, one status label and the confirm layer through their closures, so each of those is
 * created before the listener that uses it. The About and confirm layers are built complete, then
 * hidden, and their buttons only switch them on and off.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>The start screen's lower row: sharing, screenshots and their removal, and exit.</summary>
public static class StartScreenPanels
{
    public static void Build(Scene scene, GameObject canvas)
    {
        // Stands 20 to the right of the language button in both designs (140 + 390 + 20 = 550
        // tall, 1000 + 400 + 20 = 1420 wide), so the two must be moved together.
        var exit = Ui.LocalizedButton(canvas, "bExit", "start_exit", RectTransform.At(550, 1150, 390, 150).Landscape(RectTransform.At(1420, 550, 400, 150)), ButtonStyle.Quiet, Theme.Body);
        exit.GameObject.AddComponent(new Exit());

        // The sharing row is what a shared picture leaves out; the logo takes its place there.
        var crack = canvas.CreateChild("crack", RectTransform.At(140, 1340, 800, 150).Landscape(RectTransform.At(110, 740, 800, 150)));
        var share = canvas.CreateChild("Share", RectTransform.Stretch()).AddComponent(new Share { start = true, crack = crack });

        // The three buttons fill the 800 wide row with gaps of 20: 0 to 253, 273 to 526 and 546 to
        // 800. The last is one unit wider to take up the remainder.
        var bShare = IconButton(scene, crack, "bShare", "ui_share", "start_share", RectTransform.At(0, 0, 253, 150));
        bShare.OnClick.AddPersistentListener(share.ShareScreenshotWithText);
        bShare.Shortcut = Key.S;
        Ui.KeyHint(bShare.GameObject, "S");
        var bShot = IconButton(scene, crack, "bScreenshot", "ui_camera", "start_screenshot", RectTransform.At(273, 0, 253, 150));
        bShot.OnClick.AddPersistentListener(share.Screenshot);
        bShot.Shortcut = Key.P;
        Ui.KeyHint(bShot.GameObject, "P");
        // Gets its listener further down, once the status label and the confirm layer it uses
        // exist.
        var bClear = IconButton(scene, crack, "bClearShots", "ui_trash", "start_clear_shots", RectTransform.At(546, 0, 254, 150));

        var status = Ui.Label(canvas, "shotsStatus", "", RectTransform.Band(1510, 70, 140).Landscape(RectTransform.At(110, 900, 800, 60)), Theme.Tiny, color: Theme.TextMuted);
        share.logo = ShareButton.Logo(scene, canvas, RectTransform.At(90, 1320, 900, 260).Landscape(RectTransform.At(80, 715, 860, 260)));

        About(scene, canvas);

        // Deleting the player's pictures asks first.
        var confirm = Ui.Layer(canvas, "clearConfirm", pressable: false, out _);
        var panel = Ui.Panel(confirm, "clearPanel", RectTransform.Box(0.5f, 0.5f, 900, 520), Theme.PanelDark).GameObject;
        panel.AddComponent(new PopIn());
        Ui.LocalizedLabel(panel, "clearQuestion", "clear_shots_question", RectTransform.Band(50, 220, 50), Theme.Body);
        var yes = Ui.LocalizedButton(panel, "clearYes", "clear_shots_yes", RectTransform.At(50, 320, 380, 150), ButtonStyle.Danger, Theme.Body);
        // The two answers split the 900 wide panel evenly: 50 to 430 and 470 to 850, with margins
        // of 50.
        var no = Ui.LocalizedButton(panel, "clearNo", "clear_shots_no", RectTransform.At(470, 320, 380, 150), ButtonStyle.Secondary, Theme.Body);
        // Escape gives the answer that deletes nothing.
        no.Shortcut = Key.Escape;
        Ui.KeyHint(no.GameObject, "Esc");
        confirm.SetActive(false);

        bClear.OnClick.AddPersistentListener(() =>
        {
            // Drops the count of an earlier deletion, so it does not stand beside the new question
            // or remain after a No.
            status.Content = "";
            confirm.SetActive(true);
        });
        yes.OnClick.AddPersistentListener(() =>
        {
            // Must run before lastCleared is read below, since the message reports the count of
            // this deletion.
            share.Clear_SavedScreenShots();
            confirm.SetActive(false);
            // Looked up at the press, not at build; without a localization manager the format is
            // empty instead of the press failing.
            var format = LocalizationManager.Of(scene.Runtime)?.GetLocalizedValue("clear_shots_done") ?? "";
            status.Content = Format.Composite(format, share.lastCleared);
        });
        no.OnClick.AddPersistentListener(() => confirm.SetActive(false));
    }

    /// <summary>About: who made the game, what it is made with, and a web link; wide, the link and Close share a row.</summary>
    private static void About(Scene scene, GameObject canvas)
    {
        var bAbout = Ui.LocalizedButton(canvas, "bAbout", "start_about", RectTransform.At(550, 1600, 390, 110).Landscape(RectTransform.At(1420, 760, 400, 110)), ButtonStyle.Quiet, Theme.Small);
        var layer = Ui.Layer(canvas, "about", pressable: false, out _);
        var panel = Ui.Panel(layer, "aboutPanel", RectTransform.Box(0.5f, 0.5f, 940, 1100).Landscape(RectTransform.Box(0.5f, 0.5f, 1320, 840)), Theme.PanelDark).GameObject;
        panel.AddComponent(new PopIn());
        Ui.LocalizedLabel(panel, "aboutTitle", "about_title", RectTransform.Band(50, 120, 50), Theme.Heading, bold: true, color: Theme.Accent);
        Ui.LocalizedLabel(panel, "aboutText", "about_text", RectTransform.Band(190, 500, 60).Landscape(RectTransform.Band(180, 350, 90)), Theme.Body, color: Theme.Text);
        var version = Ui.LocalizedLabel(panel, "aboutVersion", "about_version", RectTransform.Band(700, 60, 60).Landscape(RectTransform.Band(550, 60, 60)), Theme.Small, color: Theme.TextMuted);
        // Relies on LocalizedLabel having put a LocalizedText on the label; without one this line
        // throws.
        version.GetComponent<LocalizedText>()!.argument = VantorelGame.Version;
        var link = Ui.LocalizedButton(panel, "bAboutLink", "about_link", RectTransform.At(90, 790, 760, 130).Landscape(RectTransform.At(140, 650, 640, 130)), ButtonStyle.Secondary, Theme.Body);
        link.GameObject.AddComponent(new Scripts.Model.UrlButton { url = "https://www.raylib.com/" });
        // Tall, Close is centred under the link: (940 - 400) / 2 = 270. Wide, the link ends at 780
        // and Close runs from 820 to 1180, leaving 140 at both sides of the 1320 panel; its top is
        // 5 lower because it is 10 less high.
        var close = Ui.LocalizedButton(panel, "bAboutClose", "about_close", RectTransform.At(270, 950, 400, 120).Landscape(RectTransform.At(820, 655, 360, 120)), ButtonStyle.Primary, Theme.Body);
        close.Shortcut = Key.Escape;
        close.OnClick.AddPersistentListener(() => layer.SetActive(false));
        layer.SetActive(false);
        bAbout.OnClick.AddPersistentListener(() => layer.SetActive(true));
    }

    /// <summary>A button with its picture above its label, or the label alone when the picture is missing.</summary>
    private static Button IconButton(Scene scene, GameObject parent, string name, string picture, string key, RectTransform at)
    {
        var b = Ui.LocalizedButton(parent, name, key, at, ButtonStyle.Quiet, Theme.Tiny);
        if (Assets.Sprite(scene, picture) is Sprite icon)
        {
            // The picture is no raycast target, so a press on it reaches the button.
            b.GameObject.CreateChild("Icon", RectTransform.Box(0.5f, 0f, 64, 64, 0, 48)).AddComponent(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
            // Moves the label below the picture: on a button 150 high, 84 above and 10 below leave
            // it 56. Without a picture the label keeps the place LocalizedButton gave it.
            b.GameObject.FindInChildren("Text")!.Rect = RectTransform.Stretch(12, 84, 12, 10);
        }
        return b;
    }
}
