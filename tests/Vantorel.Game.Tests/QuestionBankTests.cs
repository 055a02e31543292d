/*
 * Checks the question bank against a real SQLite file, from the first copy of the packaged
 * database to the exact SQL it logs and the rows it returns. xUnit builds a new instance for each
 * test case, so the constructor lays out a fresh temporary folder with a packaged bank under
 * assets, and Dispose removes it. The query tests store a group selection, open a DataServiceCard,
 * run a query and then read the last log line, so nothing may log between the query and that
 * check.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class QuestionBankTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vantorel-bank-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();
    private readonly Services _services;

    public QuestionBankTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        // Fill(2) gives 18 questions, two for each pairing of 3 groups and 3 levels, and the row
        // counts expected below rest on that.
        new BankBuilder().Fill(2).Write(Path.Combine(_root, "assets", "bank.db"));
        _services = HeadlessHost.CreateServices(Path.Combine(_root, "assets"), Path.Combine(_root, "data"), 1, _log);
    }

    /// <summary>
    /// Runs after the test's using variables are disposed; on Windows a database still open would
    /// make the delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    private string Copy => Path.Combine(_root, "data", "bank.db");

    [Fact]
    public void First_opening_copies_the_packaged_file_byte_for_byte_and_logs_three_lines_then_only_the_path()
    {
        using (new DataServiceCard("bank.db", _services)) { }
        var lines = _log.Lines.Select(l => l.Text).ToList();
        string final = "Final PATH: " + _services.Files.PersistentDataPath + "/bank.db";
        Assert.Equal(["Database not in Persistent path", "Database written", final], lines);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "assets", "bank.db")), File.ReadAllBytes(Copy));

        // The working copy now exists, so this opening logs just its path; Skip(3) drops the lines
        // of the first opening.
        using (new DataServiceCard("bank.db", _services)) { }
        Assert.Equal([final], _log.Lines.Skip(3).Select(l => l.Text));
    }

    [Theory]
    [InlineData("missing.db")]
    [InlineData("../escape.db")]
    [InlineData("sub/dir.db")]
    public void A_packaged_file_that_cannot_be_read_gets_an_error_line_and_no_working_copy(string name)
    {
        using var bank = new DataServiceCard(name, _services);
        Assert.Contains(_log.Lines, l => l.IsError && l.Text.Contains(name.Replace("../", ""), StringComparison.Ordinal) || l.IsError && l.Text.Contains(name, StringComparison.Ordinal));
        // The pattern's trailing star also catches SQLite side files such as bank.db-journal, so a
        // failed opening must leave none of those either.
        Assert.Empty(Directory.GetFiles(_services.Files.PersistentDataPath, "*.db*"));
        Assert.Empty(bank.GetCards(1));
        Assert.Empty(bank.GetGroups());
    }

    /// <summary>
    /// Groups appear in stored order, 4, 1, 7, not sorted, and an empty selection leaves two spaces
    /// before ORDER BY, which the comparison requires.
    /// </summary>
    [Theory]
    [InlineData(1, "{\"Grupos\":[3]}", "SELECT * FROM 'perguntas' WHERE nivel_id = 1 AND (grupo_id = 3) ORDER BY RANDOM() LIMIT 1;")]
    [InlineData(2, "{\"Grupos\":[4,1,7]}", "SELECT * FROM 'perguntas' WHERE nivel_id = 2 AND (grupo_id = 4 OR grupo_id = 1 OR grupo_id = 7) ORDER BY RANDOM() LIMIT 1;")]
    [InlineData(2, "{\"Grupos\":[]}", "SELECT * FROM 'perguntas' WHERE nivel_id = 2  ORDER BY RANDOM() LIMIT 1;")]
    public void The_level_query_has_the_exact_text(int level, string doc, string sql)
    {
        _services.Prefs.SetString(PrefKeys.Grupos, doc);
        using var bank = new DataServiceCard("bank.db", _services);
        var rows = bank.GetCards(level).ToList();
        Assert.Equal(sql, _log.Lines[^1].Text);
        Assert.True(rows.Count <= 1);
    }

    /// <summary>
    /// Of groups 4, 1 and 7 the bank holds just group 1, so 3 levels times 2 questions give 6 rows.
    /// </summary>
    [Theory]
    [InlineData("{\"Grupos\":[4,1,7]}", "SELECT * FROM 'perguntas' WHERE grupo_id = 4 OR grupo_id = 1 OR grupo_id = 7 ORDER BY RANDOM();", 6)]
    [InlineData("{\"Grupos\":[]}", "SELECT * FROM 'perguntas' ORDER BY RANDOM();", 18)]
    public void The_selection_query_has_the_exact_text_and_the_empty_selection_lists_everything(string doc, string sql, int count)
    {
        _services.Prefs.SetString(PrefKeys.Grupos, doc);
        using var bank = new DataServiceCard("bank.db", _services);
        Assert.Equal(count, bank.GetCards().Count());
        Assert.Equal(sql, _log.Lines[^1].Text);
    }

    [Fact]
    public void An_absent_document_is_stored_as_the_empty_selection_by_the_queries()
    {
        using var bank = new DataServiceCard("bank.db", _services);
        Assert.Single(bank.GetCards(1));
        Assert.Equal(SelectedGroups.Empty, _services.Prefs.GetString(PrefKeys.Grupos));
    }

    /// <summary>
    /// A float argument selects by id where an int selects by level. Rounding down would turn -0.5
    /// into -1, and rounding to nearest would turn 12.9 into 13.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(-0.5f, 0)]
    [InlineData(1101f, 1101)]
    public void The_id_query_truncates_toward_zero(float n, int id)
    {
        using var bank = new DataServiceCard("bank.db", _services);
        var rows = bank.GetCards(n).ToList();
        Assert.Equal($"SELECT * FROM 'perguntas' WHERE id = {id};", _log.Lines[^1].Text);
        Assert.Equal(id == 1101 ? 1 : 0, rows.Count);
    }

    [Fact]
    public void Groups_levels_and_a_level_without_questions()
    {
        using var bank = new DataServiceCard("bank.db", _services);
        Assert.Equal(["Grupo 1: Science", "Grupo 2: History", "Grupo 3: Sport"], bank.GetGroups().Select(g => g.ToString()));
        Assert.Equal("Sport", bank.GetGroup(3).Single().nome);
        Assert.Equal([1, 2, 3], bank.GetLevels().Select(l => l.id));
        Assert.Equal("Advanced", bank.GetLevel(3).Single().nome);
        Assert.Empty(bank.GetCards(9));
    }

    [Fact]
    public void Columns_fill_properties_by_exact_case_only()
    {
        // Opened first because it creates the working copy that both connections below use.
        using var bank = new DataServiceCard("bank.db", _services);
        // With pooling off, disposing the connection closes the file, which Dispose needs to
        // delete the folder.
        using (var c = new SqliteConnection($"Data Source={Copy};Pooling=False"))
        {
            c.Open();
            c.Execute("CREATE TABLE shout (id INTEGER, Nome TEXT); INSERT INTO shout VALUES (5, 'loud');");
        }
        // The question bank maps its records once for every connection that reads them.
        using var conn = new SqliteConnection($"Data Source={Copy};Pooling=False");
        conn.Open();
        var g = conn.Query<Group>("SELECT * FROM shout").Single();
        // The id shows that the row was mapped, so the null name comes from Nome differing in
        // case.
        Assert.Equal(5, g.id);
        Assert.Null(g.nome);
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(3, "D")]
    [InlineData(4, "E")]
    [InlineData(5, "error")]
    [InlineData(-1, "error")]
    public void Answers_by_number(int n, string expected)
    {
        var card = new Card { enunciado_a = "A", enunciado_d = "D", enunciado_e = "E", imagem_e = "e.png" };
        Assert.Equal(expected, card.GetEnunciado(n));
        // Position 3 has no picture set and so gives an empty string, while 5 and -1 give error.
        Assert.Equal(n == 4 ? "e.png" : n is < 0 or > 4 ? "error" : "", card.GetImagem(n));
    }

    [Fact]
    public void Text_forms()
    {
        Assert.Equal("Card Object id 12", new Card { id = 12 }.ToString());
        Assert.Equal("Grupo 4: Arts", new Group { id = 4, nome = "Arts" }.ToString());
    }
}
