namespace Vantorel.Engine;

/// <summary>One screen: its name, its place in the build list, and its root objects in design order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        this.Runtime = runtime;
        this.Name = name;
        this.BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>A new root object covering the whole canvas unless placed otherwise.</summary>
    public GameObject CreateRoot(string rootName, RectTransform? placement = null)
    {
        var o = new GameObject(Runtime, rootName) { Rect = placement ?? RectTransform.Stretch(), Scene = this };
        Roots.Add(o);
        Runtime.TreeChanged();
        return o;
    }
}
