namespace Vantorel.Game.Scripts.Localization;

/// <summary>
/// The languages the game ships, in the order the first screen lists them and the language switch cycles.
/// The game, its content and art tools and the tests all read this one list; a new language is its files
/// and one line here. (The tools compile this file in too, so it depends on nothing.)
/// </summary>
public static class LanguageList
{
    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new("EN", "English", "Choose your language", "EN", ""),
        new("PT", "Português", "Escolha seu idioma", "PT", "pt_BR"),
        new("SP", "Español", "Elige tu idioma", "ES", "es"),
        new("FR", "Français", "Choisissez votre langue", "FR", "fr"),
    ];

    public static readonly IReadOnlyList<string> Codes = All.Select(l => l.Code).ToArray();

    /// <summary>The language played when none is chosen, or the one chosen is no longer shipped.</summary>
    public static string Default => All[0].Code;

    public static bool IsShipped(string code) => Codes.Contains(code, StringComparer.Ordinal);
}
