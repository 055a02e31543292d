namespace Vantorel.Engine;

/// <summary>
/// The live game: the active screen and the objects kept across screens, the behaviours' callbacks,
/// routines, the pointer and keyboard, and screen changes. Hosts drive it one frame at a time.
/// </summary>
public sealed class Runtime : ISceneLoader, IInput
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    private readonly SceneRegistry _registry;
    private readonly List<GameObject> _persistent = new();
    private readonly List<Behaviour> _pendingAwake = new();
    private int? _pendingScene;
    private bool _building;
    private InputState _input = new();

    public Runtime(Services services, SceneRegistry registry)
    {
        this.services = services;
        services.input = this;
        _registry = registry;
        routines = new RoutineScheduler(this);
        ui = new UiSystem(this);
        overlay = new Scene(this, "(overlay)", -1);
    }

    public Services services { get; }
    public RoutineScheduler routines { get; }
    public UiSystem ui { get; }
    public Scene? activeScene { get; private set; }
    /// <summary>Drawn over every screen and kept across screen changes (the share chooser lives here).</summary>
    public Scene overlay { get; }
    public Rect canvasRect => new(0, 0, CanvasWidth, CanvasHeight);
    public InputState input => _input;
    public IReadOnlyList<GameObject> persistentObjects => _persistent;
    public SceneRegistry registry => _registry;
    public bool hasPendingScene => _pendingScene is not null;

    public string activeSceneName => activeScene?.name ?? "";
    public int activeSceneBuildIndex => activeScene?.buildIndex ?? -1;

    public void LoadScene(string sceneName)
    {
        int index = _registry.IndexOf(sceneName);
        if (index < 0)
        {
            services.log.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build list.");
            return;
        }
        _pendingScene = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.count)
        {
            services.log.LogError($"Cannot load scene: invalid build index {buildIndex}.");
            return;
        }
        _pendingScene = buildIndex;
    }

    public bool GetKeyDown(Key key) => _input.keysDown.Contains(key);
    public bool GetKey(Key key) => _input.keysHeld.Contains(key) || _input.keysDown.Contains(key);

    /// <summary>Keeps a root object (and its subtree) alive across screen changes.</summary>
    public void DontDestroyOnLoad(GameObject o)
    {
        var root = o.root;
        if (root.scene is null) return;
        root.scene.roots.Remove(root);
        root.SetScene(null);
        _persistent.Add(root);
    }

    /// <summary>Roots in drawing order: the active screen, then objects kept across screens, then the overlay.</summary>
    public IEnumerable<GameObject> Roots()
    {
        if (activeScene is not null)
            foreach (var r in activeScene.roots.ToArray()) yield return r;
        foreach (var r in _persistent.ToArray()) yield return r;
        foreach (var r in overlay.roots.ToArray()) yield return r;
    }

    public IEnumerable<GameObject> AllObjects() => Roots().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first object shown in the tree with that name: active screen first, then kept objects.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var o in AllObjects())
            if (o.name == objectName && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>The first object with that name, shown or not.</summary>
    public GameObject? FindAny(string objectName)
    {
        foreach (var o in AllObjects())
            if (o.name == objectName) return o;
        return null;
    }

    internal void AddRoot(GameObject o, Scene? scene)
    {
        if (scene is null) _persistent.Add(o);
        else scene.roots.Add(o);
    }

    internal void RemoveRoot(GameObject o)
    {
        if (!_persistent.Remove(o))
        {
            activeScene?.roots.Remove(o);
            overlay.roots.Remove(o);
            o.scene?.roots.Remove(o);
        }
    }

    internal void OnActivationChanged(GameObject o) { }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_building) _pendingAwake.Add(b);
        else Awaken(b);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Behaviour b) b.dead = true;
        ui.Forget(c);
    }

    private void Awaken(Behaviour b)
    {
        if (b.awoken || b.dead) return;
        b.awoken = true;
        Guard(b, b.Awake);
    }

    /// <summary>Writes an exception from game code to the log as an error line with its stack; the game goes on.</summary>
    public void LogException(Exception e, Component? source)
    {
        string where = source is null ? "" : $" (on '{source.gameObject.name}', {source.GetType().Name})";
        services.log.LogError($"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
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
        Layout();
        ui.Process(input);

        // Screen start of everything newly shown, then the frame tick of every live behaviour, in design order.
        var live = LiveBehaviours();
        foreach (var b in live)
            if (!b.started && !b.dead && b.gameObject.activeInHierarchy)
            {
                b.started = true;
                Guard(b, b.Start);
            }
        foreach (var b in LiveBehaviours())
            if (b.started && !b.dead && b.gameObject.activeInHierarchy) Guard(b, b.Update);

        routines.ResumeFrame();
        Layout();
        ui.Tick();
        draw?.Invoke();
        afterDraw?.Invoke();
        routines.ResumeEndOfFrame();
        ApplyPendingScene();
    }

    private List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var o in AllObjects())
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is Behaviour b && !b.dead) list.Add(b);
        }
        return list;
    }

    /// <summary>Arranges layout groups and scroll views; run before input and before drawing.</summary>
    public void Layout()
    {
        foreach (var o in AllObjects())
        {
            if (!o.activeInHierarchy) continue;
            o.GetComponent<VerticalLayoutGroup>()?.Arrange();
        }
        foreach (var o in AllObjects())
        {
            var sr = o.GetComponent<ScrollRect>();
            if (sr is not null && o.activeInHierarchy) sr.ScrollTo(sr.scrollOffset);
        }
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene is not int index) return;
        _pendingScene = null;
        if (activeScene is not null)
            foreach (var root in activeScene.roots.ToArray()) root.Destroy();
        var (name, build) = _registry[index];
        var scene = new Scene(this, name, index);
        activeScene = scene;
        ui.Reset();
        _building = true;
        try { build(scene); }
        catch (Exception e) { services.log.LogError($"Screen '{name}' failed to build: {e}"); }
        finally { _building = false; }
        // Creation hooks after the whole screen exists, in design order.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        var order = AllObjects().SelectMany(o => o.components.OfType<Behaviour>()).ToList();
        foreach (var b in order.Where(pending.Contains)) Awaken(b);
        foreach (var b in pending) Awaken(b);
    }
}
