/*
 * Runs the HTTP client against a loopback server started by the test, whose callback gives the
 * reply or null for silence. A call returns a request object at once; Finished polls it until it
 * is done, and the test then reads status, body and error from it. The server keeps what it
 * received, which lets the form tests check the bytes sent. The last test hands the client to a
 * world and lets a coroutine wait for the request while frames are stepped.
 */
using System.Collections;
using System.Text;
using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>The HTTP service against a real server on 127.0.0.1: replies, failures, time-outs and form posts.</summary>
public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// Its 20 seconds are shorter than the 30 that Finished waits, so a silent server would show as
    /// a time-out error and not as a hung request.
    /// </summary>
    private readonly NetHttpClient _http = new(TimeSpan.FromSeconds(20));

    public void Dispose() => _http.Dispose();

    /// <summary>Waits for the reply; the bound is only there so that a broken client cannot hang the run.</summary>
    private static HttpRequest Finished(HttpRequest r)
    {
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(30)), "the request never finished");
        return r;
    }

    [Fact]
    public void Get_ReturnsTheBodyAsTextAndBytes()
    {
        // The text holds characters outside ASCII, so reading the body in a one-byte encoding
        // would make the Text comparison fail while Bytes still matched.
        var body = Encoding.UTF8.GetBytes("{\"nome\":\"Zoë ✓\",\"pontos\":42}");
        using var server = new LoopbackServer(_ => new Reply(200, body, "application/json"));

        var r = Finished(_http.Get(server.Url("/api.php/Leaderboard?limit=10")));

        Assert.False(r.IsError, r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(body, r.Bytes);
        Assert.Equal("{\"nome\":\"Zoë ✓\",\"pontos\":42}", r.Text);
        var seen = Assert.Single(server.Received);
        Assert.Equal(("GET", "/api.php/Leaderboard?limit=10"), (seen.Method, seen.Target));
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    [InlineData(3_000_000, true)]
    public void A_reply_longer_than_the_bound_is_read_only_up_to_it(int length, bool cut)
    {
        // One byte for each character, which makes the length of Text comparable with that of
        // Bytes.
        var body = Encoding.ASCII.GetBytes(new string('x', length));
        using var server = new LoopbackServer(_ => new Reply(200, body, "application/json"));
        using var http = new NetHttpClient(TimeSpan.FromSeconds(20), maxBodyBytes: 1024);

        var r = Finished(http.Get(server.Url("/big")));

        Assert.False(r.IsError, r.Error);
        // A body of exactly 1024 bytes counts as whole; the first byte past that, at 1025, sets
        // the mark. A cut body is not an error.
        Assert.Equal(cut, r.Truncated);
        Assert.Equal(Math.Min(length, 1024), r.Bytes.Length);
        Assert.Equal(r.Bytes.Length, r.Text.Length);
    }

    [Fact]
    public void ServerError_IsAnError_WithTheBodyStillRead()
    {
        using var server = new LoopbackServer(_ => new Reply(500, "{\"error\":\"storage\"}"u8.ToArray()));

        var r = Finished(_http.Get(server.Url("/")));

        // A reply with a failing status sets the error but keeps its code and body, unlike a
        // refused connection or a time-out, where the code is 0.
        Assert.True(r.IsError);
        Assert.Equal(500, r.ResponseCode);
        Assert.Equal("{\"error\":\"storage\"}", r.Text);
        Assert.Contains("500", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedConnection_IsAnError_WithNoStatus()
    {
        var r = Finished(_http.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/"));

        Assert.True(r.IsError);
        Assert.Equal(0, r.ResponseCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void ServerThatNeverAnswers_EndsInATimeOut()
    {
        // A null reply leaves the request unanswered, so only the client's own limit of 300
        // milliseconds can end it.
        using var server = new LoopbackServer(_ => null);
        using var impatient = new NetHttpClient(TimeSpan.FromMilliseconds(300));

        var r = Finished(impatient.Get(server.Url("/slow")));

        Assert.True(r.IsError);
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal("Request timeout", r.Error);
        // Whether the server has read the request by then depends on the machine's load, so it is not asserted.
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/hosts")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/api.php/Leaderboard")]
    public void NonHttpUrl_FailsAtOnce(string url)
    {
        var get = _http.Get(url);
        var post = _http.PostForm(url, [new("a", "b")]);

        // Read straight after the calls with no waiting: a relative address or another scheme is
        // refused before the request is returned.
        Assert.True(get.IsDone && get.IsError);
        Assert.True(post.IsDone && post.IsError);
    }

    [Fact]
    public void PostForm_ArrivesUrlEncodedInUtf8_WithTheFieldsInOrder()
    {
        using var server = new LoopbackServer(_ => new Reply(200, "ok"u8.ToArray()));
        KeyValuePair<string, string>[] fields =
        [
            new("nome", "José da Silva"),
            new("pontos", "1250"),
            new("grupo", "a&b=c+d"),
            new("emoji", "😀"),
            new("empty", ""),
        ];

        var r = Finished(_http.PostForm(server.Url("/api.php/Leaderboard"), fields));

        Assert.False(r.IsError, r.Error);
        var seen = Assert.Single(server.Received);
        Assert.Equal("POST", seen.Method);
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"], StringComparison.Ordinal);
        var raw = Encoding.ASCII.GetString(seen.Body);
        Assert.Contains("Jos%C3%A9", raw, StringComparison.Ordinal);
        Assert.Contains("%F0%9F%98%80", raw, StringComparison.Ordinal);
        // Splitting has to come before decoding. The value "a&b=c+d" travels with its & and =
        // escaped, so the bare ones are separators only; an empty value still gives two parts, as
        // in "empty=".
        var decoded = raw.Split('&').Select(p => p.Split('=')).Select(kv => (Decode(kv[0]), Decode(kv[1]))).ToList();
        Assert.Equal(fields.Select(f => (f.Key, f.Value)), decoded);
    }

    /// <summary>
    /// Plus signs turn into spaces before the escapes are read. "c%2Bd" then gives "c+d"; the other
    /// way round, the real plus would be lost as a space.
    /// </summary>
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    [Fact]
    public void PostForm_CarriesTheHeadersItIsGiven()
    {
        using var server = new LoopbackServer(_ => new Reply(200, "{}"u8.ToArray()));
        var r = Finished(_http.PostForm(server.Url("/api.php/Leaderboard"), [new("a", "b")], [new("Idempotency-Key", "0f1e2d3c")]));

        Assert.False(r.IsError, r.Error);
        Assert.Equal("0f1e2d3c", Assert.Single(server.Received).Headers["Idempotency-Key"]);
    }

    [Fact]
    public void RoutineYieldingARealRequest_ReadsTheReplyOnTheFrameThread()
    {
        using var server = new LoopbackServer(_ => new Reply(200, "3 rows"u8.ToArray()));
        string? shown = null;
        int? shownOnThread = null;
        IEnumerator Fetch(Probe p)
        {
            // The world was built with the test's client, so this service sends a real request to
            // the loopback server.
            var request = p.Runtime.Services.Http.Get(server.Url("/rows"));
            yield return request;
            shown = request.Text;
            // Taken inside the routine, after it resumes, to be compared with the thread that
            // steps the world.
            shownOnThread = Environment.CurrentManagedThreadId;
        }
        using var world = new World(s => s.CreateRoot("Board").AddComponent(new Probe { OnStart = p => p.StartCoroutine(Fetch(p)) }), _http);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The routine moves on only in a step, so the loop keeps stepping; the deadline ends it if
        // no reply comes, and the assertion below then fails.
        while (shown is null && DateTime.UtcNow < deadline)
        {
            world.Step();
            // A short pause between frames leaves processor time for the server and the client.
            Thread.Sleep(1);
        }

        Assert.Equal("3 rows", shown);
        Assert.Equal(Environment.CurrentManagedThreadId, shownOnThread);
    }
}
