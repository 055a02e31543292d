using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class QuizScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bWin", "Win", "Cadastro"), ("bLose", "Lose", "Grupos"), ("bStop", "Stop", "Start"));
}
