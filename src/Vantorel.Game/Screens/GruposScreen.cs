using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class GruposScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bNext", "Next", "ModoJogo"), ("bBack", "Back", "Start"));
}
