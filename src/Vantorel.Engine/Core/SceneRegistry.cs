namespace Vantorel.Engine;

/// <summary>The build list: screen names in build-index order, each with the design that builds it.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string name, Action<Scene> build)> _scenes = new();

    public SceneRegistry Add(string name, Action<Scene> build)
    {
        if (_scenes.Any(s => s.name == name)) throw new ArgumentException($"Screen '{name}' is already in the build list.");
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public IEnumerable<string> Names => _scenes.Select(s => s.name);

    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);
    public (string name, Action<Scene> build) this[int index] => _scenes[index];
}
