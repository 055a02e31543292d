using Vantorel.Engine;

namespace Vantorel.Game.Screens;

public static class StartScreenDesign
{
    public static void Build(Scene scene) => Placeholder.Build(scene, ("bPlay", "Play", "Grupos"), ("bRankings", "Rankings", "Ranking"), ("bCards", "Card viewer", "TestCard"));
}
