/*
 * Runs a whole game without a window for one test. The constructor creates the services over a
 * temporary folder of its own and, unless told otherwise, boots the host. The input helpers write
 * to the host's injected input and then step a frame, so a call returns with the effects of that
 * frame already visible. Dispose stops the host and removes the folder.
 */
using System.Numerics;

namespace Vantorel.Engine.Tests.Support;

/// <summary>
/// A headless game over temporary directories, with steps that read like a player's: frames, clicks,
/// typing and keys, all injected through the host's input so they take the real input path.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// With boot false the caller must call Host.Boot itself, after any setup the first screen
    /// reads while it is built, such as preferences.
    /// </summary>
    public World(SceneRegistry registry, IHttpClient? http = null, bool boot = true, IReadOnlyDictionary<string, string>? settings = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vantorel-engine-" + Guid.NewGuid().ToString("N"));
        var assets = Directory.CreateDirectory(Path.Combine(Folder, "assets")).FullName;
        // Log and Http are already set here, since property initialisers run before the
        // constructor body. When a caller passes its own client, the Http property is not wired in
        // and records nothing.
        Services = HeadlessHost.CreateServices(assets, Path.Combine(Folder, "data"), seed: 7, log: Log, http: http ?? this.Http, settings: settings);
        Host = new HeadlessHost(Services, registry);
        if (boot) Host.Boot();
    }

    /// <summary>A world with a single screen named "Main".</summary>
    public World(Action<Scene> design, IHttpClient? http = null) : this(new SceneRegistry().Add("Main", design), http) { }

    public string Folder { get; }
    public DebugLog Log { get; } = new();
    public ManualHttp Http { get; } = new();
    public Services Services { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public long Frame => Services.Clock.FrameCount;

    /// <summary>
    /// Evaluated afresh on each enumeration, so it includes errors logged since the last look.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.IsError).Select(l => l.Text);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    public GameObject Object(string name) => Runtime.FindAny(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public static Vector2 Centre(GameObject o)
    {
        var r = o.WorldRect;
        return new Vector2(r.CenterX, r.CenterY);
    }

    public void Down(Vector2 at)
    {
        Host.Injected.Pointer = at;
        Host.Injected.PointerDown = true;
        // Stays set after the step, which keeps the press alive over later frames until Up clears
        // it.
        Host.Injected.PointerHeld = true;
        Step();
    }

    public void Drag(Vector2 to)
    {
        Host.Injected.Pointer = to;
        Host.Injected.PointerHeld = true;
        Step();
    }

    public void Up(Vector2 at)
    {
        Host.Injected.Pointer = at;
        Host.Injected.PointerUp = true;
        Host.Injected.PointerHeld = false;
        Step();
    }

    /// <summary>
    /// Two frames, so the frame count moves on by 2.
    /// </summary>
    public void Click(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Click(string name) => Click(Centre(Object(name)));

    public void Wheel(Vector2 at, float notches)
    {
        Host.Injected.Pointer = at;
        Host.Injected.Wheel = notches;
        Step();
    }

    public void Type(string characters)
    {
        Host.Injected.Typed.AddRange(characters);
        Step();
    }

    public void Press(Key key, bool shift = false)
    {
        Host.Injected.KeysDown.Add(key);
        Host.Injected.Shift = shift;
        Step();
        // Cleared by hand so that shift does not carry over into the next step.
        Host.Injected.Shift = false;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        // Comes after the host and log are disposed, as files they hold open could block it. A
        // failed delete leaves the folder behind and does not fail the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
