/*
 * Accepts TCP connections on a loopback port and relays raw bytes to one of the given backends, so
 * a whole connection, not each request, is what gets dealt. The constructor starts the accept
 * loop, which hands every client to its own forwarding task; that task picks a backend and pumps
 * both directions until one side ends. Forwarding tasks share the turn counter and the per-backend
 * counts through interlocked operations, and one cancellation source stops them all.
 */
using System.Net;
using System.Net.Sockets;

namespace Vantorel.Leaderboard.Tests.Support;

/// <summary>
/// A small TCP load balancer on 127.0.0.1: each new connection goes to the next copy in turn, and a
/// copy that refuses the connection is passed over, as a balancer's health check would.
/// </summary>
public sealed class LoopbackBalancer : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly IReadOnlyList<Uri> _backends;
    readonly CancellationTokenSource _stop = new();
    readonly int[] _connections;
    readonly Task _accepting;
    /// <summary>
    /// Starts at -1 because the increment comes before use, giving the first connection turn 0.
    /// </summary>
    int _next = -1;

    public LoopbackBalancer(IReadOnlyList<Uri> backends)
    {
        _backends = backends;
        _connections = new int[backends.Count];
        // The listener must start before its port is read: port 0 becomes a real port only on
        // binding.
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }
    public Uri Endpoint => new(Address, "api.php/Leaderboard");

    /// <summary>Connections each copy has been given so far.</summary>
    public IReadOnlyList<int> Connections => _connections.Select(c => Volatile.Read(ref c)).ToArray();

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a long-lived connection does not hold up the next accept.
            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    async Task ForwardAsync(TcpClient client)
    {
        using (client)
        {
            var start = Interlocked.Increment(ref _next);
            for (var attempt = 0; attempt < _backends.Count; attempt++)
            {
                // The unsigned cast keeps the index in range after the counter wraps to negative.
                // With three backends, turn 4 tries 1, then 2, then 0. A refusal does not advance
                // the shared turn, so turn 5 still starts at 2.
                var index = (int)((uint)(start + attempt) % (uint)_backends.Count);
                using var backend = new TcpClient();
                try
                {
                    await backend.ConnectAsync(_backends[index].Host, _backends[index].Port, _stop.Token);
                }
                catch (SocketException)
                {
                    continue;
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // Counted only once connected, so refused attempts leave the counts alone.
                Interlocked.Increment(ref _connections[index]);
                await PumpAsync(client, backend);
                return;
            }
        }
    }

    async Task PumpAsync(TcpClient client, TcpClient backend)
    {
        var up = client.GetStream();
        var down = backend.GetStream();
        using var done = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var toBackend = Copy(up, down, done.Token);
        var toClient = Copy(down, up, done.Token);
        // When either side ends (a killed copy included), both connections close.
        await Task.WhenAny(toBackend, toClient);
        // Cancelling ends the copy still running; both must finish before the callers dispose the
        // sockets.
        await done.CancelAsync();
        await Task.WhenAll(toBackend, toClient).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    static async Task Copy(NetworkStream from, NetworkStream to, CancellationToken ct)
    {
        try
        {
            await from.CopyToAsync(to, ct);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
    }
}
