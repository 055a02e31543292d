/*
 * Turns the JSON sources of each language into model objects and collects what is missing or odd
 * on the way. Read takes the languages in the order of RepositoryLayout.Languages, loads each
 * one's levels and groups, then compares the group file names across the languages it found.
 * Problems that let reading go on are gathered in two lists, missing and notes; the others throw a
 * ContentException, so the first of them ends the whole read.
 */
using System.Text.Json;
using Vantorel.Content.Model;

namespace Vantorel.Content.Sources;

/// <summary>What the sources hold: the languages present, plus what is missing or odd in them.</summary>
public sealed record ContentSet(
    IReadOnlyList<LanguageContent> Languages,
    IReadOnlyList<string> Missing,
    IReadOnlyList<SourceNote> Notes)
{
    /// <summary>
    /// Null for a code that Read left out for want of levels.json; the match is case-sensitive.
    /// </summary>
    public LanguageContent? Language(string code) => Languages.FirstOrDefault(l => l.Code == code);
}

/// <summary>
/// Reads content/XX/levels.json and content/XX/groups/*.json. A language without levels.json, or a group file
/// that only some languages have, is reported in <see cref="ContentSet.Missing"/> (the build warns, the check
/// fails); a file that is not valid JSON stops everything.
/// </summary>
public static class SourceReader
{
    /// <summary>
    /// Strict parsing: a comment or a trailing comma in a source makes Parse fail.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static ContentSet Read(RepositoryLayout layout)
    {
        var missing = new List<string>();
        var notes = new List<SourceNote>();
        // The file name is kept beside each group because the comparison below matches languages
        // by file name, not by group id.
        var found = new List<(string Code, List<Level> Levels, List<(string File, Group Group)> Groups)>();

        foreach (var code in RepositoryLayout.Languages)
        {
            var dir = Path.Combine(layout.ContentDir, code);
            var levelsFile = Path.Combine(dir, "levels.json");
            if (!File.Exists(levelsFile))
            {
                missing.Add($"{layout.Show(levelsFile)} is missing: language {code} is left out");
                // A language left out here takes no part in the comparison below either, so it
                // gives one message instead of one per group file.
                continue;
            }
            var levels = ReadLevels(layout, levelsFile, notes);
            var groups = new List<(string, Group)>();
            var groupsDir = Path.Combine(dir, "groups");
            if (Directory.Exists(groupsDir))
            {
                // GetFiles promises no order; the ordinal sort gives the same group order on every
                // machine, with g10.json before g2.json.
                foreach (var file in Directory.GetFiles(groupsDir, "*.json").Order(StringComparer.Ordinal))
                    groups.Add((Path.GetFileName(file), ReadGroup(layout, file, notes)));
            }
            found.Add((code, levels, groups));
        }

        // A group file that one language has and another lacks: the writers are still at work on it.
        var allFiles = found.SelectMany(l => l.Groups.Select(g => g.File)).Distinct().Order(StringComparer.Ordinal).ToList();
        // If PT has x.json and y.json and FR only x.json, FR gets one entry for y.json, "present
        // in PT". A language without a groups folder has an empty list and so gets an entry for
        // every file.
        foreach (var (code, _, groups) in found)
        {
            foreach (var file in allFiles.Except(groups.Select(g => g.File)))
            {
                var holders = found.Where(l => l.Groups.Any(g => g.File == file)).Select(l => l.Code);
                missing.Add($"content/{code}/groups/{file} is missing (present in {string.Join(", ", holders)})");
            }
        }

        var languages = found
            .Select(l => new LanguageContent(l.Code, l.Levels, l.Groups.Select(g => g.Group).ToList()))
            .ToList();
        return new ContentSet(languages, missing, notes);
    }

    /// <summary>
    /// A file holding just the literal null deserialises to null and gets the "empty" message; a
    /// zero-byte file raises JsonException and gets the other. A value of the wrong type, such as
    /// "id": "5", also ends up in the catch.
    /// </summary>
    private static T Parse<T>(RepositoryLayout layout, string file)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Json)
                   ?? throw new ContentException($"{layout.Show(file)}: the file is empty (null)");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{layout.Show(file)}: not valid JSON for this file: {e.Message}");
        }
    }

    private static List<Level> ReadLevels(RepositoryLayout layout, string file, List<SourceNote> notes)
    {
        var shown = layout.Show(file);
        var dto = Parse<LevelsFileDto>(layout, file);
        NoteExtra(notes, shown, null, dto.Extra);
        // Only an absent or null list stops here; an empty one gives a language with no levels.
        if (dto.Levels is null) throw new ContentException($"{shown}: no \"levels\" list");
        var levels = new List<Level>();
        foreach (var level in dto.Levels)
        {
            NoteExtra(notes, shown, null, level.Extra);
            if (level.Id is not { } id) throw new ContentException($"{shown}: a level without an \"id\"");
            levels.Add(new Level(id, level.Nome ?? ""));
        }
        return levels;
    }

    private static Group ReadGroup(RepositoryLayout layout, string file, List<SourceNote> notes)
    {
        var shown = layout.Show(file);
        var dto = Parse<GroupFileDto>(layout, file);
        NoteExtra(notes, shown, null, dto.Extra);
        // One test covers both a missing group and a group without an id, and past it dto.Group is
        // known not to be null.
        if (dto.Group?.Id is not { } groupId) throw new ContentException($"{shown}: no \"group\" with an \"id\"");
        NoteExtra(notes, shown, null, dto.Group.Extra);
        if (dto.Questions is null) throw new ContentException($"{shown}: no \"questions\" list");

        var questions = new List<Question>();
        for (var i = 0; i < dto.Questions.Count; i++)
        {
            var q = dto.Questions[i];
            // The id is checked before anything else, since the notes name a question by it;
            // without one, the message falls back on the position counted from 1.
            if (q.Id is not { } id)
                throw new ContentException($"{shown}: question number {i + 1} in the file has no \"id\"");
            NoteExtra(notes, shown, id, q.Extra);
            Answer A(string? text, string? picture) => new(text ?? "", (picture ?? "").Trim());
            // Other absent fields don't stop the read: texts become "" and the level 0, left for
            // later checks to judge.
            questions.Add(new Question(
                id, q.NivelId ?? 0, groupId,
                q.Enunciado ?? "", (q.ImgUrl ?? "").Trim(),
                [A(q.A, q.ImagemA), A(q.B, q.ImagemB), A(q.C, q.ImagemC), A(q.D, q.ImagemD)],
                q.Correta ?? "", q.Dica ?? "", q.Comentario ?? "", shown));
        }
        return new Group(groupId, dto.Group.Nome ?? "", Path.GetFileName(file), questions);
    }

    /// <summary>
    /// Adds one note per unknown field, in ordinal order. The id is given for questions only; for
    /// the file, a level or the group it is null.
    /// </summary>
    private static void NoteExtra(List<SourceNote> notes, string file, int? id, Dictionary<string, JsonElement>? extra)
    {
        if (extra is null) return;
        foreach (var name in extra.Keys.Order(StringComparer.Ordinal))
            notes.Add(new SourceNote(file, id, $"unknown field \"{name}\" (ignored)"));
    }
}
