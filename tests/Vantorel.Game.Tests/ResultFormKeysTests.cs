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
        for (int i = 0; i < 20 && g.runtime.ui.keyboardFocus != name; i++) g.Key(Key.Tab);
        Assert.Same(name, g.runtime.ui.keyboardFocus);

        g.host.injected.typed.AddRange("Bra");
        g.Step();

        Assert.Equal("Bra", name.text);
        Assert.Equal(name.editingOutline, g.Obj("inputName").GetComponent<Image>()!.outlineColor);
        // Tab goes on to the next field, which takes typing in turn.
        g.Key(Key.Tab);
        g.host.injected.typed.AddRange("Escola");
        g.Step();
        Assert.Equal(("Bra", "Escola"), (name.text, g.RankingsOf().inputInstitute!.text));
        Assert.NotEqual(name.editingOutline, g.Obj("inputName").GetComponent<Image>()!.outlineColor);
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
        Assert.Equal(asks ? "Cadastro" : "Start", g.scene);
        if (!asks) return;
        Assert.True(g.Obj("quit").activeSelf);
        Assert.Equal(12345, g.prefs.GetInt(Scripts.Model.PrefKeys.Time));

        // Escape closes the question and the form stays, the result with it.
        g.Key(Key.Escape);
        g.Step();
        Assert.False(g.Obj("quit").activeSelf);
        Assert.Equal("Cadastro", g.scene);

        Leave();
        g.Click("bQuitYes");
        g.Step();
        Assert.Equal("Start", g.scene);
    }
}
