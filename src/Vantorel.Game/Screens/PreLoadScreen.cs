using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class PreLoadScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bStart", "Start", "Start"));
}
