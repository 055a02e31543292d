using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>The layers the quiz and the training game share: the enlarged picture and the exit panel.</summary>
public static class Overlays
{
    /// <summary>Enlarged picture: the layer's own image, the frame, then the picture (the third image). A press closes it.</summary>
    public static GameObject ZoomLayer(GameObject canvas, Action zoomOut)
    {
        var zoomLayer = Ui.Layer(canvas, "zoomLayer", pressable: true, out var zoomClose);
        zoomClose!.OnClick.AddPersistentListener(zoomOut);
        zoomClose.Shortcut = Key.Escape;
        // Landscape: a wide frame for the wide pictures, with the hint under it rather than over the answers.
        var frame = Ui.Panel(zoomLayer, "ZoomFrame", RectTransform.Box(0.5f, 0.5f, 1000, 1000)
            .Landscape(RectTransform.At(410, 40, 1100, 860)), Theme.PanelLight);
        frame.RaycastTarget = false;
        frame.GameObject.CreateChild("ZoomPicture", RectTransform.Stretch(30, 30, 30, 30))
            .AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        // On a bar of its own: under the scrim the answers' labels still show, and the hint sits over them.
        var hint = Ui.Panel(zoomLayer, "ZoomHintBar", RectTransform.Band(1475, 90, 60)
            .Landscape(RectTransform.At(410, 930, 1100, 90)), Theme.PanelDark, radius: 45, outline: false);
        hint.RaycastTarget = false;
        Ui.LocalizedLabel(hint.GameObject, "ZoomHintText", "zoom_close", RectTransform.Stretch(30, 0, 30, 0), Theme.Body, color: Theme.TextMuted);
        zoomLayer.SetActive(false);
        return zoomLayer;
    }

    /// <summary>Exit panel: the player confirms before the game is abandoned; Escape stays.</summary>
    public static GameObject ExitPanel(GameObject canvas, string questionKey, Action leave, Action stay)
    {
        var quit = Ui.Layer(canvas, "quit", pressable: false, out _);
        var quitCard = Ui.Panel(quit, "QuitCard", RectTransform.Box(0.5f, 0.5f, 880, 620), Theme.PanelLight);
        quitCard.GameObject.AddComponent(new PopIn());
        Ui.LocalizedLabel(quitCard.GameObject, "QuitText", questionKey, RectTransform.Band(60, 240, 50), Theme.Heading, bold: true);
        var yes = Ui.LocalizedButton(quitCard.GameObject, "bQuitYes", "quit_yes", RectTransform.At(60, 380, 360, 150), ButtonStyle.Danger);
        yes.OnClick.AddPersistentListener(leave);
        var no = Ui.LocalizedButton(quitCard.GameObject, "bQuitNo", "quit_no", RectTransform.At(460, 380, 360, 150), ButtonStyle.Primary);
        no.OnClick.AddPersistentListener(stay);
        no.Shortcut = Key.Escape;
        quit.SetActive(false);
        return quit;
    }
}
