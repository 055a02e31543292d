using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Scripts.Packs;

namespace Vantorel.Game.Scripts;

/// <summary>The two setup screens: group selection ("Grupos") and game mode ("ModoJogo"), both with the sound switch.</summary>
public sealed class Options : Behaviour
{
    public static readonly Color On = new(1, 1, 1, 1);
    public static readonly Color Off = UI.Theme.ToggleOff;
    public static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color NextLabel = new(58 / 255f, 33 / 255f, 21 / 255f, 1);

    public Toggle? tSound;
    public List<Toggle> tGrupos = new();
    public Toggle? tDificil;
    public Toggle? tNormal;
    public Toggle? tFacil;
    public Toggle? tTreino;
    public GameObject? gPanel;
    public Text? count;
    public DataServiceCard? cards;
    public Toggle? toggle;
    public Button? bNext;
    // The player's question packs: the import button and panel, and the question asked before a removal.
    public Button? bImport;
    public GameObject? packPanel;
    public InputField? packPath;
    public Text? packSummary;
    public GameObject? packRemove;
    public Text? packRemoveText;
    private PackInfo? _removing;
    // The summary shows this many lines of an import's report; the rest are counted.
    private const int SummaryLines = 14;

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy()
    {
        cards?.Dispose();
    }

    protected override void Start()
    {
        cards = new DataServiceCard(PlayerPrefs.GetString(PrefKeys.Database), Runtime.Services);
        tSound?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PrefKeys.Som, PrefKeys.SomDefault) == 1);
        Debug.Log(PlayerPrefs.GetString(PrefKeys.Grupos));

        if (SceneManager.ActiveSceneName == ScreenNames.Grupos)
        {
            SelectedGroups.Ensure(PlayerPrefs);
            BuildGroupList();
            check();
            countCards();
        }
        else if (SceneManager.ActiveSceneName == ScreenNames.ModoJogo)
        {
            var mode = PlayerPrefs.GetInt(PrefKeys.Chances) switch
            {
                0 => tTreino,
                1 => tDificil,
                2 => tNormal,
                3 => tFacil,
                _ => null,
            };
            if (mode is not null)
            {
                mode.IsOn = true;
                if (mode.GetComponentInChildren<Text>() is Text label) label.Color = On;
            }
        }
    }

    /// <summary>One toggle per group, the shipped groups first, then the player's packs with their tag and remove button.</summary>
    private void BuildGroupList()
    {
        var selected = SelectedGroups.Parse(PlayerPrefs.GetString(PrefKeys.Grupos), Debug);
        var packs = Packs().ToDictionary(p => p.Id);
        foreach (var group in cards!.GetGroups())
        {
            if (toggle is null || gPanel is null) break;
            var copy = toggle.GameObject.Instantiate(gPanel);
            copy.Name = group.nome ?? "";
            copy.SetActive(true);
            var t = copy.GetComponent<Toggle>()!;
            var label = copy.GetComponentInChildren<Text>();
            if (label is not null) label.Content = RichText.Escape(group.nome);
            bool on = selected.Contains(group.id);
            t.SetIsOnWithoutNotify(on);
            if (label is not null) label.Color = on ? On : Off;
            int id = group.id;
            if (packs.TryGetValue(id, out var pack))
            {
                var remove = UI.PackPanels.MarkAsPack(copy, Localized("groups_mine"));
                remove.OnClick.AddListener(() => AskRemove(pack));
            }
            // Attached only now, so building the list stores nothing.
            t.OnValueChanged.AddListener(_ => optionGrupos(id));
            tGrupos.Add(t);
            _rows[id] = t;
        }
    }

    /// <summary>The row of each group in the list, by the group's id.</summary>
    private readonly Dictionary<int, Toggle> _rows = new();

    /// <summary>The packs of the current language; none when the bank is not one of the game's own.</summary>
    private List<PackInfo> Packs()
    {
        if (PackStore.LanguageOf(PlayerPrefs.GetString(PrefKeys.Database)) is not string language) return new();
        if (!File.Exists(PackStore.PathFor(Runtime.Services.Files.PersistentDataPath, language))) return new();
        using var store = PackStore.Open(Runtime.Services.Files.PersistentDataPath, language);
        return store.List();
    }

    /// <summary>Opens the bank afresh and lays the group list out again, after a pack came or went.</summary>
    private void Rebuild()
    {
        foreach (var t in tGrupos) t.GameObject.Destroy();
        tGrupos.Clear();
        _rows.Clear();
        cards?.Dispose();
        cards = new DataServiceCard(PlayerPrefs.GetString(PrefKeys.Database), Runtime.Services);
        BuildGroupList();
        check();
        countCards();
    }

    /// <summary>Files dropped on the window while the groups are shown are imported as packs.</summary>
    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != ScreenNames.Grupos) return;
        if (_importing is { IsDone: true } job)
        {
            _importing = null;
            Finish(job);
        }
        // The system's file dialog answers on a later frame: a path, or "" when the player cancelled.
        if (Runtime.Services.FilePicker.TakeAnswer() is { Length: > 0 } picked) StartImport([picked]);
        if (Input.DroppedFiles.Count > 0) StartImport(Input.DroppedFiles.ToList());
    }

    /// <summary>
    /// The import panel, and the system's file dialog over it where there is one (a desktop player expects
    /// it); the panel's path field and a file dropped on the window work either way.
    /// </summary>
    public void openImport()
    {
        if (packSummary is not null && _importing is null) packSummary.Content = "";
        packPanel?.SetActive(true);
        var picker = Runtime.Services.FilePicker;
        if (_importing is null && picker.Available && picker.Open(Localized("pack_title"), ["gift", "txt", "csv"]) && packSummary is not null)
            packSummary.Content = RichText.Escape(Localized("pack_choosing"));
    }

    public void closeImport() => packPanel?.SetActive(false);

    /// <summary>Imports the file whose path the player typed.</summary>
    public void importPack()
    {
        var path = (packPath?.Text ?? "").Trim().Trim('"');
        if (path.StartsWith("~/", StringComparison.Ordinal))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        if (path.Length == 0) ShowImport([Localized("pack_empty_path")]);
        else StartImport([path]);
    }

    /// <summary>An import's outcome for one file: what it added, or why it added nothing.</summary>
    private sealed record Imported(string file, ImportResult? result, Exception? error);

    private BackgroundJob<List<Imported>>? _importing;

    /// <summary>
    /// Reads, checks and stores the files off the frame thread, so a large pack never stops the screen;
    /// one import at a time, into the current language's packs.
    /// </summary>
    private void StartImport(List<string> files)
    {
        if (_importing is not null) return;
        var language = PackStore.LanguageOf(PlayerPrefs.GetString(PrefKeys.Database)) ?? "EN";
        var gameFiles = Runtime.Services.Files;
        ShowImport([Localized("pack_importing")]);
        _importing = BackgroundJob<List<Imported>>.Start(Runtime.Services.Work, () => files.Select(file =>
        {
            try { return new Imported(file, PackImporter.Import(file, gameFiles, new ImportOptions(language)), null); }
            // A full disk or a locked store: the transaction has left the packs as they were.
            catch (Exception e) when (e is PackFileException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                return new Imported(file, null, e);
            }
        }).ToList());
    }

    /// <summary>Back on the frame thread: the summary, and the list laid out again with the new packs.</summary>
    private void Finish(BackgroundJob<List<Imported>> job)
    {
        if (job.Error is Exception failed)
        {
            Debug.LogError("The import failed: " + failed);
            ShowImport([Format.Composite(Localized("pack_bad_unreadable"), failed.Message)]);
            return;
        }
        var lines = new List<string>();
        foreach (var (file, result, error) in job.Value!)
        {
            var name = Path.GetFileName(file);
            if (result is not null)
            {
                Debug.Log($"Imported {result.Imported} questions from {name}, {result.SkippedQuestions} skipped.");
                lines.AddRange(PackSummary.Lines(result, Localized));
            }
            else if (error is PackFileException e)
            {
                Debug.Log($"Nothing imported from {name}: {e.Message}");
                lines.Add(PackSummary.ForFile(name, PackSummary.Problem(e, Localized), Localized));
            }
            else
            {
                Debug.LogError($"Import of {name} failed: {error!.Message}");
                lines.Add(PackSummary.ForFile(name, Format.Composite(Localized("pack_bad_unreadable"), error.Message), Localized));
            }
        }
        if (job.Value!.Any(i => i.result is not null))
        {
            Rebuild();
            RevealGroup(job.Value!.Where(i => i.result is not null).SelectMany(i => i.result!.Groups).Select(g => g.id).LastOrDefault());
        }
        ShowImport(lines);
    }

    /// <summary>
    /// Scrolls the list to a group's row: a pack just imported comes last, below the shipped groups, and is
    /// in sight once the panel closes.
    /// </summary>
    private void RevealGroup(int id)
    {
        if (gPanel?.Parent?.GetComponent<ScrollRect>() is not ScrollRect scroll) return;
        if (!_rows.TryGetValue(id, out var row)) return;
        // The new rows have no places until the list is laid out.
        Runtime.ArrangeGroups();
        // The last row is shown with the list's end, so no "more below" is left over the padding under it.
        if (tGrupos.Count > 0 && tGrupos[^1] == row) scroll.ScrollTo(scroll.MaxOffset);
        else scroll.Reveal(row.GameObject);
    }

    private void ShowImport(List<string> lines)
    {
        packPanel?.SetActive(true);
        if (packSummary is null) return;
        var shown = lines.Take(SummaryLines).Select(RichText.Escape).ToList();
        if (lines.Count > SummaryLines) shown.Add("… +" + (lines.Count - SummaryLines).ToString(CultureInfo.InvariantCulture));
        packSummary.Content = string.Join("\n", shown);
    }

    private void AskRemove(PackInfo pack)
    {
        // The store is being written by an import: a removal waits for it to end.
        if (_importing is not null) return;
        _removing = pack;
        if (packRemoveText is not null) packRemoveText.Content = Format.Composite(Localized(PackSummary.Counted("pack_remove_title", pack.Questions)), RichText.Escape(pack.Name), pack.Questions);
        packRemove?.SetActive(true);
    }

    /// <summary>Removes the pack asked about, and takes it out of the selection.</summary>
    public void removePack()
    {
        packRemove?.SetActive(false);
        if (_removing is not PackInfo pack || PackStore.LanguageOf(PlayerPrefs.GetString(PrefKeys.Database)) is not string language) return;
        _removing = null;
        cards?.Dispose();
        cards = null;
        using (var store = PackStore.Open(Runtime.Services.Files.PersistentDataPath, language))
            store.Remove(pack.Id);
        if (SelectedGroups.Parse(PlayerPrefs.GetString(PrefKeys.Grupos), Debug).Contains(pack.Id))
            SelectedGroups.Flip(PlayerPrefs, pack.Id, Debug);
        Debug.Log($"Removed the pack {pack.Id} \"{pack.Name}\".");
        Rebuild();
    }

    public void keepPack()
    {
        _removing = null;
        packRemove?.SetActive(false);
    }

    private string Localized(string key) => LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? key;

    public void optionSound()
    {
        if (tSound is not null) PlayerPrefs.SetInt(PrefKeys.Som, tSound.IsOn ? 1 : 0);
    }

    /// <summary>Adds or removes a group from the selection, recolours its toggle and recounts.</summary>
    public void optionGrupos(int id)
    {
        var (_, arrayText, document, added) = SelectedGroups.Flip(PlayerPrefs, id, Debug);
        var name = cards?.GetGroup(id).FirstOrDefault()?.nome ?? "";
        var label = Find(name)?.GetComponentInChildren<Text>();
        if (label is not null) label.Color = added ? On : Off;
        Debug.Log(arrayText);
        Debug.Log(document);
        countCards();
        check();
    }

    public void changeColor(Toggle tog)
    {
        if (tog.GetComponentInChildren<Text>() is Text label) label.Color = tog.IsOn ? On : Off;
    }

    public void chancesFacil() => PlayerPrefs.SetInt(PrefKeys.Chances, GameMode.Easy.Chances);
    public void chancesNormal() => PlayerPrefs.SetInt(PrefKeys.Chances, GameMode.Normal.Chances);
    public void chancesDificil() => PlayerPrefs.SetInt(PrefKeys.Chances, GameMode.Hard.Chances);
    public void chancesTreinamento() => PlayerPrefs.SetInt(PrefKeys.Chances, GameMode.Training.Chances);

    public void next()
    {
        if (PlayerPrefs.GetString(PrefKeys.Grupos) != SelectedGroups.Empty) SceneManager.LoadScene(ScreenNames.ModoJogo);
    }

    /// <summary>Training when its toggle is on, a quiz otherwise: the toggle decides, not the stored mode.</summary>
    public void begin() => SceneManager.LoadScene(tTreino?.IsOn == true ? ScreenNames.Training : ScreenNames.Quiz);

    /// <summary>Dims the way on while no group is selected.</summary>
    public void check()
    {
        if (bNext is null) return;
        bool none = PlayerPrefs.GetString(PrefKeys.Grupos) == SelectedGroups.Empty;
        if (bNext.GetComponent<Image>() is Image img) img.Color = none ? Dim : Color.White;
        if (bNext.GetComponentInChildren<Text>() is Text label) label.Color = none ? Dim : NextLabel;
    }

    /// <summary>Shows how many questions the selected groups hold.</summary>
    public void countCards()
    {
        try
        {
            int n = 0;
            if (PlayerPrefs.GetString(PrefKeys.Grupos) != SelectedGroups.Empty) n = cards!.GetCards().Count();
            var format = LocalizationManager.Of(Runtime)!.GetLocalizedValue("bit_questions");
            count!.Content = Format.Composite(format, n);
        }
        catch (NullReferenceException e)
        {
            Debug.Log(e.ToString());
        }
    }
}
