namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// Every preference key of the game: nothing survives a change of screen in memory, so every choice and
/// result one screen hands to the next lives under one of these.
/// </summary>
public static class PrefKeys
{
    /// <summary>Game mode: 0 training, 1 hard, 2 normal, 3 easy.</summary>
    public const string Chances = "Chances";
    public const string Score = "Score";
    public const string Progreso = "Progreso";
    public const string Help = "Help";
    /// <summary>Playing time of the last won quiz in hundredths of a second.</summary>
    public const string Time = "Time";
    public const string Database = "Database";
    public const string Language = "Language";
    /// <summary>The selected-groups document.</summary>
    public const string Grupos = "Grupos";
    /// <summary>Sound switch: 1 on, 0 off; sounds play only when it reads 1.</summary>
    public const string Som = "Som";
    public const string LastUser = "LastUser";
    public const string LastInstitute = "LastInstitute";
    public const string LastCountry = "LastCountry";
    /// <summary>Results pressed for sending that no ranking store holds yet (JSON; see <see cref="Model.PendingResults"/>).</summary>
    public const string PendingResults = "PendingResults";
    /// <summary>1 while the result form shows a won result not yet sent.</summary>
    public const string ResultFormOpen = "ResultFormOpen";

    public const int SomDefault = 1;
    /// <summary>The pre-load screen's default mode: easy.</summary>
    public const int ChancesAtFirstStart = 3;
    public static string LanguageDefault => Localization.LanguageList.Default;

    public static string DatabaseFor(string languageCode) => "DataBase-Vantorel_" + languageCode + ".db";

    public static IReadOnlyList<string> All { get; } =
        [Chances, Score, Progreso, Help, Time, Database, Language, Grupos, Som, LastUser, LastInstitute, LastCountry];
}
