namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// One multiple-choice question read from a pack file: two to four answers, one of them right. Texts are
/// plain text, exactly as the file gives them once its escapes are undone.
/// </summary>
public sealed record PackQuestion(int Line, string Statement, IReadOnlyList<string> Answers, int Right, string Explanation,
    string? Group = null, int? Level = null, string? Picture = null);
