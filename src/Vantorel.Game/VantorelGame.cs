using System.Reflection;
using Vantorel.Engine;
using Vantorel.Game.Screens;

namespace Vantorel.Game;

/// <summary>The game as the hosts see it: its build list of screens and the files it needs from the package.</summary>
public static class VantorelGame
{
    public const string RegularFont = "Fonts/DejaVuSans.ttf";
    public const string BoldFont = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Setting names the hosts pass through <see cref="Services.Settings"/>.</summary>
    public const string LeaderboardSetting = "leaderboard";
    public const string SnapshotDirectorySetting = "snapshot-dir";

    /// <summary>The game's version, as the build stamped it from the repository's one version number.</summary>
    public static string Version { get; } =
        typeof(VantorelGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(VantorelGame).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The screens in build order: "PreLoad" at index 0, "Start" at 1, the home screen of Escape.</summary>
    public static SceneRegistry CreateBuildList() => new SceneRegistry()
        .Add(ScreenNames.PreLoad, PreLoadScreen.Build)
        .Add(ScreenNames.Start, StartScreenDesign.Build)
        .Add(ScreenNames.Grupos, GruposScreen.Build)
        .Add(ScreenNames.ModoJogo, ModoJogoScreen.Build)
        .Add(ScreenNames.Quiz, QuizScreen.Build)
        .Add(ScreenNames.Training, TrainingScreen.Build)
        .Add(ScreenNames.Cadastro, CadastroScreen.Build)
        .Add(ScreenNames.Ranking, RankingScreen.Build)
        .Add(ScreenNames.TestCard, CardViewerScreen.Build)
        .Add(ScreenNames.Review, ReviewScreen.Build)
        .Add(ScreenNames.Stats, StatsScreen.Build);
}
