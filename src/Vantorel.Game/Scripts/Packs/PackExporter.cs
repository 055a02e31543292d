using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>The game's own questions of a language, or one group or pack, as a GIFT file.</summary>
public static class PackExporter
{
    public sealed record Outcome(int Written, int LeftOut, List<string> Groups);

    /// <summary>
    /// Writes the file (through a scratch file and a rename). With a group name, only that group, shipped
    /// or the player's; without one, every shipped question. Null when no group has that name.
    /// </summary>
    public static Outcome? Export(GameFiles files, string language, string? group, string file)
    {
        var questions = new List<(string, Card)>();
        var shipped = files.AssetPath(PrefKeys.DatabaseFor(language));
        var names = new List<string>();
        if (File.Exists(shipped))
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = shipped, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            Read(c, group, questions, names);
        }
        var packs = PackStore.PathFor(files.PersistentDataPath, language);
        if (group is not null && File.Exists(packs))
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = packs, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            Read(c, group, questions, names);
        }
        if (group is not null && names.Count == 0) return null;
        var (text, written, leftOut) = GiftWriter.Write(questions);
        var full = Path.GetFullPath(file);
        var tmp = full + ".part";
        File.WriteAllText(tmp, text, new System.Text.UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
        return new Outcome(written, leftOut, names);
    }

    private static void Read(SqliteConnection c, string? group, List<(string, Card)> into, List<string> names)
    {
        ExactNameMap.Register<Card>();
        ExactNameMap.Register<Group>();
        foreach (var g in c.Query<Group>("SELECT * FROM grupos ORDER BY id"))
        {
            if (group is not null && !string.Equals(g.nome?.Trim(), group.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            names.Add(g.nome ?? "");
            foreach (var card in c.Query<Card>("SELECT * FROM perguntas WHERE grupo_id = @id ORDER BY id", new { g.id }))
                into.Add((g.nome ?? "", card));
        }
    }

    /// <summary>All group names a language offers: the shipped ones and the player's packs.</summary>
    public static List<string> GroupNames(GameFiles files, string language)
    {
        var names = PackImporter.ShippedGroupNames(files, language);
        if (File.Exists(PackStore.PathFor(files.PersistentDataPath, language)))
        {
            using var store = PackStore.Open(files.PersistentDataPath, language);
            names.AddRange(store.List().Select(p => p.Name));
        }
        return names;
    }
}
