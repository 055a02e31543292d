using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// On the result form, a won result not yet sent is not thrown away by one key: Escape and the home button
/// ask first through the exit panel; once the result is sent (its time is cleared) they leave at once.
/// </summary>
public sealed class UnsentResultGuard : Behaviour
{
    public GameObject quit = null!;

    /// <summary>A result is waiting to be sent: the form's send would post it.</summary>
    public bool unsent => PlayerPrefs.GetInt(PrefKeys.Time) != 0 && PlayerPrefs.GetInt(PrefKeys.Score) != 0;

    protected override void Start()
    {
        quit.SetActive(false);
        if (Exit.Of(Runtime) is Exit escape) escape.ask = Ask;
    }

    /// <summary>Escape: asks while the result is unsent (and no upload runs); otherwise the usual way home.</summary>
    public bool Ask()
    {
        if (!unsent || !Exit.Gate(Runtime).ExitAllowed) return false;
        quit.SetActive(true);
        return true;
    }

    /// <summary>The home button's press.</summary>
    public void Home()
    {
        if (!Ask()) Leave();
    }

    public void Leave() => SceneManager.LoadScene(ScreenNames.Start);

    public void Stay() => quit.SetActive(false);
}
