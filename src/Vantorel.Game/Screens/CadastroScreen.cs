using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The registration screen after a won quiz: the score and time, the player's name, institute and country,
/// send, and below it the leaderboard of the difficulty just played. In landscape the form fills the left
/// column and the leaderboard, with its arrows along the top, the right one.
/// </summary>
public static class CadastroScreen
{
    // The form leaves the lists less room than on the rankings screen; the player's best keeps enough height
    // for its four lines and its place to read at a glance, and a full top ten still ends above the ways on.
    private static readonly RankingScreen.PanelLayout Compact = new(PodiumTop: 904, PodiumHeight: 252, StepHeight: 66, ListTop: 1170,
        ListHeight: 396, LineHeight: 29, BestTop: 1580, BestHeight: 196, TextSize: Theme.Tiny, PodiumSize: 26);

    /// <summary>The landscape design's form column, from the left margin, and the lists' column right of it.</summary>
    private const float FormWidth = 860, ListsLeft = Theme.Margin + FormWidth + 60, ListsWidth = 1920 - Theme.Margin - ListsLeft;

    // Ten lines of the top ten, the podium above them and the player's best below fill the right column.
    private static readonly RankingScreen.PanelLayout Wide = Compact with
    {
        PodiumTop = 200, PodiumHeight = 250, StepHeight = 56, PodiumLeft = ListsLeft, PodiumWidth = ListsWidth,
        ListTop = 466, ListHeight = 396, BestTop = 876, BestHeight = 164, ListLeft = ListsLeft, ListWidth = ListsWidth,
    };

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
        Ui.LocalizedLabel(canvas, "Title", "cadastro_title", RectTransform.Band(60, 130, 220).Landscape(RectTransform.At(210, 40, Theme.Margin + FormWidth - 210, 130)), Theme.Title, bold: true, color: Theme.Accent);

        // The result of the quiz just won; the landscape column gives the line under it room for its longer texts.
        var result = Ui.Panel(canvas, "Result", RectTransform.Band(200, 176, Theme.Margin).Landscape(RectTransform.At(Theme.Margin, 200, FormWidth, 250)), Theme.PanelDark);
        if (Assets.Sprite(scene, "ui_trophy") is Sprite trophy)
            result.GameObject.CreateChild("Trophy", RectTransform.At(24, 28, 120, 120).Landscape(RectTransform.At(24, 40, 120, 120)))
                .AddComponent(new Image { Sprite = trophy, PreserveAspect = true, RaycastTarget = false });
        rankings.score = Ui.Label(result.GameObject, "score", "", RectTransform.Stretch(160, 6, 30, 108).Landscape(RectTransform.Stretch(160, 10, 30, 174)),
            Theme.Heading, bold: true, color: Theme.Accent);
        rankings.timming = Ui.Label(result.GameObject, "timming", "", RectTransform.Stretch(160, 68, 30, 70).Landscape(RectTransform.Stretch(160, 76, 30, 134)),
            Theme.Small, color: Theme.TextMuted);
        // Where the result went once it is sent (or why a press does nothing), under it.
        rankings.sendStatus = Ui.LocalizedLabel(result.GameObject, "sendStatus", "cadastro_prompt", RectTransform.Stretch(160, 108, 24, 6).Landscape(RectTransform.Stretch(160, 122, 24, 8)),
            Theme.Tiny, color: Theme.Text);

        rankings.inputName = Field(canvas, "inputName", "field_name", 384, 478);
        rankings.inputInstitute = Field(canvas, "inputInstitute", "field_institute", 478, 586);
        rankings.inputCountry = Field(canvas, "inputCountry", "field_country", 572, 694);

        // Send spans the form like the fields above it; the busy wheel turns at its right end while it works.
        rankings.sendButton = Ui.LocalizedButton(canvas, "sendButton", "cadastro_send",
            RectTransform.Band(676, 112, Theme.Margin).Landscape(RectTransform.At(Theme.Margin, 810, FormWidth, 112)), ButtonStyle.Primary);
        rankings.sendButton.Shortcut = Key.Enter;
        rankings.gear = RankingScreen.Gear(scene, canvas, RectTransform.At(1080 - Theme.Margin - 110, 687, 90, 90)
            .Landscape(RectTransform.At(Theme.Margin + FormWidth - 110, 821, 90, 90)));

        rankings.refreshButton = RankingScreen.IconButton(scene, canvas, "refreshButton", "ui_refresh", "⟳",
            RectTransform.At(1080 - Theme.Margin - 90, 800, 90, 90).Landscape(RectTransform.At(1920 - Theme.Margin - ShareButton.Size - 20 - 90, 60, 90, 90)));
        CompactSelector(scene, canvas, rankings);
        RankingScreen.Panels(scene, canvas, rankings, Compact, Wide);

        // The questions of the game just won, then back to this form.
        // The two ways on stand side by side at the foot of the form, under the lists in portrait.
        const float wayWidth = (FormWidth - 20) / 2, tallWayWidth = (RankingScreen.Column - 20) / 2;
        var review = Ui.LocalizedButton(canvas, "bReview", "review_open",
            RectTransform.At(Theme.Margin, 1796, tallWayWidth, 100).Landscape(RectTransform.At(Theme.Margin, 940, wayWidth, 100)), ButtonStyle.Quiet, Theme.Body);
        review.OnClick.AddPersistentListener(() =>
        {
            Scripts.Model.PlayedGame.Of(scene.Runtime).ReturnTo = ScreenNames.Cadastro;
            scene.Runtime.LoadScene(ScreenNames.Review);
        });
        rankings.ways.Add(review);
        var all = Ui.LocalizedButton(canvas, "bRankings", "cadastro_rankings",
            RectTransform.At(Theme.Margin + tallWayWidth + 20, 1796, tallWayWidth, 100).Landscape(RectTransform.At(Theme.Margin + wayWidth + 20, 940, wayWidth, 100)), ButtonStyle.Secondary, Theme.Body);
        all.OnClick.AddPersistentListener(() => scene.Runtime.LoadScene(ScreenNames.Ranking));
        rankings.ways.Add(all);
        // Sharing: the picture shows the game's title art over the top bar, and not the share button itself.
        var share = ShareButton.Build(scene, canvas, start: false, crack: null,
            at: RectTransform.At(1080 - Theme.Margin - ShareButton.Size, 60, ShareButton.Size, ShareButton.Size)
                .Landscape(RectTransform.At(1920 - Theme.Margin - ShareButton.Size, 40, ShareButton.Size, ShareButton.Size)));
        share.crack = canvas.FindInChildren("bShare");
        share.logo!.Rect = RectTransform.Band(0, 230);
        guard.quit = Overlays.ExitPanel(canvas, "cadastro_quit", guard.Leave, guard.Stay);
        canvas.AddComponent(guard);
        canvas.AddComponent(rankings);
    }

    // The arrows and the name, leaving room on the right for the refresh button: under the form in portrait,
    // along the top of the lists' column in landscape, before the refresh and the share buttons.
    private static void CompactSelector(Scene scene, GameObject canvas, Rankings rankings)
    {
        const float top = 800, height = 90, wideTop = 60;
        const float wideNext = 1920 - Theme.Margin - ShareButton.Size - 2 * (height + 20);
        var previous = RankingScreen.IconButton(scene, canvas, "bPrevious", "ui_left", "«",
            RectTransform.At(Theme.Margin, top, height, height).Landscape(RectTransform.At(ListsLeft, wideTop, height, height)));
        previous.OnClick.AddPersistentListener(() => rankings.changeRanking(-1));
        var next = RankingScreen.IconButton(scene, canvas, "bNextRanking", "ui_right", "»",
            RectTransform.At(1080 - Theme.Margin - 2 * height - 20, top, height, height).Landscape(RectTransform.At(wideNext, wideTop, height, height)));
        next.OnClick.AddPersistentListener(() => rankings.changeRanking(1));
        canvas.AddComponent(new SelectorArrows { rankings = rankings, previous = previous, next = next });
        float x = Theme.Margin + height + 16, wideX = ListsLeft + height + 16;
        var pill = Ui.Panel(canvas, "Selector", RectTransform.At(x, top, 1080 - Theme.Margin - 2 * height - 36 - x, height)
            .Landscape(RectTransform.At(wideX, wideTop, wideNext - 16 - wideX, height)), Theme.PanelDark, height / 2);
        rankings.textSelected = Ui.Label(pill.GameObject, "textSelected", "", RectTransform.Stretch(20, 0, 20, 0), Theme.Large, bold: true, color: Theme.Accent);
    }

    /// <summary>An input field with its placeholder; it takes at most as many characters as the service stores.</summary>
    private static InputField Field(GameObject canvas, string name, string placeholderKey, float top, float wideTop)
    {
        var o = canvas.CreateChild(name, RectTransform.Band(top, 88, Theme.Margin).Landscape(RectTransform.At(Theme.Margin, wideTop, FormWidth, 88)));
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
