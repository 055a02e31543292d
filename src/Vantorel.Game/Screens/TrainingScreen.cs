using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class TrainingScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bFinish", "Finish", "Grupos"), ("bStop", "Stop", "Start"));
}
