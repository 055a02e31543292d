using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>The two setup screens: group selection ("Grupos") and game mode ("ModoJogo"), both with the sound switch.</summary>
public sealed class Options : Behaviour
{
    public static readonly Color On = new(1, 1, 1, 1);
    public static readonly Color Off = new(0.6f, 0.6f, 0.6f, 1);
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

    // The connections end with the screen, so no file stays open once the screen is gone.
    protected override void OnDestroy()
    {
        cards?.Dispose();
    }

    protected override void Start()
    {
        cards = new DataServiceCard(PlayerPrefs.GetString(PrefKeys.Database), runtime.services);
        tSound?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PrefKeys.Som, PrefKeys.SomDefault) == 1);
        Debug.Log(PlayerPrefs.GetString(PrefKeys.Grupos));

        if (SceneManager.activeSceneName == "Grupos")
        {
            SelectedGroups.Ensure(PlayerPrefs);
            var selected = SelectedGroups.Parse(PlayerPrefs.GetString(PrefKeys.Grupos), Debug);
            foreach (var group in cards.GetGroups())
            {
                if (toggle is null || gPanel is null) break;
                var copy = toggle.gameObject.Instantiate(gPanel);
                copy.name = group.nome ?? "";
                copy.SetActive(true);
                var t = copy.GetComponent<Toggle>()!;
                var label = copy.GetComponentInChildren<Text>();
                if (label is not null) label.text = RichText.Escape(group.nome);
                bool on = selected.Contains(group.id);
                t.SetIsOnWithoutNotify(on);
                if (label is not null) label.color = on ? On : Off;
                int id = group.id;
                // Attached only now, so building the list stores nothing.
                t.onValueChanged.AddListener(_ => optionGrupos(id));
                tGrupos.Add(t);
            }
            check();
            countCards();
        }
        else if (SceneManager.activeSceneName == "ModoJogo")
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
                mode.isOn = true;
                if (mode.GetComponentInChildren<Text>() is Text label) label.color = On;
            }
        }
    }

    public void optionSound()
    {
        if (tSound is not null) PlayerPrefs.SetInt(PrefKeys.Som, tSound.isOn ? 1 : 0);
    }

    /// <summary>Adds or removes a group from the selection, recolours its toggle and recounts.</summary>
    public void optionGrupos(int id)
    {
        var (_, arrayText, document, added) = SelectedGroups.Flip(PlayerPrefs, id, Debug);
        var name = cards?.GetGroup(id).FirstOrDefault()?.nome ?? "";
        var label = Find(name)?.GetComponentInChildren<Text>();
        if (label is not null) label.color = added ? On : Off;
        Debug.Log(arrayText);
        Debug.Log(document);
        countCards();
        check();
    }

    public void changeColor(Toggle tog)
    {
        if (tog.GetComponentInChildren<Text>() is Text label) label.color = tog.isOn ? On : Off;
    }

    public void chancesFacil() => PlayerPrefs.SetInt(PrefKeys.Chances, 3);
    public void chancesNormal() => PlayerPrefs.SetInt(PrefKeys.Chances, 2);
    public void chancesDificil() => PlayerPrefs.SetInt(PrefKeys.Chances, 1);
    public void chancesTreinamento() => PlayerPrefs.SetInt(PrefKeys.Chances, 0);

    public void next()
    {
        if (PlayerPrefs.GetString(PrefKeys.Grupos) != SelectedGroups.Empty) SceneManager.LoadScene("ModoJogo");
    }

    /// <summary>Training when its toggle is on, a quiz otherwise: the toggle decides, not the stored mode.</summary>
    public void begin() => SceneManager.LoadScene(tTreino?.isOn == true ? "Training" : "Quiz");

    /// <summary>Dims the way on while no group is selected.</summary>
    public void check()
    {
        if (bNext is null) return;
        bool none = PlayerPrefs.GetString(PrefKeys.Grupos) == SelectedGroups.Empty;
        if (bNext.GetComponent<Image>() is Image img) img.color = none ? Dim : Color.white;
        if (bNext.GetComponentInChildren<Text>() is Text label) label.color = none ? Dim : NextLabel;
    }

    /// <summary>Shows how many questions the selected groups hold.</summary>
    public void countCards()
    {
        try
        {
            int n = 0;
            if (PlayerPrefs.GetString(PrefKeys.Grupos) != SelectedGroups.Empty) n = cards!.GetCards().Count();
            var format = LocalizationManager.instance!.GetLocalizedValue("bit_questions");
            count!.text = Format.Composite(format, n);
        }
        catch (NullReferenceException e)
        {
            Debug.Log(e.ToString());
        }
    }
}
