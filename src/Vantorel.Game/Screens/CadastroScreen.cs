using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The registration screen after a won quiz: the score and time, the player's name, institute and country,
/// send, and below it the leaderboard of the difficulty just played.
/// </summary>
public static class CadastroScreen
{
    // The form leaves the lists less room than on the rankings screen; the player's best keeps enough height
    // for its four lines and its place to read at a glance.
    private static readonly RankingScreen.PanelLayout Compact = new(PodiumTop: 904, PodiumHeight: 262, StepHeight: 66, ListTop: 1180,
        ListHeight: 374, LineHeight: 29, BestTop: 1568, BestHeight: 204, TextSize: Theme.Tiny, PodiumSize: 26);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var rankings = new Rankings();
        // Home, like Escape, asks before a result not yet sent is left behind.
        var guard = new UnsentResultGuard();
        var home = RankingScreen.HomeButton(scene, canvas);
        home.OnClick = new UiEvent();
        home.OnClick.AddPersistentListener(guard.Home);
        rankings.ways.Add(home);
        Ui.LocalizedLabel(canvas, "Title", "cadastro_title", RectTransform.Band(60, 130, 220), Theme.Title, bold: true, color: Theme.Accent);

        // The result of the quiz just won.
        var result = Ui.Panel(canvas, "Result", RectTransform.Band(200, 176, Theme.Margin), Theme.PanelDark);
        if (Assets.Sprite(scene, "ui_trophy") is Sprite trophy)
            result.GameObject.CreateChild("Trophy", RectTransform.At(24, 28, 120, 120)).AddComponent(new Image { Sprite = trophy, PreserveAspect = true, RaycastTarget = false });
        rankings.score = Ui.Label(result.GameObject, "score", "", RectTransform.Stretch(160, 6, 30, 108), Theme.Heading, bold: true, color: Theme.Accent);
        rankings.timming = Ui.Label(result.GameObject, "timming", "", RectTransform.Stretch(160, 68, 30, 70), Theme.Small, color: Theme.TextMuted);
        // Where the result went once it is sent (or why a press does nothing), under it.
        rankings.sendStatus = Ui.LocalizedLabel(result.GameObject, "sendStatus", "cadastro_prompt", RectTransform.Stretch(160, 108, 24, 6), Theme.Tiny, color: Theme.Text);

        rankings.inputName = Field(canvas, "inputName", "field_name", 384);
        rankings.inputInstitute = Field(canvas, "inputInstitute", "field_institute", 478);
        rankings.inputCountry = Field(canvas, "inputCountry", "field_country", 572);

        // Send spans the form like the fields above it; the busy wheel turns at its right end while it works.
        rankings.sendButton = Ui.LocalizedButton(canvas, "sendButton", "cadastro_send", RectTransform.Band(676, 112, Theme.Margin), ButtonStyle.Primary);
        rankings.sendButton.Shortcut = Key.Enter;
        rankings.gear = RankingScreen.Gear(scene, canvas, RectTransform.At(1080 - Theme.Margin - 110, 687, 90, 90));

        rankings.refreshButton = RankingScreen.IconButton(scene, canvas, "refreshButton", "ui_refresh", "⟳", RectTransform.At(1080 - Theme.Margin - 90, 800, 90, 90));
        CompactSelector(scene, canvas, rankings);
        RankingScreen.Panels(scene, canvas, rankings, Compact);

        // The questions of the game just won, then back to this form.
        var review = Ui.LocalizedButton(canvas, "bReview", "review_open", RectTransform.Band(1650, 110, 160), ButtonStyle.Quiet, Theme.Body);
        review.OnClick.AddPersistentListener(() =>
        {
            Scripts.Model.PlayedGame.Of(scene.Runtime).ReturnTo = ScreenNames.Cadastro;
            scene.Runtime.LoadScene(ScreenNames.Review);
        });
        rankings.ways.Add(review);
        var all = Ui.LocalizedButton(canvas, "bRankings", "cadastro_rankings", RectTransform.Band(1786, 110, 160), ButtonStyle.Secondary, Theme.Body);
        all.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Ranking));
        rankings.ways.Add(all);
        // Sharing: the picture shows the game's title art over the top bar, and not the share button itself.
        var share = ShareButton.Build(scene, canvas, start: false, crack: null, at: RectTransform.At(1080 - Theme.Margin - ShareButton.Size, 60, ShareButton.Size, ShareButton.Size));
        share.crack = canvas.FindInChildren("bShare");
        share.logo!.Rect = RectTransform.Band(0, 230);
        guard.quit = Overlays.ExitPanel(canvas, "cadastro_quit", guard.Leave, guard.Stay);
        canvas.AddComponent(guard);
        canvas.AddComponent(rankings);
    }

    // The arrows and the name, leaving room on the right for the refresh button.
    private static void CompactSelector(Scene scene, GameObject canvas, Rankings rankings)
    {
        const float top = 800, height = 90;
        var previous = RankingScreen.IconButton(scene, canvas, "bPrevious", "ui_left", "«", RectTransform.At(Theme.Margin, top, height, height));
        previous.OnClick.AddPersistentListener(() => rankings.changeRanking(-1));
        var next = RankingScreen.IconButton(scene, canvas, "bNextRanking", "ui_right", "»", RectTransform.At(1080 - Theme.Margin - 2 * height - 20, top, height, height));
        next.OnClick.AddPersistentListener(() => rankings.changeRanking(1));
        canvas.AddComponent(new SelectorArrows { rankings = rankings, previous = previous, next = next });
        float x = Theme.Margin + height + 16;
        var pill = Ui.Panel(canvas, "Selector", RectTransform.At(x, top, 1080 - Theme.Margin - 2 * height - 36 - x, height), Theme.PanelDark, height / 2);
        rankings.textSelected = Ui.Label(pill.GameObject, "textSelected", "", RectTransform.Stretch(20, 0, 20, 0), Theme.Large, bold: true, color: Theme.Accent);
    }

    /// <summary>An input field with its placeholder; it takes at most as many characters as the service stores.</summary>
    private static InputField Field(GameObject canvas, string name, string placeholderKey, float top)
    {
        var o = canvas.CreateChild(name, RectTransform.Band(top, 88, Theme.Margin));
        var look = o.AddComponent(new Image { Color = Theme.PanelDark, CornerRadius = 28, OutlineWidth = 3, OutlineColor = Theme.PanelOutline });
        var text = Ui.Label(o, "Text", "", RectTransform.Stretch(34, 8, 34, 8), Theme.Body, color: Theme.Text, align: TextAnchor.MiddleLeft);
        text.Wrap = false;
        var placeholder = Ui.LocalizedLabel(o, "Placeholder", placeholderKey, RectTransform.Stretch(34, 8, 34, 8), Theme.Body, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        return o.AddComponent(new InputField
        {
            TargetGraphic = look, TextComponent = text, Placeholder = placeholder, CharacterLimit = Rankings.FieldLimit,
        });
    }
}
