using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Tests.Support;

/// <summary>
/// The real game on the headless host, over a temporary assets directory (a fixture bank, the shipped
/// texts) and a temporary data directory. Time is the manual clock: a minute of play takes milliseconds.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const string Bank = "DataBase-Vantorel_EN.db";

    private TestGame(string root, HeadlessHost host, DebugLog log)
    {
        this.root = root;
        this.host = host;
        this.log = log;
    }

    public string root { get; }
    public HeadlessHost host { get; }
    public DebugLog log { get; }
    public string assets => Path.Combine(root, "assets");
    public string data => Path.Combine(root, "data");
    public Runtime runtime => host.runtime;
    public IPreferences prefs => host.services.prefs;
    public RecordingAudio audio => (RecordingAudio)host.services.audio;

    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>A game with a bank, preferences set before the first screen, and some fixture pictures.</summary>
    public static TestGame Create(BankBuilder? bank = null, Action<IPreferences>? prefs = null, string? startScene = null,
        IEnumerable<string>? pictures = null, int seed = 7, IHttpClient? http = null, IReadOnlyDictionary<string, string>? settings = null,
        bool shippedImages = false, bool boot = true, IBackgroundWork? work = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "vantorel-test-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var f in Directory.GetFiles(ShippedAssets, "*.json")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedAssets, "Sounds"), "*.wav")) File.Copy(f, Path.Combine(assets, "Sounds", Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(ShippedAssets, "DataBase*.db")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        if (shippedImages && Directory.Exists(Path.Combine(ShippedAssets, "Images")))
            Directory.CreateSymbolicLink(Path.Combine(assets, "Images"), Path.Combine(ShippedAssets, "Images"));
        else
        {
            Directory.CreateDirectory(Path.Combine(assets, "Images"));
            foreach (var name in pictures ?? [])
                File.WriteAllBytes(Path.Combine(assets, "Images", name + ".png"), Png.Encode(4, 4, new byte[64]));
        }
        (bank ?? new BankBuilder().Fill(8)).Write(Path.Combine(assets, Bank));
        var log = new DebugLog();
        var services = HeadlessHost.CreateServices(assets, Path.Combine(root, "data"), seed, log, http, settings: settings, work: work);
        var host = new HeadlessHost(services, VantorelGame.CreateBuildList());
        services.prefs.SetString(PrefKeys.Database, Bank);
        services.prefs.SetString(PrefKeys.Language, "EN");
        prefs?.Invoke(services.prefs);
        var game = new TestGame(root, host, log);
        if (!boot) return game;
        if (startScene is null) host.Boot();
        else host.runtime.Boot(host.runtime.registry.IndexOf(startScene));
        return game;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, or fails after a number of frames.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            host.RunFrame();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what ?? "the condition"} after {maxFrames} frames.");
    }

    /// <summary>Runs frames until a condition holds, waiting on real time too (for HTTP replies).</summary>
    public void UntilReal(Func<bool> condition, double seconds = 10, string? what = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what ?? "the condition"} after {seconds} s.");
            host.RunFrame();
            System.Threading.Thread.Sleep(1);
        }
    }

    public GameObject Obj(string name) => runtime.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

    public T Get<T>() where T : class =>
        runtime.AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null)
        ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} on the screen.");

    /// <summary>Clicks an object at its centre through the input path, over two frames, once it takes presses (as a player who sees it).</summary>
    public void Click(string name) => Click(Obj(name));

    public void Click(GameObject target)
    {
        if (target.GetComponentsInParent<Selectable>().FirstOrDefault() is Selectable control)
            Until(() => runtime.ui.TakesPresses(control) || !target.drawnInHierarchy, 120, $"{target.name} to take presses");
        ClickNow(target);
    }

    /// <summary>Clicks at once, however recently the target was shown: a double click's second half.</summary>
    public void ClickNow(GameObject target)
    {
        var r = target.worldRect;
        var at = new Vector2(r.centerX, r.centerY);
        host.injected.pointer = at;
        host.injected.pointerDown = true;
        host.injected.pointerHeld = true;
        Step();
        host.injected.pointer = at;
        host.injected.pointerUp = true;
        Step();
    }

    /// <summary>A key press once the screen takes presses (a layer just opened is read first).</summary>
    public void Key(Key key)
    {
        Until(() => !runtime.ui.settling, 120, "the screen to take presses");
        KeyNow(key);
    }

    public void KeyNow(Key key)
    {
        host.injected.keysDown.Add(key);
        Step();
    }

    public string scene => runtime.activeSceneName;

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
