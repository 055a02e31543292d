/*
 * Keeps finished games and their answers in SQLite through Dapper, over one connection that every
 * query and write shares until Dispose. Open is the only way in: it tries the data file, then a
 * new file once the bad one is moved aside, then an in-memory database, so callers get a working
 * store in each of these cases. Record adds a game with its answers, Clear empties both tables,
 * and the reading methods compute their figures from the rows on each call.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The player's statistics, "stats.db" in the data directory: one row a game and one a question answered,
/// each game written in one transaction under its own key, so a crash or a full disk leaves the last whole
/// state and a game is never counted twice. A damaged file is moved aside and a new one started.
/// </summary>
public sealed class StatsStore : IDisposable
{
    public const string FileName = "stats.db";
    /// <summary>The "last games" figures cover this many games.</summary>
    public const int Recent = 10;

    /// <summary>
    /// The UNIQUE game_key lets Record recognise a repeat, and the rising id is what "last games"
    /// is ordered by.
    /// </summary>
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS games (id INTEGER PRIMARY KEY AUTOINCREMENT, game_key TEXT NOT NULL UNIQUE, mode INTEGER NOT NULL, " +
        "won INTEGER NOT NULL, score INTEGER NOT NULL, time INTEGER NOT NULL, answered INTEGER NOT NULL, right INTEGER NOT NULL, best_run INTEGER NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS answers (game_id INTEGER NOT NULL REFERENCES games(id), grupo_id INTEGER NOT NULL, nivel_id INTEGER NOT NULL, right INTEGER NOT NULL);";

    private readonly SqliteConnection _c;
    private readonly IDebugLog _log;

    /// <summary>
    /// Dapper fills these classes by column name, so a renamed property needs the same change in
    /// its query's column or alias.
    /// </summary>
    public sealed class GroupLevel
    {
        public int grupo_id { get; set; }
        public int nivel_id { get; set; }
        public int answered { get; set; }
        public int right { get; set; }
        public int recentAnswered { get; set; }
        public int recentRight { get; set; }
    }

    public sealed class ModeFigures
    {
        public int mode { get; set; }
        public int played { get; set; }
        public int won { get; set; }
        /// <summary>
        /// Null when no game of the mode qualifies, which differs from a best of 0.
        /// </summary>
        public int? bestScore { get; set; }
        public int? bestTime { get; set; }
    }

    public sealed class GameFigures
    {
        public int id { get; set; }
        public int mode { get; set; }
        public int won { get; set; }
        public int answered { get; set; }
        public int right { get; set; }
    }

    private StatsStore(SqliteConnection c, IDebugLog log)
    {
        _c = c;
        _log = log;
    }

    public static StatsStore Open(Services services)
    {
        var path = Path.Combine(services.Files.PersistentDataPath, FileName);
        try { return new StatsStore(Connect(path), services.Log); }
        catch (SqliteException e)
        {
            // The figures are the player's own but not worth a crash: keep the bad file aside, start anew.
            SqliteConnection.ClearAllPools();
            // If the move fails, the text in aside goes to the log instead of a file name, and the
            // second attempt meets whatever is still at the path.
            string aside;
            try { aside = Path.GetFileName(Provisioning.MoveAside(path)); }
            catch (IOException m) { aside = "(could not move it: " + m.Message + ")"; }
            services.Log.LogError($"Statistics file {FileName} is unreadable ({e.Message}); kept as {aside}, starting afresh.");
            try { return new StatsStore(Connect(path), services.Log); }
            catch (SqliteException again)
            {
                services.Log.LogError($"Statistics file {FileName} cannot be created ({again.Message}); this run keeps none.");
                // An in-memory database lasts only as long as its connection, so these figures end
                // with the store.
                return new StatsStore(Connect(":memory:"), services.Log);
            }
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        try
        {
            c.Open();
            var check = c.ExecuteScalar<string>("PRAGMA quick_check;");
            // SQLite's code 11 means a corrupt database; throwing it here sends a failed check
            // down the same path in Open as a file that won't open.
            if (check != "ok") throw new SqliteException("integrity check: " + check, 11);
            c.Execute(Schema);
            return c;
        }
        catch
        {
            // Releases the file before the error reaches Open, which then renames it.
            c.Dispose();
            throw;
        }
    }

    /// <summary>Writes one finished game; false when it was written before (the same key) or could not be written.</summary>
    public bool Record(string gameKey, int mode, bool won, int score, int time, IReadOnlyList<(int grupo, int nivel, bool right)> answers)
    {
        int run = 0, best = 0;
        // Right, right, wrong, right gives runs of 1, 2, 0, 1, so best is 2; no answers give 0.
        foreach (var a in answers) { run = a.right ? run + 1 : 0; best = Math.Max(best, run); }
        try
        {
            using var t = _c.BeginTransaction();
            int added = _c.Execute("INSERT OR IGNORE INTO games (game_key, mode, won, score, time, answered, right, best_run) " +
                "VALUES (@gameKey, @mode, @won, @score, @time, @answered, @right, @best)",
                new { gameKey, mode, won = won ? 1 : 0, score, time, answered = answers.Count, right = answers.Count(a => a.right), best }, t);
            // A key already stored makes the insert add 0 rows; leaving without Commit rolls the
            // transaction back.
            if (added == 0) return false;
            // Must be read before the answers go in, since each of those inserts changes the last
            // row id.
            long id = _c.ExecuteScalar<long>("SELECT last_insert_rowid();", transaction: t);
            foreach (var a in answers)
                _c.Execute("INSERT INTO answers VALUES (@id, @g, @n, @r)", new { id, g = a.grupo, n = a.nivel, r = a.right ? 1 : 0 }, t);
            t.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            _log.LogError($"A game could not be added to the statistics ({e.Message}); they stay as they were.");
            return false;
        }
    }

    /// <summary>
    /// Recent means the last games overall, not the last that touched the group: with ids 1 to 12,
    /// only answers from games 3 to 12 count, and a group absent from them gets 0.
    /// </summary>
    public IReadOnlyList<GroupLevel> ByGroupAndLevel() => _c.Query<GroupLevel>(
        "SELECT a.grupo_id, a.nivel_id, COUNT(*) AS answered, SUM(a.right) AS right, " +
        "SUM(CASE WHEN a.game_id IN (SELECT id FROM games ORDER BY id DESC LIMIT @Recent) THEN 1 ELSE 0 END) AS recentAnswered, " +
        "SUM(CASE WHEN a.game_id IN (SELECT id FROM games ORDER BY id DESC LIMIT @Recent) THEN a.right ELSE 0 END) AS recentRight " +
        "FROM answers a GROUP BY a.grupo_id, a.nivel_id ORDER BY a.grupo_id, a.nivel_id", new { Recent }).AsList();

    /// <summary>
    /// Mode 0 counts scores of games not won too; other modes need a win. Best time takes only won
    /// games with a time above 0. A CASE without a match yields NULL, which MAX and MIN skip.
    /// </summary>
    public IReadOnlyList<ModeFigures> ByMode() => _c.Query<ModeFigures>(
        "SELECT mode, COUNT(*) AS played, SUM(won) AS won, MAX(CASE WHEN won = 1 OR mode = 0 THEN score END) AS bestScore, " +
        "MIN(CASE WHEN won = 1 AND time > 0 THEN time END) AS bestTime FROM games GROUP BY mode ORDER BY mode").AsList();

    /// <summary>The last games, oldest first.</summary>
    public IReadOnlyList<GameFigures> LastGames() => _c.Query<GameFigures>(
        "SELECT id, mode, won, answered, right FROM (SELECT * FROM games ORDER BY id DESC LIMIT @Recent) ORDER BY id", new { Recent }).AsList();

    /// <summary>
    /// MAX over an empty table is NULL, hence the nullable type and the 0.
    /// </summary>
    public int LongestRun() => _c.ExecuteScalar<int?>("SELECT MAX(best_run) FROM games") ?? 0;

    /// <summary>Forgets every game, in one transaction.</summary>
    public void Clear()
    {
        try
        {
            using var t = _c.BeginTransaction();
            // Answers go first because they refer to games. AUTOINCREMENT keeps its counter, so
            // later games still get higher ids.
            _c.Execute("DELETE FROM answers; DELETE FROM games;", transaction: t);
            t.Commit();
        }
        catch (SqliteException e) { _log.LogError($"The statistics could not be cleared ({e.Message})."); }
    }

    public void Dispose() => _c.Dispose();
}
