namespace Vantorel.Game;

/// <summary>The screens' names, as the build list registers them and the scenarios open them.</summary>
public static class ScreenNames
{
    public const string PreLoad = "PreLoad";
    /// <summary>The home screen, at build index 1: where Escape leads.</summary>
    public const string Start = "Start";
    public const string Grupos = "Grupos";
    public const string ModoJogo = "ModoJogo";
    public const string Quiz = "Quiz";
    public const string Training = "Training";
    public const string Cadastro = "Cadastro";
    public const string Ranking = "Ranking";
    public const string TestCard = "TestCard";
    /// <summary>The questions of the game last played, with the answers given.</summary>
    public const string Review = "Review";
    /// <summary>The player's statistics: by subject and level, by mode, the last games.</summary>
    public const string Stats = "Stats";
}
