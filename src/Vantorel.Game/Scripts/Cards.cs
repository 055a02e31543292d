using System.Globalization;
using Vantorel.Game.Scripts.Localization;

namespace Vantorel.Game.Scripts;

/// <summary>The quiz: at most 15 questions against the clock, the level rising with progress, lifelines and a stop.</summary>
public sealed class Cards : Behaviour
{
    // A level may hold only questions already asked; the random draw is retried this often before the
    // remaining questions are asked for directly, so that no frame spins for ever.
    private const int RandomRedraws = 12;

    /// <summary>The statement, the answers and what the design gives with them; filled by the screen's design.</summary>
    public readonly QuestionParts parts = new();
    public Text progressao = null!;
    public Text tempo = null!;
    public Image clock = null!;
    /// <summary>The quiz's lifelines, in the order of their buttons. A new lifeline is an entry here and its press.</summary>
    public static readonly IReadOnlyList<Lifeline> Lifelines =
    [
        new("HButton_pula", "lifeline_skip", "S", quiz => quiz.HelpPula()),
        new("HButton_metade", "lifeline_half", "H", quiz => quiz.HelpMetade()),
        new("HButton_the_world", "lifeline_freeze", "F", quiz => quiz.HelpTheWorld()),
    ];
    /// <summary>The lifelines' buttons, one for each of <see cref="Lifelines"/> in its deck.Order.</summary>
    public List<Button> lifelineButtons = new(3);
    public Button HButton_pula => LifelineButton("HButton_pula");
    public Button HButton_metade => LifelineButton("HButton_metade");
    public Button HButton_the_world => LifelineButton("HButton_the_world");
    public Sprite? HButton_red;
    public Sprite? HButton_yellow;
    public Sprite? HButton_green;
    public bool HEffect_the_world;
    public Button HButton_parar = null!;
    public Image Metter_dial = null!;
    public Text Metter_number = null!;
    public Button sobreposition = null!;
    public Button intermition = null!;
    public float timer;
    public DataServiceCard? cards;
    /// <summary>The questions asked, in this game and in earlier ones.</summary>
    public readonly QuestionDeck deck = new();
    public Card? card;
    public bool usedHelp;
    public float timeLeft;
    public float timeSpend;
    public int difficulty;
    /// <summary>Where the intermission and the end-of-game overlay explain the answer; optional.</summary>
    public Text? comment;
    public Text? overComment;
    /// <summary>How far the player got, on the end-of-game overlay; optional.</summary>
    public Text? overProgress;
    /// <summary>The hint under the intermission's explanation; the last one leads to the result form.</summary>
    public Text? nextHint;

    /// <summary>The fifteenth right answer was given: the intermission leads to the result form.</summary>
    public bool won { get; private set; }

    /// <summary>Seconds per question for the mode: 30, 45 or 60.</summary>
    public float fullTime => new GameMode(difficulty).SecondsPerQuestion;

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy() => cards?.Dispose();

    protected override void Start()
    {
        difficulty = PlayerPrefs.GetInt(PrefKeys.Chances);
        timeLeft = fullTime;
        parts.som = GetComponent<AudioSource>();
        cards = QuestionPlay.OpenBank(Runtime);
        deck.Open(Runtime.Services, cards);
        PlayedGame.Of(Runtime).Begin(difficulty);
        timer = Time.Time;
        PlayerPrefs.SetInt(PrefKeys.Score, 0);
        PlayerPrefs.SetInt(PrefKeys.Progreso, 0);
        PlayerPrefs.SetInt(PrefKeys.Help, new GameMode(difficulty).LifelineStock);
        for (int k = 0; k < Lifelines.Count && k < lifelineButtons.Count; k++)
        {
            var lifeline = Lifelines[k];
            lifelineButtons[k].OnClick.AddListener(() => lifeline.Use(this));
        }
        // Stop asks first, as the leave button does: one key next to the answer keys must not end a game.
        HButton_parar.OnClick.AddListener(parts.exitPopup);
        sobreposition.OnClick.AddListener(gameOver);
        intermition.OnClick.AddListener(ready);
        sobreposition.GameObject.SetActive(false);
        intermition.GameObject.SetActive(false);
        if (Exit.Of(Runtime) is Exit escape) escape.ask = AskToLeave;
        CARD();
    }

    /// <summary>Escape during the game opens the exit panel; once the game is lost there is nothing to ask.</summary>
    private bool AskToLeave()
    {
        if (sobreposition.GameObject.ActiveSelf) return false;
        parts.exitPopup();
        return true;
    }

    /// <summary>Draws the next question of the level the progress selects and presents it.</summary>
    public void CARD()
    {
        Card? drawn = null;
        int level = sortLevel();
        // Earlier games' questions count as asked, like this game's, while the level has others left.
        var skip = deck.Skip(level);
        for (int attempt = 0; attempt <= RandomRedraws; attempt++)
        {
            shuffle();
            HEffect_the_world = false;
            usedHelp = false;
            dial_update();
            var c = cards!.GetCards(level).FirstOrDefault();
            if (c is null) break;
            if (!QuestionPlay.Playable(c, Debug))
            {
                if (!deck.Order.Contains(c.id)) deck.Order.Add(c.id);
                continue;
            }
            if (!skip.Contains(c.id)) { drawn = c; break; }
        }
        // The random draw kept finding questions already asked, or the level is empty: ask directly for one
        // not asked, at this level first, then for one this game has not drawn at any level.
        drawn ??= cards!.GetUnaskedCard(level, skip) ?? cards.GetUnaskedCard(null, deck.Order);
        if (drawn is null)
        {
            NoQuestion();
            return;
        }
        card = drawn;
        deck.Take(Runtime, drawn, Time.Time);
        QuestionView.ClearVerdicts(parts.respostas);
        QuestionView.Present(card, parts.respostas, parts.pergunta, parts.imagem,
            new QuestionView.Options(true, progressao, PlayerPrefs.GetInt(PrefKeys.Progreso), parts.buttonSprite, parts.main), Runtime.Services);
    }

    /// <summary>No question to ask: the end-of-game overlay says why and leads back to the group choice.</summary>
    private void NoQuestion()
    {
        Debug.LogError("No question left to draw in the selected groups.");
        timeLeft = 0;
        int answered = PlayerPrefs.GetInt(PrefKeys.Progreso);
        if (overComment is not null) overComment.Content = "";
        GameOver("quiz_no_questions", Format.Composite(Localized("quiz_over_answered"), answered));
    }

    /// <summary>The end-of-game overlay, titled with why the game ended and saying how far the player got.</summary>
    private void GameOver(string reasonKey, string progress)
    {
        Keyed(sobreposition.GetComponentInChildren<Text>(), reasonKey);
        if (overProgress is not null) overProgress.Content = progress;
        PlayedGame.Of(Runtime).Finish(Runtime.Services, false, 0, 0);
        sobreposition.GameObject.SetActive(true);
    }

    /// <summary>"Ended at question 13 of 15": the question the player was on.</summary>
    private string Reached() => Format.Composite(Localized("quiz_over_reached"), PlayerPrefs.GetInt(PrefKeys.Progreso) + 1);

    private string Localized(string key) => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? "";

    /// <summary>A label that fills itself from its key when its overlay first shows: it is given the new key too.</summary>
    private void Keyed(Text? label, string key)
    {
        if (label is null) return;
        if (label.GetComponent<LocalizedText>() is LocalizedText localized) localized.key = key;
        if (LocalizationManager.Of(Runtime) is not null) label.Content = Localized(key);
    }

    /// <summary>Level id of the next question: lowest for questions 1-6, second for 7-11, third for 12-15.</summary>
    public int sortLevel()
    {
        var ids = cards!.GetLevels().Select(l => l.id).OrderBy(i => i).ToList();
        if (ids.Count == 0) return 0;
        int p = PlayerPrefs.GetInt(PrefKeys.Progreso);
        int index = p <= 5 ? 0 : p <= 10 ? 1 : 2;
        // With fewer than three levels the game stays on the highest one there is.
        return ids[Math.Min(index, ids.Count - 1)];
    }

    public void shuffle() => QuestionView.Shuffle(parts.respostas, Random, verify);

    public string loadAsset(string s) => QuestionView.LoadAsset(s);

    /// <summary>The player pressed the answer button at list position i.</summary>
    public void verify(int i)
    {
        if (card is null) return;
        Settle(i);
        // The mark and its sound come first; nothing below reads the buttons' colours.
        if (parts.Mark(Runtime, card, i))
        {
            if (PlayerPrefs.GetInt(PrefKeys.Progreso) >= 14)
            {
                // The time and the score are taken at the answer; the player then sees it was right before the form.
                pararTempo();
                finalScore();
                won = true;
                PlayedGame.Of(Runtime).Finish(Runtime.Services, true, PlayerPrefs.GetInt(PrefKeys.Score), PlayerPrefs.GetInt(PrefKeys.Time));
            }
            PlayerPrefs.SetInt(PrefKeys.Progreso, PlayerPrefs.GetInt(PrefKeys.Progreso) + 1);
            timeSpend += fullTime - timeLeft;
            Explain(comment);
            Keyed(nextHint, won ? "quiz_won_next" : "quiz_next");
            // The win's line stands out in the verdict's green, the way to the form.
            if (won && nextHint is not null) nextHint.Color = parts.green;
            wait();
        }
        else
        {
            string reached = Reached();
            PlayerPrefs.SetInt(PrefKeys.Progreso, 0);
            PlayerPrefs.SetInt(PrefKeys.Score, 0);
            Explain(overComment);
            GameOver("quiz_over_wrong", reached);
        }
    }

    /// <summary>The right answer and why, so a verdict teaches something.</summary>
    private void Explain(Text? label)
    {
        if (label is null || card is null) return;
        int r = card.RightPosition();
        string answer = r >= 0 ? card.GetEnunciado(r) : "";
        string why = card.comentario ?? "";
        label.Content = (answer.Length > 0 ? "<b>" + RichText.Escape(answer) + "</b>\n" : "") + RichText.Escape(why);
    }

    /// <summary>Countdown and time-out.</summary>
    protected override void Update()
    {
        if (timeLeft < 0)
        {
            timeLeft = 0;
            string reached = Reached();
            PlayerPrefs.SetInt(PrefKeys.Progreso, 0);
            PlayerPrefs.SetInt(PrefKeys.Score, 0);
            int r = card?.RightPosition() ?? -1;
            if (r >= 0)
            {
                if (QuestionView.Frame(parts.respostas[r]) is Image frame) frame.Color = parts.green;
                QuestionView.Verdict(parts.respostas[r], true);
            }
            if (PlayerPrefs.GetInt(PrefKeys.Som, PrefKeys.SomDefault) == 1) parts.som?.PlayOneShot(parts.failure);
            Settle(-1);
            Explain(overComment);
            GameOver("quiz_over_time", reached);
            log("Time Over");
        }
        else if (timeLeft > 0 && !sobreposition.GameObject.ActiveSelf && !intermition.GameObject.ActiveSelf && !HEffect_the_world)
        {
            timeLeft -= Time.DeltaTime;
            clock.FillAmount = timeLeft / fullTime;
            tempo.Content = Format.Seconds((int)timeLeft);
        }
    }

    /// <summary>Stores the playing time in hundredths of a second, from the screen's start.</summary>
    public void pararTempo() => PlayerPrefs.SetInt(PrefKeys.Time, (int)((Time.Time - timer) * 100f));

    /// <summary>Score: the share of the shipped groups played times a base lowered by the time spent and the lifelines used.</summary>
    public void finalScore()
    {
        // The rankings compare play on the game's own questions: the player's packs count on neither side,
        // and a quiz on packs alone scores nothing for them.
        var selected = SelectedGroups.ReadIds(PlayerPrefs, Debug, ensure: true);
        int s = selected.Count(id => !Packs.PackIds.IsPackGroup(id));
        int g = cards!.GetGroups().Count(x => !Packs.PackIds.IsPackGroup(x.id));
        int n = selected.Count == 0 ? g : s;
        int u = GameMode.Stored(PlayerPrefs).LifelineStock - PlayerPrefs.GetInt(PrefKeys.Help);
        int @base = 100000 - 50 * (int)timeSpend - 5000 * u;
        float share = g == 0 ? 1f : (float)n / (float)g;
        PlayerPrefs.SetInt(PrefKeys.Score, (int)(share * (float)@base));
    }

    public void wait()
    {
        timeLeft = fullTime;
        intermition.GameObject.SetActive(true);
    }

    public void ready()
    {
        if (won)
        {
            SceneManager.LoadScene(ScreenNames.Cadastro);
            return;
        }
        intermition.GameObject.SetActive(false);
        CARD();
    }

    public void gameOver()
    {
        sobreposition.GameObject.SetActive(false);
        SceneManager.LoadScene(ScreenNames.Grupos);
    }

    public void log<T>(T value) => Debug.Log(value?.ToString() ?? "");

    // ---- Lifelines and overlays ----

    /// <summary>Skip: a new question of the same level; the time used on the skipped one still counts.</summary>
    public void HelpPula()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Help) != 0)
        {
            PlayerPrefs.SetInt(PrefKeys.Help, PlayerPrefs.GetInt(PrefKeys.Help) - 1);
            timeSpend += fullTime - timeLeft;
            timeLeft = fullTime;
            Settle(-1, skipped: true);
            CARD();
        }
        dial_update();
    }

    /// <summary>Half: two wrong answers among a, b and c are taken out of play; answer d never is.</summary>
    public void HelpMetade()
    {
        if (!usedHelp && PlayerPrefs.GetInt(PrefKeys.Help) != 0 && card is not null && card.RightPosition() >= 0)
        {
            if (Enumerable.Range(0, 4).Any(k => QuestionView.IsMissing(card, k)))
            {
                HalfOfFewer(card);
                dial_update();
                return;
            }
            usedHelp = true;
            PlayerPrefs.SetInt(PrefKeys.Help, PlayerPrefs.GetInt(PrefKeys.Help) - 1);
            int hidden = 0, last = 0;
            while (hidden < 2)
            {
                int i = Random.Range(0, 3);
                if (card.correta == ((char)('a' + i)).ToString() || (hidden == 1 && i == last)) continue;
                QuestionView.Strike(parts.respostas[i]);
                last = i;
                hidden++;
            }
        }
        dial_update();
    }

    /// <summary>
    /// Half on a pack's question of two or three answers: wrong answers are struck until two are left in
    /// play. With only two there is nothing to take away, and the lifeline is not spent.
    /// </summary>
    private void HalfOfFewer(Card c)
    {
        var wrong = Enumerable.Range(0, 4).Where(k => !QuestionView.IsMissing(c, k) && k != c.RightPosition()).ToList();
        if (wrong.Count < 2) return;
        usedHelp = true;
        PlayerPrefs.SetInt(PrefKeys.Help, PlayerPrefs.GetInt(PrefKeys.Help) - 1);
        var hide = wrong[Random.Range(0, wrong.Count)];
        // respostas is in shuffled order, but the answer at list position k is answer k.
        QuestionView.Strike(parts.respostas[hide]);
    }

    /// <summary>Clock stop: the countdown rests until the next question.</summary>
    public void HelpTheWorld()
    {
        if (!usedHelp && PlayerPrefs.GetInt(PrefKeys.Help) != 0)
        {
            usedHelp = true;
            PlayerPrefs.SetInt(PrefKeys.Help, PlayerPrefs.GetInt(PrefKeys.Help) - 1);
            HEffect_the_world = true;
        }
        dial_update();
    }

    private Button LifelineButton(string name) => lifelineButtons.First(b => b.GameObject.Name == name);

    /// <summary>Stop: the game is abandoned, with no score and no time.</summary>
    public void HelpParar()
    {
        Settle(-1);
        PlayedGame.Of(Runtime).Finish(Runtime.Services, false, 0, 0);
        QuestionPlay.Stop(Runtime);
    }

    /// <summary>Records the answer to the question on screen (-1 for none) and the time it took, once.</summary>
    private void Settle(int answer, bool skipped = false)
    {
        if (PlayedGame.Of(Runtime).Current is not { Done: false } e || e.Card != card) return;
        e.Answer = answer;
        e.Skipped = skipped;
        e.Seconds = deck.SecondsShown(Time.Time);
        e.Done = true;
    }

    /// <summary>The end-of-game overlay's review: the game's questions, then back to the groups.</summary>
    public void review()
    {
        PlayedGame.Of(Runtime).ReturnTo = ScreenNames.Grupos;
        SceneManager.LoadScene(ScreenNames.Review);
    }

    /// <summary>Redraws the lifeline meter and the lifeline buttons' looks by the stock left.</summary>
    public void dial_update()
    {
        int h = PlayerPrefs.GetInt(PrefKeys.Help);
        int stock = GameMode.Stored(PlayerPrefs).LifelineStock;
        float v = 1f - h / (float)stock;
        if (float.IsNaN(v)) v = 1f; // no stock at all (no mode): the meter reads empty
        float x = 120f * Math.Clamp(v, 0f, 1f);
        Metter_dial.GameObject.Rect.Rotation = x - 60f;
        Metter_number.Content = h.ToString(CultureInfo.InvariantCulture);
        var look = x >= 80f ? HButton_red : x >= 40f ? HButton_yellow : HButton_green;
        foreach (var b in lifelineButtons)
        {
            if (b.GetComponent<Image>() is not Image img) continue;
            img.Sprite = look;
            // Half and clock stop share one use a question: once either is used, both look spent until the
            // next question, so a press that would do nothing does not look like it should.
            bool spent = h == 0 || (usedHelp && b != HButton_pula);
            img.Color = spent ? SpentLifeline : Color.White;
        }
    }

    /// <summary>The tint of a lifeline that cannot be used now.</summary>
    public static readonly Color SpentLifeline = new(0.5f, 0.5f, 0.5f, 1f);

    public void zoom() => QuestionPlay.Zoom(Runtime, parts.zoomLayer, card, showHolder: false);

}
