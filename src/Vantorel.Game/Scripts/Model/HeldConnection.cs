using Microsoft.Data.Sqlite;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The connection of a data service to its working copy. It gives the file up when the file is deleted
/// through the game's files (the back button discards the bank's copy while the screen still has it open),
/// and at the next use opens it again, copying it afresh from the package if it is gone.
/// </summary>
public sealed class HeldConnection : IDisposable
{
    private readonly string _databaseName;
    private readonly Services _services;
    private readonly Action<SqliteConnection>? _whenUnavailable;
    private readonly Func<SqliteConnection, string?>? _check;
    private readonly Action<SqliteConnection>? _fresh;
    private readonly Action<SqliteConnection>? _opened;
    private SqliteConnection? _connection;
    private IDisposable? _hold;
    private bool _disposed;

    /// <param name="check">and <paramref name="fresh"/>: see <see cref="Provisioning.Open"/>.</param>
    /// <param name="opened">runs on the connection each time it is opened, before any query.</param>
    public HeldConnection(string databaseName, Services services, Action<SqliteConnection>? whenUnavailable,
        Func<SqliteConnection, string?>? check = null, Action<SqliteConnection>? fresh = null, Action<SqliteConnection>? opened = null)
    {
        _opened = opened;
        _databaseName = databaseName;
        _services = services;
        _whenUnavailable = whenUnavailable;
        _check = check;
        _fresh = fresh;
        Open();
    }

    /// <summary>The open connection, opened again if its file was taken from it.</summary>
    public SqliteConnection Connection
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _connection ?? Open();
        }
    }

    /// <summary>The working copy's full path; empty for the in-memory stand-in of an unreadable package.</summary>
    public string File { get; private set; } = "";

    private SqliteConnection Open()
    {
        var c = Provisioning.Open(_databaseName, _services, _whenUnavailable, _check, _fresh);
        var source = c.DataSource;
        File = source == ":memory:" || source.Length == 0 ? "" : Path.GetFullPath(source);
        _connection = c;
        if (File.Length > 0) _hold = _services.Files.Hold(File, Close);
        _opened?.Invoke(c);
        return c;
    }

    /// <summary>Closes the file: the connection is unpooled, so its handle goes with it.</summary>
    private void Close()
    {
        _hold?.Dispose();
        _hold = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
    }
}
