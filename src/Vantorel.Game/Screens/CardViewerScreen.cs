using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class CardViewerScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bBack", "Back", "Start"));
}
