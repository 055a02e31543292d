using System.Globalization;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// The player's question packs of one language: a database in the data directory with the question
/// bank's own tables, beside the shipped bank and never inside it, so packs survive an update of the
/// banks and of the game. Each pack is a group of its own; its pictures lie in a folder named by its id.
/// The bank's working copy takes a copy of the packs' rows (<see cref="Join"/>) for the game to draw from.
/// </summary>
public sealed partial class PackStore : IDisposable
{
    public const string Folder = "Packs";
    public const string FileName = "packs.db";

    private const string Extra =
        "CREATE TABLE pacotes (grupo_id INTEGER PRIMARY KEY NOT NULL, origem TEXT NOT NULL, formato TEXT NOT NULL, perguntas INTEGER NOT NULL);" +
        "CREATE TABLE sequencia (nome TEXT PRIMARY KEY NOT NULL, proximo INTEGER NOT NULL);";

    internal const string Columns = "id, enunciado, img_url, nivel_id, grupo_id, enunciado_a, imagem_a, enunciado_b, imagem_b, " +
        "enunciado_c, imagem_c, enunciado_d, imagem_d, enunciado_e, imagem_e, correta, dica, comentario";

    private readonly SqliteConnection _connection;

    static PackStore() => ExactNameMap.Register<Card>();

    private PackStore(SqliteConnection connection, string language, string directory)
    {
        _connection = connection;
        this.Language = language;
        this.Directory = directory;
    }

    public string Language { get; }
    public string Directory { get; }

    [GeneratedRegex(@"^DataBase-Vantorel_(EN|PT|SP|FR)\.db$")]
    private static partial Regex BankName();

    /// <summary>The language of a question bank's file name, or null for any other name.</summary>
    public static string? LanguageOf(string? databaseName) =>
        databaseName is not null && BankName().Match(databaseName) is { Success: true } m ? m.Groups[1].Value : null;

    public static string DirectoryFor(string dataDirectory, string language) => Path.Combine(dataDirectory, Folder, language);
    public static string PathFor(string dataDirectory, string language) => Path.Combine(DirectoryFor(dataDirectory, language), FileName);

    /// <summary>Opens the language's packs, creating the empty store on first use.</summary>
    public static PackStore Open(string dataDirectory, string language, Action<SqliteConnection>? prepare = null)
    {
        var dir = DirectoryFor(dataDirectory, language);
        System.IO.Directory.CreateDirectory(dir);
        var c = Connect(Path.Combine(dir, FileName));
        prepare?.Invoke(c);
        if (c.ExecuteScalar<long>("SELECT count(*) FROM sqlite_master WHERE name = 'pacotes'") == 0)
        {
            using var t = c.BeginTransaction();
            c.Execute(QuestionBankSchema.All + Extra, transaction: t);
            c.Execute("INSERT INTO sequencia VALUES ('grupos', @g), ('perguntas', @q)", new { g = PackIds.FirstGroup, q = PackIds.FirstQuestion }, t);
            t.Commit();
        }
        var store = new PackStore(c, language, dir);
        store.Sweep();
        return store;
    }

    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public List<PackInfo> List() => _connection.Query<(long id, string nome, string origem, string formato, long perguntas)>(
            "SELECT g.id, g.nome, p.origem, p.formato, p.perguntas FROM grupos g JOIN pacotes p ON p.grupo_id = g.id ORDER BY g.id")
        .Select(r => new PackInfo((int)r.id, r.nome, r.origem, r.formato, (int)r.perguntas)).ToList();

    public List<Card> Questions(int group) =>
        _connection.Query<Card>("SELECT * FROM perguntas WHERE grupo_id = @group ORDER BY id", new { group }).AsList();

    /// <summary>
    /// Adds the groups in one transaction: all of them or, when anything fails (a full disk, a picture
    /// that cannot be written), none. Pictures are written to a scratch folder and moved into place just
    /// before the commit; a crash in between leaves only a folder no pack owns, swept at the next opening.
    /// </summary>
    public List<(int id, string name, int count)> Add(IReadOnlyList<PackGroupDraft> groups, string source, string format,
        IEnumerable<string> shippedNames, Func<PackQuestion, byte[]?>? picture = null)
    {
        var taken = new HashSet<string>(shippedNames, StringComparer.OrdinalIgnoreCase);
        foreach (var p in List()) taken.Add(p.Name);
        var scratch = Path.Combine(Directory, ".import-" + Guid.NewGuid().ToString("N"));
        var moved = new List<string>();
        var added = new List<(int, string, int)>();
        using var t = _connection.BeginTransaction();
        try
        {
            int nextGroup = (int)_connection.ExecuteScalar<long>("SELECT proximo FROM sequencia WHERE nome = 'grupos'", transaction: t);
            int nextQuestion = (int)_connection.ExecuteScalar<long>("SELECT proximo FROM sequencia WHERE nome = 'perguntas'", transaction: t);
            using var insert = _connection.CreateCommand();
            insert.Transaction = t;
            insert.CommandText = "INSERT INTO perguntas (" + Columns + ") VALUES (@id, @e, @img, @l, @g, @a, '', @b, '', @c, '', @d, '', '', '', @r, '', @x)";
            var p = new Dictionary<string, SqliteParameter>();
            foreach (var name in new[] { "@id", "@e", "@img", "@l", "@g", "@a", "@b", "@c", "@d", "@r", "@x" })
                p[name] = insert.Parameters.Add(new SqliteParameter { ParameterName = name });
            insert.Prepare();

            foreach (var draft in groups)
            {
                if (draft.Questions.Count == 0) continue;
                int gid = nextGroup++;
                string name = Unique(draft.Name, taken);
                taken.Add(name);
                _connection.Execute("INSERT INTO grupos VALUES (@gid, @name)", new { gid, name }, t);
                _connection.Execute("INSERT INTO pacotes VALUES (@gid, @source, @format, @n)", new { gid, source, format, n = draft.Questions.Count }, t);
                foreach (var (q, level) in draft.Questions)
                {
                    int qid = nextQuestion++;
                    string img = "";
                    if (q.Picture is not null && picture?.Invoke(q) is byte[] png)
                    {
                        var file = PackPictures.FileIn(scratch, gid, qid);
                        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                        File.WriteAllBytes(file, png);
                        img = PackPictures.Name(Language, gid, qid);
                    }
                    p["@id"].Value = qid;
                    p["@e"].Value = q.Statement;
                    p["@img"].Value = img;
                    p["@l"].Value = level;
                    p["@g"].Value = gid;
                    p["@a"].Value = Answer(q, 0);
                    p["@b"].Value = Answer(q, 1);
                    p["@c"].Value = Answer(q, 2);
                    p["@d"].Value = Answer(q, 3);
                    p["@r"].Value = ((char)('a' + q.Right)).ToString();
                    p["@x"].Value = q.Explanation;
                    insert.ExecuteNonQuery();
                }
                added.Add((gid, name, draft.Questions.Count));
            }
            _connection.Execute("UPDATE sequencia SET proximo = @nextGroup WHERE nome = 'grupos'", new { nextGroup }, t);
            _connection.Execute("UPDATE sequencia SET proximo = @nextQuestion WHERE nome = 'perguntas'", new { nextQuestion }, t);
            Stamp(t);
            foreach (var (gid, _, _) in added)
            {
                var from = Path.Combine(scratch, gid.ToString(CultureInfo.InvariantCulture));
                if (!System.IO.Directory.Exists(from)) continue;
                var to = Path.Combine(Directory, gid.ToString(CultureInfo.InvariantCulture));
                System.IO.Directory.Move(from, to);
                moved.Add(to);
            }
            t.Commit();
        }
        catch
        {
            t.Rollback();
            foreach (var m in moved) TryDelete(m);
            throw;
        }
        finally
        {
            TryDelete(scratch);
        }
        return added;
    }

    /// <summary>Removes a pack and its pictures; false when no pack has that id.</summary>
    public bool Remove(int group)
    {
        using (var t = _connection.BeginTransaction())
        {
            int n = _connection.Execute("DELETE FROM pacotes WHERE grupo_id = @group", new { group }, t);
            if (n == 0) return false;
            _connection.Execute("DELETE FROM perguntas WHERE grupo_id = @group", new { group }, t);
            _connection.Execute("DELETE FROM grupos WHERE id = @group", new { group }, t);
            Stamp(t);
            t.Commit();
        }
        TryDelete(Path.Combine(Directory, group.ToString(CultureInfo.InvariantCulture)));
        return true;
    }

    /// <summary>
    /// Scratch folders of an interrupted import, and picture folders of no pack, are removed once they are
    /// an hour old: a younger one may belong to an import running in another process (the command line).
    /// </summary>
    private void Sweep()
    {
        var owned = new HashSet<string>(List().Select(p => p.Id.ToString(CultureInfo.InvariantCulture)), StringComparer.Ordinal);
        // Folder times come from the file system's clock, so the age is measured on that clock, not the frame's.
#pragma warning disable RS0030
        var old = DateTime.UtcNow.AddHours(-1);
#pragma warning restore RS0030
        foreach (var d in System.IO.Directory.GetDirectories(Directory))
        {
            var name = Path.GetFileName(d);
            bool stray = name.StartsWith(".import-", StringComparison.Ordinal) || (name.All(char.IsAsciiDigit) && !owned.Contains(name));
            if (stray && System.IO.Directory.GetLastWriteTimeUtc(d) < old) TryDelete(d);
        }
    }

    private static string Answer(PackQuestion q, int k) => k < q.Answers.Count ? q.Answers[k] : "";

    /// <summary>"Chapter 2", then "Chapter 2 (2)", "Chapter 2 (3)" … while the name is taken.</summary>
    public static string Unique(string name, ISet<string> taken)
    {
        name = name.Trim();
        if (name.Length == 0) name = "?";
        if (!taken.Contains(name)) return name;
        for (int k = 2; ; k++)
        {
            var candidate = string.Create(CultureInfo.InvariantCulture, $"{name} ({k})");
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    private static void TryDelete(string dir)
    {
        try { if (System.IO.Directory.Exists(dir)) System.IO.Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Brings the language's packs into the working copy of its bank, so the bank's queries keep their text
    /// and draw from one indexed table: the copy is only the game's own copy in the data directory (the
    /// shipped file is never written), and the packs' database stays the one record of them. A stamp in
    /// the copy says which state of the packs it holds; the rows are copied again only after an import or
    /// a removal, or into a fresh copy (the back button's, or one of a new bank). Without packs, or with a
    /// damaged packs file, the bank keeps its own questions.
    /// </summary>
    public static void Join(SqliteConnection bank, string dataDirectory, string databaseName, IDebugLog log)
    {
        if (LanguageOf(databaseName) is not string language) return;
        // The in-memory stand-in of an unreadable bank takes no packs.
        if (bank.DataSource is "" or ":memory:") return;
        var path = PathFor(dataDirectory, language);
        bool attached = false;
        try
        {
            long have = bank.ExecuteScalar<long>("PRAGMA user_version");
            long want = 0;
            if (File.Exists(path))
            {
                bank.Execute("ATTACH DATABASE @path AS packs", new { path });
                attached = true;
                want = bank.ExecuteScalar<long?>("SELECT proximo FROM packs.sequencia WHERE nome = 'versao'")
                    ?? (bank.ExecuteScalar<long>("SELECT count(*) FROM packs.grupos") > 0 ? 1 : 0);
            }
            if (have == want) return;
            using var t = bank.BeginTransaction();
            bank.Execute("DELETE FROM main.perguntas WHERE id >= @q; DELETE FROM main.grupos WHERE id >= @g;",
                new { q = PackIds.FirstQuestion, g = PackIds.FirstGroup }, t);
            int n = 0;
            if (attached)
            {
                bank.Execute("INSERT INTO main.grupos (id, nome) SELECT id, nome FROM packs.grupos ORDER BY id", transaction: t);
                n = bank.Execute("INSERT INTO main.perguntas (" + Columns + ") SELECT " + Columns + " FROM packs.perguntas ORDER BY id", transaction: t);
            }
            bank.Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {want}"), transaction: t);
            t.Commit();
            log.Log(string.Create(CultureInfo.InvariantCulture, $"Question packs of {language} joined to the bank: {n} questions."));
        }
        catch (SqliteException e)
        {
            log.LogError($"The question packs of {language} cannot be read and are left out: {e.Message}");
        }
        finally
        {
            if (attached)
            {
                try { bank.Execute("DETACH DATABASE packs"); }
                catch (SqliteException) { }
            }
        }
    }

    /// <summary>A new stamp for the packs' state, so every copy of the bank takes the change at its next opening.</summary>
    private void Stamp(SqliteTransaction t)
    {
        // The copy keeps it as its user_version, a 32-bit number.
        long stamp = (BitConverter.ToInt32(Guid.NewGuid().ToByteArray()) & int.MaxValue) | 1;
        _connection.Execute("INSERT OR REPLACE INTO sequencia VALUES ('versao', @stamp)", new { stamp }, t);
    }

    public void Dispose() => _connection.Dispose();
}
