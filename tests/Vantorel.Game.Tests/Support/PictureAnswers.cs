using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Xunit;

namespace Vantorel.Game.Tests.Support;

/// <summary>What the quiz and the training game both promise of picture answers: the picture stays as drawn, the frame judges.</summary>
public static class PictureAnswers
{
    /// <summary>A question of four picture answers "pa" to "pd" under the statement picture "shape_star", right answer b.</summary>
    public static BankBuilder.Q Question(int id, int level) =>
        new(id, level, 1, "b", "shape_star.png", ["pa.png", "pb.png", "pc.png", "pd.png"]);

    public static readonly string[] Pictures = ["pa", "pb", "pc", "pd", "shape_star"];

    public static void Shown(IReadOnlyList<Button> respostas, Image statement, Color main)
    {
        Assert.True(statement.GameObject.Parent!.ActiveSelf);
        Assert.Equal("shape_star", statement.Sprite!.Name);
        Assert.All(respostas, b => { Assert.Equal(main, QuestionView.OwnImage(b)!.Color); Assert.True(QuestionView.OwnImage(b)!.PreserveAspect); });
    }

    /// <summary>After a wrong press: both pictures untinted, the wrong frame red, the right one green.</summary>
    public static void Judged(Button wrong, Button right, Color main, Color red, Color green)
    {
        Assert.Equal(main, QuestionView.OwnImage(wrong)!.Color);
        Assert.Equal(red, QuestionView.Frame(wrong)!.Color);
        Assert.Equal(main, QuestionView.OwnImage(right)!.Color);
        Assert.Equal(green, QuestionView.Frame(right)!.Color);
    }
}
