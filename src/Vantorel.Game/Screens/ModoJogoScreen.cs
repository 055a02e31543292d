using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class ModoJogoScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bQuiz", "Quiz", "Quiz"), ("bTraining", "Training", "Training"), ("bBack", "Back", "Grupos"));
}
