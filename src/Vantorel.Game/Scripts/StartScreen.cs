using System.Collections;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts;

/// <summary>The pre-load screen: the mode's default, the stored language or the player's choice, then "Start".</summary>
public sealed class StartScreen : Behaviour
{
    protected override void Start()
    {
        if (SceneManager.ActiveSceneName != ScreenNames.PreLoad) return;
        PlayerPrefs.SetInt(PrefKeys.Chances, PlayerPrefs.GetInt(PrefKeys.Chances, PrefKeys.ChancesAtFirstStart));
        if (PlayerPrefs.HasKey(PrefKeys.Language)) load();
        StartCoroutine(GO());
    }

    /// <summary>Restores the stored language.</summary>
    public void load()
    {
        var code = PlayerPrefs.GetString(PrefKeys.Language);
        PlayerPrefs.SetString(PrefKeys.Database, PrefKeys.DatabaseFor(code));
        LocalizationManager.Of(Runtime)?.LoadLocalizedText(code + ".json");
    }

    /// <summary>A language button: its code's bank and texts.</summary>
    public void button(string loc) => Languages.Choose(Runtime, PlayerPrefs, loc);

    /// <summary>Opens "Start"; after a game that ended on the result form with the win unsent, the form again.</summary>
    public IEnumerator GO() =>
        Languages.OpenStartWhenReady(Runtime, Rankings.UnsentWinLeftOnForm(PlayerPrefs) ? Rankings.Cadastro : ScreenNames.Start);
}
