using Vantorel.Game.Scripts;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>The lines that tell the player what an import did, in the game's language.</summary>
public static class PackSummary
{
    public static List<string> Lines(ImportResult result, Func<string, string> localized)
    {
        var lines = new List<string>();
        foreach (var (_, name, count) in result.Groups) lines.Add(Format.Composite(localized(Counted("pack_imported", count)), count, name));
        if (result.SkippedQuestions > 0) lines.Add(Format.Composite(localized(Counted("pack_skipped", result.SkippedQuestions)), result.SkippedQuestions));
        foreach (var s in result.Skipped) lines.Add(Line(s, localized));
        return lines;
    }

    /// <summary>The key of a counted text: its "_one" form for a count of one.</summary>
    public static string Counted(string key, int count) => count == 1 ? key + "_one" : key;

    public static string Line(PackSkip s, Func<string, string> localized) =>
        Format.Composite(localized("pack_skip_" + s.Reason.ToString().ToLowerInvariant()), s.Line, s.Detail);

    /// <summary>The one line that says why a file could not be imported at all.</summary>
    /// <summary>A file's line in the summary: its name, then what became of it, punctuated as the language does.</summary>
    public static string ForFile(string name, string what, Func<string, string> localized) =>
        Format.Composite(localized("pack_file_line"), name, what);

    public static string Problem(PackFileException e, Func<string, string> localized) =>
        Format.Composite(localized("pack_bad_" + e.Problem.ToString().ToLowerInvariant()), e.Detail);
}
