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
    internal bool Awoken;
    internal bool Started;
    internal bool Dead;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Gives back what the behaviour holds (database connections, open files) before its screen goes.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>The other design is now shown (see <see cref="Runtime.SetLayout"/>): for what the behaviour places itself.</summary>
    protected internal virtual void OnLayoutChanged() { }

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    // The services, as the behaviours see them.
    protected IPreferences PlayerPrefs => Runtime.Services.Prefs;
    protected ISceneLoader SceneManager => Runtime;
    protected IClock Time => Runtime.Services.Clock;
    protected IDebugLog Debug => Runtime.Services.Log;
    protected IInput Input => Runtime.Services.Input;
    protected IRandom Random => Runtime.Services.Random;
    protected GameFiles Files => Runtime.Services.Files;

    /// <summary>The first object shown in the tree with this name on the active screen.</summary>
    protected GameObject? Find(string objectName) => Runtime.Find(objectName);

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Behaviour)base.CloneFor(target);
        copy.Awoken = copy.Started = copy.Dead = false;
        return copy;
    }
}
