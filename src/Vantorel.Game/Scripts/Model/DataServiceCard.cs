using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>The question bank of the current language, opened on its working copy.</summary>
public sealed class DataServiceCard : IDisposable
{
    private readonly HeldConnection _held;
    private readonly Services _services;

    static DataServiceCard()
    {
        ExactNameMap.Register<Card>();
        ExactNameMap.Register<Group>();
    }

    public DataServiceCard(string databaseName, Services services)
    {
        _services = services;
        // The player's packs join the bank's groups and questions when the copy is opened; the queries below
        // keep their text.
        _held = new HeldConnection(databaseName, services, CreateEmptyTables,
            opened: c => Packs.PackStore.Join(c, services.Files.PersistentDataPath, databaseName, services.Log));
    }

    public IEnumerable<Group> GetGroups() => Query<Group>("SELECT * FROM 'grupos'");

    public IEnumerable<Group> GetGroup(int id) =>
        Query<Group>(string.Format(CultureInfo.InvariantCulture, "SELECT * FROM 'grupos' WHERE id = {0}", id));

    public IEnumerable<Group> GetLevels() => Query<Group>("SELECT * FROM 'niveis'");

    public IEnumerable<Group> GetLevel(int lvl) =>
        Query<Group>(string.Format(CultureInfo.InvariantCulture, "SELECT * FROM 'niveis' WHERE id = {0}", lvl));

    /// <summary>One random question of level n among the selected groups (all groups when none is selected).</summary>
    public IEnumerable<Card> GetCards(int n)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "SELECT * FROM 'perguntas' WHERE nivel_id = {0} AND (", n)
            + GroupTerms() + ") ORDER BY RANDOM() LIMIT 1;";
        text = text.Replace("AND ( OR ", "AND (", StringComparison.Ordinal).Replace("AND ()", "", StringComparison.Ordinal);
        _services.Log.Log(text);
        return Query<Card>(text);
    }

    /// <summary>Every question of the selected groups in random order (every question when none is selected).</summary>
    public IEnumerable<Card> GetCards()
    {
        var text = "SELECT * FROM 'perguntas' WHERE" + GroupTerms() + " ORDER BY RANDOM();";
        text = text.Replace("WHERE OR ", "WHERE ", StringComparison.Ordinal).Replace("WHERE ORDER", "ORDER", StringComparison.Ordinal);
        _services.Log.Log(text);
        return Query<Card>(text);
    }

    public IEnumerable<Card> GetCards(float n)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "SELECT * FROM 'perguntas' WHERE id = {0};", (int)n);
        _services.Log.Log(text);
        return Query<Card>(text);
    }

    /// <summary>
    /// A random question of the selected groups that is not among <paramref name="asked"/>, at one level or at
    /// any level, with a right answer among a to d; none when every such question has been asked.
    /// </summary>
    public Card? GetUnaskedCard(int? level, IEnumerable<int> asked)
    {
        var ids = SelectedGroups.ReadIds(_services.Prefs, _services.Log, ensure: true);
        var where = new List<string> { "correta IN ('a','b','c','d')" };
        if (level is int l) where.Add(string.Format(CultureInfo.InvariantCulture, "nivel_id = {0}", l));
        if (ids.Count > 0) where.Add("grupo_id IN (" + string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))) + ")");
        var skip = asked.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        if (skip.Count > 0) where.Add("id NOT IN (" + string.Join(",", skip) + ")");
        var text = "SELECT * FROM 'perguntas' WHERE " + string.Join(" AND ", where) + " ORDER BY RANDOM() LIMIT 1;";
        _services.Log.Log(text);
        return Query<Card>(text).FirstOrDefault();
    }

    /// <summary>" OR grupo_id = N" for each selected group, in the order chosen; the queries tidy the leading OR.</summary>
    private string GroupTerms() => string.Concat(SelectedGroups.ReadIds(_services.Prefs, _services.Log, ensure: true)
        .Select(id => string.Format(CultureInfo.InvariantCulture, " OR grupo_id = {0}", id)));

    private List<T> Query<T>(string sql) => _held.Connection.Query<T>(sql).AsList();

    private static void CreateEmptyTables(SqliteConnection c) => c.Execute(QuestionBankSchema.Tables);

    public void Dispose() => _held.Dispose();
}
