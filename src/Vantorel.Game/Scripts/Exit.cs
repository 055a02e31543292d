using Vantorel.Engine;

namespace Vantorel.Game.Scripts;

/// <summary>Escape (and an optional exit button): back to the home screen, or quit from the home screen.</summary>
public sealed class Exit : Behaviour
{
    /// <summary>The one flag every Exit of the run shares.</summary>
    public static ExitGate Gate(Runtime runtime) => runtime.Shared<ExitGate>();

    private bool ExitAllowed => Gate(Runtime).ExitAllowed;

    /// <summary>
    /// Set by a screen with something to lose (a game going on, a result not sent): Escape asks through it
    /// first, and leaves at once only when it answers false (nothing to lose any more).
    /// </summary>
    public Func<bool>? ask;

    /// <summary>The screen's Escape handler, for a screen that asks before it is left.</summary>
    public static Exit? Of(Runtime runtime) =>
        runtime.AllObjects().Select(o => o.GetComponent<Exit>()).FirstOrDefault(e => e is not null);

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(exit);

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Escape first leaves a field the player is typing in.
        if (Runtime.Ui.FocusedField is not null) Runtime.Ui.Focus(null);
        else if (ask?.Invoke() != true) exit();
    }

    public void exit()
    {
        if (SceneManager.ActiveSceneBuildIndex != 1 && ExitAllowed) SceneManager.LoadScene(1);
        else Runtime.Services.Application.Quit();
    }
}
