namespace Vantorel.Game.Scripts;

/// <summary>Whether Escape may leave the screen, one for the run (see <see cref="Exit.Gate"/>).</summary>
public sealed class ExitGate
{
    /// <summary>Cleared while a result upload runs: then Escape quits from every screen.</summary>
    public bool ExitAllowed = true;
}
