using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Game mode: training, easy, normal or hard, one of four, each saying what it means. In landscape the four
/// stand as cards in a row, left to right as they are read, each with pips for how hard it is.
/// </summary>
public static class ModoJogoScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var options = new Options();
        BackButton.Build(scene, canvas, ScreenNames.Grupos);
        options.tSound = SoundToggle.Build(scene, canvas);
        options.tSound.OnValueChanged.AddPersistentListener(_ => options.optionSound());
        options.tSound.GameObject.Placement.Landscape(RectTransform.At(1920 - Theme.Margin - 130, 60, 130, 130));
        Ui.LocalizedLabel(canvas, "Title", "mode_title", RectTransform.Band(220, 120, Theme.Margin).Landscape(RectTransform.Band(60, 130, 230)), Theme.Title, bold: true);

        var group = canvas.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        float y = 400;
        int index = 0;
        Toggle Mode(string name, string key, Action store)
        {
            float x = Theme.Margin + index * (CardWidth + CardGap);
            var t = ToggleRow.Build(canvas, name, key, RectTransform.Band(y, 220, Theme.Margin).Landscape(RectTransform.At(x, 290, CardWidth, 420)),
                key + "_desc", localized: true, radio: true);
            t.Group = group;
            t.OnValueChanged.AddPersistentListener(on => { if (on) store(); options.changeColor(t); });
            AsCard(t.GameObject, index);
            y += 250;
            index++;
            return t;
        }
        options.tTreino = Mode("tTreino", "mode_training", options.chancesTreinamento);
        options.tFacil = Mode("tFacil", "mode_easy", options.chancesFacil);
        options.tNormal = Mode("tNormal", "mode_normal", options.chancesNormal);
        options.tDificil = Mode("tDificil", "mode_hard", options.chancesDificil);

        var begin = Ui.LocalizedButton(canvas, "bBegin", "mode_begin", RectTransform.Band(1640, 180, 160).Landscape(RectTransform.At(560, 830, 800, 160)), ButtonStyle.Primary, Theme.Title);
        begin.OnClick.AddPersistentListener(options.begin);
        canvas.AddComponent(options);
    }

    private const float CardGap = 30;
    private const float CardWidth = (1920 - 2 * Theme.Margin - 3 * CardGap) / 4;

    /// <summary>
    /// The landscape card of a mode's row: the radio at the top left, the name under it, the line that says
    /// what it means below, and pips at the top right, as many lit as the mode is hard (none for training).
    /// </summary>
    private static void AsCard(GameObject row, int hardness)
    {
        row.FindInChildren("Box")!.Placement.Landscape(RectTransform.Box(0, 0, 76, 76, 36 + 38, 36 + 38));
        row.FindInChildren("Text")!.Placement.Landscape(RectTransform.At(36, 140, CardWidth - 72, 90));
        var detail = row.FindInChildren("Detail")!;
        detail.Placement.Landscape(RectTransform.Stretch(36, 250, 36, 36));
        LandscapeAlignment.Give(detail.GetComponent<Text>()!, TextAnchor.UpperLeft);
        for (int k = 0; k < 3; k++)
        {
            var pip = row.CreateChild("Pip" + (k + 1), RectTransform.Box(1, 0, 40, 16, -36 - 20 - (2 - k) * 52, 74));
            pip.AddComponent(new Image { Color = k < hardness ? Theme.Accent : new Color(1, 1, 1, 0.14f), CornerRadius = 8, RaycastTarget = false });
            pip.OnlyIn = Layout.Landscape;
        }
    }
}
