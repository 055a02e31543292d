using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// Makes sure a working copy of a packaged database exists in the persistent data directory, then opens it.
/// Shared by the question bank and the ranking stores.
/// </summary>
public static class Provisioning
{
    public static SqliteConnection Open(string DatabaseName, Services services, Action<SqliteConnection>? whenUnavailable = null)
    {
        var log = services.log;
        var files = services.files;
        if (!IsBareFileName(DatabaseName))
        {
            // A name from the preferences must never reach outside the data directory.
            log.LogError($"Refusing database name \"{DatabaseName}\": it must be a plain file name.");
            return Unavailable(whenUnavailable);
        }
        string path = string.Format("{0}/{1}", files.persistentDataPath, DatabaseName);
        if (!File.Exists(path))
        {
            log.Log("Database not in Persistent path");
            byte[] bytes;
            try { bytes = File.ReadAllBytes(files.AssetPath(DatabaseName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError($"Cannot read the packaged database {DatabaseName}: {e.Message}");
                return Unavailable(whenUnavailable);
            }
            // Written beside and renamed, so an interrupted copy never leaves a partial working copy.
            string tmp = path + ".part";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: false);
            log.Log("Database written");
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling the file is released with its owner, so the back button can delete it.
            Pooling = false,
        }.ToString());
        connection.Open();
        log.Log("Final PATH: " + path);
        return connection;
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
