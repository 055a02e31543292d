using Vantorel.Engine;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>A plain screen with its name and buttons that lead on, for screens still being designed.</summary>
public static class Placeholder
{
    public static GameObject Build(Scene scene, params (string name, string label, string target)[] ways)
    {
        var canvas = Ui.Canvas(scene);
        Ui.Heading(canvas, scene.name);
        float y = 700;
        foreach (var (name, label, target) in ways)
        {
            Ui.NavButton(canvas, name, label, RectTransform.Band(y, Theme.ButtonHeight, 160), target,
                y == 700 ? ButtonStyle.Primary : ButtonStyle.Secondary);
            y += Theme.ButtonHeight + 40;
        }
        return canvas;
    }
}
