using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>Game mode: training, easy, normal or hard, one of four, each saying what it means.</summary>
public static class ModoJogoScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var options = new Options();
        BackButton.Build(scene, canvas, ScreenNames.Grupos);
        options.tSound = SoundToggle.Build(scene, canvas);
        options.tSound.OnValueChanged.AddPersistentListener(_ => options.optionSound());
        Ui.LocalizedLabel(canvas, "Title", "mode_title", RectTransform.Band(220, 120, Theme.Margin), Theme.Title, bold: true);

        var group = canvas.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        float y = 400;
        Toggle Mode(string name, string key, Action store)
        {
            var t = ToggleRow.Build(canvas, name, key, RectTransform.Band(y, 220, Theme.Margin), key + "_desc", localized: true, radio: true);
            t.Group = group;
            t.OnValueChanged.AddPersistentListener(on => { if (on) store(); options.changeColor(t); });
            y += 250;
            return t;
        }
        options.tTreino = Mode("tTreino", "mode_training", options.chancesTreinamento);
        options.tFacil = Mode("tFacil", "mode_easy", options.chancesFacil);
        options.tNormal = Mode("tNormal", "mode_normal", options.chancesNormal);
        options.tDificil = Mode("tDificil", "mode_hard", options.chancesDificil);

        var begin = Ui.LocalizedButton(canvas, "bBegin", "mode_begin", RectTransform.Band(1640, 180, 160), ButtonStyle.Primary, Theme.Title);
        begin.OnClick.AddPersistentListener(options.begin);
        canvas.AddComponent(options);
    }
}
