/*
 * Starts the service as a child process on throwaway storage and supplies what a load run needs:
 * request bytes, stored ids and CPU time. StartAsync prepares a SQLite folder or a PostgreSQL
 * schema, launches the service and learns its port from its log. The backend's differences live in
 * two delegates, one reading ids and one cleaning up, so the other methods need not know which is
 * in use. SeedAsync and the driver both draw their posts from NextPost; DisposeAsync ends the
 * process before it removes the storage.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vantorel.Leaderboard.Load;

/// <summary>The service under load, a process of its own, on storage made for this run and removed after it.</summary>
public sealed class Target : IAsyncDisposable
{
    readonly Process _process;
    readonly Func<ValueTask> _cleanUp;
    readonly Func<long, Task<HashSet<long>>> _storedIds;
    /// <summary>
    /// Number of the last post made, shared by seeding and all clients and raised atomically, so no
    /// two posts of a run get the same number.
    /// </summary>
    long _posted;

    public IPEndPoint EndPoint { get; }
    public int ProcessId => _process.Id;

    Target(Process process, IPEndPoint endPoint, Func<ValueTask> cleanUp, Func<long, Task<HashSet<long>>> storedIds)
    {
        _process = process;
        EndPoint = endPoint;
        _cleanUp = cleanUp;
        _storedIds = storedIds;
    }

    public static async Task<Target> StartAsync(Backend backend, BenchOptions options)
    {
        string storage;
        Func<ValueTask> cleanUp;
        Func<long, Task<HashSet<long>>> storedIds;
        if (backend == Backend.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "vantorel-lb-load-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "leaderboard.db");
            storage = "--Storage:SqlitePath=" + file;
            cleanUp = () =>
            {
                // Closes pooled connections first, as an open file handle can keep the folder from
                // being deleted.
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
                return ValueTask.CompletedTask;
            };
            storedIds = async from =>
            {
                await using var db = new SqliteConnection("Data Source=" + file + ";Pooling=false");
                await db.OpenAsync();
                await using var select = db.CreateCommand();
                select.CommandText = "SELECT \"id\" FROM \"leaderboard\" WHERE \"id\" >= $from";
                select.Parameters.AddWithValue("$from", from);
                return await ReadIds(select);
            };
        }
        else
        {
            // A schema of its own, so a run never touches other rows and leaves nothing behind.
            var schema = "lb_load_" + Guid.NewGuid().ToString("N");
            // Created before the service starts, since the service's connection string already
            // names it as the search path.
            await Execute(options.Postgres!, $"CREATE SCHEMA \"{schema}\"");
            // The search path makes the unqualified table name resolve to this run's schema, both
            // in the service and in the id lookup below.
            var scoped = new NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
            storage = "--Storage:Postgres=" + scoped;
            // Uses the connection string as given, not the scoped one; CASCADE takes the tables
            // inside the schema with it.
            cleanUp = async () => await Execute(options.Postgres!, $"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE");
            storedIds = async from =>
            {
                await using var db = new NpgsqlConnection(scoped);
                await db.OpenAsync();
                await using var select = new NpgsqlCommand("SELECT \"id\" FROM \"leaderboard\" WHERE \"id\" >= @from", db);
                select.Parameters.AddWithValue("from", from);
                return await ReadIds(select);
            };
        }

        // Output has to be redirected because the port is read from it, and redirection requires
        // UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantorel.Leaderboard.dll"));
        // Port 0 lets the system choose a free port. The Lifetime category stays at Information,
        // below the Warning default, so that the "Now listening on" line is written. The user's
        // settings come last: in .NET's command-line configuration the later of two equal keys
        // wins.
        string[] serviceArgs =
                 [
                     "--urls=http://127.0.0.1:0",
                     "--Logging:LogLevel:Default=Warning",
                     "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
                     // The limiter stays in the path, with permits no run can use up.
                     "--RateLimit:QueryPermits=" + int.MaxValue.ToString(CultureInfo.InvariantCulture),
                     "--RateLimit:PostPermits=" + int.MaxValue.ToString(CultureInfo.InvariantCulture),
                     storage,
                     .. options.Service,
                 ];
        foreach (var arg in serviceArgs)
            info.ArgumentList.Add(arg);
        // The generator's own socket setting (see Program) is not the service's.
        info.Environment.Remove("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS");
        // The names are copied to a list first because the loop removes entries from the
        // collection being searched. The service therefore sees none of the caller's VANTOREL_LB_
        // variables.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("VANTOREL_LB_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        var process = Process.Start(info)!;
        // Continuations run asynchronously so that the rest of StartAsync does not run inside the
        // output callback.
        var listening = new TaskCompletionSource<IPEndPoint>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. It also arrives when the service is stopped
            // normally, which is why the Try form is used: by then the result is set and the call
            // does nothing.
            if (e.Data is null)
                listening.TrySetException(new InvalidOperationException("the service ended before it listened"));
            else if (e.Data.Contains("Now listening on", StringComparison.Ordinal))
            {
                using var json = JsonDocument.Parse(e.Data);
                var address = new Uri(json.RootElement.GetProperty("State").GetProperty("address").GetString()!);
                listening.TrySetResult(new IPEndPoint(IPAddress.Parse(address.Host), address.Port));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                Console.Error.WriteLine("service: " + e.Data);
        };
        // Reading starts after both handlers are attached, so no line is missed. Both streams must
        // be drained, or a full pipe would block the service.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var endPoint = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        // Checks the address the service reports, since a setting passed with --service could have
        // changed it.
        if (!IPAddress.IsLoopback(endPoint.Address))
            throw new InvalidOperationException("the load benchmark only sends traffic to loopback");
        return new Target(process, endPoint, cleanUp, storedIds);
    }

    /// <summary>
    /// Takes the base DbCommand so that one reader serves both databases; the id must be the first
    /// column.
    /// </summary>
    static async Task<HashSet<long>> ReadIds(System.Data.Common.DbCommand select)
    {
        var ids = new HashSet<long>();
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            ids.Add(reader.GetInt64(0));
        return ids;
    }

    static async Task Execute(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>CPU time the service process has used so far.</summary>
    public TimeSpan ServiceCpu()
    {
        // Process caches its figures; without the refresh a second reading could repeat the first,
        // and the driver's difference between the two would be wrong.
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    /// <summary>The ids now in the table from <paramref name="from"/> on.</summary>
    public Task<HashSet<long>> StoredIdsAsync(long from) => _storedIds(from);

    /// <summary>
    /// Spaces, an apostrophe and accented letters make some posts need percent-encoding.
    /// </summary>
    static readonly string[] Countries = ["Portugal", "Brasil", "Côte d'Ivoire", "España", "France"];

    /// <summary>A new result post with a key of its own, as the game sends one.</summary>
    public byte[] NextPost()
    {
        // All the fields follow from n. Post 1 has country Brasil, score 7919, time 1,000 +
        // 104,729 = 105,729 and difficulty 2; scores stay below 100,000 and times below 501,000.
        var n = Interlocked.Increment(ref _posted);
        var body = string.Create(CultureInfo.InvariantCulture,
            $"user=Player+{n}&institute=Load+Institute&country={Uri.EscapeDataString(Countries[n % Countries.Length])}" +
            $"&Score={n * 7919 % 100_000}&Time={1_000 + n * 104_729 % 500_000}&Dificulty={n % 3 + 1}");
        // Content-Length counts the encoded bytes of the body. The process id and n together form
        // the key, so no key repeats within a run.
        return Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"POST /api.php/Leaderboard HTTP/1.1\r\nHost: {EndPoint}\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            $"Idempotency-Key: load-{Environment.ProcessId}-{n}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}"));
    }

    /// <summary>The game's exact query for each difficulty, as request bytes.</summary>
    public byte[][] Queries() => [.. Enumerable.Range(1, 3).Select(d => Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
        $"GET /api.php/Leaderboard?transform=1&filter=ratio,nis&filter=Dificulty,eq,{d}&order[]=Score,desc&order[]=Time HTTP/1.1\r\n" +
        $"Host: {EndPoint}\r\n\r\n")))];

    public async Task SeedAsync(int rows)
    {
        // The 32 connections share this counter, and a decrement that gives 0 or more claims one
        // row. With rows = 1 one connection gets 0 and posts, while the others go below zero and
        // stop; with 0 nothing is posted.
        var left = rows;
        // One limit for the whole seeding, connecting included; when it runs out, the pending
        // socket calls are cancelled.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
        {
            using var connection = await RawConnection.OpenAsync(EndPoint, stop.Token);
            while (Interlocked.Decrement(ref left) >= 0)
            {
                // Any status but 200 ends this connection's loop with an exception, which WhenAll
                // passes on once the other loops have finished too.
                var (status, _) = await connection.SendAsync(NextPost(), stop.Token);
                if (status != 200)
                    throw new InvalidOperationException($"seeding: status {status}");
            }
        }));
    }

    public async ValueTask DisposeAsync()
    {
        // Asked to stop as an operator would; the writer commits what it holds before the end.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Waits for the exit because the process may hold the database open until then.
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        NpgsqlConnection.ClearAllPools();
        // Comes last, when the service and the pooled connections no longer use the storage.
        await _cleanUp();
    }
}
