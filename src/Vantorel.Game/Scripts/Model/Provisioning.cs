using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// Makes sure a working copy of a packaged database exists in the persistent data directory, then opens it.
/// Shared by the question bank and the ranking stores.
/// </summary>
public static class Provisioning
{
    /// <summary>SQLite's "busy" and "locked": another process holds the file, which is not damage.</summary>
    private const int Busy = 5, Locked = 6;

    /// <param name="whenUnavailable">Prepares the in-memory stand-in used when no file can be opened.</param>
    /// <param name="check">Says what is wrong with an opened file, or null when it can be used. A file that
    /// fails it is moved aside (kept under a new name) and provisioned afresh.</param>
    /// <param name="fresh">Lays out a new empty file, when the packaged one cannot be used either.</param>
    public static SqliteConnection Open(string databaseName, Services services, Action<SqliteConnection>? whenUnavailable = null,
        Func<SqliteConnection, string?>? check = null, Action<SqliteConnection>? fresh = null)
    {
        var log = services.Log;
        var files = services.Files;
        if (!IsBareFileName(databaseName))
        {
            // A name from the preferences must never reach outside the data directory.
            log.LogError($"Refusing database name \"{databaseName}\": it must be a plain file name.");
            return Unavailable(whenUnavailable);
        }
        string path = string.Format("{0}/{1}", files.PersistentDataPath, databaseName);
        try
        {
            if (Directory.Exists(path))
                log.LogError($"The database {databaseName} is a folder; it was kept as {Path.GetFileName(MoveAside(path))} and made afresh.");
            bool copied = !File.Exists(path);
            if (copied && !Provision(databaseName, path, services, fresh)) return Unavailable(whenUnavailable);
            var connection = Connect(path);
            if (check is not null && !copied && Problem(connection, check) is string problem)
            {
                connection.Dispose();
                var kept = MoveAside(path);
                log.LogError($"The database {databaseName} cannot be read ({problem}); it was kept as {Path.GetFileName(kept)} and made afresh.");
                if (!Provision(databaseName, path, services, fresh)) return Unavailable(whenUnavailable);
                connection = Connect(path);
                copied = true;
            }
            if (check is not null && copied)
            {
                if (Problem(connection, check) is string packaged)
                {
                    // The packaged file itself is bad: its copy holds nothing of the player's, and a new empty file replaces it.
                    connection.Dispose();
                    File.Delete(path);
                    if (fresh is null) return Unavailable(whenUnavailable);
                    log.LogError($"The packaged database {databaseName} cannot be read ({packaged}); a new empty one was made.");
                    connection = Fresh(path, fresh);
                }
            }
            log.Log("Final PATH: " + path);
            return connection;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.LogError($"The database {databaseName} cannot be opened in the data directory ({e.Message}); nothing is kept in it this time.");
            return Unavailable(whenUnavailable);
        }
    }

    /// <summary>Copies the packaged file in; false when there is none to copy and no fresh layout either.</summary>
    private static bool Provision(string name, string path, Services services, Action<SqliteConnection>? fresh)
    {
        var log = services.Log;
        log.Log("Database not in Persistent path");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(services.Files.AssetPath(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"Cannot read the packaged database {name}: {e.Message}");
            if (fresh is null) return false;
            Fresh(path, fresh).Dispose();
            log.Log("Database written");
            return true;
        }
        // Written beside and renamed, so an interrupted copy never leaves a partial working copy.
        string tmp = path + ".part";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: false);
        log.Log("Database written");
        return true;
    }

    private static SqliteConnection Fresh(string path, Action<SqliteConnection> layout)
    {
        var c = Connect(path);
        layout(c);
        return c;
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling the file is released with its owner, so the back button can delete it.
            Pooling = false,
            // A file another process holds is waited for briefly, then the work fails and is tried again later.
            DefaultTimeout = 2,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static string? Problem(SqliteConnection c, Func<SqliteConnection, string?> check)
    {
        try { return check(c); }
        // A file held by another process is whole: its work fails for now and is tried again later.
        catch (SqliteException e) when (e.SqliteErrorCode is Busy or Locked) { return null; }
        catch (SqliteException e) { return e.Message; }
    }

    /// <summary>Renames a damaged file (and its journal) to the first free "name.damaged", "name.damaged.2", ...</summary>
    public static string MoveAside(string path)
    {
        string target = path + ".damaged";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = path + ".damaged." + n;
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        foreach (var side in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side, overwrite: true);
        return target;
    }

    public static bool IsBareFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name == Path.GetFileName(name) && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..";

    private static SqliteConnection Unavailable(Action<SqliteConnection>? prepare)
    {
        // An empty in-memory database with the expected tables: screens see "no rows", never a crash.
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        prepare?.Invoke(c);
        return c;
    }
}
