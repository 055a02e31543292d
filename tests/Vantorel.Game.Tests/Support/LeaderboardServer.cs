/*
 * Accepts loopback connections on one background thread and serves each on a thread of its own:
 * read one request, record it, ask Handler, write the reply and close. A null reply parks the
 * connection in a list that Dispose closes. Handler starts out as the in-memory Leaderboard
 * method, and a test may replace it to return errors, odd bodies or nothing. The rows and the
 * remembered answers are shared between connection threads under the lock on Rows. An exception
 * while serving closes the connection without a reply.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vantorel.Game.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a port the system picks, answering through a handler the test
/// sets: a reply, or none at all (the connection is held open until the server goes). By default it is a
/// leaderboard in memory that speaks the game's three requests.
/// </summary>
public sealed class LeaderboardServer : IDisposable
{
    public sealed record Request(string Method, string Target, string Body, string ContentType, IReadOnlyDictionary<string, string> Headers)
    {
        /// <summary>
        /// The lookup ignores case because ReadRequest builds the dictionary that way.
        /// </summary>
        public string? IdempotencyKey => Headers.TryGetValue("Idempotency-Key", out var k) ? k : null;

        public string Path => Target.Split('?')[0];
        /// <summary>
        /// Keeps the question mark: "/a?b=1" gives "?b=1". IsProbe and IsQuery tell the two kinds
        /// of GET apart by whether this is empty.
        /// </summary>
        public string Query => Target.Contains('?') ? Target[Target.IndexOf('?')..] : "";
        public bool IsProbe => Method == "GET" && Query.Length == 0;
        public bool IsQuery => Method == "GET" && Query.Length > 0;
        public bool IsPost => Method == "POST";

        /// <summary>The difficulty a leaderboard query asks for, from its "Dificulty,eq,N" filter.</summary>
        public int Dificulty
        {
            // "?filter=Dificulty,eq,2&x=1" gives 2, as the digits end at the ampersand. Without
            // the filter the result is 0; a filter with no digits after it makes the parse throw.
            get
            {
                const string marker = "filter=Dificulty,eq,";
                int at = Query.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0) return 0;
                var digits = new string(Query[(at + marker.Length)..].TakeWhile(char.IsAsciiDigit).ToArray());
                return int.Parse(digits, CultureInfo.InvariantCulture);
            }
        }

        /// <summary>
        /// Splits before decoding, so an encoded separator stays inside its value: "a=1%262&amp;b"
        /// gives a as "1&amp;2" and b as empty. The body is parsed anew at each access.
        /// </summary>
        public List<KeyValuePair<string, string>> Form =>
            Body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p =>
            {
                var kv = p.Split('=', 2);
                return new KeyValuePair<string, string>(Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : "");
            }).ToList();

        /// <summary>
        /// Takes the first field of that name and throws when there is none.
        /// </summary>
        public string Field(string name) => Form.First(kv => kv.Key == name).Value;

        private static string Decode(string s) => WebUtility.UrlDecode(s);
    }

    public sealed record Reply(int Status, string Body, string ContentType = "application/json");

    /// <summary>
    /// The texts may be null so that a test can serve rows with null names through Json.
    /// </summary>
    public sealed record Row(string? User, string? Institute, string? Country, int Score, int Time, int Dificulty);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by connection threads while the test's thread reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly List<TcpClient> _held = new();
    private readonly object _gate = new();
    /// <summary>
    /// Replies by idempotency key, guarded by the lock on Rows and not by _gate.
    /// </summary>
    private readonly Dictionary<string, Reply> _answered = new();

    public LeaderboardServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // Port 0 asks the system for a free one, so the real number is known after Start. Handler
        // is set before the accept thread runs, so the first request finds it in place.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Handler = Leaderboard;
        new Thread(AcceptLoop) { IsBackground = true, Name = "leaderboard-test-accept" }.Start();
    }

    public int Port { get; }
    public string Endpoint => $"http://127.0.0.1:{Port}/api.php/Leaderboard";

    /// <summary>The answer to each request; null holds the request without ever answering.</summary>
    public Func<Request, Reply?> Handler { get; set; }

    /// <summary>The rows of the leaderboard in memory.</summary>
    public List<Row> Rows { get; } = new();

    /// <summary>
    /// A snapshot. Requests are queued before Handler runs, so one that is held unanswered appears
    /// here too.
    /// </summary>
    public IReadOnlyList<Request> Requests => _requests.ToArray();

    /// <summary>The in-memory leaderboard: probe, query by difficulty (best first), and result posts.</summary>
    public Reply? Leaderboard(Request r)
    {
        if (r.Path != "/api.php/Leaderboard") return new Reply(404, "Not found", "text/plain");
        if (r.IsProbe) return new Reply(200, "{\"status\":\"ready\"}");
        if (r.IsQuery)
        {
            List<Row> chosen;
            // Equal scores are ordered by the shorter time: 1500 in 90 comes before 1500 in 120.
            // The list is made inside the lock, so it can be serialised after release.
            lock (Rows) chosen = Rows.Where(x => x.Dificulty == r.Dificulty).OrderByDescending(x => x.Score).ThenBy(x => x.Time).ToList();
            return new Reply(200, Json(chosen));
        }
        // Whatever is neither probe nor query is taken as a result post. A missing or repeated
        // field throws before a row is added, and the client sees its connection close.
        var f = r.Form.ToDictionary(kv => kv.Key, kv => kv.Value);
        lock (Rows)
        {
            // A repeat of a post already taken gets the first answer, as the reference service does.
            if (r.IdempotencyKey is string key && _answered.TryGetValue(key, out var first)) return first;
            Rows.Add(new Row(f["user"], f["institute"], f["country"], int.Parse(f["Score"], CultureInfo.InvariantCulture),
                int.Parse(f["Time"], CultureInfo.InvariantCulture), int.Parse(f["Dificulty"], CultureInfo.InvariantCulture)));
            var reply = new Reply(200, $"{{\"id\":{Rows.Count}}}");
            // Stored under the same lock as the row, so two simultaneous posts with one key still
            // add a single row.
            if (r.IdempotencyKey is string k) _answered[k] = reply;
            return reply;
        }
    }

    public static string Json(IEnumerable<Row> list) =>
        JsonSerializer.Serialize(new { Leaderboard = list.Select(x => new { user = x.User, institute = x.Institute, country = x.Country, x.Score, x.Time, x.Dificulty }) });

    // Threads of its own, never the thread pool: a handler that holds a request must not starve the game's HTTP client.
    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Blocks until a client connects; stopping the listener in Dispose makes it throw,
            // which ends this thread.
            try { client = _listener.AcceptTcpClient(); }
            catch (Exception) { return; }
            new Thread(() => Serve(client)) { IsBackground = true, Name = "leaderboard-test-connection" }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = ReadRequest(stream);
            // The peer closed before its headers were complete, so nothing is recorded.
            if (request is null) { client.Dispose(); return; }
            _requests.Enqueue(request);
            var reply = Handler(request);
            if (reply is null)
            {
                // The socket stays open and the client keeps waiting, until its own time-out or
                // Dispose.
                lock (_gate) _held.Add(client);
                return;
            }
            // Encoded first because Content-Length counts bytes, not characters: "é" is one
            // character but two bytes.
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = $"HTTP/1.1 {reply.Status} {(reply.Status < 400 ? "OK" : "Error")}\r\nContent-Type: {reply.ContentType}; charset=utf-8\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            stream.Write(Encoding.ASCII.GetBytes(head));
            stream.Write(body);
            stream.Flush();
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    private static Request? ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headerEnd = -1;
        // One read may return part of the headers, or the headers with the start of the body, so
        // the whole buffer is searched again after each read.
        while (headerEnd < 0)
        {
            int n = stream.Read(one);
            if (n == 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var first = head[0].Split(' ');
        // Stays 0 without a Content-Length header, which gives a plain GET an empty body.
        int length = 0;
        string contentType = "";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
            if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                contentType = line["Content-Type:".Length..].Split(';')[0].Trim();
        }
        // Skips the four bytes of the blank line. With headers ending at 120, the body starts at
        // 124; a buffer of 150 then holds 26 body bytes, and a length of 40 needs more reads.
        int bodyStart = headerEnd + 4;
        while (buffer.Count - bodyStart < length)
        {
            int n = stream.Read(one);
            if (n == 0) break;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
        }
        // The smaller count covers a peer that closed early, whose body is then cut short, and
        // bytes beyond the stated length, which are dropped.
        var body = Encoding.UTF8.GetString(buffer.GetRange(bodyStart, Math.Min(length, buffer.Count - bodyStart)).ToArray());
        return new Request(first[0], first[1], body, contentType, headers);
    }

    /// <summary>
    /// Gives the position of the first match, or -1 when the pattern is not there yet, which keeps
    /// ReadRequest reading.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    /// <summary>A loopback address with nothing listening: every request to it fails at once.</summary>
    public static string ClosedEndpoint()
    {
        // Binding to port 0 finds a free port, and stopping the listener leaves it with nobody to
        // answer.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{p}/api.php/Leaderboard";
    }

    public void Dispose()
    {
        // Stopping the listener releases the blocked accept; closing the held connections then
        // ends the wait of clients that got no reply.
        _stop.Cancel();
        _listener.Stop();
        lock (_gate)
            foreach (var c in _held) c.Dispose();
    }
}
