using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.UI;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The review of the game last played: each question in the order asked with the player's answer, the right
/// one, a mark that reads without colour, the explanation, the picture and the time taken. Up and Down
/// scroll, Home and End jump, Backspace and Escape go back where the player came from.
/// </summary>
public sealed class Review : Behaviour
{
    public const float RowHeight = 520f;
    /// <summary>The landscape row is wide and low: the question and the answers on the left, the explanation and the picture on the right.</summary>
    public const float LandscapeRowHeight = 300f;
    /// <summary>The landscape row's width, the list's, and where its right half begins.</summary>
    private const float Wide = 1800f, Half = 1030f;
    /// <summary>The side of an answer's picture in the landscape row.</summary>
    private const float Thumb = 170f;

    public ScrollRect scroll = null!;
    public GameObject content = null!;
    public Text summary = null!;
    public Button back = null!;
    public GameObject empty = null!;

    /// <summary>The rows built, one per question, in the order asked.</summary>
    public List<GameObject> rows { get; } = new();

    protected override void Start()
    {
        var played = PlayedGame.Of(Runtime);
        back.OnClick.AddListener(Back);
        if (Exit.Of(Runtime) is Exit escape) escape.ask = () => { Back(); return true; };
        int n = 0;
        foreach (var e in played.Entries) rows.Add(Row(content, e, ++n));
        int right = played.Entries.Count(e => e.Right);
        summary.Content = played.Entries.Count == 0 ? "" : Format.Composite(Localized("review_summary"), right, played.Entries.Count);
        empty.SetActive(played.Entries.Count == 0);
    }

    protected override void Update()
    {
        // Half a row a press, in the design shown.
        float step = (Runtime.Layout == Layout.Landscape ? LandscapeRowHeight : RowHeight) / 2;
        if (Input.GetKeyDown(Key.Down)) scroll.ScrollBy(step);
        if (Input.GetKeyDown(Key.Up)) scroll.ScrollBy(-step);
        if (Input.GetKeyDown(Key.Home)) scroll.ScrollTo(0);
        if (Input.GetKeyDown(Key.End)) scroll.ScrollTo(scroll.MaxOffset);
    }

    /// <summary>Back to the screen the review was opened from (the result form, or the groups after a game).</summary>
    public void Back() => SceneManager.LoadScene(PlayedGame.Of(Runtime).ReturnTo);

    private string Localized(string key) => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? key;

    private GameObject Row(GameObject parent, PlayedGame.Entry e, int number)
    {
        var c = e.Card;
        var row = Ui.Panel(parent, "ReviewRow" + number, RectTransform.Band(0, RowHeight).Landscape(RectTransform.Band(0, LandscapeRowHeight)), Theme.PanelDark, 30).GameObject;
        bool answered = e.Answer >= 0;
        var tone = e.Right ? Theme.VerdictGreen : answered ? Theme.VerdictRed : Theme.TextMuted;
        // The glyph and the word carry the verdict; the colour only repeats it.
        var badge = row.CreateChild("Mark", RectTransform.At(28, 28, 100, 100));
        badge.AddComponent(new Image { Color = tone, CornerRadius = 50, RaycastTarget = false });
        Ui.Label(badge, "MarkGlyph", e.Right ? "✓" : "✗", RectTransform.Stretch(), Theme.Large, bold: true, color: Theme.AnswerText);
        string verdict = Localized(e.Right ? "review_mark_right" : e.Skipped ? "review_mark_skipped" : answered ? "review_mark_wrong" : "review_mark_none");
        Ui.Label(row, "Verdict", Format.Composite(Localized("review_number"), number) + "  ·  " + verdict,
            RectTransform.At(150, 28, 560, 50), Theme.Small, bold: true, color: tone, align: TextAnchor.MiddleLeft);
        Ui.Label(row, "Seconds", Format.Composite(Localized("review_seconds"), ((int)Math.Round(e.Seconds)).ToString(CultureInfo.InvariantCulture)),
            RectTransform.At(960 - 28 - 200, 28, 200, 50).Landscape(RectTransform.At(Wide - 28 - 200, 28, 200, 50)), Theme.Small, color: Theme.TextMuted, align: TextAnchor.MiddleRight);

        var picture = QuestionView.Picture(Runtime.Services, c.img_url);
        float textRight = picture is null ? 28 : 28 + 210 + 20;
        var statement = Ui.Label(row, "Statement", c.enunciado ?? "", RectTransform.At(150, 84, 960 - 150 - textRight, 150).Landscape(RectTransform.At(150, 82, Half - 150 - 40, 112)), 36, bold: true, align: TextAnchor.MiddleLeft);
        statement.MinSize = 22;
        if (picture is not null)
        {
            var frame = Ui.Panel(row, "PictureFrame", RectTransform.At(960 - 28 - 210, 84, 210, 210).Landscape(RectTransform.At(Wide - 28 - 200, 80, 200, 200)), Theme.PanelLight, 18);
            frame.RaycastTarget = false;
            frame.GameObject.CreateChild("Picture", RectTransform.Stretch(8, 8, 8, 8))
                .AddComponent(new Image { Sprite = picture, PreserveAspect = true, RaycastTarget = false });
        }

        float w = 960 - 56 - (picture is null ? 0 : 230);
        string yours = answered ? AnswerText(c, e.Answer) : Localized(e.Skipped ? "review_mark_skipped" : "review_mark_none");
        Ui.Label(row, "Yours", Format.Composite(Localized("review_yours"), yours), RectTransform.At(28, 250, w, 56).Landscape(RectTransform.At(150, 196, Half - 150 - 40, 46)), Theme.Tiny,
            color: e.Right ? Theme.VerdictGreen : answered ? Theme.VerdictRed : Theme.TextMuted, align: TextAnchor.MiddleLeft);
        int r = c.RightPosition();
        Ui.Label(row, "RightAnswer", Format.Composite(Localized("review_right"), r >= 0 ? AnswerText(c, r) : ""),
            RectTransform.At(28, 306, 960 - 56, 56).Landscape(RectTransform.At(150, 242, Half - 150 - 40, 46)), Theme.Tiny, bold: true, color: Theme.Text, align: TextAnchor.MiddleLeft);
        // A question answered with pictures shows them where the landscape row has room: the right one, and
        // the player's beside it when it was another; the words only say "picture C".
        float thumbs = 0;
        if (picture is null && r >= 0 && c.GetEnunciado(r).Length == 0)
        {
            var shown = new List<(string name, int k, Color ring)> { ("RightPicture", r, Theme.VerdictGreen) };
            if (answered && e.Answer != r && c.GetEnunciado(e.Answer).Length == 0) shown.Insert(0, ("YourPicture", e.Answer, Theme.VerdictRed));
            float x = Wide - 28;
            foreach (var (name, k, ring) in shown.AsEnumerable().Reverse())
            {
                if (QuestionView.Picture(Runtime.Services, c.GetImagem(k)) is not Sprite answerPicture) continue;
                x -= Thumb;
                var frame = Ui.Panel(row, name, RectTransform.At(x, 92, Thumb, Thumb), Theme.PanelLight, 18);
                frame.RaycastTarget = false;
                frame.OutlineColor = ring;
                frame.OutlineWidth = 4;
                frame.GameObject.OnlyIn = Layout.Landscape;
                frame.GameObject.CreateChild("Picture", RectTransform.Stretch(10, 10, 10, 10))
                    .AddComponent(new Image { Sprite = answerPicture, PreserveAspect = true, RaycastTarget = false });
                x -= 16;
                thumbs = Wide - 28 - x;
            }
        }
        float explained = Wide - 28 - Half - Math.Max(230, thumbs + 4);
        var why = Ui.Label(row, "Explanation", c.comentario ?? "", RectTransform.At(28, 370, 960 - 56, 128).Landscape(RectTransform.At(Half, 28, explained, LandscapeRowHeight - 56)), 30, color: Theme.TextMuted, align: TextAnchor.UpperLeft);
        why.MinSize = 20;
        // The line between the question's half and the explanation's.
        var rule = row.CreateChild("Divider", RectTransform.At(Half - 22, 28, 2, LandscapeRowHeight - 56));
        rule.AddComponent(new Image { Color = new Color(1, 1, 1, 0.10f), RaycastTarget = false });
        rule.OnlyIn = Layout.Landscape;
        return row;
    }

    /// <summary>An answer's words; a picture answer reads as its picture's place in the list.</summary>
    private string AnswerText(Card c, int k)
    {
        var t = c.GetEnunciado(k);
        return t.Length > 0 ? t : Format.Composite(Localized("review_picture"), ((char)('A' + k)).ToString());
    }
}
