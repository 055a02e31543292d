/*
 * Opens three screens that share and checks how each one's Share is set up: which text it picks,
 * and that the logo starts hidden and the crack visible, ready to be swapped.
 */
using Vantorel.Game.Scripts;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

public class ShareWiringTests
{
    [Theory]
    [InlineData("Start", true)]
    [InlineData("Cadastro", false)]
    [InlineData("Ranking", false)]
    public void Every_screen_that_shares_has_its_text_its_logo_and_its_crack(string screen, bool start)
    {
        using var g = TestGame.Create(null, null, screen);
        g.Step(2);
        var share = g.Get<Share>();
        Assert.Equal(start, share.start);
        Assert.NotNull(share.logo);
        Assert.NotNull(share.crack);
        Assert.False(share.logo!.ActiveSelf);
        Assert.True(share.crack!.ActiveInHierarchy);
    }
}
