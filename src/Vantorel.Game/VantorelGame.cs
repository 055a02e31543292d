using System.Reflection;
using Vantorel.Engine;
using Vantorel.Game.Screens;

namespace Vantorel.Game;

/// <summary>The game as the hosts see it: its build list of screens and the files it needs from the package.</summary>
public static class VantorelGame
{
    public const string RegularFont = "Fonts/DejaVuSans.ttf";
    public const string BoldFont = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Setting names the hosts pass through <see cref="Services.settings"/>.</summary>
    public const string LeaderboardSetting = "leaderboard";
    public const string SnapshotDirectorySetting = "snapshot-dir";

    /// <summary>The game's version, as the build stamped it from the repository's one version number.</summary>
    public static string Version { get; } =
        typeof(VantorelGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(VantorelGame).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The screens in build order: "PreLoad" at index 0, "Start" at 1, the home screen of Escape.</summary>
    public static SceneRegistry CreateBuildList() => new SceneRegistry()
        .Add("PreLoad", PreLoadScreen.Build)
        .Add("Start", StartScreenDesign.Build)
        .Add("Grupos", GruposScreen.Build)
        .Add("ModoJogo", ModoJogoScreen.Build)
        .Add("Quiz", QuizScreen.Build)
        .Add("Training", TrainingScreen.Build)
        .Add("Cadastro", CadastroScreen.Build)
        .Add("Ranking", RankingScreen.Build)
        .Add("TestCard", CardViewerScreen.Build);
}
