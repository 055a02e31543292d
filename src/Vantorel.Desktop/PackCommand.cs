/*
 * Imports and exports question packs from the command line without opening a window. Run splits
 * the arguments into its own options, one file name and the remainder, which goes to
 * SettingsReader so that the data directory is found as it is for a game. It then loads the
 * message texts in the player's language and passes on to Import or Export. Foreseen failures end
 * as one line on stderr and the code Failed.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Scripts.Packs;

namespace Vantorel.Desktop;

/// <summary>
/// <c>Vantorel import FILE [--language L] [--group NAME] [--level N]</c> and
/// <c>Vantorel export [--language L] [--group NAME] FILE.gift</c>: question packs from the command line,
/// with the game's settings (the data directory first) read as for a game.
/// </summary>
public static class PackCommand
{
    public const int Failed = 2;

    /// <summary>
    /// The verb counts only as the first argument and in lower case. After an option, as in
    /// "--headless import q.csv", it goes to the settings reader instead, which refuses it as an
    /// unexpected argument.
    /// </summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "import" or "export";

    public static int Run(IReadOnlyList<string> args, Func<string, string?> env, TextWriter stdout, TextWriter stderr)
    {
        string verb = args[0];
        string? file = null, language = null, group = null;
        int? level = null;
        // Options not recognised here; SettingsReader checks them later and refuses the unknown
        // ones by name.
        var rest = new List<string>();
        try
        {
            for (int i = 1; i < args.Count; i++)
            {
                string a = args[i];
                // Gives the option's value, or null when the current argument is a different
                // option. "--level=2" yields "2" in place; "--level 2" also advances the loop's i,
                // so the value is not read again as a file name.
                string? Value(string name)
                {
                    if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
                    if (a != name) return null;
                    if (i + 1 >= args.Count) throw new SettingsException($"{name} needs a value");
                    return args[++i];
                }
                if (Value("--language") is string l)
                {
                    // Case and outer spaces are forgiven, so "pt" becomes "PT" before the check;
                    // the message quotes the text as typed.
                    language = l.Trim().ToUpperInvariant();
                    if (!Languages.Codes.Contains(language)) throw new SettingsException($"--language must be {OneOf(Languages.Codes)}, not \"{l}\"");
                }
                else if (Value("--group") is string g)
                {
                    group = g.Trim();
                    if (group.Length == 0) throw new SettingsException("--group needs a name");
                }
                else if (verb == "import" && Value("--level") is string v)
                {
                    // Reached for import alone. With export, --level falls through to rest and the
                    // settings reader rejects it as unknown.
                    level = v.Trim() switch { "1" => 1, "2" => 2, "3" => 3, _ => throw new SettingsException($"--level must be 1, 2 or 3, not \"{v}\"") };
                }
                else if (!a.StartsWith("--", StringComparison.Ordinal))
                {
                    if (file is not null) throw new SettingsException($"one file only, not also \"{a}\"");
                    file = a;
                }
                else
                {
                    // The value must travel with its option, or it would be taken for the file: in
                    // "import --data-dir D q.csv", D goes to rest and q.csv remains the file.
                    rest.Add(a);
                    // The game's own options take a value unless they are flags.
                    if (!a.Contains('=') && a is not "--headless" && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) rest.Add(args[++i]);
                }
            }
            if (file is null) throw new SettingsException($"{verb} needs a file (see --help)");
            var settings = SettingsReader.Read(rest, env);
            var files = new GameFiles(settings.AssetsDir, settings.DataDir);
            var prefs = new FilePreferences(Path.Combine(files.PersistentDataPath, "prefs.json"));
            // The saved language chooses the message texts, and the pack's language too unless
            // --language overrides that. A saved code that is not in Languages.Codes falls back to
            // the default.
            string current = prefs.GetString(PrefKeys.Language, PrefKeys.LanguageDefault);
            if (!Languages.Codes.Contains(current)) current = PrefKeys.LanguageDefault;
            var texts = PackTexts.Load(files.AssetsDirectory, current);
            return verb == "import"
                ? Import(files, file, new ImportOptions(language ?? current, group, level), texts, stdout, stderr)
                : Export(files, file, language ?? current, group, texts, stdout, stderr);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine("vantorel: " + e.Message);
            return Failed;
        }
        // A full disk, a folder that cannot be written, a damaged packs file: one line, and the packs as they were.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine($"vantorel: {e.Message}");
            return Failed;
        }
    }

    private static int Import(GameFiles files, string file, ImportOptions options, Func<string, string> texts, TextWriter stdout, TextWriter stderr)
    {
        ImportResult result;
        // Only problems with the pack file are worded here, through the game's texts; disk and
        // database errors go on to the catch in Run.
        try { result = PackImporter.Import(file, files, options); }
        catch (PackFileException e)
        {
            stderr.WriteLine($"vantorel: {file}: {PackSummary.Problem(e, texts)}");
            return Failed;
        }
        foreach (var line in PackSummary.Lines(result, texts)) stdout.WriteLine(line);
        return 0;
    }

    private static int Export(GameFiles files, string file, string language, string? group, Func<string, string> texts, TextWriter stdout, TextWriter stderr)
    {
        // A null outcome is reported as an unknown group, with the names that do exist for this
        // language listed to choose from.
        var outcome = PackExporter.Export(files, language, group, file);
        if (outcome is null)
        {
            stderr.WriteLine("vantorel: " + Format.Composite(texts("pack_no_group"), group, string.Join(", ", PackExporter.GroupNames(files, language))));
            return Failed;
        }
        stdout.WriteLine(Format.Composite(texts(PackSummary.Counted("pack_exported", outcome.Written)), outcome.Written, Path.GetFileName(file)));
        // Questions left out are mentioned when there are some, but the export still counts as a
        // success and returns 0.
        if (outcome.LeftOut > 0) stdout.WriteLine(Format.Composite(texts(PackSummary.Counted("pack_export_left_out", outcome.LeftOut)), outcome.LeftOut));
        return 0;
    }

    /// <summary>"EN, PT, SP or FR".</summary>
    private static string OneOf(IReadOnlyList<string> codes) =>
        codes.Count == 1 ? codes[0] : string.Join(", ", codes.Take(codes.Count - 1)) + " or " + codes[^1];
}
