using System.Globalization;
using Vantorel.Game.Scripts.Localization;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The training game: 30 questions of the selected groups at any level, no clock, no lifelines. A wrong
/// answer is marked and counted and the game goes on; the last intermission tells how many were right.
/// </summary>
public sealed class Training : Behaviour
{
    public const int Length = 30;

    // A question already asked comes up more and more often as the game goes on; the random draw is
    // retried this often before the first question not yet asked is taken, so that no press spins for ever.
    private const int RandomRedraws = 12;

    /// <summary>The statement, the answers and what the design gives with them; filled by the screen's design.</summary>
    public readonly QuestionParts parts = new();
    public Button intermition = null!;
    public float timer;
    public DataServiceCard? cards;
    /// <summary>The questions asked, in this game and in earlier ones.</summary>
    public readonly QuestionDeck deck = new();
    public bool[] correct = new bool[Length];
    public Text corretas = null!;
    public Text erradas = null!;
    public int pointer;
    public Card? card;

    /// <summary>Verdict texts on the intermission beside the final count; optional in a design.</summary>
    public Text? verdict;
    public Text? comment;
    public Text? hint;
    /// <summary>The part of the intermission shown only after the last answer; optional in a design.</summary>
    public GameObject? finalPanel;

    /// <summary>
    /// Questions this game asks: 30, or every playable question of the selection when it holds fewer, so
    /// that the game ends after the last one instead of drawing for ever.
    /// </summary>
    public int questions { get; private set; } = Length;

    /// <summary>The game is over (last answer given, or nothing to ask): the next press leads to "Grupos".</summary>
    public bool finished { get; private set; }

    private readonly HashSet<int> _unplayable = new();

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy() => cards?.Dispose();

    protected override void Start()
    {
        PlayerPrefs.SetInt(PrefKeys.Chances, GameMode.Training.Chances);
        parts.som = GetComponent<AudioSource>();
        cards = QuestionPlay.OpenBank(Runtime);
        deck.Open(Runtime.Services, cards);
        PlayedGame.Of(Runtime).Begin(GameMode.Training.Chances);
        timer = Time.Time;
        intermition.OnClick.AddListener(ready);
        intermition.GameObject.SetActive(false);
        if (Exit.Of(Runtime) is Exit escape) escape.ask = AskToLeave;
        finalPanel?.SetActive(false);
        questions = Math.Min(Length, CountPlayable());
        if (questions == 0)
        {
            NoQuestion();
            return;
        }
        CARD();
    }

    /// <summary>Playable questions of the selection; one without a right answer among a to d is put aside with an error line.</summary>
    private int CountPlayable()
    {
        int n = 0;
        foreach (var c in cards!.GetCards())
            if (QuestionPlay.Playable(c, Debug, _unplayable)) n++;
        return n;
    }

    /// <summary>Draws a question not yet asked in this game and presents it.</summary>
    public void CARD()
    {
        Card? drawn = null;
        List<Card> all = [];
        var skip = deck.Skip(null);
        for (int attempt = 0; attempt <= RandomRedraws && drawn is null; attempt++)
        {
            shuffle();
            all = cards!.GetCards().ToList();
            var first = all.FirstOrDefault();
            if (first is null) break;
            if (first.RightPosition() >= 0 && !skip.Contains(first.id)) drawn = first;
        }
        // The list is in random order, so its first question not yet asked is as random a pick as a redraw.
        drawn ??= all.FirstOrDefault(c => c.RightPosition() >= 0 && !skip.Contains(c.id))
            ?? all.FirstOrDefault(c => c.RightPosition() >= 0 && !deck.Order.Contains(c.id));
        if (drawn is null)
        {
            NoQuestion();
            return;
        }
        deck.Take(Runtime, drawn, Time.Time);
        card = drawn;
        QuestionView.ClearVerdicts(parts.respostas);
        QuestionView.Present(card, parts.respostas, parts.pergunta, parts.imagem,
            new QuestionView.Options(ShowHolders: false, Progressao: null, Progress: 0, parts.buttonSprite, parts.main), Runtime.Services);
    }

    public void shuffle() => QuestionView.Shuffle(parts.respostas, Random, verify);

    public string loadAsset(string s) => QuestionView.LoadAsset(s);

    /// <summary>The player pressed the answer button at list position i.</summary>
    public void verify(int i)
    {
        // One answer per question: a key pressed while the intermission is up must not count twice.
        if (card is null || finished || intermition.GameObject.ActiveSelf || i is < 0 or > 3) return;
        if (PlayedGame.Of(Runtime).Current is { Done: false } e && e.Card == card)
        {
            e.Answer = i;
            e.Seconds = deck.SecondsShown(Time.Time);
            e.Done = true;
        }
        bool right = parts.Mark(Runtime, card, i);
        correct[pointer] = right;
        if (right) PlayerPrefs.SetInt(PrefKeys.Progreso, PlayerPrefs.GetInt(PrefKeys.Progreso) + 1);
        int rights = 0;
        for (int k = 0; k <= pointer; k++) if (correct[k]) rights++;
        corretas.Content = rights.ToString(CultureInfo.InvariantCulture);
        erradas.Content = (pointer + 1 - rights).ToString(CultureInfo.InvariantCulture);
        ShowVerdict(right);
        wait();
    }

    /// <summary>Shows the intermission; after the last answer it carries the final count.</summary>
    public void wait()
    {
        intermition.GameObject.SetActive(true);
        if (pointer < questions - 1) return;
        finished = true;
        int rights = correct.Count(r => r);
        // Training has no win: its score is the count right.
        PlayedGame.Of(Runtime).Finish(Runtime.Services, false, rights, 0);
        // A selection of fewer than 30 questions says how many there were.
        string text = questions >= Length
            ? Format.Composite(Localized("bit_training"), rights)
            : Format.Composite(Localized("bit_training_short"), rights, questions);
        if (intermition.GetComponentInChildren<Text>() is Text label) label.Content = text;
        finalPanel?.SetActive(true);
        if (hint is not null) hint.Content = Localized("training_back");
    }

    /// <summary>Next question, or the group choice once the game is over.</summary>
    public void ready()
    {
        if (finished || pointer > questions - 2)
        {
            SceneManager.LoadScene(ScreenNames.Grupos);
            return;
        }
        intermition.GameObject.SetActive(false);
        pointer++;
        CARD();
    }

    /// <summary>The final sheet's review: the game's questions, then back to the groups.</summary>
    public void review()
    {
        PlayedGame.Of(Runtime).ReturnTo = ScreenNames.Grupos;
        SceneManager.LoadScene(ScreenNames.Review);
    }

    /// <summary>Leaves the game for the start screen, with no score and no time.</summary>
    public void HelpParar()
    {
        PlayedGame.Of(Runtime).Finish(Runtime.Services, false, correct.Count(r => r), 0);
        QuestionPlay.Stop(Runtime);
    }

    /// <summary>Escape during the game opens the exit panel; once the game is over there is nothing to ask.</summary>
    private bool AskToLeave()
    {
        if (finished) return false;
        parts.exitPopup();
        return true;
    }

    /// <summary>The question's picture, enlarged on the third image of the zoom layer.</summary>
    public void zoom() => QuestionPlay.Zoom(Runtime, parts.zoomLayer, card, showHolder: true);

    public void log<T>(T value) => Debug.Log(value?.ToString() ?? "");

    /// <summary>Right or wrong, and the question's comment, so the player learns why.</summary>
    private void ShowVerdict(bool right)
    {
        if (verdict is not null)
        {
            verdict.Content = Localized(right ? "training_right" : "training_wrong");
            verdict.Color = right ? parts.green : parts.red;
        }
        if (comment is not null)
        {
            comment.Content = RichText.Escape(card?.comentario ?? "");
            comment.GameObject.SetActive(comment.Content.Length > 0);
        }
        if (hint is not null) hint.Content = Localized("training_next");
    }

    /// <summary>Nothing to ask in the selected groups: the statement card says so and the intermission leads back to the group choice.</summary>
    private void NoQuestion()
    {
        Debug.LogError("No question to ask in the selected groups.");
        finished = true;
        card = null;
        foreach (var b in parts.respostas) QuestionView.Holder(b)?.SetActive(false);
        parts.imagem.GameObject.Parent?.SetActive(false);
        parts.pergunta.Content = Localized("training_no_questions");
        if (verdict is not null)
        {
            verdict.Content = Localized("training_empty_title");
            verdict.Color = Color.White;
        }
        comment?.GameObject.SetActive(false);
        if (hint is not null) hint.Content = Localized("training_back");
        intermition.GameObject.SetActive(true);
    }

    private string Localized(string key) =>
        LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? "";
}
