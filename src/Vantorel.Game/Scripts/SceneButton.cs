using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>A back button: discards the working copy of the question bank, then opens a named screen.</summary>
public sealed class SceneButton : Behaviour
{
    public Button? BotaoBack;
    public string nomeCena = "";

    protected override void Start()
    {
        if (BotaoBack is null) return;
        // A new list: whatever the design wired to this button is dropped, so it runs Back alone.
        BotaoBack.OnClick = new UiEvent();
        BotaoBack.OnClick.AddListener(Back);
    }

    public void Back()
    {
        var name = PlayerPrefs.GetString(PrefKeys.Database);
        if (Provisioning.IsBareFileName(name)) Files.Delete(Files.PersistentDataPath + "/" + name);
        SceneManager.LoadScene(nomeCena);
    }
}
