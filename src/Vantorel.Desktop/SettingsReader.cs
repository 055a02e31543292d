using System.Globalization;
using Microsoft.Extensions.Configuration;

using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// Reads the settings from the command line, the environment and a settings file, in that order of
/// precedence: the command line wins over the environment, which wins over the file. The file is the one
/// VANTOREL_SETTINGS names, or settings.json in the data directory; its keys are the option names
/// without the leading dashes (dashes inside a name may be left out: "data-dir" or "datadir").
/// </summary>
public static class SettingsReader
{
    public const string SettingsFileName = "settings.json";
    public const string SettingsVariable = "VANTOREL_SETTINGS";
    public const string SnapshotVariable = "VANTOREL_SNAPSHOT_DIR";
    /// <summary>The design shown when no setting names one: the one the window's shape asks for.</summary>
    public const LayoutChoice DefaultLayout = LayoutChoice.Auto;

    private enum Kind { Path, Url, Flag, Int, Count, File, Layout }

    private sealed record Def(string Name, string Env, Kind Kind, string Help);

    private static readonly Def[] Defs =
    [
        new("data-dir", "VANTOREL_DATA_DIR", Kind.Path, "persistent data directory (prefs, databases, log, screenshots)"),
        new("assets-dir", "VANTOREL_ASSETS_DIR", Kind.Path, "packaged assets (default: Assets beside the program)"),
        new("leaderboard", "VANTOREL_LEADERBOARD", Kind.Url, "leaderboard endpoint; https, or http to a loopback address"),
        new("headless", "VANTOREL_HEADLESS", Kind.Flag, "no window: a manual clock steps frames as fast as they run"),
        new("scenario", "VANTOREL_SCENARIO", Kind.File, "play a scenario file, print its result, exit 0 or 1"),
        new("log", "VANTOREL_LOG", Kind.Path, "log file (default: log.txt in the data directory)"),
        new("seed", "VANTOREL_SEED", Kind.Int, "random seed"),
        new("frames", "VANTOREL_FRAMES", Kind.Count, "stop after N frames (without a scenario)"),
        new("layout", "VANTOREL_LAYOUT", Kind.Layout, "auto (by the window's shape), landscape or portrait"),
    ];

    private readonly record struct Raw(string Value, string Source, string BaseDir);

    public static string Usage()
    {
        var lines = new List<string>
        {
            "Usage: Vantorel [options]",
            "       Vantorel import FILE [--language EN|PT|SP|FR] [--group NAME] [--level 1|2|3] [options]",
            "       Vantorel export [--language EN|PT|SP|FR] [--group NAME] FILE.gift [options]",
            "",
            "import reads a GIFT, Aiken or CSV file of multiple-choice questions into a pack of the player's;",
            "export writes the game's questions (or one group or pack) as GIFT.",
            "",
            "Options (each also from an environment variable, or a key of the settings file):",
        };
        foreach (var d in Defs)
        {
            string arg = d.Kind switch { Kind.Flag => "", Kind.Int or Kind.Count => " N", Kind.Url => " URL", Kind.File => " FILE", Kind.Layout => " WHICH", _ => " DIR" };
            if (d.Name == "log") arg = " FILE";
            lines.Add($"  --{d.Name}{arg}".PadRight(26) + $"{d.Help} [{d.Env}]");
        }
        lines.Add("  --version".PadRight(26) + "the game's version");
        lines.Add("  --help".PadRight(26) + "this text");
        lines.Add("");
        lines.Add($"The settings file is {SettingsFileName} in the data directory, or the file {SettingsVariable} names,");
        lines.Add("a JSON object such as {\"leaderboard\":\"https://scores.example.org/\",\"seed\":3}.");
        lines.Add("The command line wins over the environment, which wins over the file.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Reads and checks every setting; throws <see cref="SettingsException"/> with a one-line message.</summary>
    public static DesktopSettings Read(IReadOnlyList<string> args, Func<string, string?> env, string? workingDirectory = null,
        string? defaultDataDir = null, string? defaultAssetsDir = null)
    {
        string cwd = workingDirectory ?? Directory.GetCurrentDirectory();
        var commandLine = CheckArgs(args, out bool help, out bool version);
        if (help || version)
            return new DesktopSettings { Help = help, Version = version && !help, DataDir = "", AssetsDir = "", LogFile = "" };

        var fromEnv = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var d in Defs)
            if (env(d.Env) is { Length: > 0 } v) fromEnv[Key(d)] = v;
        var argsLayer = new Layer(name => $"--{name}", cwd);
        var envLayer = new Layer(name => Defs.First(d => d.Name == name).Env, cwd);
        var early = Layers(new ConfigurationBuilder().AddInMemoryCollection(fromEnv).AddCommandLine(commandLine), [envLayer, argsLayer]);

        // The data directory names where settings.json lives, so it is settled first from the two higher sources.
        string? dataDirEarly = early("data-dir") is Raw a ? Full(a) : null;
        string dataDirDefault = dataDirEarly ?? defaultDataDir ?? DefaultDataDir();

        string? settingsFile = null;
        var fromFile = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        Layer? fileLayer = null;
        if (env(SettingsVariable) is { Length: > 0 } named)
        {
            settingsFile = Path.GetFullPath(named, cwd);
            if (!File.Exists(settingsFile)) throw new SettingsException($"{SettingsVariable} names {settingsFile}, which does not exist");
            fileLayer = ReadFile(settingsFile, allowDataDir: true, fromFile);
        }
        else
        {
            var inData = Path.Combine(dataDirDefault, SettingsFileName);
            if (File.Exists(inData))
            {
                settingsFile = inData;
                fileLayer = ReadFile(inData, allowDataDir: false, fromFile);
            }
        }

        // Later sources win: the file, then the environment, then the command line.
        var pick = Layers(new ConfigurationBuilder().AddInMemoryCollection(fromFile).AddInMemoryCollection(fromEnv).AddCommandLine(commandLine),
            [fileLayer ?? new Layer(n => n, cwd), envLayer, argsLayer]);

        string dataDir = pick("data-dir") is Raw dd ? Full(dd) : dataDirDefault;
        string assetsDir = pick("assets-dir") is Raw ad ? Full(ad) : defaultAssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        if (!Directory.Exists(assetsDir))
            throw new SettingsException(pick("assets-dir") is Raw src
                ? $"{src.Source}: no assets folder at {assetsDir}"
                : $"the packaged assets folder {assetsDir} is missing; pass --assets-dir");
        string logFile = pick("log") is Raw lg ? Full(lg) : Path.Combine(dataDir, "log.txt");

        string? leaderboard = null;
        if (pick("leaderboard") is Raw lb && lb.Value.Length > 0)
        {
            if (LeaderboardEndpoint.Problem(lb.Value) is string problem) throw new SettingsException($"{lb.Source} {problem}: \"{lb.Value}\"");
            leaderboard = lb.Value;
        }

        string? scenario = null;
        if (pick("scenario") is Raw sc)
        {
            scenario = Full(sc);
            if (!File.Exists(scenario)) throw new SettingsException($"{sc.Source}: no scenario file at {scenario}");
        }

        return new DesktopSettings
        {
            DataDir = dataDir,
            AssetsDir = assetsDir,
            LogFile = logFile,
            Leaderboard = leaderboard,
            Headless = pick("headless") is Raw h && Flag(h),
            Scenario = scenario,
            Seed = pick("seed") is Raw s ? Int(s, min: int.MinValue) : null,
            Frames = pick("frames") is Raw f ? Int(f, min: 1) : null,
            Layout = pick("layout") is Raw ly ? Choice(ly) : DefaultLayout,
            SettingsFile = settingsFile,
            // The game puts the file name straight after the folder, so the folder ends with a separator.
            SnapshotDir = env(SnapshotVariable) is { Length: > 0 } snap
                ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(snap, cwd)) + Path.DirectorySeparatorChar
                : null,
        };
    }

    /// <summary>Where a layer's values came from: how a message names one, and the folder its relative paths count from.</summary>
    private sealed record Layer(Func<string, string> Source, string BaseDir);

    /// <summary>
    /// The configuration's layered lookup (the last provider holding a key wins), with the value's source kept
    /// so that a message can name the option, variable or file key it came from.
    /// </summary>
    private static Func<string, Raw?> Layers(IConfigurationBuilder builder, Layer[] layers)
    {
        var root = (IConfigurationRoot)builder.Build();
        var providers = root.Providers.ToArray();
        return name =>
        {
            var def = Defs.First(d => d.Name == name);
            for (int i = providers.Length - 1; i >= 0; i--)
                if (providers[i].TryGet(Key(def), out var value) && value is not null)
                    return new Raw(value, layers[i].Source(name), layers[i].BaseDir);
            return null;
        };
    }

    /// <summary>
    /// Checks the command line and rewrites it as "--key=value" pairs for the configuration's command-line
    /// reader: a flag may stand alone, an unknown option or a missing value is refused here with its name.
    /// </summary>
    private static string[] CheckArgs(IReadOnlyList<string> args, out bool help, out bool version)
    {
        help = version = false;
        var pairs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?") { help = true; continue; }
            if (arg is "--version") { version = true; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new SettingsException($"unexpected argument \"{arg}\" (see --help)");
            string name = arg[2..];
            string? inline = null;
            int eq = name.IndexOf('=');
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var def = Defs.FirstOrDefault(d => d.Name == name) ?? throw new SettingsException($"unknown option --{name} (see --help)");
            string? value = inline;
            if (def.Kind == Kind.Flag) value ??= "1";
            else if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new SettingsException($"--{name} needs a value");
                value = args[++i];
            }
            pairs.Add($"--{Key(def)}={value}");
        }
        return [.. pairs];
    }

    /// <summary>Reads the settings file through the configuration's JSON reader into <paramref name="into"/>, by setting.</summary>
    private static Layer ReadFile(string path, bool allowDataDir, Dictionary<string, string?> into)
    {
        var dir = Path.GetDirectoryName(path)!;
        IConfigurationProvider file;
        try
        {
            using var stream = File.OpenRead(path);
            file = ((IConfigurationRoot)new ConfigurationBuilder().AddJsonStream(stream).Build()).Providers.Single();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"settings file {path} is not readable JSON ({FirstLine((e.InnerException ?? e).Message)})");
        }
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in file.GetChildKeys([], null).Distinct(StringComparer.OrdinalIgnoreCase))
        {
            var def = Defs.FirstOrDefault(d => Normalise(d.Name) == Normalise(key))
                      ?? throw new SettingsException($"unknown setting \"{key}\" in {path}");
            if (def.Name == "data-dir" && !allowDataDir)
                throw new SettingsException($"\"{key}\" in {path} cannot move the data directory it lies in; use --data-dir or {SettingsVariable}");
            // An object or a list under a key reads as keys below it.
            if (file.GetChildKeys([], key).Any())
                throw new SettingsException($"\"{key}\" in {path} must be a string, a number or true/false");
            written[def.Name] = key;
            // A JSON null is no setting.
            if (file.TryGet(key, out var value) && value is not null) into[Key(def)] = value;
        }
        return new Layer(name => $"\"{written[name]}\" in {path}", dir);
    }

    /// <summary>The setting's key in the configuration: its name without dashes.</summary>
    private static string Key(Def d) => Normalise(d.Name);

    private static string Normalise(string name) => name.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>Relative paths count from the working directory, or from the settings file's folder for the file's own.</summary>
    /// <summary>An empty value is refused: it would silently mean the working directory.</summary>
    private static string Full(Raw r) =>
        string.IsNullOrWhiteSpace(r.Value) ? throw new SettingsException($"{r.Source} needs a path, not an empty value") : Path.GetFullPath(r.Value, r.BaseDir);

    private static bool Flag(Raw r) => r.Value.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" or "" => false,
        _ => throw new SettingsException($"{r.Source} must be 1 or 0 (true or false), not \"{r.Value}\""),
    };

    private static LayoutChoice Choice(Raw r) =>
        Layouts.Parse(r.Value) ?? throw new SettingsException($"{r.Source} must be auto, landscape or portrait, not \"{r.Value}\"");

    private static int Int(Raw r, int min)
    {
        if (!int.TryParse(r.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new SettingsException($"{r.Source} must be a whole number, not \"{r.Value}\"");
        if (v < min) throw new SettingsException($"{r.Source} must be at least {min}, not {v}");
        return v;
    }

    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) throw new SettingsException("no per-user data folder is known here (HOME unset?); pass --data-dir");
        return Path.Combine(root, "Vantorel");
    }
}
