using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The home screen: title art in the player's language and every way on. Tall, everything stands in one
/// column; wide, the title, the tagline and the sharing row take the left half and the menu the right. The
/// sharing row and Statistics / About share a line there, so Tab meets the controls in the same order in
/// both designs.
/// </summary>
public static class StartScreenDesign
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var title = canvas.CreateChild("Title", RectTransform.Band(110, 460, 40).Landscape(RectTransform.At(100, 150, 820, 361)));
        Assets.TitleArt(scene, title, Theme.Huge);

        Ui.LocalizedLabel(canvas, "Tagline", "start_tagline", RectTransform.Band(580, 110, 80).Landscape(RectTransform.At(120, 530, 780, 130)), Theme.Body, color: Theme.TextMuted);

        var play = Ui.LocalizedButton(canvas, "bPlay", "start_play", RectTransform.Band(740, 190, 140).Landscape(RectTransform.At(1000, 150, 820, 190)), ButtonStyle.Primary, Theme.Title);
        play.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Grupos));
        play.Shortcut = Key.Enter;

        var rankings = Ui.LocalizedButton(canvas, "bRankings", "start_rankings", RectTransform.At(140, 970, 390, 150).Landscape(RectTransform.At(1000, 370, 400, 150)), ButtonStyle.Secondary);
        rankings.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Ranking));
        var viewer = Ui.LocalizedButton(canvas, "bCards", "start_cards", RectTransform.At(550, 970, 390, 150).Landscape(RectTransform.At(1420, 370, 400, 150)), ButtonStyle.Secondary);
        viewer.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.TestCard));

        var language = canvas.AddComponent(new ChangeLanguage());
        var lang = Ui.LocalizedButton(canvas, "bLanguage", "start_language", RectTransform.At(140, 1150, 390, 150).Landscape(RectTransform.At(1000, 550, 400, 150)), ButtonStyle.Quiet, Theme.Body);
        lang.OnClick.AddPersistentListener(language.cycleLanguage);
        lang.Shortcut = Key.L;
        Ui.KeyHint(lang.GameObject, "L");

        // The player's statistics, beside About.
        var stats = Ui.LocalizedButton(canvas, "bStats", "start_stats", RectTransform.At(140, 1600, 390, 110).Landscape(RectTransform.At(1000, 760, 400, 110)), ButtonStyle.Quiet, Theme.Small);
        stats.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Stats));

        // A game left with Stop comes back here rather than to an end card: its review is one press away, as
        // after any game of this run.
        var played = Scripts.Model.PlayedGame.Of(scene.Runtime);
        var review = Ui.LocalizedButton(canvas, "bReview", "start_review", RectTransform.At(140, 1750, 800, 100).Landscape(RectTransform.At(1000, 910, 820, 100)), ButtonStyle.Quiet, Theme.Small);
        review.OnClick.AddPersistentListener(() =>
        {
            played.ReturnTo = ScreenNames.Start;
            scene.Runtime.LoadScene(ScreenNames.Review);
        });
        review.Shortcut = Key.R;
        Ui.KeyHint(review.GameObject, "R");
        review.GameObject.SetActive(played.Entries.Count > 0);

        StartScreenPanels.Build(scene, canvas);
    }
}
