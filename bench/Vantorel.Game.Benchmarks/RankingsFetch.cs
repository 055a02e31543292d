/*
 * Times the rankings scene while it reads very long replies from an HTTP server in the same
 * process. For each row count, Measure builds the three replies, starts TinyServer, boots a
 * headless host whose leaderboard setting points at it, loads the scene and runs frames until no
 * routine is left. The server answers from its own threads by looking up prepared bytes, so little
 * of its work falls into the frame times. Those times, sorted, give the longest frame and the 99th
 * percentile that Run prints.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantorel.Engine;
using Vantorel.Game;

/// <summary>
/// The rankings screen's fetch of replies of 1,000 and 100,000 rows a difficulty, from a server on 127.0.0.1:
/// how long the frames run while the replies are read and stored, and how long the whole fetch takes.
/// </summary>
static class RankingsFetch
{
    public static void Run()
    {
        Console.WriteLine($"{"rows a difficulty",18} {"reply",10} {"fetch",10} {"frames",7} {"longest frame",14} {"p99 frame",10}");
        foreach (int n in new[] { 1_000, 100_000 })
        {
            var (bytes, ms, frames, longest, p99) = Measure(n);
            Console.WriteLine($"{n,18:N0} {bytes / 1024.0 / 1024.0,8:0.0}MB {ms,8:0}ms {frames,7} {longest,12:0.00}ms {p99,8:0.00}ms");
        }
    }

    private static (int bytes, double ms, int frames, double longest, double p99) Measure(int rows)
    {
        // Keyed by difficulty, 1 to 3, and filled before any clock starts, so building the text is
        // not part of the fetch time.
        var replies = new Dictionary<int, byte[]>();
        for (int d = 1; d <= 3; d++)
        {
            var b = new StringBuilder("{\"Leaderboard\":[");
            // Scores fall and times rise with i, so the rows are already in rank order: row 0 has
            // score 1,000,000 and time 1000, row 99,999 has 900,001 and 100,999.
            for (int i = 0; i < rows; i++)
                b.Append(i == 0 ? "" : ",").Append("{\"user\":\"Player ").Append(i).Append("\",\"institute\":\"School\",\"country\":\"Land\",\"Score\":")
                    .Append(1_000_000 - i).Append(",\"Time\":").Append(1000 + i).Append(",\"Dificulty\":").Append(d).Append('}');
            replies[d] = Encoding.UTF8.GetBytes(b.Append("]}").ToString());
        }
        using var server = new TinyServer(target =>
        {
            // The single digit after the filter text picks the reply: "Dificulty,eq,3" gives '3' -
            // '0' = 3. A target without that filter gets the short status object.
            int at = target.IndexOf("Dificulty,eq,", StringComparison.Ordinal);
            return at < 0 ? "{\"status\":\"ready\"}"u8.ToArray() : replies[target[at + "Dificulty,eq,".Length] - '0'];
        });
        var root = Path.Combine(Path.GetTempPath(), "vantorel-bench-" + Guid.NewGuid().ToString("N"));
        var services = HeadlessHost.CreateServices(Path.Combine(AppContext.BaseDirectory, "Assets"), Path.Combine(root, "data"), 1, new NullLog(),
            settings: new Dictionary<string, string> { [VantorelGame.LeaderboardSetting] = server.Endpoint });
        services.Prefs.SetString("Language", "EN");
        using var host = new HeadlessHost(services, VantorelGame.CreateBuildList());
        host.Boot();
        host.RunUntil(() => host.Runtime.ActiveSceneName == "Start");
        host.Runtime.LoadScene("Ranking");
        // Waits for a running routine as well as the scene, because the loop below takes a count
        // of zero as the end of the fetch.
        host.RunUntil(() => host.Runtime.ActiveSceneName == "Ranking" && host.Runtime.Routines.Count > 0);
        var times = new List<double>();
        var all = Stopwatch.StartNew();
        // The two-minute bound ends a fetch that never finishes; the figures then cover the time
        // up to that point.
        while (host.Runtime.Routines.Count > 0 && all.Elapsed < TimeSpan.FromMinutes(2))
        {
            var frame = Stopwatch.StartNew();
            host.RunFrame();
            // Taken before the sleep, so a frame's figure holds only the work of RunFrame.
            times.Add(frame.Elapsed.TotalMilliseconds);
            // A window's frame every 16 ms; the fetch goes on off the frame thread meanwhile.
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(0, 16 - frame.Elapsed.TotalMilliseconds)));
        }
        // Wall time with the sleeps between frames included, unlike the frame figures.
        double ms = all.Elapsed.TotalMilliseconds;
        // Disposed ahead of its using scope so that the host is closed before its data folder is
        // deleted.
        host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
        var sorted = times.Order().ToList();
        // The size is that of one difficulty's reply, not of all three. The percentile index is
        // cut down to a whole number: 250 frames give 247, the 248th shortest. Both lookups need
        // at least one frame.
        return (replies[1].Length, ms, times.Count, sorted[^1], sorted[(int)(sorted.Count * 0.99)]);
    }

    /// <summary>HTTP/1.1 on 127.0.0.1 with a port the system picks: one reply a connection, then close.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public TinyServer(Func<string, byte[]> answer)
        {
            // Must come before the endpoint is read: the system assigns the port when the listener
            // starts, and until then it reads as 0.
            _listener.Start();
            Endpoint = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api.php/Leaderboard";
            new Thread(() =>
            {
                while (true)
                {
                    TcpClient c;
                    // Stopping the listener makes the waiting accept throw, which is how this
                    // thread ends.
                    try { c = _listener.AcceptTcpClient(); } catch (SocketException) { return; } catch (ObjectDisposedException) { return; }
                    new Thread(() => Serve(c, answer)) { IsBackground = true }.Start();
                }
            }) { IsBackground = true }.Start();
        }

        public string Endpoint { get; }

        /// <summary>
        /// Reads up to the blank line that closes the request head and takes the second word of the
        /// request line, so "GET /a HTTP/1.1" gives "/a". A request body is not read.
        /// </summary>
        private static void Serve(TcpClient c, Func<string, byte[]> answer)
        {
            using (c)
            {
                var s = c.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && s.Read(one) == 1) head.Append((char)one[0]);
                var target = head.ToString().Split(' ')[1];
                var body = answer(target);
                try
                {
                    s.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                    s.Write(body);
                }
                // The game stops reading a reply past its bound and closes the connection.
                catch (IOException) { }
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
