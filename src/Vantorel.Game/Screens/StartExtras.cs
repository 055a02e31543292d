using Vantorel.Engine;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>The start screen's lower row: sound, sharing, screenshots, about and exit.</summary>
public static class StartExtras
{
    public static void Build(Scene scene, GameObject canvas)
    {
        var exit = Ui.LButton(canvas, "bExit", "start_exit", RectTransform.At(550, 1150, 390, 150), ButtonStyle.Quiet, Theme.Body);
        exit.gameObject.AddComponent(new Scripts.Exit());
    }
}
