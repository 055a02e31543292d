using System.Numerics;

namespace Vantorel.Engine.Tests.Support;

/// <summary>
/// A headless game over temporary directories, with steps that read like a player's: frames, clicks,
/// typing and keys, all injected through the host's input so they take the real input path.
/// </summary>
public sealed class World : IDisposable
{
    public World(SceneRegistry registry, IHttpClient? http = null, bool boot = true, IReadOnlyDictionary<string, string>? settings = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "vantorel-engine-" + Guid.NewGuid().ToString("N"));
        var assets = Directory.CreateDirectory(Path.Combine(folder, "assets")).FullName;
        services = HeadlessHost.CreateServices(assets, Path.Combine(folder, "data"), seed: 7, log: log, http: http ?? this.http, settings: settings);
        host = new HeadlessHost(services, registry);
        if (boot) host.Boot();
    }

    /// <summary>A world with a single screen named "Main".</summary>
    public World(Action<Scene> design, IHttpClient? http = null) : this(new SceneRegistry().Add("Main", design), http) { }

    public string folder { get; }
    public DebugLog log { get; } = new();
    public ManualHttp http { get; } = new();
    public Services services { get; }
    public HeadlessHost host { get; }
    public Runtime runtime => host.runtime;
    public long frame => services.clock.frameCount;

    public IEnumerable<string> errors => log.lines.Where(l => l.isError).Select(l => l.text);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    public GameObject Object(string name) => runtime.FindAny(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public static Vector2 Centre(GameObject o)
    {
        var r = o.worldRect;
        return new Vector2(r.centerX, r.centerY);
    }

    public void Down(Vector2 at)
    {
        host.injected.pointer = at;
        host.injected.pointerDown = true;
        host.injected.pointerHeld = true;
        Step();
    }

    public void Drag(Vector2 to)
    {
        host.injected.pointer = to;
        host.injected.pointerHeld = true;
        Step();
    }

    public void Up(Vector2 at)
    {
        host.injected.pointer = at;
        host.injected.pointerUp = true;
        host.injected.pointerHeld = false;
        Step();
    }

    public void Click(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Click(string name) => Click(Centre(Object(name)));

    public void Wheel(Vector2 at, float notches)
    {
        host.injected.pointer = at;
        host.injected.wheel = notches;
        Step();
    }

    public void Type(string characters)
    {
        host.injected.typed.AddRange(characters);
        Step();
    }

    public void Press(Key key, bool shift = false)
    {
        host.injected.keysDown.Add(key);
        host.injected.shift = shift;
        Step();
        host.injected.shift = false;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
