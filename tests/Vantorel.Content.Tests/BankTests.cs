/*
 * Builds the question banks and the two ranking files into a temporary folder, then reads the
 * SQLite files back to check what was written. One test builds from the repository's own sources
 * and compares each table's rows with the shipped files; the others build from a SourceFixture, so
 * their expected values are fixed here. Open, Schema and Rows turn a file into plain strings that
 * can be compared, and ShippedFiles gives the same list of paths for whichever layout it gets.
 * Every test makes its own TempDir and shares no state with the others.
 */
using Microsoft.Data.Sqlite;
using Vantorel.Content.Banks;
using Vantorel.Content.Build;

namespace Vantorel.Content.Tests;

public class BankTests
{
    /// <summary>
    /// The caller disposes the connection. ReadOnly makes a missing file an error instead of
    /// creating an empty one, and with pooling off, disposing really closes the file, so it can be
    /// replaced or deleted afterwards.
    /// </summary>
    private static SqliteConnection Open(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static List<(string Type, string Name, string Sql)> Schema(string file)
    {
        using var connection = Open(file);
        using var command = connection.CreateCommand();
        // Names that start with sqlite_ belong to SQLite itself, such as the sqlite_sequence table
        // that autoincrement brings. Automatic indexes are among them and have a null sql, on
        // which GetString would throw. Descending type puts tables before indexes.
        command.CommandText = "SELECT type, name, sql FROM sqlite_master WHERE name NOT LIKE 'sqlite_%' ORDER BY type DESC, name";
        using var reader = command.ExecuteReader();
        var result = new List<(string, string, string)>();
        while (reader.Read()) result.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return result;
    }

    /// <summary>Every row of every table, each value with its SQLite type, in rowid order.</summary>
    private static Dictionary<string, List<string>> Rows(string file)
    {
        using var connection = Open(file);
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            // Unlike Schema, this keeps SQLite's own tables, so a file with an autoincrement table
            // also yields sqlite_sequence.
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        var rows = new Dictionary<string, List<string>>();
        foreach (var table in tables)
        {
            using var command = connection.CreateCommand();
            // A table name cannot be a parameter, so it is quoted as an identifier with inner
            // quotes doubled. The explicit order makes the lists comparable by position.
            command.CommandText = $"SELECT * FROM \"{table.Replace("\"", "\"\"")}\" ORDER BY rowid";
            using var reader = command.ExecuteReader();
            var list = new List<string>();
            while (reader.Read())
            {
                // Null and empty text stay distinct: an empty enunciado_e reads
                // "enunciado_e=TEXT:", a null one "enunciado_e=TEXT:NULL".
                list.Add(string.Join(" | ", Enumerable.Range(0, reader.FieldCount).Select(i =>
                    $"{reader.GetName(i)}={reader.GetDataTypeName(i)}:{(reader.IsDBNull(i) ? "NULL" : reader.GetValue(i))}")));
            }
            rows[table] = list;
        }
        return rows;
    }

    /// <summary>
    /// The order is the same for every layout, which lets a test pair two layouts' files by
    /// position with Zip.
    /// </summary>
    private static IEnumerable<string> ShippedFiles(RepositoryLayout layout) =>
        RepositoryLayout.Languages.Select(layout.BankFile).Append(layout.RankingSendFile).Append(layout.RankingGetFile);

    [Fact]
    public void The_shipped_files_hold_exactly_what_the_sources_build()
    {
        using var temp = new TempDir();
        // Sources still come from the repository but output goes to the temporary folder, so the
        // shipped files are only read.
        var built = Repo.Layout.WithAssetsOutput(temp.Path);
        var content = ContentBuilder.Load(built);
        ContentBuilder.Validate(built, content);
        ContentBuilder.WriteBanks(built, content);

        // A bank must exist on both sides or on neither. The loop below skips files that the build
        // did not make, so a shipped bank with no fresh counterpart would go unnoticed without
        // this.
        foreach (var language in RepositoryLayout.Languages)
            Assert.Equal(File.Exists(built.BankFile(language)), File.Exists(Repo.Layout.BankFile(language)));

        foreach (var (fresh, shipped) in ShippedFiles(built).Zip(ShippedFiles(Repo.Layout)).Where(p => File.Exists(p.First)))
        {
            // Checked before Rows, whose read-only open would otherwise fail without saying that a
            // build is needed.
            Assert.True(File.Exists(shipped), $"{Repo.Layout.Show(shipped)} is not there: run the build");
            var expected = Rows(fresh);
            var actual = Rows(shipped);
            // Equal table names also make the lookups in actual below certain to succeed.
            Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
            foreach (var table in expected.Keys)
            {
                // Except compares sets and only feeds the message. If rows differ just in order or
                // repetition, both samples are empty while SequenceEqual still fails.
                var missing = expected[table].Except(actual[table]).Take(3).ToList();
                var extra = actual[table].Except(expected[table]).Take(3).ToList();
                Assert.True(expected[table].SequenceEqual(actual[table]),
                    $"{Repo.Layout.Show(shipped)}, table {table}: out of date, run the build.\n" +
                    $"  the sources give {expected[table].Count} rows, the file has {actual[table].Count}\n" +
                    $"  not in the file: {string.Join("\n    ", missing)}\n  not in the sources: {string.Join("\n    ", extra)}");
            }
        }
    }

    [Fact]
    public void Banks_have_exactly_the_game_schema_and_ranking_stores_one_empty_table()
    {
        using var temp = new TempDir();
        using var fixture = new SourceFixture();
        var layout = fixture.Layout.WithAssetsOutput(temp.Path);
        ContentBuilder.WriteBanks(layout, ContentBuilder.Load(layout));

        foreach (var language in RepositoryLayout.Languages)
        {
            var schema = Schema(layout.BankFile(language));
            // Both sides are sorted, so the order of creation does not matter, but a missing,
            // extra or changed statement fails.
            Assert.Equal(BankWriter.BankSchema.Order(StringComparer.Ordinal), schema.Select(s => s.Sql).Order(StringComparer.Ordinal));
            Assert.Contains(("index", "perguntas_nivel_grupo", "CREATE INDEX perguntas_nivel_grupo ON perguntas (nivel_id, grupo_id)"), schema);
        }
        // The statements the game's tables were made with, spelled out here rather than taken from the tool.
        Assert.Contains("CREATE TABLE perguntas (id INTEGER PRIMARY KEY NOT NULL, enunciado TEXT, img_url TEXT, nivel_id INTEGER, grupo_id INTEGER, enunciado_a TEXT, imagem_a TEXT, enunciado_b TEXT, imagem_b TEXT, enunciado_c TEXT, imagem_c TEXT, enunciado_d TEXT, imagem_d TEXT, enunciado_e TEXT, imagem_e TEXT, correta TEXT, dica TEXT, comentario TEXT)",
            Schema(layout.BankFile("EN")).Select(s => s.Sql));
        Assert.Contains("CREATE TABLE grupos (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL)", Schema(layout.BankFile("PT")).Select(s => s.Sql));
        Assert.Contains("CREATE TABLE niveis (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL)", Schema(layout.BankFile("SP")).Select(s => s.Sql));

        foreach (var store in new[] { layout.RankingSendFile, layout.RankingGetFile })
        {
            Assert.Equal(
                ["CREATE TABLE \"Ranking\" (\"id\" integer primary key autoincrement not null, \"user\" varchar, \"institute\" varchar, \"country\" varchar, \"Score\" integer, \"Time\" integer, \"Dificulty\" integer)"],
                Schema(store).Select(s => s.Sql));
            // Looked up by name because Rows also returns sqlite_sequence for this autoincrement
            // table.
            Assert.Empty(Rows(store)["Ranking"]);
        }
    }

    [Fact]
    public void Rows_follow_the_sources_with_empty_text_for_missing_pictures_and_answer_e()
    {
        using var temp = new TempDir();
        using var fixture = new SourceFixture();
        var layout = fixture.Layout.WithAssetsOutput(temp.Path);
        ContentBuilder.WriteBanks(layout, ContentBuilder.Load(layout));

        var rows = Rows(layout.BankFile("PT"));
        Assert.Equal(["id=INTEGER:1 | nome=TEXT:One PT", "id=INTEGER:2 | nome=TEXT:Two PT", "id=INTEGER:3 | nome=TEXT:Three PT"], rows["niveis"]);
        Assert.Equal(["id=INTEGER:1 | nome=TEXT:Science PT", "id=INTEGER:2 | nome=TEXT:Geography PT"], rows["grupos"]);
        Assert.Equal(60 + 42 + 18, rows["perguntas"].Count);
        // Index 1 is the second lowest id, since an INTEGER PRIMARY KEY is the rowid that Rows
        // sorts by. The missing pictures and answer e must be empty text; a null would show as
        // NULL.
        Assert.Equal(
            "id=INTEGER:1002 | enunciado=TEXT:PT question 1002? | img_url=TEXT:clock_0315.png | nivel_id=INTEGER:1 | grupo_id=INTEGER:1 | " +
            "enunciado_a=TEXT:PT answer 1002 one | imagem_a=TEXT: | enunciado_b=TEXT:PT answer 1002 two | imagem_b=TEXT: | " +
            "enunciado_c=TEXT:PT answer 1002 three | imagem_c=TEXT: | enunciado_d=TEXT:PT answer 1002 four | imagem_d=TEXT: | " +
            "enunciado_e=TEXT: | imagem_e=TEXT: | correta=TEXT:c | dica=TEXT:PT hint 1002 | comentario=TEXT:PT comment 1002",
            rows["perguntas"][1]);
        // In id order, with the flag questions after the geography group's own.
        var ids = rows["perguntas"].Select(r => int.Parse(r.Split(" | ")[0].Split(':')[1])).ToList();
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(2518, ids[^1]);
    }

    [Fact]
    public void Building_twice_changes_nothing()
    {
        using var temp = new TempDir();
        using var fixture = new SourceFixture();
        var layout = fixture.Layout.WithAssetsOutput(temp.Path);
        var (first, _) = ContentBuilder.WriteBanks(layout, ContentBuilder.Load(layout));
        // ToDictionary reads the files at once, so these are the bytes from before the second
        // build.
        var bytes = ShippedFiles(layout).ToDictionary(f => f, File.ReadAllBytes);

        var (again, unchanged) = ContentBuilder.WriteBanks(layout, ContentBuilder.Load(layout));

        // The first build reports six files as written; the second must report none written and
        // six unchanged.
        Assert.Equal(6, first.Count);
        Assert.Empty(again);
        Assert.Equal(6, unchanged.Count);
        foreach (var (file, content) in bytes) Assert.Equal(content, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }
}
