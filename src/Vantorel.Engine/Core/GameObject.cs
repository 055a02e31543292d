namespace Vantorel.Engine;

/// <summary>A named node of a screen's object tree, carrying components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _notDrawn;
    // Whether this object is shown (and drawn) in the tree, worked out once per change of the tree's state:
    // the frame asks it of every object several times, and the answer only changes when something is moved,
    // shown, hidden or destroyed.
    private int _stateStamp = -1;
    private bool _activeCached;
    private bool _drawnCached;

    internal GameObject(Runtime runtime, string name)
    {
        this.Runtime = runtime;
        this.Name = name;
    }

    public string Name { get; set; }
    public Runtime Runtime { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    private RectTransform _placement = new();

    /// <summary>
    /// Where the object sits in the design being shown. Setting it gives the object its placement for both
    /// designs (the landscape one riding along in <see cref="RectTransform.LandscapePlacement"/>, if given).
    /// </summary>
    public RectTransform Rect
    {
        get => _placement.For(Runtime.Layout);
        set => _placement = value;
    }

    /// <summary>The placement in both designs, whichever is shown.</summary>
    public RectTransform Placement => _placement;

    private Layout? _onlyIn;

    /// <summary>Drawn (and hit) only in that design; null for both. For what only one design has room or use for.</summary>
    public Layout? OnlyIn
    {
        get => _onlyIn;
        set
        {
            if (_onlyIn == value) return;
            _onlyIn = value;
            Runtime.StateChanged();
        }
    }

    /// <summary>The screen this object belongs to; null for objects kept across screen changes.</summary>
    public Scene? Scene { get; internal set; }

    public bool Destroyed { get; private set; }

    /// <summary>Set on a root that is alive and started but never drawn nor hit (a parking place for hidden panels).</summary>
    public bool NotDrawn
    {
        get => _notDrawn;
        set
        {
            if (_notDrawn == value) return;
            _notDrawn = value;
            Runtime.StateChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (_stateStamp != Runtime.StateVersion) Refresh();
            return _activeCached;
        }
    }

    public bool DrawnInHierarchy
    {
        get
        {
            if (_stateStamp != Runtime.StateVersion) Refresh();
            return _drawnCached;
        }
    }

    private void Refresh()
    {
        bool active = !Destroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        _activeCached = active;
        _drawnCached = active && !_notDrawn && (_onlyIn is null || _onlyIn == Runtime.Layout) && (Parent?.DrawnInHierarchy ?? true);
        _stateStamp = Runtime.StateVersion;
    }

    public GameObject Root => Parent?.Root ?? this;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.StateChanged();
    }

    public GameObject CreateChild(string childName, RectTransform? placement = null)
    {
        var child = new GameObject(Runtime, childName) { Rect = placement ?? new RectTransform(), Scene = Scene };
        child.Parent = this;
        _children.Add(child);
        Runtime.TreeChanged();
        return child;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        Runtime.TreeChanged();
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of a kind on this object or below it, depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of a kind on this object and below it, depth-first, this object first.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(GameObject o, List<T> into)
        {
            foreach (var c in o._components)
                if (c is T t) into.Add(t);
            foreach (var child in o._children) Collect(child, into);
        }
    }

    /// <summary>The components of a kind on this object and its ancestors, this object first.</summary>
    public List<T> GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var o = this; o is not null; o = o.Parent)
            foreach (var c in o._components)
                if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// This object and its descendants, depth-first, this object first: a list taken now, so the caller may
    /// change the tree while it walks it.
    /// </summary>
    public List<GameObject> SelfAndDescendants()
    {
        var list = new List<GameObject>();
        Collect(this, list);
        return list;

        static void Collect(GameObject o, List<GameObject> into)
        {
            into.Add(o);
            foreach (var child in o._children) Collect(child, into);
        }
    }

    /// <summary>The first descendant (or this object) with the given name.</summary>
    public GameObject? FindInChildren(string objectName)
    {
        if (Name == objectName) return this;
        foreach (var child in _children)
            if (child.FindInChildren(objectName) is GameObject found) return found;
        return null;
    }

    public bool IsAncestorOf(GameObject other)
    {
        for (var o = other.Parent; o is not null; o = o.Parent)
            if (o == this) return true;
        return false;
    }

    /// <summary>The rectangle this object covers on the canvas.</summary>
    public Rect WorldRect => ResolveIn(Parent?.WorldRect ?? Runtime.CanvasRect);

    /// <summary>
    /// A short animation's move of the object (and so of its children), in canvas units, over whichever
    /// design is shown: the designs' placements stay as designed, so a turn of the window mid-animation
    /// leaves neither design out of place.
    /// </summary>
    public System.Numerics.Vector2 MotionOffset { get; set; }

    /// <summary>A short animation's swell of the object about its pivot, over whichever design is shown; 1 for none.</summary>
    public float MotionScale { get; set; } = 1f;

    /// <summary>Where the object sits inside its parent's rectangle: the shown design's placement, then its motion.</summary>
    public Rect ResolveIn(Rect parent)
    {
        var placement = Rect;
        var r = placement.Resolve(parent);
        if (MotionScale != 1f)
        {
            float px = r.X + r.Width * placement.Pivot.X, py = r.Y + r.Height * placement.Pivot.Y;
            r = new Rect(px - (px - r.X) * MotionScale, py - (py - r.Y) * MotionScale, r.Width * MotionScale, r.Height * MotionScale);
        }
        if (MotionOffset != System.Numerics.Vector2.Zero) r = new Rect(r.X + MotionOffset.X, r.Y + MotionOffset.Y, r.Width, r.Height);
        return r;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its screen), keeping its place on screen when asked.</summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == this || (newParent is not null && IsAncestorOf(newParent)))
            throw new InvalidOperationException($"Cannot move '{Name}' under its own descendant.");
        var world = WorldRect;
        if (Parent is not null) Parent._children.Remove(this);
        else Runtime.RemoveRoot(this);
        Parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            SetScene(newParent.Scene);
        }
        else Runtime.AddRoot(this, Scene);
        Runtime.TreeChanged();
        if (keepWorldPosition) Rect.Place(Parent?.WorldRect ?? Runtime.CanvasRect, world);
    }

    internal void SetScene(Scene? s)
    {
        foreach (var o in SelfAndDescendants()) o.Scene = s;
        Runtime.TreeChanged();
    }

    /// <summary>Removes this object, its descendants and their behaviours (with their routines).</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        foreach (var o in SelfAndDescendants())
        {
            o.Destroyed = true;
            foreach (var c in o._components) Runtime.OnComponentDestroyed(c);
        }
        if (Parent is not null) Parent._children.Remove(this);
        else Runtime.RemoveRoot(this);
        Runtime.TreeChanged();
    }

    /// <summary>Copies this object and its subtree under <paramref name="newParent"/>. Code-attached handlers are not copied.</summary>
    public GameObject Instantiate(GameObject newParent)
    {
        var map = new CloneMap();
        var copy = CopyInto(newParent, map);
        Runtime.TreeChanged();
        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o._components) c.Remap(map);
        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o._components) Runtime.OnComponentAdded(c);
        return copy;
    }

    private GameObject CopyInto(GameObject newParent, CloneMap map)
    {
        var copy = newParent.CreateChild(Name, Rect.Clone());
        copy._activeSelf = _activeSelf;
        copy.NotDrawn = NotDrawn;
        map.Add(this, copy);
        foreach (var c in _components)
        {
            var cc = c.CloneFor(copy);
            copy._components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in _children) child.CopyInto(copy, map);
        return copy;
    }

    public override string ToString() => Name;
}
