using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The statistics: a heading, the figures in a scrolling list, and a clear button that asks first. In
/// landscape the list is wide: the subjects two abreast, the last games' chart beside the modes' table.
/// </summary>
public static class StatsScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var stats = new Stats();
        BackButton.Build(scene, canvas, ScreenNames.Start);
        Ui.LocalizedLabel(canvas, "Title", "stats_title", RectTransform.Band(60, 130, 220), Theme.Title, bold: true, color: Theme.Accent);

        var scroll = canvas.CreateChild("Scroll", RectTransform.Stretch(Theme.Margin, 220, Theme.Margin, 200)
            .Landscape(RectTransform.Stretch(Theme.Margin, 200, Theme.Margin, 160)));
        scroll.AddComponent(new RectMask());
        var content = scroll.CreateChild("StatsList", RectTransform.Band(0, 0));
        content.AddComponent(new VerticalLayoutGroup { Spacing = 18, PaddingTop = 0, PaddingBottom = 20, PaddingSide = 0 });
        stats.scroll = scroll.AddComponent(new ScrollRect { Content = content });
        ScrollHint.Build(stats.scroll, Theme.BackgroundBottom with { A = 0.92f });
        stats.content = content;

        stats.bClear = Ui.LocalizedButton(canvas, "bClear", "stats_clear", RectTransform.Band(1920 - 170, 120, 260).Landscape(RectTransform.Band(1080 - 140, 110, 610)), ButtonStyle.Danger, Theme.Body);
        stats.bClear.OnClick.AddPersistentListener(stats.AskClear);
        stats.clearPanel = Overlays.ExitPanel(canvas, "stats_clear_question", stats.ClearStats, stats.KeepStats);
        stats.clearPanel.Name = "clearPanel";
        // The panel's answers say what they do here.
        foreach (var (button, key) in new[] { ("bQuitYes", "stats_clear_yes"), ("bQuitNo", "stats_clear_no") })
            stats.clearPanel.FindInChildren(button)!.FindInChildren("Text")!.GetComponent<Scripts.Localization.LocalizedText>()!.key = key;
        canvas.AddComponent(stats);
    }
}
