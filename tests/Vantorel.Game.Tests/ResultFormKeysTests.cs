using Vantorel.Engine;
using Vantorel.Game.Tests.Support;
using Xunit;
using static Vantorel.Game.Tests.Support.LeaderboardGame;

namespace Vantorel.Game.Tests;

/// <summary>
/// The result form from the keyboard: a field reached with Tab takes typing at once, and a won result not
/// yet sent is not left behind by one key; Escape and the home button ask first.
/// </summary>
public class ResultFormKeysTests
{
    [Fact]
    public void The_name_field_reached_with_Tab_takes_the_letters_typed_at_once_and_looks_edited()
    {
        using var g = Open("Cadastro", null, p => Result(p));
        var name = g.RankingsOf().inputName!;
        for (int i = 0; i < 20 && g.Runtime.Ui.KeyboardFocus != name; i++) g.Key(Key.Tab);
        Assert.Same(name, g.Runtime.Ui.KeyboardFocus);

        g.Host.Injected.Typed.AddRange("Bra");
        g.Step();

        Assert.Equal("Bra", name.Text);
        Assert.Equal(name.EditingOutline, g.Obj("inputName").GetComponent<Image>()!.OutlineColor);
        // Tab goes on to the next field, which takes typing in turn.
        g.Key(Key.Tab);
        g.Host.Injected.Typed.AddRange("Escola");
        g.Step();
        Assert.Equal(("Bra", "Escola"), (name.Text, g.RankingsOf().inputInstitute!.Text));
        Assert.NotEqual(name.EditingOutline, g.Obj("inputName").GetComponent<Image>()!.OutlineColor);
    }

    [Theory]
    [InlineData("Escape", 12345, true)]
    [InlineData("bHome", 12345, true)]
    [InlineData("Home", 12345, true)]
    // Sent already (its time cleared): nothing to lose, the way home is direct.
    [InlineData("Escape", 0, false)]
    [InlineData("bHome", 0, false)]
    public void Leaving_a_result_not_yet_sent_asks_first(string how, int time, bool asks)
    {
        using var g = Open("Cadastro", null, p => Result(p, time: time));
        void Leave()
        {
            if (how == "bHome") g.Click(how);
            else g.Key(Enum.Parse<Key>(how));
            g.Step();
        }

        Leave();
        Assert.Equal(asks ? "Cadastro" : "Start", g.Scene);
        if (!asks) return;
        Assert.True(g.Obj("quit").ActiveSelf);
        Assert.Equal(12345, g.Prefs.GetInt(Scripts.Model.PrefKeys.Time));

        // Escape closes the question and the form stays, the result with it.
        g.Key(Key.Escape);
        g.Step();
        Assert.False(g.Obj("quit").ActiveSelf);
        Assert.Equal("Cadastro", g.Scene);

        Leave();
        g.Click("bQuitYes");
        g.Step();
        Assert.Equal("Start", g.Scene);
    }
}
