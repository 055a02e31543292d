namespace Vantorel.Engine;

/// <summary>Anything that hangs on a screen object: widgets, behaviours, audio sources.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
        internal set => _gameObject = value;
    }

    public string Name => GameObject.Name;
    public Runtime Runtime => GameObject.Runtime;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
    public List<T> GetComponentsInParent<T>() where T : class => GameObject.GetComponentsInParent<T>();

    /// <summary>Copies this component onto <paramref name="target"/>; references into the copied subtree are remapped afterwards.</summary>
    internal virtual Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = target;
        return copy;
    }

    /// <summary>After a copy: point references that named objects of the original subtree at their copies.</summary>
    protected internal virtual void Remap(CloneMap map) { }
}
