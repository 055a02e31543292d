/*
 * Starts the game from the command line and turns the outcome into an exit code. Run hands pack
 * commands to PackCommand, then reads the settings, answers help and version, checks for a display
 * and opens the data files and the log before it calls Play. Play builds a headless or a windowed
 * host over shared services, boots it, and either runs a scenario or loops until the host or a
 * frame limit ends it. A start that cannot go ahead gives one line on stderr and BadSetting. The
 * log outlives Play, because Play writes its closing statistics while it unwinds.
 */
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
    /// <summary>
    /// Exit code for a start that was refused: a bad setting or scenario, no display, unwritable
    /// files, or a window that did not open. The usage text promises 0 or 1 for a scenario, so 2
    /// stays distinct from a failed one.
    /// </summary>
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
            // For help and version the reader returns empty paths, so both must return here,
            // before a path is used. Help is tested first, and the reader clears Version when both
            // are given.
            if (settings.Help)
            {
                stdout.WriteLine(SettingsReader.Usage());
                return 0;
            }
            if (settings.Version)
            {
                stdout.WriteLine(VersionLine);
                return 0;
            }
            // Parsed ahead of the display check and the log, so a broken scenario is reported
            // before a window opens or a log file is created.
            if (settings.Scenario is string file) scenario = ReadScenario(file);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine("vantorel: " + e.Message);
            return BadSetting;
        }

        // Raylib would crash the process without a display: say so in one line instead.
        if (!settings.Headless && !DisplayCheck.IsAvailable(env, out _))
        {
            stderr.WriteLine(NoDisplay);
            return BadSetting;
        }

        DebugLog log;
        GameFiles files;
        try
        {
            // Failures to reach the disk become one line and an exit code here; other exceptions
            // pass through to the caller.
            files = new GameFiles(settings.AssetsDir, settings.DataDir);
            log = new DebugLog(settings.LogFile, console: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"vantorel: cannot write to the data directory or the log file: {e.Message}");
            return BadSetting;
        }

        // The using block spans the whole of Play, so its finally block can still write to the log
        // when the game throws.
        using (log)
        {
            log.Log($"{VersionLine} starting: data in {files.PersistentDataPath}, assets from {files.AssetsDirectory}"
                    + (settings.Leaderboard is null ? ", offline (no leaderboard set)" : $", leaderboard {settings.Leaderboard}"));
            return Play(settings, scenario, files, log, stdout, stderr);
        }
    }

    private static List<ScenarioLine> ReadScenario(string file)
    {
        // Both kinds of failure are rethrown as SettingsException, the type that Run's catch turns
        // into one line and BadSetting.
        try { return ScenarioParser.Parse(File.ReadAllText(file)); }
        catch (FormatException e) { throw new SettingsException($"scenario {file}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SettingsException($"scenario {file} cannot be read: {e.Message}"); }
    }

    private static int Play(DesktopSettings settings, List<ScenarioLine>? scenario, GameFiles files, DebugLog log, TextWriter stdout, TextWriter stderr)
    {
        var registry = VantorelGame.CreateBuildList();
        // The leaderboard and snapshot keys are present only when set; the layout key is always
        // written, in lower case, so LayoutChoice.Auto arrives as "auto".
        var gameSettings = new Dictionary<string, string>();
        if (settings.Leaderboard is string lb) gameSettings[VantorelGame.LeaderboardSetting] = lb;
        if (settings.SnapshotDir is string snap) gameSettings[VantorelGame.SnapshotDirectorySetting] = snap;
        gameSettings[Layouts.Setting] = settings.Layout.ToString().ToLowerInvariant();
        // Declared before the host, so it is disposed when Play returns, after the finally block
        // has disposed the host that uses it.
        using var http = new NetHttpClient(TimeSpan.FromSeconds(10));

        GameHost host;
        if (settings.Headless)
        {
            // Fonts is the one device supplied here; the clock, audio and the rest are left at the
            // defaults of HostDevices.
            var services = Services.Create(files, log, http, settings.Seed, gameSettings, new HostDevices { Fonts = HeadlessFonts(files) });
            host = new HeadlessHost(services, registry);
        }
        else
        {
            var options = new RaylibOptions
            {
                Layout = settings.Layout,
                PlacementFile = Path.Combine(files.PersistentDataPath, WindowPlacement.FileName),
                FontsDirectory = Path.Combine(files.AssetsDirectory, "Fonts"),
                SoundsDirectory = Path.Combine(files.AssetsDirectory, "Sounds"),
                IconFile = Path.Combine(files.AssetsDirectory, "Images", "ui_icon.png"),
                TextSources = [files.AssetsDirectory],
                CacheDirectory = Path.Combine(files.PersistentDataPath, "cache"),
                // The benchmark's hook: every frame drawn and timed, the last one written out for its replay.
                DrawScriptFile = Environment.GetEnvironmentVariable("VANTOREL_DRAW_SCRIPT"),
            };
            RaylibHost window;
            try
            {
                // A window that cannot open ends the run here. No host exists yet, so there is
                // nothing to dispose besides the HTTP client, which its using covers.
                window = OpenWindow(options, files, log, settings, http, gameSettings, registry);
            }
            catch (InvalidOperationException e)
            {
                stderr.WriteLine($"vantorel: {e.Message}");
                return BadSetting;
            }
            window.OnPresent = n => { if (n == 1) LogFirstFrame(log); };
            host = window;
        }

        var wall = Stopwatch.StartNew();
        int code = 0;
        try
        {
            // Without a window the screenshot callback is null, since Screenshot needs the capture
            // device of a RaylibHost.
            var runner = scenario is null ? null
                : new ScenarioRunner(host, scenario, host is RaylibHost w ? name => Screenshot(w, name) : null);
            // Must stay ahead of Boot, so that what it applies is in place when the game starts.
            runner?.ApplyHeadPreferences();
            host.Boot();
            if (runner is not null)
            {
                // A scenario decides its own length and exit code; settings.Frames is not
                // consulted on this branch.
                var result = runner.Run();
                stdout.WriteLine((result.Passed ? "PASS " : "FAIL ") + result.Message);
                code = result.ExitCode;
            }
            else
            {
                // Starts true for a window, whose OnPresent handler already logs the first frame,
                // so the line is not written twice.
                bool logged = host is RaylibHost;
                host.RunUntil(() =>
                {
                    // Checked between frames, the first time after the first frame has run.
                    if (!logged && host.Services.Clock.FrameCount >= 1) { logged = true; LogFirstFrame(log); }
                    // With --frames 3 this turns true once the clock has counted 3 frames. Without
                    // the option it stays false and the loop runs until the host ends it. The
                    // reader refuses values below 1.
                    return settings.Frames is int n && host.Services.Clock.FrameCount >= n;
                });
            }
        }
        finally
        {
            // Runs on success and on an exception alike. The frame count is read after Dispose, so
            // the host's services and clock must stay readable once it is disposed.
            host.Dispose();
            LogStats(log, host.Services.Clock.FrameCount, wall.Elapsed);
        }
        return code;
    }

    /// <summary>The window and, once it is open, the services over its devices.</summary>
    private static RaylibHost OpenWindow(RaylibOptions options, GameFiles files, DebugLog log, DesktopSettings settings,
        NetHttpClient http, Dictionary<string, string> gameSettings, SceneRegistry registry)
    {
        // The order is forced from both sides: Open calls back for the services, which must
        // already hold the chooser, while Attach needs the Runtime of the window that Open
        // returns.
        var chooser = new ShareChooser();
        var window = RaylibHost.Open(options, files, log, d => Services.Create(files, log, http, settings.Seed, gameSettings, new HostDevices
        {
            Clock = d.Clock,
            Audio = d.Audio,
            Capture = d.Capture,
            Fonts = d.Fonts,
            LocalTime = new SystemLocalTime(),
            ShareSheet = chooser,
            Urls = new SystemUrlOpener(log),
            Clipboard = new RaylibClipboard(),
            FileOpener = new SystemFileOpener(log),
            FilePicker = new SystemFilePicker(log),
        }), registry);
        // The chooser draws on the game's overlay, which exists once the window's runtime does.
        chooser.Attach(window.Runtime);
        return window;
    }

    /// <summary>
    /// Gives null when either face is missing; one font file alone is not enough to load the
    /// metrics.
    /// </summary>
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
        // Made absolute so that the same string is both requested and looked up in Written below.
        var path = Path.GetFullPath(host.Capture.Resolve(name));
        // Remembers how many captures exist, so an older one of the same name does not count as
        // success: with 2 already written, the search starts at the third.
        int before = host.Capture.Written.Count;
        host.Capture.CaptureScreenshot(path);
        // The capture is only requested above; running a frame carries it out, and so also moves
        // the game on by one frame. Null means success, text is the reason for failure.
        host.RunFrame();
        return host.Capture.Written.Skip(before).Contains(path) ? null : $"screenshot {path} was not written";
    }

    private static void LogFirstFrame(IDebugLog log)
    {
        // Measured from the start of the process, so it includes loading the runtime and
        // everything Run did before. Both times are local, as StartTime is.
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        log.Log(string.Create(CultureInfo.InvariantCulture, $"First frame shown {ms:F0} ms after the process started."));
    }

    private static void LogStats(IDebugLog log, long frames, TimeSpan wall)
    {
        // CPU time and peak memory cover the whole process since it started, while wall counts
        // from just before the boot. CPU sums all threads and can exceed wall. A peak of 157286400
        // bytes prints as 150.0 MB.
        using var self = Process.GetCurrentProcess();
        log.Log(string.Create(CultureInfo.InvariantCulture,
            $"Ran {frames} frames in {wall.TotalSeconds:F2} s; CPU {self.TotalProcessorTime.TotalSeconds:F3} s; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB."));
    }
}
