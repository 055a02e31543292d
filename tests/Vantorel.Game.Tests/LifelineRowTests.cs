using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The quiz's lifeline row is laid out from its list of lifelines.</summary>
public class LifelineRowTests
{
    [Theory]
    [InlineData("portrait", 268f, 826f)]      // the row as it has always been drawn
    [InlineData("landscape", 1108f, 1666f)]   // under the answers, on the right
    public void Each_lifeline_has_its_button_in_order_with_its_key_side_by_side_before_the_stop(string layout, float first, float stop)
    {
        using var g = TestGame.Create(null, p => p.SetInt(PrefKeys.Chances, 3), "Quiz", settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        g.Step();
        var quiz = g.Get<Cards>();
        Assert.Equal(Cards.Lifelines.Select(l => l.Button), quiz.lifelineButtons.Select(b => b.GameObject.Name));
        Assert.Equal(["HButton_pula", "HButton_metade", "HButton_the_world"], Cards.Lifelines.Select(l => l.Button));
        Assert.Equal([Key.S, Key.H, Key.F], quiz.lifelineButtons.Select(b => b.Shortcut));

        // Three of 170 wide, 16 apart, then the stop.
        var rects = quiz.lifelineButtons.Select(b => b.GameObject.WorldRect).ToList();
        Assert.Equal([first, first + 186, first + 372], rects.Select(r => r.X));
        Assert.All(rects, r => Assert.Equal(170f, r.Width));
        Assert.Equal(stop, quiz.HButton_parar.GameObject.WorldRect.X);

        // Each button presses its own lifeline: the skip spends one and asks another question.
        int stock = g.Prefs.GetInt(PrefKeys.Help);
        var asked = quiz.card!.id;
        g.Click("HButton_pula");
        Assert.Equal(stock - 1, g.Prefs.GetInt(PrefKeys.Help));
        Assert.NotEqual(asked, quiz.card!.id);
    }
}
