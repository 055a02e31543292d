/*
 * Pins how PostReply reads a reply body: Taken answers true or false and RefusedField a name or
 * null, and text that is not JSON gives false or null instead of an exception.
 */
using Vantorel.Game.Scripts.Model;
using Xunit;

namespace Vantorel.Game.Tests;

public class PostReplyTests
{
    /// <summary>
    /// A bare 12 counts as an id, while an id of null does not.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":7}", true)]
    [InlineData("{\"id\":\"a1\"}", true)]
    [InlineData("12", true)]
    [InlineData("{\"ok\":true}", false)]
    [InlineData("{\"id\":null}", false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("<html>stored</html>", false)]
    public void Only_a_reply_naming_the_stored_row_counts_as_taken(string body, bool taken) =>
        Assert.Equal(taken, PostReply.Taken(body));

    [Theory]
    [InlineData("{\"error\":\"too long\",\"field\":\"user\"}", "user")]
    [InlineData("{\"error\":\"bad\"}", null)]
    [InlineData("{\"field\":3}", null)]
    [InlineData("not json", null)]
    public void A_refusal_names_its_field_only_when_the_reply_does(string body, string? field) =>
        Assert.Equal(field, PostReply.RefusedField(body));
}
