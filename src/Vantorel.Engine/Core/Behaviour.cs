using System.Collections;

namespace Vantorel.Engine;

/// <summary>
/// Game code hung on a screen object. The runtime calls <see cref="Awake"/> when the object is built,
/// <see cref="Start"/> once before its first frame tick (when first shown in the tree), and
/// <see cref="Update"/> every frame while the object is shown in the tree, and <see cref="OnDestroy"/> once when
/// the object goes (a screen change, a destroy, the end of the run).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    internal bool dead;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Gives back what the behaviour holds (database connections, open files) before its screen goes.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>The other design is now shown (see <see cref="Runtime.SetLayout"/>): for what the behaviour places itself.</summary>
    protected internal virtual void OnLayoutChanged() { }

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => runtime.routines.Start(this, routine);

    public void StopAllCoroutines() => runtime.routines.StopAll(this);

    // The services, as the behaviours see them.
    protected IPreferences PlayerPrefs => runtime.services.prefs;
    protected ISceneLoader SceneManager => runtime;
    protected IClock Time => runtime.services.clock;
    protected IDebugLog Debug => runtime.services.log;
    protected IInput Input => runtime.services.input;
    protected IRandom Random => runtime.services.random;
    protected GameFiles Files => runtime.services.files;

    /// <summary>The first object shown in the tree with this name on the active screen.</summary>
    protected GameObject? Find(string objectName) => runtime.Find(objectName);

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Behaviour)base.CloneFor(target);
        copy.awoken = copy.started = copy.dead = false;
        return copy;
    }
}
