using Vantorel.Game.Scripts.Model;
using Xunit;

namespace Vantorel.Game.Tests.Support;

/// <summary>The lines the quiz and the training game both write when they present a question.</summary>
public static class PresentationLog
{
    public static void Written(TestGame g, Card card)
    {
        var lines = g.Log.Lines.Select(l => l.Text).ToList();
        Assert.Contains($"{card.grupo_id} grupo\n{card.nivel_id} nivel\n", lines);
        Assert.Equal(4, lines.Count(l => l == card.id.ToString()));
        Assert.Contains($"{BankBuilder.RightText(card.id)} {card.correta!.ToUpperInvariant()}", lines);
    }
}
