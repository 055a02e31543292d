namespace Vantorel.Engine;

/// <summary>
/// The live game: the active screen and the objects kept across screens, the behaviours' callbacks,
/// routines, the pointer and keyboard, and screen changes. Hosts drive it one frame at a time.
/// </summary>
public sealed class Runtime : ISceneLoader, IInput
{
    private readonly SceneRegistry _registry;
    private readonly List<GameObject> _persistent = new();
    private readonly List<Behaviour> _pendingAwake = new();
    private int? _pendingScene;
    private bool _building;
    private InputState _input = new();

    // The frame walks the whole tree several times (live behaviours, layout, control looks); these lists are
    // kept and built again only when the tree or what is shown in it changes. A list once handed out is never
    // changed, so a walk that runs game code can go on safely while that code changes the tree.
    private int _treeVersion;
    private int _stateVersion;
    private List<GameObject>? _roots;
    private List<GameObject>? _all;
    private List<Behaviour>? _live;
    private int _liveStamp = -1;
    private readonly Dictionary<Type, (int version, object list)> _byType = new();
    private readonly Dictionary<Type, object> _shared = new();

    public Runtime(Services services, SceneRegistry registry)
    {
        this.Services = services;
        services.Input = this;
        _registry = registry;
        Routines = new RoutineScheduler(this);
        Ui = new UiSystem(this);
        Overlay = new Scene(this, "(overlay)", -1);
    }

    public Services Services { get; }

    /// <summary>
    /// The run's one object of a kind, made on first use. State the game keeps across screens lives here
    /// rather than in statics, so two runtimes in one process (two tests on one thread, a pooled thread)
    /// never see each other's.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (!_shared.TryGetValue(typeof(T), out var o)) _shared[typeof(T)] = o = new T();
        return (T)o;
    }
    public RoutineScheduler Routines { get; }
    public UiSystem Ui { get; }
    public Scene? ActiveScene { get; private set; }
    /// <summary>Drawn over every screen and kept across screen changes (the share chooser lives here).</summary>
    public Scene Overlay { get; }
    /// <summary>The design being shown; the hosts set it from the setting and the window's shape.</summary>
    public Layout Layout { get; private set; } = Layout.Portrait;
    public System.Numerics.Vector2 CanvasSize => Layouts.CanvasOf(Layout);
    public Rect CanvasRect => Layout == Layout.Landscape ? new(0, 0, 1920, 1080) : new(0, 0, 1080, 1920);
    public InputState Input => _input;
    public IReadOnlyList<GameObject> PersistentObjects => _persistent;
    public SceneRegistry Registry => _registry;
    public bool HasPendingScene => _pendingScene is not null;

    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public int ActiveSceneBuildIndex => ActiveScene?.BuildIndex ?? -1;

    public void LoadScene(string sceneName)
    {
        int index = _registry.IndexOf(sceneName);
        if (index < 0)
        {
            Services.Log.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build list.");
            return;
        }
        _pendingScene = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count)
        {
            Services.Log.LogError($"Cannot load scene: invalid build index {buildIndex}.");
            return;
        }
        _pendingScene = buildIndex;
    }

    /// <summary>
    /// Shows the other design of everything on screen. The objects are the same in both (only where they sit
    /// changes), so the screen keeps its state: the question, the clock, the typed text, the focus.
    /// Behaviours that lay things out themselves hear of it through <see cref="Behaviour.OnLayoutChanged"/>.
    /// </summary>
    public void SetLayout(Layout value)
    {
        if (Layout == value) return;
        Layout = value;
        StateChanged();
        foreach (var b in ComponentsOfType<Behaviour>().ToArray())
            if (b.Awoken && !b.Dead) Guard(b, b.OnLayoutChanged);
    }

    public bool GetKeyDown(Key key) => _input.KeysDown.Contains(key);
    public bool GetKey(Key key) => _input.KeysHeld.Contains(key) || _input.KeysDown.Contains(key);
    public IReadOnlyList<string> DroppedFiles => _input.DroppedFiles;

    /// <summary>Keeps a root object (and its subtree) alive across screen changes.</summary>
    public void DontDestroyOnLoad(GameObject o)
    {
        var root = o.Root;
        if (root.Scene is null) return;
        root.Scene.Roots.Remove(root);
        root.SetScene(null);
        _persistent.Add(root);
        TreeChanged();
    }

    /// <summary>Bumped whenever what is shown or drawn may have changed (an object shown, hidden, moved or destroyed).</summary>
    internal int StateVersion => _stateVersion;

    internal void StateChanged() => _stateVersion++;

    /// <summary>Objects or components were added, moved or removed: the kept walks are built again when next asked for.</summary>
    internal void TreeChanged()
    {
        _treeVersion++;
        _stateVersion++;
        _roots = null;
        _all = null;
    }

    /// <summary>Roots in drawing order: the active screen, then objects kept across screens, then the overlay.</summary>
    public IReadOnlyList<GameObject> Roots()
    {
        if (_roots is not null) return _roots;
        var list = new List<GameObject>();
        if (ActiveScene is not null) list.AddRange(ActiveScene.Roots);
        list.AddRange(_persistent);
        list.AddRange(Overlay.Roots);
        return _roots = list;
    }

    /// <summary>Every object, depth-first in drawing order, shown or not.</summary>
    public IReadOnlyList<GameObject> AllObjects()
    {
        if (_all is not null) return _all;
        var list = new List<GameObject>();
        foreach (var r in Roots()) Collect(r, list);
        return _all = list;

        static void Collect(GameObject o, List<GameObject> into)
        {
            into.Add(o);
            foreach (var child in o.Children) Collect(child, into);
        }
    }

    /// <summary>Every component of a kind on every object, in tree order, shown or not; kept until the tree changes.</summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var kept) && kept.version == _treeVersion) return (List<T>)kept.list;
        var list = new List<T>();
        foreach (var o in AllObjects())
            foreach (var c in o.Components)
                if (c is T t) list.Add(t);
        _byType[typeof(T)] = (_treeVersion, list);
        return list;
    }

    /// <summary>The first object shown in the tree with that name: active screen first, then kept objects.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var o in AllObjects())
            if (o.Name == objectName && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first object with that name, shown or not.</summary>
    public GameObject? FindAny(string objectName)
    {
        foreach (var o in AllObjects())
            if (o.Name == objectName) return o;
        return null;
    }

    internal void AddRoot(GameObject o, Scene? scene)
    {
        if (scene is null) _persistent.Add(o);
        else scene.Roots.Add(o);
        TreeChanged();
    }

    internal void RemoveRoot(GameObject o)
    {
        if (!_persistent.Remove(o))
        {
            ActiveScene?.Roots.Remove(o);
            Overlay.Roots.Remove(o);
            o.Scene?.Roots.Remove(o);
        }
        TreeChanged();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_building) _pendingAwake.Add(b);
        else Awaken(b);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Behaviour b && !b.Dead)
        {
            b.Dead = true;
            // Only a behaviour whose creation hook ran can hold anything.
            if (b.Awoken) Guard(b, b.OnDestroy);
        }
        Ui.Forget(c);
    }

    private void Awaken(Behaviour b)
    {
        if (b.Awoken || b.Dead) return;
        b.Awoken = true;
        Guard(b, b.Awake);
    }

    /// <summary>Writes an exception from game code to the log as an error line with its stack; the game goes on.</summary>
    public void LogException(Exception e, Component? source)
    {
        string where = source is null ? "" : $" (on '{source.GameObject.Name}', {source.GetType().Name})";
        Services.Log.LogError($"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
    }

    internal void Guard(Component source, Action action)
    {
        try { action(); }
        catch (Exception e) { LogException(e, source); }
    }

    /// <summary>Ends the run: every object goes, with its behaviours and routines.</summary>
    public void Shutdown()
    {
        foreach (var root in Roots().ToArray()) root.Destroy();
        _pendingScene = null;
    }

    /// <summary>Opens the screen at build index 0 at once, before the first frame.</summary>
    public void Boot(int buildIndex = 0)
    {
        _pendingScene = buildIndex;
        ApplyPendingScene();
    }

    /// <summary>One frame, in the order the behaviours rely on.</summary>
    public void Frame(InputState input, Action? draw = null, Action? afterDraw = null)
    {
        _input = input;
        ArrangeGroups();
        Ui.Process(input);

        // Screen start of everything newly shown, then the frame tick of every live behaviour, in design order.
        var live = LiveBehaviours();
        foreach (var b in live)
            if (!b.Started && !b.Dead && b.GameObject.ActiveInHierarchy)
            {
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { LogException(e, b); }
            }
        // Called directly rather than through Guard: a delegate per behaviour per frame is garbage every frame.
        foreach (var b in LiveBehaviours())
            if (b.Started && !b.Dead && b.GameObject.ActiveInHierarchy)
            {
                try { b.Update(); }
                catch (Exception e) { LogException(e, b); }
            }

        Routines.ResumeFrame();
        ArrangeGroups();
        Ui.Tick();
        draw?.Invoke();
        afterDraw?.Invoke();
        Routines.ResumeEndOfFrame();
        ApplyPendingScene();
    }

    private List<Behaviour> LiveBehaviours()
    {
        if (_live is not null && _liveStamp == _stateVersion) return _live;
        var list = new List<Behaviour>();
        foreach (var b in ComponentsOfType<Behaviour>())
            if (!b.Dead && b.GameObject.ActiveInHierarchy) list.Add(b);
        _liveStamp = _stateVersion;
        return _live = list;
    }

    /// <summary>Arranges layout groups and scroll views; run before input and before drawing.</summary>
    public void ArrangeGroups()
    {
        // Only the first group of an object arranges it, as before.
        var groups = ComponentsOfType<VerticalLayoutGroup>();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.GameObject.ActiveInHierarchy && g.GameObject.GetComponent<VerticalLayoutGroup>() == g) g.Arrange();
        }
        var scrolls = ComponentsOfType<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
        {
            var sr = scrolls[i];
            if (sr.GameObject.ActiveInHierarchy && sr.GameObject.GetComponent<ScrollRect>() == sr) sr.ScrollTo(sr.ScrollOffset);
        }
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene is not int index) return;
        _pendingScene = null;
        if (ActiveScene is not null)
            foreach (var root in ActiveScene.Roots.ToArray()) root.Destroy();
        var (name, build) = _registry[index];
        var scene = new Scene(this, name, index);
        ActiveScene = scene;
        TreeChanged();
        Ui.Reset();
        _building = true;
        try { build(scene); }
        catch (Exception e) { Services.Log.LogError($"Screen '{name}' failed to build: {e}"); }
        finally { _building = false; }
        // Creation hooks after the whole screen exists, in design order.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        var order = AllObjects().SelectMany(o => o.Components.OfType<Behaviour>()).ToList();
        foreach (var b in order.Where(pending.Contains)) Awaken(b);
        foreach (var b in pending) Awaken(b);
    }
}
