/*
 * A bare HTTP/1.1 client on one socket with one reusable buffer. SendAsync writes the request,
 * calls FillAsync until the head and then the whole body are buffered, and returns the body as a
 * view of that buffer. The next reply is expected to start where the last one ended, so a
 * connection takes one request at a time and must not be shared by concurrent callers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantorel.Leaderboard.Load;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends prepared request bytes and reads replies with a
/// Content-Length, with as little work on this side as possible: the figures are the server's.
/// </summary>
public sealed class RawConnection : IDisposable
{
    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    byte[] _buffer = new byte[64 * 1024];
    /// <summary>
    /// The bytes from _start up to _end are received but not yet consumed; the rest of the buffer
    /// is free.
    /// </summary>
    int _start;
    int _end;

    public static async Task<RawConnection> OpenAsync(IPEndPoint endPoint, CancellationToken ct)
    {
        var connection = new RawConnection();
        await connection._socket.ConnectAsync(endPoint, ct);
        return connection;
    }

    /// <summary>Sends one request and returns the reply's status and body (valid until the next call).</summary>
    public async ValueTask<(int Status, ReadOnlyMemory<byte> Body)> SendAsync(ReadOnlyMemory<byte> request, CancellationToken ct)
    {
        // A send may take only part of the bytes, so what was sent is cut off until nothing is
        // left.
        while (!request.IsEmpty)
            request = request[await _socket.SendAsync(request, SocketFlags.None, ct)..];

        int headerEnd;
        // Searches again from _start after a fill, because the blank line can be split between two
        // receives.
        while ((headerEnd = _buffer.AsSpan(_start, _end - _start).IndexOf("\r\n\r\n"u8)) < 0)
            await FillAsync(ct);
        var head = _buffer.AsSpan(_start, headerEnd);
        // In "HTTP/1.1 200 OK" the status digits stand at 9, 10 and 11.
        var status = (head[9] - '0') * 100 + (head[10] - '0') * 10 + (head[11] - '0');
        var length = ContentLength(head);
        var bodyStart = _start + headerEnd + 4;
        while (_end - bodyStart < length)
        {
            // FillAsync may move the unread bytes to the front, so the body is tracked by its
            // distance from _start: with _start 300 and bodyStart 450 the offset is 150, and
            // afterwards they are 0 and 150.
            var offset = bodyStart - _start;
            await FillAsync(ct);
            bodyStart = _start + offset;
        }
        var body = new ReadOnlyMemory<byte>(_buffer, bodyStart, length);
        _start = bodyStart + length;
        return (status, body);
    }

    static int ContentLength(ReadOnlySpan<byte> head)
    {
        var text = Encoding.ASCII.GetString(head);
        var at = text.IndexOf("\r\ncontent-length:", StringComparison.OrdinalIgnoreCase);
        if (at < 0)
            throw new InvalidDataException("a reply without Content-Length");
        var from = at + "\r\ncontent-length:".Length;
        // The head is passed without its closing blank line, so a Content-Length in last place has
        // no line end and runs to the end of the text.
        var to = text.IndexOf('\r', from);
        return int.Parse(text.AsSpan(from, (to < 0 ? text.Length : to) - from).Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    async ValueTask FillAsync(CancellationToken ct)
    {
        if (_start > 0)
        {
            // Keep what has not been read at the front.
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        // Still full after the move means that one reply needs more room. Without growing, the
        // receive would get an empty span and its 0 would look like a closed connection.
        if (_end == _buffer.Length)
            Array.Resize(ref _buffer, _buffer.Length * 2);
        var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, ct);
        if (read == 0)
            throw new IOException("the service closed the connection");
        _end += read;
    }

    public void Dispose() => _socket.Dispose();
}
