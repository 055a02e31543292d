namespace Vantorel.Engine.Tests.Support;

/// <summary>What the probes saw, each entry with the frame it happened on.</summary>
public sealed class Journal
{
    private readonly List<(long frame, string text)> _entries = new();

    public void Add(long frame, string text) => _entries.Add((frame, text));
    public void Clear() => _entries.Clear();

    public IReadOnlyList<string> All => _entries.Select(e => e.text).ToList();
    public IReadOnlyList<string> Texts(string prefix) => _entries.Where(e => e.text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.text).ToList();
    public IReadOnlyList<string> At(long frame) => _entries.Where(e => e.frame == frame).Select(e => e.text).ToList();
    public IReadOnlyList<long> FramesOf(string text) => _entries.Where(e => e.text == text).Select(e => e.frame).ToList();
    public int Count(string text) => _entries.Count(e => e.text == text);
}

/// <summary>A stand-in behaviour: writes its callbacks to a journal and runs what the test hands it.</summary>
public sealed class Probe : Behaviour
{
    public Journal? Journal;
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnDestroyed;
    /// <summary>Journal the destroy hook too; off, so the journals of other tests stay as they were.</summary>
    public bool NoteDestroy;

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDestroy() { if (NoteDestroy) Note("OnDestroy"); OnDestroyed?.Invoke(this); }

    public long Frame => Runtime.Services.Clock.FrameCount;
    public ISceneLoader Scenes => SceneManager;
    public IClock Clock => Time;
    public GameObject? FindShown(string objectName) => Find(objectName);

    /// <summary>Writes "name.what" for this frame.</summary>
    public void Note(string what) => Journal?.Add(Frame, $"{Name}.{what}");
}
