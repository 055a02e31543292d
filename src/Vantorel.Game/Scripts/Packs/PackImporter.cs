using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>A pack file into the player's packs: the command line and the groups screen both import through here.</summary>
public static class PackImporter
{
    /// <summary>
    /// Reads the file and adds its questions as new groups. Throws <see cref="PackFileException"/> for a file
    /// that holds no importable question; the packs are then left exactly as they were.
    /// </summary>
    public static ImportResult Import(string file, GameFiles files, ImportOptions options, Action<SqliteConnection>? prepare = null)
    {
        var full = Path.GetFullPath(file);
        var reading = PackReader.Read(full);
        var skipped = new List<PackSkip>(reading.Skipped);
        string fallback = Path.GetFileNameWithoutExtension(full);
        var drafts = new List<PackGroupDraft>();
        foreach (var q in reading.Questions)
        {
            string name = (options.Group ?? q.Group ?? fallback).Trim();
            if (name.Length == 0) name = fallback;
            var draft = drafts.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
            if (draft is null) drafts.Add(draft = new PackGroupDraft(name, new()));
            draft.Questions.Add((q, q.Level ?? options.Level ?? 1));
        }
        string folder = Path.GetDirectoryName(full)!;
        using var store = PackStore.Open(files.PersistentDataPath, options.Language, prepare);
        var added = store.Add(drafts, Path.GetFileName(full), reading.Format, ShippedGroupNames(files, options.Language),
            q => Picture(folder, q, skipped));
        skipped.Sort((a, b) => a.Line.CompareTo(b.Line));
        return new ImportResult(reading.Format, added, skipped);
    }

    /// <summary>The names of the shipped groups, read from the packaged bank without writing to it.</summary>
    public static List<string> ShippedGroupNames(GameFiles files, string language)
    {
        var path = files.AssetPath(Model.PrefKeys.DatabaseFor(language));
        if (!File.Exists(path)) return new();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c.Query<string>("SELECT nome FROM grupos").AsList();
    }

    /// <summary>
    /// The question's picture as a PNG the game wrote itself, or null with the reason noted. The name must
    /// stay inside the file's own folder, links included; the picture is decoded with its size bounded.
    /// </summary>
    private static byte[]? Picture(string folder, PackQuestion q, List<PackSkip> notes)
    {
        var name = q.Picture!;
        var path = Inside(folder, name);
        if (path is null) { notes.Add(new PackSkip(q.Line, SkipReason.PictureOutside, name)); return null; }
        var info = new FileInfo(path);
        if (!info.Exists) { notes.Add(new PackSkip(q.Line, SkipReason.PictureMissing, name)); return null; }
        if (info.Length > ImageDecoder.MaxBytes) { notes.Add(new PackSkip(q.Line, SkipReason.PictureLarge, name)); return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { notes.Add(new PackSkip(q.Line, SkipReason.PictureMissing, name)); return null; }
        var decoded = ImageDecoder.TryDecode(bytes, out _, out bool tooLarge);
        if (decoded is null)
        {
            notes.Add(new PackSkip(q.Line, tooLarge ? SkipReason.PictureLarge : SkipReason.PictureBad, name));
            return null;
        }
        return Png.Encode(decoded.Width, decoded.Height, decoded.Rgba);
    }

    /// <summary>The full path of a name inside the folder, or null when it (or a link on its way) leads outside.</summary>
    public static string? Inside(string folder, string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\0')) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        // Each step below the folder must be a real entry, not a link that points elsewhere.
        var step = root;
        foreach (var part in full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            step = Path.Combine(step, part);
            FileSystemInfo entry = Directory.Exists(step) ? new DirectoryInfo(step) : new FileInfo(step);
            if (entry.Exists && entry.LinkTarget is not null) return null;
        }
        return full;
    }
}
