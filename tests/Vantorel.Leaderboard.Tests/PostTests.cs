/*
 * Exercises posting a result over HTTP and then reads the table back to see what was stored.
 * Accepted posts are compared row by row; refused ones must give the right status and leave the
 * table empty, so a test checks both the reply and the store. ServiceHost.Form builds a valid form
 * that single tests then spoil in one way, which ties the refusal to that one change. The concrete
 * classes at the end run the inherited tests once per backend.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Vantorel.Leaderboard.Tests.Support;

namespace Vantorel.Leaderboard.Tests;

/// <summary>The result post: what is accepted, what is refused, and that text comes back as sent.</summary>
public abstract class PostTests
{
    protected abstract Backend Backend { get; }

    [SkippableFact]
    public async Task ValidPost_StoresTheTrimmedRow_AndAnswersItsId()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        // Covers spaces at both ends and a leading no-break space, which must be trimmed as well,
        // while the space inside the name stays.
        var first = await host.AddAsync(new Row("  Ana Lu  ", "\u00a0UFRJ", "Brasil ", 900, 6_000, 2));
        var second = await host.AddAsync(new Row("Bea", "USP", "Brasil", 800, 6_000, 2));

        // Later posts must get larger ids, though the test does not ask for consecutive ones.
        Assert.True(second > first, $"ids {first} then {second}");
        Assert.Equal(
            [new Row("Ana Lu", "UFRJ", "Brasil", 900, 6_000, 2), new Row("Bea", "USP", "Brasil", 800, 6_000, 2)],
            await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 2)));
    }

    /// <summary>
    /// These are the outermost values allowed: score from -1,000,000 to 100,000, time from 1 to
    /// 8,640,000, difficulty from 1 to 3. BadFields holds the values one step outside them, so the
    /// two sets pin the limits from both sides and must change together.
    /// </summary>
    [SkippableTheory]
    [InlineData(-1_000_000, 1, 1)]
    [InlineData(100_000, 8_640_000, 3)]
    [InlineData(0, 100, 2)]
    public async Task BoundaryNumbers_AreAccepted(int score, int time, int dificulty)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        await host.AddAsync(new Row("Ana", "UFRJ", "Brasil", score, time, dificulty));

        Assert.Equal([new Row("Ana", "UFRJ", "Brasil", score, time, dificulty)], await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task FortyCharacters_AreAccepted_CountingEachEmojiOnce()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        // This emoji takes two UTF-16 units, so the string's Length is 80. A limit checked against
        // Length would refuse it, while one that counts code points sees 40.
        var forty = string.Concat(Enumerable.Repeat("\U0001F600", 40));

        await host.AddAsync(new Row(forty, new string('i', 40), "Côte d'Ivoire", 1, 1, 1));

        Assert.Equal(forty, Assert.Single(await host.AllRowsAsync()).User);
    }

    [SkippableFact]
    public async Task UnknownFields_AreIgnored()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        var form = ServiceHost.Form("Ana", "UFRJ", "Brasil", "900", "6000", "1");
        // One extra field goes before the known ones and one after, so neither position may
        // disturb how the rest is read. The stored row must match the form without them.
        form.Insert(0, new("id", "77"));
        form.Add(new("ratio", "1e9"));

        using var reply = await host.PostFormAsync(form);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal([new Row("Ana", "UFRJ", "Brasil", 900, 6_000, 1)], await host.AllRowsAsync());
    }

    /// <summary>
    /// A null value means the field is left out of the form, while an empty string sends it with
    /// nothing in it. The text cases cover blanks, control characters, a line separator and 41
    /// characters, one over the limit. The number cases cover values just out of range, fractions,
    /// exponents, a leading space and a score too large for an int.
    /// </summary>
    public static TheoryData<string, string?> BadFields() => new()
    {
        { "user", null }, { "user", "" }, { "user", "   " }, { "user", new string('a', 41) },
        { "user", "a\u0001b" }, { "user", "line\nbreak" }, { "user", "tab\there" }, { "user", "a\u2028b" },
        { "institute", null }, { "institute", "\t" }, { "institute", "x\u007f" },
        { "country", null }, { "country", new string('c', 41) },
        { "Score", null }, { "Score", "" }, { "Score", "abc" }, { "Score", "1.5" }, { "Score", "1e3" },
        { "Score", " 5" }, { "Score", "100001" }, { "Score", "-1000001" }, { "Score", "99999999999" },
        { "Time", null }, { "Time", "0" }, { "Time", "-5" }, { "Time", "8640001" }, { "Time", "12.5" },
        { "Dificulty", null }, { "Dificulty", "0" }, { "Dificulty", "4" }, { "Dificulty", "x" }, { "Dificulty", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadFields))]
    public async Task BadField_Answers400NamingIt_AndStoresNothing(string field, string? value)
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        var form = ServiceHost.Form("Ana", "UFRJ", "Brasil", "900", "6000", "1");
        // The field name must match a key of the form exactly, including case; otherwise the index
        // is -1 and the test itself throws.
        var index = form.FindIndex(f => f.Key == field);
        if (value is null)
            form.RemoveAt(index);
        else
            form[index] = new(field, value);

        using var reply = await host.PostFormAsync(form);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        // The other fields are valid, so the error can only name the one that was changed.
        Assert.Equal(field, await ServiceHost.ErrorFieldAsync(reply));
        Assert.Empty(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task FieldGivenTwice_IsRefused()
    {
        await using var host = await ServiceHost.StartAsync(Backend);
        var form = ServiceHost.Form("Ana", "UFRJ", "Brasil", "900", "6000", "1");
        // Both scores, 900 and 100000, would be accepted alone, so the refusal comes from the
        // repetition and not from a bad value.
        form.Add(new("Score", "100000"));

        using var reply = await host.PostFormAsync(form);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("Score", await ServiceHost.ErrorFieldAsync(reply));
        Assert.Empty(await host.AllRowsAsync());
    }

    [SkippableTheory]
    [InlineData("'; DROP TABLE leaderboard; --")]
    [InlineData("Robert\"); DELETE FROM \"leaderboard\";--")]
    [InlineData("1' OR '1'='1")]
    [InlineData("<html><body>hi</body></html>")]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("Not found")]
    [InlineData("not FOUND & <HTML>")]
    [InlineData("%27%20OR%201=1 +&=")]
    [InlineData("\\u003Chtml\\u003E \\\"")]
    [InlineData("ação 日本 😀 ∑")]
    public async Task TextThatLooksLikeSqlOrMarkup_IsStoredAndReturnedUnchanged(string text)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        await host.AddAsync(new Row(text, text, text, 10, 10, 1));
        // This plain row shows that the table still takes posts after the odd text, and it gives
        // the filter below something to leave out.
        await host.AddAsync(new Row("Bea", "USP", "Brasil", 5, 10, 1));

        // ParseRows also checks that the body never holds the client's error markers.
        var rows = await host.RowsAsync(string.Format(ServiceHost.ClientQuery, 1));
        Assert.Equal([new Row(text, text, text, 10, 10, 1), new Row("Bea", "USP", "Brasil", 5, 10, 1)], rows);
        // Escaping is needed because some texts hold characters such as &, + and %, which would
        // otherwise be read as part of the query's syntax.
        var filtered = await host.RowsAsync("?filter=user,eq," + Uri.EscapeDataString(text));
        Assert.Equal(text, Assert.Single(filtered).User);
    }

    /// <summary>
    /// The second body would be a valid form if its media type said so, which shows that the
    /// declared type decides and not the content.
    /// </summary>
    [SkippableTheory]
    [InlineData("application/json", "{\"user\":\"Ana\"}")]
    [InlineData("text/plain", "user=Ana&institute=UFRJ&country=Brasil&Score=900&Time=6000&Dificulty=1")]
    public async Task NotAUrlEncodedForm_Answers415_AndStoresNothing(string type, string body)
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.Http.PostAsync(host.Endpoint, new StringContent(body, Encoding.UTF8, type));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
        await ServiceHost.ErrorFieldAsync(reply);
        Assert.Empty(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task OversizedBody_Answers413_AndStoresNothing()
    {
        // The padding is an unknown field, which is normally ignored, so only the 1024-byte limit
        // can refuse this form: 2,000 letters exceed it on their own.
        await using var host = await ServiceHost.StartAsync(Backend, "MaxBodyBytes=1024");
        var form = ServiceHost.Form("Ana", "UFRJ", "Brasil", "900", "6000", "1");
        form.Add(new("padding", new string('p', 2_000)));

        using var reply = await host.PostFormAsync(form);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        await ServiceHost.ErrorFieldAsync(reply);
        Assert.Empty(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task PostWithAQuery_IsRefused()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        // The same parameter is accepted on a GET, and the form is valid, so it is the query on a
        // post that gets refused.
        using var reply = await host.Http.PostAsync(host.Endpoint + "?transform=1",
            new FormUrlEncodedContent(ServiceHost.Form("Ana", "UFRJ", "Brasil", "900", "6000", "1")));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Empty(await host.AllRowsAsync());
    }

    [SkippableFact]
    public async Task PostReply_IsTheNewIdAsJson()
    {
        await using var host = await ServiceHost.StartAsync(Backend);

        using var reply = await host.PostAsync("Ana", "UFRJ", "Brasil", 900, 6_000, 1);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        // Only the sign is checked, because the first id may depend on the backend.
        Assert.True(json.RootElement.GetProperty("id").GetInt64() > 0);
    }
}

public sealed class SqlitePostTests : PostTests
{
    protected override Backend Backend => Backend.Sqlite;
}

public sealed class PostgresPostTests : PostTests
{
    protected override Backend Backend => Backend.Postgres;
}
