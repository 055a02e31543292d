namespace Vantorel.Engine;

/// <summary>One screen: its name, its place in the build list, and its root objects in design order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        this.runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public Runtime runtime { get; }
    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<GameObject> rootObjects => roots;

    /// <summary>A new root object covering the whole canvas unless placed otherwise.</summary>
    public GameObject CreateRoot(string rootName, RectTransform? placement = null)
    {
        var o = new GameObject(runtime, rootName) { rect = placement ?? RectTransform.Stretch(), scene = this };
        roots.Add(o);
        runtime.TreeChanged();
        return o;
    }
}
