using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.Scenarios;
using Vantorel.Game;
using Vantorel.Game.UI;

namespace Vantorel.Desktop;

/// <summary>The composition root: settings in, services wired, the loop run, an exit code out.</summary>
public static class Launcher
{
    public const string NoDisplay = "Vantorel needs a display; run it under a desktop session or pass --headless.";
    public const int BadSetting = 2;

    /// <summary>What --version prints.</summary>
    public static string VersionLine => "Vantorel " + VantorelGame.Version;

    public static int Run(IReadOnlyList<string> args, Func<string, string?> env, TextWriter stdout, TextWriter stderr)
    {
        // Importing and exporting question packs needs no window.
        if (PackCommand.IsCommand(args)) return PackCommand.Run(args, env, stdout, stderr);
        DesktopSettings settings;
        List<ScenarioLine>? scenario = null;
        try
        {
            settings = SettingsReader.Read(args, env);
            if (settings.help)
            {
                stdout.WriteLine(SettingsReader.Usage());
                return 0;
            }
            if (settings.version)
            {
                stdout.WriteLine(VersionLine);
                return 0;
            }
            if (settings.scenario is string file) scenario = ReadScenario(file);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine("vantorel: " + e.Message);
            return BadSetting;
        }

        // Raylib would crash the process without a display: say so in one line instead.
        if (!settings.headless && !DisplayCheck.IsAvailable(env, out _))
        {
            stderr.WriteLine(NoDisplay);
            return BadSetting;
        }

        DebugLog log;
        GameFiles files;
        try
        {
            files = new GameFiles(settings.assetsDir, settings.dataDir);
            log = new DebugLog(settings.logFile, console: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"vantorel: cannot write to the data directory or the log file: {e.Message}");
            return BadSetting;
        }

        using (log)
        {
            log.Log($"{VersionLine} starting: data in {files.persistentDataPath}, assets from {files.assetsDirectory}"
                    + (settings.leaderboard is null ? ", offline (no leaderboard set)" : $", leaderboard {settings.leaderboard}"));
            return Play(settings, scenario, files, log, stdout, stderr);
        }
    }

    private static List<ScenarioLine> ReadScenario(string file)
    {
        try { return ScenarioParser.Parse(File.ReadAllText(file)); }
        catch (FormatException e) { throw new SettingsException($"scenario {file}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SettingsException($"scenario {file} cannot be read: {e.Message}"); }
    }

    private static int Play(DesktopSettings settings, List<ScenarioLine>? scenario, GameFiles files, DebugLog log, TextWriter stdout, TextWriter stderr)
    {
        var registry = VantorelGame.CreateBuildList();
        var gameSettings = new Dictionary<string, string>();
        if (settings.leaderboard is string lb) gameSettings[VantorelGame.LeaderboardSetting] = lb;
        if (settings.snapshotDir is string snap) gameSettings[VantorelGame.SnapshotDirectorySetting] = snap;
        gameSettings[Layouts.Setting] = settings.layout.ToString().ToLowerInvariant();
        using var http = new NetHttpClient(TimeSpan.FromSeconds(10));

        GameHost host;
        if (settings.headless)
        {
            var services = Services.Create(files, log, http, settings.seed, gameSettings, new HostDevices { fonts = HeadlessFonts(files) });
            host = new HeadlessHost(services, registry);
        }
        else
        {
            var options = new RaylibOptions
            {
                layout = settings.layout,
                placementFile = Path.Combine(files.persistentDataPath, WindowPlacement.FileName),
                fontsDirectory = Path.Combine(files.assetsDirectory, "Fonts"),
                soundsDirectory = Path.Combine(files.assetsDirectory, "Sounds"),
                iconFile = Path.Combine(files.assetsDirectory, "Images", "ui_icon.png"),
                textSources = [files.assetsDirectory],
                cacheDirectory = Path.Combine(files.persistentDataPath, "cache"),
                // The benchmark's hook: every frame drawn and timed, the last one written out for its replay.
                drawScriptFile = Environment.GetEnvironmentVariable("VANTOREL_DRAW_SCRIPT"),
            };
            RaylibHost window;
            try
            {
                window = OpenWindow(options, files, log, settings, http, gameSettings, registry);
            }
            catch (InvalidOperationException e)
            {
                stderr.WriteLine($"vantorel: {e.Message}");
                return BadSetting;
            }
            window.onPresent = n => { if (n == 1) LogFirstFrame(log); };
            host = window;
        }

        var wall = Stopwatch.StartNew();
        int code = 0;
        try
        {
            var runner = scenario is null ? null
                : new ScenarioRunner(host, scenario, host is RaylibHost w ? name => Screenshot(w, name) : null);
            runner?.ApplyHeadPreferences();
            host.Boot();
            if (runner is not null)
            {
                var result = runner.Run();
                stdout.WriteLine((result.passed ? "PASS " : "FAIL ") + result.message);
                code = result.exitCode;
            }
            else
            {
                bool logged = host is RaylibHost;
                host.RunUntil(() =>
                {
                    // Checked between frames, the first time after the first frame has run.
                    if (!logged && host.services.clock.frameCount >= 1) { logged = true; LogFirstFrame(log); }
                    return settings.frames is int n && host.services.clock.frameCount >= n;
                });
            }
        }
        finally
        {
            host.Dispose();
            LogStats(log, host.services.clock.frameCount, wall.Elapsed);
        }
        return code;
    }

    /// <summary>The window and, once it is open, the services over its devices.</summary>
    private static RaylibHost OpenWindow(RaylibOptions options, GameFiles files, DebugLog log, DesktopSettings settings,
        NetHttpClient http, Dictionary<string, string> gameSettings, SceneRegistry registry)
    {
        var chooser = new ShareChooser();
        var window = RaylibHost.Open(options, files, log, d => Services.Create(files, log, http, settings.seed, gameSettings, new HostDevices
        {
            clock = d.clock,
            audio = d.audio,
            capture = d.capture,
            fonts = d.fonts,
            localTime = new SystemLocalTime(),
            shareSheet = chooser,
            urls = new SystemUrlOpener(log),
            clipboard = new RaylibClipboard(),
            fileOpener = new SystemFileOpener(log),
            filePicker = new SystemFilePicker(log),
        }), registry);
        // The chooser draws on the game's overlay, which exists once the window's runtime does.
        chooser.Attach(window.runtime);
        return window;
    }

    private static IFontMetrics? HeadlessFonts(GameFiles files)
    {
        var regular = files.AssetPath(VantorelGame.RegularFont);
        var bold = files.AssetPath(VantorelGame.BoldFont);
        // Headless runs lay text out with the real faces too, so fitting checks match the window.
        return File.Exists(regular) && File.Exists(bold) ? TrueTypeMetrics.Load(regular, bold) : null;
    }

    /// <summary>The scenario's screenshot command: a PNG of the window after the next frame.</summary>
    private static string? Screenshot(RaylibHost host, string name)
    {
        var path = Path.GetFullPath(host.capture.Resolve(name));
        int before = host.capture.written.Count;
        host.capture.CaptureScreenshot(path);
        host.RunFrame();
        return host.capture.written.Skip(before).Contains(path) ? null : $"screenshot {path} was not written";
    }

    private static void LogFirstFrame(IDebugLog log)
    {
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        log.Log(string.Create(CultureInfo.InvariantCulture, $"First frame shown {ms:F0} ms after the process started."));
    }

    private static void LogStats(IDebugLog log, long frames, TimeSpan wall)
    {
        using var self = Process.GetCurrentProcess();
        log.Log(string.Create(CultureInfo.InvariantCulture,
            $"Ran {frames} frames in {wall.TotalSeconds:F2} s; CPU {self.TotalProcessorTime.TotalSeconds:F3} s; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB."));
    }
}
