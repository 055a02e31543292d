using System.Collections;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The registration screen ("Cadastro": the result of a won quiz, the player's entries, send) and the rankings
/// screen ("Ranking": lists only). Both show one difficulty at a time with its podium and the player's best,
/// and keep the results and the online leaderboard in step.
/// </summary>
/// <remarks>The leaderboard's fetch, uploads and offline queue are <see cref="LeaderboardClient"/>'s.</remarks>
public sealed class Rankings : Behaviour
{
    public const string Cadastro = ScreenNames.Cadastro;
    public const string RankingScene = ScreenNames.Ranking;
    /// <summary>The leaderboard query; {0} is the difficulty, 1 to 3.</summary>
    public const string Query = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&order[]=Score,desc&order[]=Time";
    /// <summary>The player's own rows of a difficulty: the query with the player's names; {1} to {3} are URL-encoded.</summary>
    public const string OwnQuery = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&filter=user,eq,{1}&filter=institute,eq,{2}&filter=country,eq,{3}&order[]=Score,desc&order[]=Time";
    public const string PodiumFormat = "<b>{0}</b>\n{7}: {1}\n<b>{4:0}min {5:00}s {6:00}0ms</b>\n{2} - {3}";
    public const string TimeFormat = "{0:0}min {1:00}s {2:00}0ms";
    /// <summary>The request header that makes a repeated upload safe: a service that knows it stores the result once.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";
    /// <summary>Further fetches that error pages may start, per screen, one at a time.</summary>
    public const int MaxRetries = 3;
    /// <summary>The input fields take what the service stores: at most 40 characters.</summary>
    public const int FieldLimit = LeaderboardReply.TextLimit;
    /// <summary>How much of a reply the log shows.</summary>
    public const int LoggedChars = LeaderboardClient.LoggedChars;

    private static readonly string[] DifficultyKeys = ["difficulty_beginner", "difficulty_intermediary", "difficulty_advanced"];

    public Text? timming;
    public Text? score;
    public List<Text> ranking = new(3);
    public List<Text> podium = new(9);
    public List<Text> personalBest = new(3);
    public List<Sprite?> podiumImg = new(4);
    public Text? textSelected;
    public InputField? inputName;
    public InputField? inputInstitute;
    public InputField? inputCountry;
    public Button? sendButton;
    public Button? refreshButton;
    /// <summary>The send store (results waiting for an upload) and the get store (the lists), once open.</summary>
    public DataServiceRanking? ds => Client.SendStore;
    public DataServiceRanking? sd => Client.GetStore;
    public Image? gear;
    public int selectedRanking;
    /// <summary>Controls that leave the screen: off while a result upload runs, which would end with the screen.</summary>
    public List<Button> ways = new();
    /// <summary>One line under the form: where the sent result went, or why a press does nothing.</summary>
    public Text? sendStatus;

    /// <summary>What became of the result sent from this form.</summary>
    public enum Sent { None, Sending, Online, Saved, Refused }

    private LeaderboardClient? _client;
    private bool _form;

    /// <summary>The fetch, the uploads and the offline queue; made for this screen (a copied behaviour makes its own).</summary>
    private LeaderboardClient Client => _client is { } c && c.Serves(this) ? c : (_client = new LeaderboardClient(this));

    private bool OnCadastro => SceneManager.ActiveSceneName == Cadastro;

    /// <summary>Set while the form shows a won result not yet sent; a game that ends without clearing it was killed there.</summary>
    public const string FormOpenKey = PrefKeys.ResultFormOpen;

    /// <summary>Whether the last game ended on the form with its won result unsent: the next start offers it again.</summary>
    public static bool UnsentWinLeftOnForm(IPreferences prefs) =>
        prefs.GetInt(FormOpenKey) == 1 && prefs.GetInt(PrefKeys.Score) != 0 && prefs.GetInt(PrefKeys.Time) != 0;

    // The connections end with the screen, so no file stays open once the screen is gone. They are closed on
    // the store's own queue, after any work of the screen still under way there.
    protected override void OnDestroy()
    {
        // Left the ordinary way (another screen, the window closed): nothing to offer at the next start.
        if (_form) PlayerPrefs.DeleteKey(FormOpenKey);
        Client.Close();
    }

    /// <summary>The result sent from this form, shown in place of the stored one (which the send clears).</summary>
    public SentResult? sent => Client.Result;
    public Sent where => Client.Where;

    protected override void Start()
    {
        Client.Open();
        foreach (var field in new[] { inputName, inputInstitute, inputCountry })
            if (field is not null) field.CharacterLimit = FieldLimit;
        if (OnCadastro)
        {
            drawScore();
            // Cleaned whatever filled them: a stored entry the service would refuse would never leave.
            if (inputName is not null) inputName.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastUser, ""));
            if (inputInstitute is not null) inputInstitute.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastInstitute, ""));
            if (inputCountry is not null) inputCountry.Text = Clean(PlayerPrefs.GetString(PrefKeys.LastCountry, ""));
            sendButton?.OnClick.AddListener(Sender);
            _form = true;
            if (PlayerPrefs.GetInt(PrefKeys.Score) != 0 && PlayerPrefs.GetInt(PrefKeys.Time) != 0) PlayerPrefs.SetInt(FormOpenKey, 1);
            // A quiz won on the player's own packs alone scores nothing for the shared rankings: say so, offer no send.
            if (OwnQuestionsOnly())
            {
                // The label fills itself from its key when it first shows: give it this one.
                if (sendStatus?.GetComponent<LocalizedText>() is LocalizedText status) status.key = "cadastro_own";
                Say("cadastro_own");
                sendButton?.GameObject.SetActive(false);
                foreach (var field in new[] { inputName, inputInstitute, inputCountry }) field?.GameObject.SetActive(false);
            }
        }
        refreshButton?.OnClick.AddListener(Refresher);
        StartCoroutine(GET());
        log(PlayerPrefs.GetInt(PrefKeys.Time).ToString(CultureInfo.InvariantCulture) + " no " + PlayerPrefs.StoreName);
        selectedRanking = GameMode.Stored(PlayerPrefs).RankingListIndex;
        SelectRanking(selectedRanking);
    }

    protected override void Update()
    {
        // Leaving while a result is on its way would end its upload half-way.
        foreach (var way in ways) way.Interactable = Exit.Gate(Runtime).ExitAllowed;

        if (gear is null) return;
        if (LastShown(gear.GameObject) is GameObject last) last.Rect.Rotation += 45f * Time.DeltaTime;
    }

    /// <summary>The last object shown in the tree, depth-first, at or below <paramref name="o"/>: the gear's wheel.</summary>
    private static GameObject? LastShown(GameObject o)
    {
        for (int i = o.Children.Count - 1; i >= 0; i--)
            if (LastShown(o.Children[i]) is GameObject found) return found;
        return o.ActiveInHierarchy ? o : null;
    }

    public void log(string log) => Debug.Log(log);

    /// <summary>The quiz's points and playing time, on the registration screen: the result sent, once it is.</summary>
    public void drawScore()
    {
        if (!OnCadastro) return;
        int points = Client.Result?.Score ?? PlayerPrefs.GetInt(PrefKeys.Score);
        int t = Client.Result?.Time ?? PlayerPrefs.GetInt(PrefKeys.Time);
        if (score is not null) score.Content = Format.Composite(Localized("bit_points"), points);
        var (minutes, seconds, hundredths) = Ranking.Split(t);
        if (timming is not null) timming.Content = Format.Composite(TimeFormat, minutes, seconds, hundredths);
    }

    private bool OwnQuestionsOnly()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Score) != 0 || PlayerPrefs.GetInt(PrefKeys.Time) == 0) return false;
        var selected = SelectedGroups.Parse(PlayerPrefs.GetString(PrefKeys.Grupos));
        return selected.Count > 0 && selected.All(Packs.PackIds.IsPackGroup);
    }

    /// <summary>Checks the entries and the stored result, keeps the result for good, and starts the upload.</summary>
    public void Sender()
    {
        if (Client.Posting)
        {
            Say("cadastro_sending");
            return;
        }
        // A second press says why nothing happens: the result has gone, and where.
        if (Client.Result is not null)
        {
            var where = Client.Where;
            Say(where == Sent.Online ? "cadastro_again_online" : where == Sent.Refused ? "cadastro_again_refused" : "cadastro_again_saved");
            return;
        }
        string name = Entry(inputName), institute = Entry(inputInstitute), country = Entry(inputCountry);
        // Blank entries are refused here: the service would refuse them, and the result would wait for ever.
        if (name.Length == 0 || institute.Length == 0 || country.Length == 0)
        {
            Say("cadastro_fill");
            return;
        }
        if (PlayerPrefs.GetInt(PrefKeys.Time) == 0 || PlayerPrefs.GetInt(PrefKeys.Score) == 0)
        {
            Say("cadastro_nothing");
            return;
        }
        PlayerPrefs.SetString(PrefKeys.LastUser, name);
        PlayerPrefs.SetString(PrefKeys.LastInstitute, institute);
        PlayerPrefs.SetString(PrefKeys.LastCountry, country);
        var (points, time, dificulty) = StoredResult();
        // Written, then shown: the result is on disk before the screen answers the press.
        Client.Accept(new SentResult(SentResult.NewKey(), name, institute, country, points, time, dificulty));
        PlayerPrefs.DeleteKey(FormOpenKey);
        StartCoroutine(POST());
    }

    public void Refresher() => StartCoroutine(GET());

    /// <summary>A leaderboard fetch: uploads the saved results, then lists the three difficulties.</summary>
    public IEnumerator GET() => Client.Fetch();

    /// <summary>A result upload: the result just pressed for sending, with the entries as they were pressed.</summary>
    public IEnumerator POST() => Client.Upload();

    /// <summary>A saved-result upload with these values; if it fails they go into the send store.</summary>
    public IEnumerator POST(string user, string institute, string country, int score, int time, int dificulty) =>
        Client.UploadSaved(user, institute, country, score, time, dificulty);

    /// <summary>Shows the panel of list n alone, and its name.</summary>
    public void SelectRanking(int n)
    {
        if (n < 0 || n >= ranking.Count) return;
        var parking = Find("EventSystem");
        var shown = Find(RankingScene);
        if (parking is null || shown is null) return;
        foreach (var label in ranking)
            if (Panel(label) is GameObject panel && panel.Parent != parking) panel.SetParent(parking);
        Panel(ranking[n])?.SetParent(shown);
        if (textSelected is not null && n < DifficultyKeys.Length) textSelected.Content = Localized(DifficultyKeys[n]);
    }

    public void changeRanking(int n)
    {
        if (n < 0 && selectedRanking > 0) SelectRanking(--selectedRanking);
        else if (n > 0 && selectedRanking <= 1) SelectRanking(++selectedRanking);
    }

    // ---- Helpers ----

    internal SentResult FormResult()
    {
        var (points, time, dificulty) = StoredResult();
        return new SentResult(SentResult.NewKey(), Entry(inputName), Entry(inputInstitute), Entry(inputCountry), points, time, dificulty);
    }

    /// <summary>Writes a line of the form's status, in the player's language.</summary>
    internal void Say(string key, params object?[] args)
    {
        if (sendStatus is null) return;
        sendStatus.Content = args.Length == 0 ? Localized(key) : Format.Composite(Localized(key), args);
        sendStatus.GameObject.SetActive(true);
    }

    // The service keeps entries without the blanks around them; so does the game, or the player's own rows
    // would not be known as theirs when the lists come back.
    private static string Entry(InputField? field) => Clean(field?.Text ?? "");

    /// <summary>An entry as the service takes it: no control characters, no blanks around it, at most 40 characters.</summary>
    public static string Clean(string text)
    {
        var kept = new string(text.Where(c => !char.IsControl(c) && c is not '\u2028' and not '\u2029').ToArray()).Trim();
        return LeaderboardReply.Cap(kept).Trim();
    }

    /// <summary>The quiz's result as stored: points, playing time, and the difficulty its mode stands for.</summary>
    private (int score, int time, int dificulty) StoredResult() =>
        (PlayerPrefs.GetInt(PrefKeys.Score), PlayerPrefs.GetInt(PrefKeys.Time), GameMode.Stored(PlayerPrefs).RankingDifficulty);

    internal (string user, string institute, string country) Me() =>
        (PlayerPrefs.GetString(PrefKeys.LastUser, ""), PlayerPrefs.GetString(PrefKeys.LastInstitute, ""), PlayerPrefs.GetString(PrefKeys.LastCountry, ""));

    /// <summary>Fills list k; the form says at which place the result just sent was found in the online list.</summary>
    internal void List(int k, List<(int place, Ranking row)> rows, int count)
    {
        var sent = Client.Where == Sent.Online && Client.Result is { } s && s.Dificulty == k + 1 ? s : null;
        if (View().Fill(k, rows, Me(), sent is null ? null : sent.SameAs) is int place) Say("cadastro_listed", place);
    }

    internal void ShowBest(int k, Ranking row, int place) => View().ShowBest(k, row, place);

    private RankingListView View() =>
        new(key => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key), ranking, podium, personalBest, podiumImg, Localized, Debug);

    private static GameObject? Panel(Text label) => label.GameObject.Parent?.Parent;

    internal void ShowGear(bool shown) => gear?.GameObject.SetActive(shown);

    private string Localized(string key) =>
        LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? "Localized text not found";
}
