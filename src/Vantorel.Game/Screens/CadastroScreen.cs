using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class CadastroScreen
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bRankings", "Rankings", "Ranking"), ("bHome", "Home", "Start"));
}
