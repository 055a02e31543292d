using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>The home screen: title art in the player's language and every way on.</summary>
public static class StartScreenDesign
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var title = canvas.CreateChild("Title", RectTransform.Band(110, 460, 40));
        Assets.TitleArt(scene, title, Theme.Huge);

        Ui.LocalizedLabel(canvas, "Tagline", "start_tagline", RectTransform.Band(580, 110, 80), Theme.Body, color: Theme.TextMuted);

        var play = Ui.LocalizedButton(canvas, "bPlay", "start_play", RectTransform.Band(740, 190, 140), ButtonStyle.Primary, Theme.Title);
        play.onClick.AddPersistentListener(() => scene.runtime.LoadScene(ScreenNames.Grupos));
        play.shortcut = Key.Enter;

        var rankings = Ui.LocalizedButton(canvas, "bRankings", "start_rankings", RectTransform.At(140, 970, 390, 150), ButtonStyle.Secondary);
        rankings.onClick.AddPersistentListener(() => scene.runtime.LoadScene(ScreenNames.Ranking));
        var viewer = Ui.LocalizedButton(canvas, "bCards", "start_cards", RectTransform.At(550, 970, 390, 150), ButtonStyle.Secondary);
        viewer.onClick.AddPersistentListener(() => scene.runtime.LoadScene(ScreenNames.TestCard));

        var language = canvas.AddComponent(new ChangeLanguage());
        var lang = Ui.LocalizedButton(canvas, "bLanguage", "start_language", RectTransform.At(140, 1150, 390, 150), ButtonStyle.Quiet, Theme.Body);
        lang.onClick.AddPersistentListener(language.cycleLanguage);
        lang.shortcut = Key.L;
        Ui.KeyHint(lang.gameObject, "L");

        // The player's statistics, beside About.
        var stats = Ui.LocalizedButton(canvas, "bStats", "start_stats", RectTransform.At(140, 1600, 390, 110), ButtonStyle.Quiet, Theme.Small);
        stats.onClick.AddPersistentListener(() => scene.runtime.LoadScene(ScreenNames.Stats));

        // A game left with Stop comes back here rather than to an end card: its review is one press away, as
        // after any game of this run.
        var played = Scripts.Model.PlayedGame.Of(scene.runtime);
        var review = Ui.LocalizedButton(canvas, "bReview", "start_review", RectTransform.At(140, 1750, 800, 100), ButtonStyle.Quiet, Theme.Small);
        review.onClick.AddPersistentListener(() =>
        {
            played.returnTo = ScreenNames.Start;
            scene.runtime.LoadScene(ScreenNames.Review);
        });
        review.shortcut = Key.R;
        Ui.KeyHint(review.gameObject, "R");
        review.gameObject.SetActive(played.entries.Count > 0);

        StartScreenPanels.Build(scene, canvas);
    }
}
