using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// One ranking store ("DataBaseSend.db": results waiting to be uploaded; "DataBaseGet.db": the last fetched
/// leaderboard plus results saved offline), opened on its working copy in the data directory. A file that
/// cannot be read is moved aside and provisioned afresh; rows are read one by one, so one bad row is only
/// that row. Every method may be slow (a file held by another process): callers run them off the frame thread.
/// </summary>
public sealed class DataServiceRanking : IDisposable
{
    public const string SendStore = "DataBaseSend.db";
    public const string GetStore = "DataBaseGet.db";

    // The layout of the packaged stores, so a re-created table is the table the package ships.
    private const string CreateTable =
        "CREATE TABLE \"Ranking\" (\"id\" integer primary key autoincrement not null, \"user\" varchar, \"institute\" varchar, " +
        "\"country\" varchar, \"Score\" integer, \"Time\" integer, \"Dificulty\" integer)";

    private static readonly string[] Columns = ["id", "user", "institute", "country", "Score", "Time", "Dificulty"];

    private readonly HeldConnection _held;
    private readonly IDebugLog _log;
    private readonly bool _queue;

    static DataServiceRanking() => ExactNameMap.Register<Ranking>();

    public DataServiceRanking(string databaseName, Services services)
    {
        _log = services.Log;
        // The send store keeps beside each row the key of its upload and, for a row set aside, why.
        _queue = databaseName == SendStore;
        _held = new HeldConnection(databaseName, services, Layout, Check, Layout);
        Durable = _held.File.Length > 0;
        Key = Durable ? _held.File : "memory:" + Guid.NewGuid().ToString("N");
    }

    private SqliteConnection Connection => _held.Connection;

    /// <summary>Names the store's file (or, for the in-memory stand-in of an unusable file, this object).</summary>
    public string Key { get; }

    /// <summary>False for the in-memory stand-in: what goes in is gone when the game ends.</summary>
    public bool Durable { get; }

    /// <summary>Ids of rows the last read met and could not read (a text where a number belongs).</summary>
    public List<int> Unreadable { get; } = [];

    private void Layout(SqliteConnection c)
    {
        c.Execute(CreateTable);
        if (_queue) AddQueueColumns(c);
    }

    private string? Check(SqliteConnection c)
    {
        var verdict = c.ExecuteScalar<string>("PRAGMA quick_check");
        if (verdict != "ok") return verdict;
        // The columns the game reads, whatever else the table has. (A quoted name that is no column would
        // read as a text in a SELECT, so the table's own list of columns is asked.)
        var have = c.Query<string>("SELECT name FROM pragma_table_info('Ranking')").ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (have.Count == 0) return "it has no table Ranking";
        var missing = Columns.Where(n => !have.Contains(n)).ToList();
        if (missing.Count > 0) return "its table Ranking has no column " + string.Join(", ", missing);
        if (_queue) AddQueueColumns(c);
        return null;
    }

    private static void AddQueueColumns(SqliteConnection c)
    {
        var have = c.Query<string>("SELECT name FROM pragma_table_info('Ranking')").ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!have.Contains("key")) c.Execute("ALTER TABLE \"Ranking\" ADD COLUMN \"key\" varchar");
        if (!have.Contains("aside")) c.Execute("ALTER TABLE \"Ranking\" ADD COLUMN \"aside\" varchar");
    }

    /// <summary>Drops the table and creates it anew, empty.</summary>
    public void CreateDB()
    {
        using var tx = Connection.BeginTransaction();
        Connection.Execute("DROP TABLE IF EXISTS \"Ranking\"", transaction: tx);
        Connection.Execute(CreateTable, transaction: tx);
        if (_queue) AddQueueColumns(Connection);
        tx.Commit();
    }

    public IEnumerable<Ranking> GetRanking() => Read("SELECT * FROM 'Ranking' ORDER BY Score DESC, Time ASC");

    public IEnumerable<Ranking> GetRanking(int d) =>
        Read(string.Format(CultureInfo.InvariantCulture, "SELECT * FROM 'Ranking' WHERE Dificulty = {0} ORDER BY Score DESC, Time ASC", d));

    public int Count() => Connection.ExecuteScalar<int>("SELECT COUNT(*) FROM \"Ranking\"");

    public Ranking CreateRanking(string? u, string? i, string? c, int s, int t, int d)
    {
        var r = new Ranking { user = u, institute = i, country = c, Score = s, Time = t, Dificulty = d };
        // Values travel as parameters: a player's name never becomes part of the SQL text.
        r.id = Connection.ExecuteScalar<int>(
            "INSERT INTO \"Ranking\" (\"user\", \"institute\", \"country\", \"Score\", \"Time\", \"Dificulty\") " +
            "VALUES (@user, @institute, @country, @Score, @Time, @Dificulty); SELECT last_insert_rowid();", r);
        return r;
    }

    /// <summary>Reads the row by its id, then deletes it; an id that is not in the table fails and deletes nothing.</summary>
    public void RemoveRanking(int id)
    {
        var row = Connection.QuerySingle<int>("SELECT \"id\" FROM \"Ranking\" WHERE \"id\" = @id", new { id });
        Connection.Execute("DELETE FROM \"Ranking\" WHERE \"id\" = @id", new { id = row });
    }

    // ---- The send store's queue ----

    /// <summary>
    /// Keeps a result for upload under its key, once: a result already kept under that key (the same press met
    /// again after a kill) is not added a second time. Returns the row's id. Fails on a stand-in, which would
    /// lose the result at the end of the game.
    /// </summary>
    public int Keep(SentResult r)
    {
        if (!Durable) throw new InvalidOperationException("the store is not on disk");
        using var tx = Connection.BeginTransaction();
        var id = Connection.ExecuteScalar<int?>("SELECT \"id\" FROM \"Ranking\" WHERE \"key\" = @key", new { r.key }, tx);
        id ??= Connection.ExecuteScalar<int>(
            "INSERT INTO \"Ranking\" (\"user\", \"institute\", \"country\", \"Score\", \"Time\", \"Dificulty\", \"key\") " +
            "VALUES (@user, @institute, @country, @Score, @Time, @Dificulty, @key); SELECT last_insert_rowid();", r, tx);
        tx.Commit();
        return id.Value;
    }

    /// <summary>
    /// The rows waiting for upload, best first, each with its key (a row kept without one, by an older game or
    /// the package, is given one now). A row that cannot be read is set aside with an error line.
    /// </summary>
    public List<(Ranking row, string key)> Waiting()
    {
        var rows = Read("SELECT * FROM \"Ranking\" WHERE \"aside\" IS NULL ORDER BY Score DESC, Time ASC", withKey: true);
        foreach (var bad in Unreadable)
        {
            SetAside(bad, "unreadable");
            _log.LogError($"The waiting result {bad} in {SendStore} cannot be read; it was set aside and the others go on.");
        }
        var waiting = new List<(Ranking, string)>();
        foreach (var r in rows)
        {
            var k = _keys.TryGetValue(r.id, out var known) && known is not null ? known : null;
            if (k is null)
            {
                k = SentResult.NewKey();
                Connection.Execute("UPDATE \"Ranking\" SET \"key\" = @k WHERE \"id\" = @id AND \"key\" IS NULL", new { k, r.id });
                k = Connection.ExecuteScalar<string>("SELECT \"key\" FROM \"Ranking\" WHERE \"id\" = @id", new { r.id }) ?? k;
            }
            waiting.Add((r, k));
        }
        return waiting;
    }

    /// <summary>Keeps a row in the store but out of the uploads: the service refused it, or it cannot be read.</summary>
    public void SetAside(int id, string reason) =>
        Connection.Execute("UPDATE \"Ranking\" SET \"aside\" = @reason WHERE \"id\" = @id", new { reason, id });

    /// <summary>The rows of one difficulty the service refused: kept here, listed on this computer only.</summary>
    public List<Ranking> Refused(int d) =>
        Read(string.Format(CultureInfo.InvariantCulture, "SELECT * FROM \"Ranking\" WHERE \"aside\" LIKE 'refused%' AND Dificulty = {0}", d));

    /// <summary>The rows set aside, with why.</summary>
    public List<(int id, string reason)> Aside() =>
        Connection.Query<(int, string)>("SELECT \"id\", \"aside\" FROM \"Ranking\" WHERE \"aside\" IS NOT NULL ORDER BY \"id\"").AsList();

    // ---- The get store's copy of the leaderboard ----

    /// <summary>
    /// Replaces, in one transaction, the rows of one difficulty (or, with <paramref name="everything"/>, the
    /// whole table) by the rows given: a kill or a full disk leaves the old rows or the new ones, never neither.
    /// </summary>
    public void Replace(int dificulty, IEnumerable<Ranking> rows, bool everything)
    {
        using var tx = Connection.BeginTransaction();
        if (everything)
        {
            Connection.Execute("DROP TABLE IF EXISTS \"Ranking\"", transaction: tx);
            Connection.Execute(CreateTable, transaction: tx);
        }
        else Connection.Execute("DELETE FROM \"Ranking\" WHERE \"Dificulty\" = @dificulty", new { dificulty }, tx);
        foreach (var r in rows)
            Connection.Execute(
                "INSERT INTO \"Ranking\" (\"user\", \"institute\", \"country\", \"Score\", \"Time\", \"Dificulty\") " +
                "VALUES (@user, @institute, @country, @Score, @Time, @Dificulty)", r, tx);
        tx.Commit();
    }

    private readonly Dictionary<int, string?> _keys = new();

    /// <summary>Reads rows one at a time; a row whose values are of the wrong kind is noted in <see cref="Unreadable"/> and left out.</summary>
    private List<Ranking> Read(string sql, bool withKey = false)
    {
        Unreadable.Clear();
        _keys.Clear();
        var rows = new List<Ranking>();
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var at = Enumerable.Range(0, reader.FieldCount).ToDictionary(reader.GetName, i => i, StringComparer.Ordinal);
        while (reader.Read())
        {
            int id = at.TryGetValue("id", out var idAt) && reader.GetValue(idAt) is long l ? (int)l : 0;
            var row = new Ranking { id = id };
            bool good = Text(reader, at, "user", v => row.user = v) & Text(reader, at, "institute", v => row.institute = v)
                        & Text(reader, at, "country", v => row.country = v) & Whole(reader, at, "Score", v => row.Score = v)
                        & Whole(reader, at, "Time", v => row.Time = v) & Whole(reader, at, "Dificulty", v => row.Dificulty = v);
            if (!good) { Unreadable.Add(id); continue; }
            if (withKey && at.TryGetValue("key", out var keyAt)) _keys[id] = reader.GetValue(keyAt) as string;
            rows.Add(row);
        }
        return rows;
    }

    private static bool Text(SqliteDataReader r, Dictionary<string, int> at, string column, Action<string?> set)
    {
        if (!at.TryGetValue(column, out var i)) return true;
        switch (r.GetValue(i))
        {
            case DBNull: set(null); return true;
            case string s: set(s); return true;
            case long or double: set(Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture)); return true;
            default: return false;
        }
    }

    private static bool Whole(SqliteDataReader r, Dictionary<string, int> at, string column, Action<int> set)
    {
        if (!at.TryGetValue(column, out var i)) return true;
        switch (r.GetValue(i))
        {
            case DBNull: set(0); return true;
            case long n when n is >= int.MinValue and <= int.MaxValue: set((int)n); return true;
            default: return false;
        }
    }

    public void Dispose() => _held.Dispose();
}
