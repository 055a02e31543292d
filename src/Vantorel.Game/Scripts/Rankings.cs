using System.Collections;
using System.Globalization;
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The registration screen ("Cadastro": the result of a won quiz, the player's entries, send) and the rankings
/// screen ("Ranking": lists only). Both show one difficulty at a time with its podium and the player's best,
/// and keep the results and the online leaderboard in step.
/// </summary>
public sealed class Rankings : Behaviour
{
    public const string Cadastro = "Cadastro";
    public const string RankingScene = "Ranking";
    /// <summary>The leaderboard query; {0} is the difficulty, 1 to 3.</summary>
    public const string Query = "?transform=1&filter=ratio,nis&filter=Dificulty,eq,{0}&order[]=Score,desc&order[]=Time";
    public const string PodiumFormat = "<b>{0}</b>\n{7}: {1}\n<b>{4:0}min {5:00}s {6:00}0ms</b>\n{2} - {3}";
    public const string TimeFormat = "{0:0}min {1:00}s {2:00}0ms";
    /// <summary>Further fetches that error pages may start, per screen, one at a time.</summary>
    public const int MaxRetries = 3;
    /// <summary>The input fields take what the service stores: at most 40 characters.</summary>
    public const int FieldLimit = 40;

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
    public DataServiceRanking? ds;
    public DataServiceRanking? sd;
    public Image? gear;
    public int selectedRanking;
    /// <summary>Controls that leave the screen: off while a result upload runs, which would end with the screen.</summary>
    public List<Button> ways = new();

    private Coroutine? _retry;
    private int _retriesLeft = MaxRetries;
    private bool _posting;

    private bool onCadastro => SceneManager.activeSceneName == Cadastro;

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy()
    {
        ds?.Dispose();
        sd?.Dispose();
    }

    protected override void Start()
    {
        ds = new DataServiceRanking(DataServiceRanking.SendStore, runtime.services);
        sd = new DataServiceRanking(DataServiceRanking.GetStore, runtime.services);
        foreach (var field in new[] { inputName, inputInstitute, inputCountry })
            if (field is not null) field.characterLimit = FieldLimit;
        if (onCadastro)
        {
            drawScore();
            if (inputName is not null) inputName.text = PlayerPrefs.GetString(PrefKeys.LastUser, "");
            if (inputInstitute is not null) inputInstitute.text = PlayerPrefs.GetString(PrefKeys.LastInstitute, "");
            if (inputCountry is not null) inputCountry.text = PlayerPrefs.GetString(PrefKeys.LastCountry, "");
            sendButton?.onClick.AddListener(Sender);
        }
        refreshButton?.onClick.AddListener(Refresher);
        StartCoroutine(GET());
        log(PlayerPrefs.GetInt(PrefKeys.Time).ToString(CultureInfo.InvariantCulture) + " no " + PlayerPrefs.storeName);
        int shown = 3 - PlayerPrefs.GetInt(PrefKeys.Chances);
        // A mode outside 1 to 3 (training, or none stored) shows the first list.
        selectedRanking = shown is >= 0 and <= 2 ? shown : 0;
        SelectRanking(selectedRanking);
    }

    protected override void Update()
    {
        // Leaving while a result is on its way would end its upload half-way.
        foreach (var way in ways) way.interactable = Exit.exitAllowed;
        if (sendButton is not null) sendButton.interactable = !_posting;

        if (gear is null) return;
        if (LastShown(gear.gameObject) is GameObject last) last.rect.rotation += 45f * Time.deltaTime;
    }

    /// <summary>The last object shown in the tree, depth-first, at or below <paramref name="o"/>: the gear's wheel.</summary>
    private static GameObject? LastShown(GameObject o)
    {
        for (int i = o.children.Count - 1; i >= 0; i--)
            if (LastShown(o.children[i]) is GameObject found) return found;
        return o.activeInHierarchy ? o : null;
    }

    public void log(string log) => Debug.Log(log);

    /// <summary>The quiz's points and playing time, on the registration screen.</summary>
    public void drawScore()
    {
        if (!onCadastro) return;
        int t = PlayerPrefs.GetInt(PrefKeys.Time);
        if (score is not null) score.text = Format.Composite(Localized("bit_points"), PlayerPrefs.GetInt(PrefKeys.Score));
        var (minutes, seconds, hundredths) = Ranking.Split(t);
        if (timming is not null) timming.text = Format.Composite(TimeFormat, minutes, seconds, hundredths);
    }

    /// <summary>Checks the entries and the stored result, remembers the entries and starts the upload.</summary>
    public void Sender()
    {
        if (_posting) return;
        string name = Entry(inputName), institute = Entry(inputInstitute), country = Entry(inputCountry);
        // Blank entries are refused here: the service would refuse them, and the result would wait for ever.
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(institute) || string.IsNullOrWhiteSpace(country)) return;
        if (PlayerPrefs.GetInt(PrefKeys.Time) == 0 || PlayerPrefs.GetInt(PrefKeys.Score) == 0) return;
        PlayerPrefs.SetString(PrefKeys.LastUser, name);
        PlayerPrefs.SetString(PrefKeys.LastInstitute, institute);
        PlayerPrefs.SetString(PrefKeys.LastCountry, country);
        StartCoroutine(POST());
    }

    public void Refresher() => StartCoroutine(GET());

    /// <summary>Shows the panel of list n alone, and its name.</summary>
    public void SelectRanking(int n)
    {
        if (n < 0 || n >= ranking.Count) return;
        var parking = Find("EventSystem");
        var shown = Find(RankingScene);
        if (parking is null || shown is null) return;
        foreach (var label in ranking)
            if (Panel(label) is GameObject panel && panel.parent != parking) panel.SetParent(parking);
        Panel(ranking[n])?.SetParent(shown);
        if (textSelected is not null && n < DifficultyKeys.Length) textSelected.text = Localized(DifficultyKeys[n]);
    }

    public void changeRanking(int n)
    {
        if (n < 0 && selectedRanking > 0) SelectRanking(--selectedRanking);
        else if (n > 0 && selectedRanking <= 1) SelectRanking(++selectedRanking);
    }

    // ---- The leaderboard client ----

    /// <summary>A leaderboard fetch: uploads the saved results, then lists the three difficulties.</summary>
    public IEnumerator GET()
    {
        log("Started Get");
        if (SceneManager.activeSceneName == RankingScene) ShowGear(true);
        drawScore();
        var tokenRequest = Probe();
        log("Esperando retorno");
        yield return tokenRequest;

        if (tokenRequest.isError)
        {
            log("tokenRequest request has error");
            for (int k = 0; k < 3; k++)
            {
                var rows = sd!.GetRanking(k + 1).ToList();
                log("Connection Error GET");
                if (k < ranking.Count) ranking[k].text = "";
                if (podium.Count == 0) continue;
                List(k, rows, rows.Count);
            }
            ShowGear(false);
            log("Gotcha Offline");
            yield break;
        }

        log("tokenRequest request is good");
        var saved = ds!.GetRanking().ToList();
        log(ds.Count().ToString(CultureInfo.InvariantCulture));
        foreach (var row in saved)
        {
            switch (SavedUploads.TryClaim(ds.key, row.id, this))
            {
                case SavedUploads.Claim.Claimed:
                    StartCoroutine(SavedPost(row.user, row.institute, row.country, row.Score, row.Time, row.Dificulty, row.id));
                    break;
                case SavedUploads.Claim.AlreadyPosted:
                    // Posted by a screen left before the reply came: only the row is left to clear.
                    ds.RemoveRanking(row.id);
                    log("Posted Save");
                    break;
            }
        }

        // The whole get store is re-created from the Beginner reply, and each later reply replaces its own
        // difficulty's rows: whether the Beginner reply could be read or not, and however the replies of
        // fetches running at once interleave (a refresh, an upload's fetch), no row is listed twice.
        for (int i = 0; i < 3; i++)
        {
            tokenRequest = runtime.services.http.Get(Endpoint() + string.Format(CultureInfo.InvariantCulture, Query, i + 1));
            yield return tokenRequest;
            var body = tokenRequest.text ?? "";
            if (body.Contains("Not found", StringComparison.Ordinal) || body.Contains("<html>", StringComparison.Ordinal))
            {
                RetryGet();
                continue;
            }
            log(body);
            // A failed request or a reply of another shape says nothing about the leaderboard: keep what is shown.
            if (tokenRequest.isError || !TryReadLeaderboard(body, out var rows))
            {
                log("Unreadable Get reply for difficulty " + (i + 1).ToString(CultureInfo.InvariantCulture));
                continue;
            }
            log(body);
            if (i == 0) sd!.CreateDB();
            else
                foreach (var stale in sd!.GetRanking(i + 1).ToList()) sd.RemoveRanking(stale.id);
            if (i < ranking.Count) ranking[i].text = "";
            foreach (var r in rows) sd!.CreateRanking(r.user, r.institute, r.country, r.Score, r.Time, r.Dificulty);
            var listed = sd!.GetRanking(i + 1).ToList();
            if (podium.Count > 0) List(i, listed, listed.Count);
            log("Gotcha‼");
        }
        ShowGear(false);
    }

    /// <summary>A result upload: the result just played, with the entries as they read when the probe returns.</summary>
    public IEnumerator POST()
    {
        _posting = true;
        log("Started Post");
        if (SceneManager.activeSceneName != RankingScene)
        {
            ShowGear(true);
            Exit.exitAllowed = false;
        }
        // Kept in the send store while the probe is out, so a game closed meanwhile still uploads it later;
        // the claim keeps other fetches off it. The entries are read again when the probe returns.
        var waiting = Keep(Entry(inputName), Entry(inputInstitute), Entry(inputCountry));
        var tokenRequest = Probe();
        yield return tokenRequest;

        string user = Entry(inputName), institute = Entry(inputInstitute), country = Entry(inputCountry);
        var (score, time, dificulty) = StoredResult();
        SavedUploads.Release(ds!.key, waiting.id);
        ds.RemoveRanking(waiting.id);
        if (tokenRequest.isError)
        {
            log("Connection Error POST");
            ds!.CreateRanking(user, institute, country, score, time, dificulty);
            SaveOffline(user, institute, country, score, time, dificulty);
            yield break;
        }

        // The result waits in the send store while it travels, so nothing is lost if the post fails or the
        // game ends; the claim keeps fetches of the meantime from uploading it a second time.
        var pending = ds!.CreateRanking(user, institute, country, score, time, dificulty);
        SavedUploads.TryClaim(ds.key, pending.id, this);
        PlayerPrefs.DeleteKey(PrefKeys.Score);
        tokenRequest = runtime.services.http.PostForm(Endpoint(), Form(user, institute, country, score, time, dificulty));
        SavedUploads.Posting(ds.key, pending.id, tokenRequest);
        yield return tokenRequest;

        SavedUploads.Release(ds.key, pending.id);
        if (tokenRequest.isError)
        {
            log("Connection Error POST");
            SaveOffline(user, institute, country, score, time, dificulty);
            yield break;
        }
        ds.RemoveRanking(pending.id);
        StartCoroutine(GET());
        ShowGear(false);
        Exit.exitAllowed = true;
        _posting = false;
        log("Posted");
    }

    // The service keeps entries without the blanks around them; so does the game, or the player's own rows
    // would not be known as theirs when the lists come back.
    private static string Entry(InputField? field) => (field?.text ?? "").Trim();

    /// <summary>The quiz's result as stored: points, playing time, and the difficulty its mode stands for.</summary>
    private (int score, int time, int dificulty) StoredResult() =>
        (PlayerPrefs.GetInt(PrefKeys.Score), PlayerPrefs.GetInt(PrefKeys.Time), 4 - PlayerPrefs.GetInt(PrefKeys.Chances));

    private Ranking Keep(string user, string institute, string country)
    {
        var (score, time, dificulty) = StoredResult();
        var row = ds!.CreateRanking(user, institute, country, score, time, dificulty);
        SavedUploads.TryClaim(ds.key, row.id, this);
        return row;
    }

    /// <summary>A saved-result upload with these values; if it fails they go back into the send store.</summary>
    public IEnumerator POST(string user, string institute, string country, int score, int time, int dificulty) =>
        SavedPost(user, institute, country, score, time, dificulty, savedId: null);

    private IEnumerator SavedPost(string? user, string? institute, string? country, int score, int time, int dificulty, int? savedId)
    {
        log("Started Saved Post");
        var tokenRequest = Probe();
        yield return tokenRequest;
        if (!tokenRequest.isError)
        {
            tokenRequest = runtime.services.http.PostForm(Endpoint(), Form(user, institute, country, score, time, dificulty));
            if (savedId is int posting) SavedUploads.Posting(ds!.key, posting, tokenRequest);
            yield return tokenRequest;
        }
        if (savedId is int id) SavedUploads.Release(ds!.key, id);
        if (tokenRequest.isError)
        {
            log("Connection Error While Uploading Saved");
            // A row of the send store simply stays there; values from elsewhere are put in it.
            if (savedId is null) ds!.CreateRanking(user, institute, country, score, time, dificulty);
            yield break;
        }
        if (savedId is int done) ds!.RemoveRanking(done);
        StartCoroutine(GET());
        log("Posted Save");
    }

    // ---- Helpers ----

    /// <summary>The result stays in the send store for a later upload and shows in the offline lists.</summary>
    private void SaveOffline(string user, string institute, string country, int score, int time, int dificulty)
    {
        sd!.CreateRanking(user, institute, country, score, time, dificulty);
        PlayerPrefs.SetInt(PrefKeys.Time, 0);
        drawScore();
        PlayerPrefs.DeleteKey(PrefKeys.Score);
        ShowGear(false);
        Exit.exitAllowed = true;
        _posting = false;
        log("Saved Post");
    }

    private void RetryGet()
    {
        if (_retriesLeft > 0 && (_retry is null || _retry.isDone))
        {
            _retriesLeft--;
            log("Retrying Get");
            _retry = StartCoroutine(GET());
        }
        else log("Not Retrying Get");
    }

    /// <summary>Fills list k from its rows (best first): ten lines, the podium, the player's best with its place.</summary>
    private void List(int k, List<Ranking> rows, int count)
    {
        string lastUser = PlayerPrefs.GetString(PrefKeys.LastUser, "");
        string lastInstitute = PlayerPrefs.GetString(PrefKeys.LastInstitute, "");
        string lastCountry = PlayerPrefs.GetString(PrefKeys.LastCountry, "");
        bool found = false;
        int p = 0;
        foreach (var row in rows)
        {
            p++;
            bool mine = string.Equals(row.user, lastUser, StringComparison.Ordinal)
                        && string.Equals(row.institute, lastInstitute, StringComparison.Ordinal)
                        && string.Equals(row.country, lastCountry, StringComparison.Ordinal);
            if (p <= 10 && k < ranking.Count) ranking[k].text += Line(p, row);
            int at = 3 * k + p - 1;
            if (p <= 3 && at < podium.Count)
            {
                var label = podium[at];
                label.text = PodiumText(row);
                if (!found && mine)
                {
                    var picture = p < podiumImg.Count ? podiumImg[p] : null;
                    var image = label.gameObject.parent?.GetComponentInChildren<Image>();
                    if (image is not null)
                    {
                        // Without the picture the place still stands out, in the highlight colour.
                        if (picture is not null) image.sprite = picture;
                        else image.color = Highlight();
                    }
                    Debug.Log(picture?.name ?? "");
                    label.color = Highlight();
                }
                else label.color = Color.white;
            }
            if (!found && mine && k < personalBest.Count)
            {
                var best = personalBest[k];
                if (PlaceLabel(best) is Text place)
                    place.text = p.ToString(CultureInfo.InvariantCulture) + "\n<size=100>/" + count.ToString(CultureInfo.InvariantCulture) + "</size>";
                best.text = PodiumText(row);
                found = true;
            }
        }
    }

    private static string Line(int place, Ranking row) =>
        place.ToString(CultureInfo.InvariantCulture) + ": " + row.ToRichText() + "\n";

    private static string PodiumText(Ranking row)
    {
        var (minutes, seconds, hundredths) = Ranking.Split(row.Time);
        return Format.Composite(PodiumFormat, RichText.Escape(row.user), row.Score, RichText.Escape(row.institute),
            RichText.Escape(row.country), minutes, seconds, hundredths, Localized("label_score"));
    }

    private Color Highlight() => personalBest.Count > 0 ? personalBest[0].color : Color.white;

    /// <summary>The nearest text label among the ancestors of a label.</summary>
    private static Text? PlaceLabel(Text label)
    {
        for (var o = label.gameObject.parent; o is not null; o = o.parent)
            if (o.GetComponent<Text>() is Text t) return t;
        return null;
    }

    private static GameObject? Panel(Text label) => label.gameObject.parent?.parent;

    private void ShowGear(bool shown) => gear?.gameObject.SetActive(shown);

    private string Endpoint() =>
        runtime.services.settings.TryGetValue(VantorelGame.LeaderboardSetting, out var url) ? url.Trim() : "";

    /// <summary>The probe: a plain GET of the endpoint. Without an endpoint the game is offline, and it fails at once.</summary>
    private HttpRequest Probe()
    {
        var endpoint = Endpoint();
        if (endpoint.Length > 0) return runtime.services.http.Get(endpoint);
        var offline = new HttpRequest("GET", "");
        offline.Fail("No leaderboard endpoint is set");
        return offline;
    }

    private static List<KeyValuePair<string, string>> Form(string? user, string? institute, string? country, int score, int time, int dificulty) =>
    [
        new("user", user ?? ""), new("institute", institute ?? ""), new("country", country ?? ""),
        new("Score", score.ToString(CultureInfo.InvariantCulture)),
        new("Time", time.ToString(CultureInfo.InvariantCulture)),
        new("Dificulty", dificulty.ToString(CultureInfo.InvariantCulture)),
    ];

    private static string Localized(string key) =>
        LocalizationManager.instance?.GetLocalizedValue(key) ?? "Localized text not found";

    /// <summary>
    /// Reads a leaderboard reply: an object whose "Leaderboard" is an array of objects (an object or array
    /// without that member is an empty list). Anything else is refused whole, so a bad reply changes nothing.
    /// </summary>
    public static bool TryReadLeaderboard(string body, out List<Ranking> rows)
    {
        rows = new List<Ranking>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException) { return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array) return true;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("Leaderboard", out var list)) return true;
            if (list.ValueKind != JsonValueKind.Array) return false;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return false;
                if (!TryText(item, "user", out var u) || !TryText(item, "institute", out var ins) || !TryText(item, "country", out var c)
                    || !TryWhole(item, "Score", out var s) || !TryWhole(item, "Time", out var t) || !TryWhole(item, "Dificulty", out var d))
                {
                    rows.Clear();
                    return false;
                }
                rows.Add(new Ranking { user = u, institute = ins, country = c, Score = s, Time = t, Dificulty = d });
            }
            return true;
        }
    }

    private static bool TryText(JsonElement item, string member, out string? value)
    {
        value = null;
        if (!item.TryGetProperty(member, out var e)) return true;
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return true;
            case JsonValueKind.String: value = e.GetString(); return true;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: value = e.GetRawText(); return true;
            default: return false;
        }
    }

    private static bool TryWhole(JsonElement item, string member, out int value)
    {
        value = 0;
        if (!item.TryGetProperty(member, out var e) || e.ValueKind == JsonValueKind.Null) return true;
        double number;
        if (e.ValueKind == JsonValueKind.Number) number = e.GetDouble();
        else if (e.ValueKind != JsonValueKind.String
                 || !double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number)) return false;
        number = Math.Truncate(number);
        if (double.IsNaN(number) || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }
}
