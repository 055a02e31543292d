using System.Globalization;
using Vantorel.Game.Scripts.Localization;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The card viewer: every question of the selected groups in random order, one at a time, its answers in
/// the order a to d and the right one marked. Nothing is judged, counted or stored.
/// </summary>
public sealed class TestCard : Behaviour
{
    /// <summary>Answer buttons before marking.</summary>
    public static readonly Color Blue = new(45 / 255f, 84 / 255f, 161 / 255f, 1f);
    /// <summary>Answer frames: the same blue, see-through.</summary>
    public static readonly Color FrameBlue = new(45 / 255f, 84 / 255f, 161 / 255f, 100 / 255f);
    public static readonly Color RightGreen = new(0f, 1f, 0f, 1f);

    /// <summary>The statement, the answers and what the design gives with them; filled by the screen's design.</summary>
    public readonly QuestionParts parts = new();
    public float level;
    public DataServiceCard? cards;
    public Card? card;
    public List<Card> deck = new();

    /// <summary>The design's way on; hidden when the deck is empty from the start. Optional in a design.</summary>
    public Button? bNext;

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy() => cards?.Dispose();

    protected override void Start()
    {
        cards = QuestionPlay.OpenBank(Runtime);
        deck = new List<Card>();
        foreach (var c in cards.GetCards())
            if (QuestionPlay.Playable(c, Debug)) deck.Add(c);
        if (deck.Count == 0)
        {
            NoQuestion();
            return;
        }
        CARD();
    }

    /// <summary>Shows the next question of the deck; once the deck is spent, the last one stays.</summary>
    public void CARD()
    {
        if (deck.Count > 0)
        {
            card = deck[0];
            deck.RemoveAt(0);
        }
        if (card is null) return;

        QuestionView.ClearVerdicts(parts.respostas);
        foreach (var b in parts.respostas)
        {
            if (QuestionView.OwnImage(b) is Image own) own.Color = Blue;
            if (QuestionView.Label(b) is Text label) label.Color = Color.White;
            if (QuestionView.Frame(b) is Image frame) frame.Color = FrameBlue;
            b.GameObject.SetActive(true);
        }
        log(card.grupo_id + " grupo\n" + card.nivel_id + " nivel\n");
        parts.pergunta.Content = card.id.ToString(CultureInfo.InvariantCulture) + " - " + RichText.Escape(card.enunciado);
        QuestionView.StatementPicture(parts.imagem, parts.imagem.GameObject, QuestionView.Picture(Runtime.Services, card.img_url));

        for (int n = 0; n < 4 && n < parts.respostas.Count; n++)
        {
            var b = parts.respostas[n];
            if (QuestionView.Label(b) is Text label) label.Content = RichText.Escape(card.GetEnunciado(n));
            log(card.id.ToString(CultureInfo.InvariantCulture));
            // Fewer than four answers: the spare buttons are hidden.
            if (QuestionView.IsMissing(card, n)) b.GameObject.SetActive(false);
            if (QuestionView.OwnImage(b) is not Image own) continue;
            var picture = spriteCreate(card.GetImagem(n));
            if (picture is not null)
            {
                // A tinted picture cannot be recognised (a blue flag, a green swatch): pictures show as they are,
                // and the right one is marked on its frame.
                own.Sprite = picture;
                own.PreserveAspect = true;
                own.Color = Color.White;
            }
            else
            {
                own.Sprite = parts.buttonSprite;
                own.PreserveAspect = false;
            }
        }

        int right = card.RightPosition();
        if (right >= 0 && right < parts.respostas.Count)
        {
            var b = parts.respostas[right];
            bool picture = QuestionView.IsPictureAnswer(b);
            if (QuestionView.OwnImage(b) is Image own && !picture) own.Color = RightGreen;
            else if (QuestionView.Frame(b) is Image frame) frame.Color = RightGreen;
            if (QuestionView.Label(b) is Text label) label.Color = Color.Black;
            // The tick says it without colour too.
            QuestionView.Verdict(b, true);
        }
    }

    /// <summary>The packaged picture of that file name as a whole; none when the loader does not have it.</summary>
    public Sprite? spriteCreate(string img) => QuestionView.Picture(Runtime.Services, img);

    public string loadAsset(string s) => QuestionView.LoadAsset(s);

    public void log(string log) => Debug.Log(log);

    /// <summary>An empty selection: a plain message instead of a question; the back button still leads home.</summary>
    private void NoQuestion()
    {
        Debug.LogError("No question to show in the selected groups.");
        parts.pergunta.Content = LocalizationManager.Of(Runtime)?.GetLocalizedValue("viewer_no_questions") ?? "";
        parts.imagem.GameObject.SetActive(false);
        foreach (var b in parts.respostas) QuestionView.Holder(b)?.SetActive(false);
        bNext?.GameObject.SetActive(false);
    }
}
