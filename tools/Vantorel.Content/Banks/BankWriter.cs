/*
 * Builds the SQLite files of question banks and ranking stores, each from scratch. WriteBank and
 * WriteRankingStore hand Replace a callback that fills an open connection; Replace owns the
 * temporary file, the compaction, the comparison with the old file and the rename. Rows go in
 * sorted by id, so that the order of the sources does not alter the bytes that Replace compares.
 * The result tells the caller whether the destination was written.
 */
using Microsoft.Data.Sqlite;
using Vantorel.Content.Model;

namespace Vantorel.Content.Banks;

/// <summary>
/// Writes the SQLite files the game reads. The table and column names are the game's own (Portuguese, and
/// case-sensitive as far as the game is concerned), so they are spelled out here exactly once.
/// </summary>
public static class BankWriter
{
    /// <summary>
    /// Run in this order on an empty file: the index needs perguntas to exist, and a table that is
    /// already there makes its CREATE fail.
    /// </summary>
    public static readonly IReadOnlyList<string> BankSchema =
    [
        "CREATE TABLE grupos (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL)",
        "CREATE TABLE niveis (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL)",
        "CREATE TABLE perguntas (id INTEGER PRIMARY KEY NOT NULL, enunciado TEXT, img_url TEXT, nivel_id INTEGER, grupo_id INTEGER, enunciado_a TEXT, imagem_a TEXT, enunciado_b TEXT, imagem_b TEXT, enunciado_c TEXT, imagem_c TEXT, enunciado_d TEXT, imagem_d TEXT, enunciado_e TEXT, imagem_e TEXT, correta TEXT, dica TEXT, comentario TEXT)",
        "CREATE INDEX perguntas_nivel_grupo ON perguntas (nivel_id, grupo_id)",
    ];

    /// <summary>
    /// AUTOINCREMENT makes SQLite keep its own sqlite_sequence table in the file too.
    /// </summary>
    public const string RankingSchema =
        "CREATE TABLE \"Ranking\" (\"id\" integer primary key autoincrement not null, \"user\" varchar, \"institute\" varchar, \"country\" varchar, \"Score\" integer, \"Time\" integer, \"Dificulty\" integer)";

    /// <summary>
    /// The $ names must match the parameters WriteBank binds, or the insert fails. The fifth
    /// answer's columns take literal empty strings, so nothing is bound for them.
    /// </summary>
    private const string InsertQuestion =
        "INSERT INTO perguntas (id, enunciado, img_url, nivel_id, grupo_id, enunciado_a, imagem_a, enunciado_b, imagem_b, " +
        "enunciado_c, imagem_c, enunciado_d, imagem_d, enunciado_e, imagem_e, correta, dica, comentario) VALUES " +
        "($id, $enunciado, $img_url, $nivel_id, $grupo_id, $enunciado_a, $imagem_a, $enunciado_b, $imagem_b, " +
        "$enunciado_c, $imagem_c, $enunciado_d, $imagem_d, '', '', $correta, $dica, $comentario)";

    /// <summary>Writes one language's bank; returns false when the file already held exactly these bytes.</summary>
    public static bool WriteBank(string file, LanguageContent language) => Replace(file, connection =>
    {
        Execute(connection, BankSchema);
        // One transaction spares a commit per row. If an insert throws, disposal rolls back and
        // the exception leaves Replace before the destination is touched.
        using var tx = connection.BeginTransaction();
        foreach (var group in language.Groups.OrderBy(g => g.Id))
            Insert(connection, tx, "INSERT INTO grupos (id, nome) VALUES ($id, $nome)", ("$id", group.Id), ("$nome", group.Name));
        // Sorted by id, like the groups and questions, to keep the file's bytes independent of the
        // order in the sources.
        foreach (var level in language.Levels.OrderBy(l => l.Id))
            Insert(connection, tx, "INSERT INTO niveis (id, nome) VALUES ($id, $nome)", ("$id", level.Id), ("$nome", level.Name));

        // A single command serves all questions; its text stays the same and its parameters
        // change.
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = InsertQuestion;
        foreach (var q in language.Questions.OrderBy(q => q.Id))
        {
            // Without this, the second question would add the same parameter names again beside
            // the first one's values.
            insert.Parameters.Clear();
            insert.Parameters.AddWithValue("$id", q.Id);
            insert.Parameters.AddWithValue("$enunciado", q.Statement);
            insert.Parameters.AddWithValue("$img_url", q.StatementPicture);
            insert.Parameters.AddWithValue("$nivel_id", q.LevelId);
            insert.Parameters.AddWithValue("$grupo_id", q.GroupId);
            for (var i = 0; i < 4; i++)
            {
                var letter = Question.Letters[i];
                // A question with three answers gets empty text and picture for d; answers past
                // the fourth are not written.
                var answer = i < q.Answers.Count ? q.Answers[i] : new Answer("", "");
                insert.Parameters.AddWithValue($"$enunciado_{letter}", answer.Text);
                insert.Parameters.AddWithValue($"$imagem_{letter}", answer.Picture);
            }
            insert.Parameters.AddWithValue("$correta", q.Correct);
            insert.Parameters.AddWithValue("$dica", q.Hint);
            insert.Parameters.AddWithValue("$comentario", q.Comment);
            insert.ExecuteNonQuery();
        }
        // Must come before the callback returns: disposal without it discards the rows, and
        // Replace then runs VACUUM, which SQLite refuses inside a transaction.
        tx.Commit();
    });

    /// <summary>An empty ranking store (the game fills DataBaseSend.db and reads DataBaseGet.db).</summary>
    public static bool WriteRankingStore(string file) => Replace(file, connection => Execute(connection, [RankingSchema]));

    /// <summary>
    /// Builds the file beside its destination, compacts it, and renames it over the old one, so that the game
    /// never sees a half-written bank; when nothing changed the old file is kept as it is.
    /// </summary>
    private static bool Replace(string file, Action<SqliteConnection> fill)
    {
        // GetFullPath lets a bare file name work, since its directory part alone would be empty
        // and CreateDirectory rejects that.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temp = file + ".tmp";
        // A file left by an interrupted run would already hold the tables and make the schema
        // fail.
        if (File.Exists(temp)) File.Delete(temp);
        // With pooling on, the disposed connection could keep the file open and get in the way of
        // the read, delete or move below.
        var builder = new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        // The block closes the connection before the temporary file is read and moved.
        using (var connection = new SqliteConnection(builder.ToString()))
        {
            connection.Open();
            fill(connection);
            Execute(connection, ["VACUUM"]);
        }
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(temp)))
        {
            File.Delete(temp);
            return false;
        }
        // The temporary name lies in the same folder, so this is a rename and not a copy across
        // volumes.
        File.Move(temp, file, overwrite: true);
        return true;
    }

    private static void Execute(SqliteConnection connection, IEnumerable<string> statements)
    {
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private static void Insert(SqliteConnection connection, SqliteTransaction tx, string sql, params (string Name, object Value)[] values)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }
}
