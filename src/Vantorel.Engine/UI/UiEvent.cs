namespace Vantorel.Engine;

/// <summary>
/// Press handlers of two kinds: those the screen design wires (persistent) and those code attaches at
/// run time. <see cref="RemoveAllListeners"/> removes only the code-attached ones.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    public void AddListener(Action handler) => _runtime.Add(handler);
    public void RemoveListener(Action handler) => _runtime.Remove(handler);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action handler) => _persistent.Add(handler);

    public int PersistentCount => _persistent.Count;
    public int RuntimeCount => _runtime.Count;

    /// <summary>Design-wired handlers first, then the code-attached ones, as a snapshot.</summary>
    public Action[] Handlers() => [.. _persistent, .. _runtime];

    internal UiEvent CopyPersistent()
    {
        var e = new UiEvent();
        e._persistent.AddRange(_persistent);
        return e;
    }
}
