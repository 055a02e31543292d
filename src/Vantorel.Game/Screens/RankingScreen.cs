using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class RankingScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bHome", "Home", "Start"));
}
