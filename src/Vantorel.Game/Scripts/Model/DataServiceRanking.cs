using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// One ranking store ("DataBaseSend.db": results waiting to be uploaded; "DataBaseGet.db": the last fetched
/// leaderboard plus results saved offline), opened on its working copy in the data directory.
/// </summary>
public sealed class DataServiceRanking : IDisposable
{
    public const string SendStore = "DataBaseSend.db";
    public const string GetStore = "DataBaseGet.db";

    // The layout of the packaged stores, so a re-created table is the table the package ships.
    private const string CreateTable =
        "CREATE TABLE \"Ranking\" (\"id\" integer primary key autoincrement not null, \"user\" varchar, \"institute\" varchar, " +
        "\"country\" varchar, \"Score\" integer, \"Time\" integer, \"Dificulty\" integer)";

    private readonly HeldConnection _held;

    static DataServiceRanking() => ExactNameMap.Register<Ranking>();

    public DataServiceRanking(string DatabaseName, Services services)
    {
        _held = new HeldConnection(DatabaseName, services, c => c.Execute(CreateTable));
        key = _held.file.Length == 0 ? "memory:" + Guid.NewGuid().ToString("N") : _held.file;
    }

    private SqliteConnection _connection => _held.connection;

    /// <summary>Names the store's file (or, for the in-memory stand-in of an unreadable package, this object).</summary>
    public string key { get; }

    /// <summary>Drops the table and creates it anew, empty.</summary>
    public void CreateDB()
    {
        using var tx = _connection.BeginTransaction();
        _connection.Execute("DROP TABLE IF EXISTS \"Ranking\"", transaction: tx);
        _connection.Execute(CreateTable, transaction: tx);
        tx.Commit();
    }

    public IEnumerable<Ranking> GetRanking() =>
        _connection.Query<Ranking>("SELECT * FROM 'Ranking' ORDER BY Score DESC, Time ASC").AsList();

    public IEnumerable<Ranking> GetRanking(int d) =>
        _connection.Query<Ranking>(string.Format(CultureInfo.InvariantCulture,
            "SELECT * FROM 'Ranking' WHERE Dificulty = {0} ORDER BY Score DESC, Time ASC", d)).AsList();

    public int Count() => _connection.ExecuteScalar<int>("SELECT COUNT(*) FROM \"Ranking\"");

    public Ranking CreateRanking(string? U, string? I, string? C, int S, int T, int D)
    {
        var r = new Ranking { user = U, institute = I, country = C, Score = S, Time = T, Dificulty = D };
        // Values travel as parameters: a player's name never becomes part of the SQL text.
        r.id = _connection.ExecuteScalar<int>(
            "INSERT INTO \"Ranking\" (\"user\", \"institute\", \"country\", \"Score\", \"Time\", \"Dificulty\") " +
            "VALUES (@user, @institute, @country, @Score, @Time, @Dificulty); SELECT last_insert_rowid();", r);
        return r;
    }

    /// <summary>Reads the row by its id, then deletes it; an id that is not in the table fails and deletes nothing.</summary>
    public void RemoveRanking(int id)
    {
        var row = _connection.QuerySingle<Ranking>("SELECT * FROM \"Ranking\" WHERE \"id\" = @id", new { id });
        _connection.Execute("DELETE FROM \"Ranking\" WHERE \"id\" = @id", new { row.id });
    }

    public void Dispose() => _held.Dispose();
}
