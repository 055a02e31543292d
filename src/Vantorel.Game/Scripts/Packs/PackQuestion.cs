namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// One multiple-choice question read from a pack file: two to four answers, one of them right. Texts are
/// plain text, exactly as the file gives them once its escapes are undone.
/// </summary>
public sealed record PackQuestion(int line, string statement, IReadOnlyList<string> answers, int right, string explanation,
    string? group = null, int? level = null, string? picture = null);
