namespace Vantorel.Game.Scripts.Localization;

/// <summary>
/// One language the game ships. <see cref="Code"/> names its files: the texts "{code}.json", the bank
/// "DataBase-Vantorel_{code}.db" and the pictures "ui_title_{code}" and "ui_lang_{code}".
/// </summary>
/// <param name="code">The game's own code, stored under "Language".</param>
/// <param name="Name">The language's name in itself, on the first screen's button.</param>
/// <param name="Welcome">"Choose your language" in the language, on the first screen.</param>
/// <param name="Tag">The ISO 639-1 code the emblem shows ("ES" for the game's "SP").</param>
/// <param name="Locale">The gettext locale the country names are read from; empty for English, the source.</param>
public sealed record GameLanguage(string Code, string Name, string Welcome, string Tag, string Locale);
