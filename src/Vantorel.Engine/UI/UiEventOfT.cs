/*
 * Keeps design-wired and code-attached handlers in separate lists, so clearing drops only the
 * latter and copying keeps only the former.
 */
namespace Vantorel.Engine;

/// <summary>Value-changed handlers of two kinds, as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public void AddListener(Action<T> handler) => _runtime.Add(handler);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action<T> handler) => _persistent.Add(handler);

    public int PersistentCount => _persistent.Count;
    public int RuntimeCount => _runtime.Count;

    /// <summary>
    /// Builds a new array, persistent first, so handlers may add or clear listeners while the
    /// caller loops.
    /// </summary>
    public Action<T>[] Handlers() => [.. _persistent, .. _runtime];

    /// <summary>
    /// Copies the delegates themselves: a clone's handlers still act on the targets they were bound
    /// to.
    /// </summary>
    internal UiEvent<T> CopyPersistent()
    {
        var e = new UiEvent<T>();
        e._persistent.AddRange(_persistent);
        return e;
    }
}
