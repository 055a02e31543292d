/*
 * Gives HTTP tests a real socket to talk to without leaving the machine. The constructor starts
 * listening and launches AcceptLoop, which hands each connection to its own Serve task; that task
 * parses one request, records it in Received, asks the test's callback for a reply and closes the
 * connection. One cancellation token runs through the waits, so Dispose ends the loop and any
 * connection still held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantorel.Engine.Tests.Support;

/// <summary>What the server received: the request line, headers and body as sent.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>What the server answers; a null answer holds the connection open and never replies.</summary>
public sealed record Reply(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8");

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a port the system picks, one request per connection.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose, so servers in parallel tests do not collide. The real number
    /// is known only after Start, which the constructor calls before anyone can read Port.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Reply?> _answer;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<ReceivedRequest, Reply?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// Concurrent because several Serve tasks may add to it while the test reads.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port with nothing listening on it: connections to it are refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                // Not awaited, so a connection held without a reply does not keep the next one
                // from being accepted.
                _ = Serve(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                // Reading one byte at a time stops exactly at the blank line, which leaves the
                // body in the stream for the exact read below.
                var one = new byte[1];
                while (!EndsWithBlankLine(head))
                {
                    // Zero bytes means the client closed before finishing its headers; nothing is
                    // recorded.
                    if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var start = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1).Where(l => l.Contains(':', StringComparison.Ordinal)))
                    headers[line[..line.IndexOf(':', StringComparison.Ordinal)].Trim()] = line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
                var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 0];
                await stream.ReadExactlyAsync(body, _stop.Token).ConfigureAwait(false);
                var request = new ReceivedRequest(start[0], start[1], headers, body);
                // Recorded before the callback runs, so a request that never gets a reply can
                // still be seen.
                Received.Enqueue(request);

                var reply = _answer(request);
                if (reply is null)
                {
                    // Waits until Dispose cancels the token; the exception is caught below and the
                    // client is then closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
                    return;
                }
                var header = $"HTTP/1.1 {reply.Status} Reply\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(reply.Body, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks for \r\n\r\n at the end; fewer than four bytes cannot match.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling comes first so that pending waits end, and the token source is disposed last.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
