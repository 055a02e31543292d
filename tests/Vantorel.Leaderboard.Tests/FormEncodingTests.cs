/*
 * Checks how form posts are decoded, both through a running service and directly on
 * FormBody.Parse. The service tests start a host on a SQLite store, send exact bytes with
 * PostRawAsync, and look at the status, the field named in the error and the stored rows. The
 * parser tests need no host and cover splitting, unescaping and size limits.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vantorel.Leaderboard.Http;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>A form's text must be UTF-8: bad bytes are refused by name, never stored as U+FFFD.</summary>
public sealed class FormEncodingTests
{
    /// <summary>
    /// Completes each body with valid values, so the broken field is the only reason for a refusal.
    /// </summary>
    const string Rest = "&Score=900&Time=6000&Dificulty=1";

    public static TheoryData<string, string> NotUtf8() => new()
    {
        { "user=%FF%FE&institute=UFRJ&country=Brasil" + Rest, "user" },
        { "user=Ana&institute=U%C3&country=Brasil" + Rest, "institute" },       // cut short
        { "user=Ana&institute=UFRJ&country=%C0%AF" + Rest, "country" },         // overlong '/'
        { "user=%ED%A0%80&institute=UFRJ&country=Brasil" + Rest, "user" },      // a surrogate's bytes
        { "user=Ana&institute=UFRJ&country=Brasil&Score=9%FF" + "&Time=6000&Dificulty=1", "Score" },
        { "user=Ana&institute=UFRJ&country=Brasil&note=%FF" + Rest, "note" },  // even a field not kept
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public async Task EscapedBytesThatAreNotUtf8_Answer400NamingTheField_AndStoreNothing(string body, string field)
    {
        await using var host = await ServiceHost.StartAsync(Backend.Sqlite);

        using var reply = await PostRawAsync(host, Encoding.ASCII.GetBytes(body));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(field, await ServiceHost.ErrorFieldAsync(reply));
        // The status alone would not show that the row was kept out, so the table is read too.
        Assert.Empty(await host.AllRowsAsync());
    }

    [Fact]
    public async Task RawBytesThatAreNotUtf8_AreRefusedToo()
    {
        await using var host = await ServiceHost.StartAsync(Backend.Sqlite);
        // Here 0xFF and 0xFE stand in the body themselves instead of as %FF%FE, so the check
        // cannot depend on percent escapes.
        byte[] body = [.. "user=A"u8, 0xFF, 0xFE, .. "&institute=UFRJ&country=Brasil&Score=900&Time=6000&Dificulty=1"u8];

        using var reply = await PostRawAsync(host, body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("user", await ServiceHost.ErrorFieldAsync(reply));
    }

    [Fact]
    public async Task Utf8Text_EscapedOrRaw_IsStoredAsSent()
    {
        await using var host = await ServiceHost.StartAsync(Backend.Sqlite);
        // The user is escaped, with + for a space, while the institute is sent as raw UTF-8. Its
        // final % has no hex digits after it and must stay a plain percent sign.
        byte[] body = [.. "user=Jo%C3%A3o+%F0%9F%98%80&institute="u8, .. "São Paulo 100%"u8,
            .. "&country=C%C3%B4te+d%27Ivoire&Score=900&Time=6000&Dificulty=1"u8];

        using var reply = await PostRawAsync(host, body);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal([new Row("João 😀", "São Paulo 100%", "Côte d'Ivoire", 900, 6_000, 1)], await host.AllRowsAsync());
    }

    /// <summary>
    /// Empty pieces between &amp; signs are dropped, and a name without = gets an empty value. In
    /// the third row %2B becomes +, + becomes a space and %25 becomes %, while %zz and the cut-off
    /// %4 are kept as written. Splitting comes before unescaping, so k%3D=v%26w is one field named
    /// k= with the value v&amp;w.
    /// </summary>
    [Theory]
    [InlineData("a=1&&b=2&", new[] { "a", "b" }, new[] { "1", "2" })]
    [InlineData("a&b=", new[] { "a", "b" }, new[] { "", "" })]
    [InlineData("a=x%2By+z%25%zz%4", new[] { "a" }, new[] { "x+y z%%zz%4" })]
    [InlineData("k%3D=v%26w", new[] { "k=" }, new[] { "v&w" })]
    public void Parse_SplitsAndUnescapesAsBrowsersEncode(string body, string[] names, string[] values)
    {
        var parsed = FormBody.Parse(Encoding.ASCII.GetBytes(body));

        Assert.Null(parsed.Error);
        Assert.Equal(names, parsed.Fields!.Keys);
        Assert.Equal(values, parsed.Fields.Values.Select(v => v.ToString()));
    }

    [Fact]
    public void Parse_RefusesTooManyFieldsOrTooLongNames()
    {
        // Just 33 fields, or a name of 65 characters, is already refused, and both give the same
        // error text.
        Assert.Equal("form too large", FormBody.Parse(Encoding.ASCII.GetBytes(string.Join('&', Enumerable.Range(0, 33).Select(i => $"f{i}=1")))).Error);
        Assert.Equal("form too large", FormBody.Parse(Encoding.ASCII.GetBytes(new string('n', 65) + "=1")).Error);
    }

    /// <summary>
    /// Sends the bytes untouched; FormUrlEncodedContent would escape them itself and could not
    /// carry broken input. The content type has to be set by hand because ByteArrayContent sets
    /// none.
    /// </summary>
    static Task<HttpResponseMessage> PostRawAsync(ServiceHost host, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return host.Http.PostAsync(host.Endpoint, content);
    }
}
