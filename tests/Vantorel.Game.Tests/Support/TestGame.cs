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
        this.Root = root;
        this.Host = host;
        this.Log = log;
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public DebugLog Log { get; }
    public string Assets => Path.Combine(Root, "assets");
    public string Data => Path.Combine(Root, "data");
    public Runtime Runtime => Host.Runtime;
    public IPreferences Prefs => Host.Services.Prefs;
    public RecordingAudio Audio => (RecordingAudio)Host.Services.Audio;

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
        services.Prefs.SetString(PrefKeys.Database, Bank);
        services.Prefs.SetString(PrefKeys.Language, "EN");
        prefs?.Invoke(services.Prefs);
        var game = new TestGame(root, host, log);
        if (!boot) return game;
        if (startScene is null) host.Boot();
        else host.Runtime.Boot(host.Runtime.Registry.IndexOf(startScene));
        return game;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, or fails after a number of frames.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.RunFrame();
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
            Host.RunFrame();
            System.Threading.Thread.Sleep(1);
        }
    }

    public GameObject Obj(string name) => Runtime.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

    public T Get<T>() where T : class =>
        Runtime.AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null)
        ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} on the screen.");

    /// <summary>Clicks an object at its centre through the input path, over two frames, once it takes presses (as a player who sees it).</summary>
    public void Click(string name) => Click(Obj(name));

    public void Click(GameObject target)
    {
        if (target.GetComponentsInParent<Selectable>().FirstOrDefault() is Selectable control)
            Until(() => Runtime.Ui.TakesPresses(control) || !target.DrawnInHierarchy, 120, $"{target.Name} to take presses");
        ClickNow(target);
    }

    /// <summary>Clicks at once, however recently the target was shown: a double click's second half.</summary>
    public void ClickNow(GameObject target)
    {
        var r = target.WorldRect;
        var at = new Vector2(r.CenterX, r.CenterY);
        Host.Injected.Pointer = at;
        Host.Injected.PointerDown = true;
        Host.Injected.PointerHeld = true;
        Step();
        Host.Injected.Pointer = at;
        Host.Injected.PointerUp = true;
        Step();
    }

    /// <summary>A key press once the screen takes presses (a layer just opened is read first).</summary>
    public void Key(Key key)
    {
        Until(() => !Runtime.Ui.Settling, 120, "the screen to take presses");
        KeyNow(key);
    }

    public void KeyNow(Key key)
    {
        Host.Injected.KeysDown.Add(key);
        Step();
    }

    public string Scene => Runtime.ActiveSceneName;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
