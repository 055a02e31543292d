namespace Vantorel.Content.Check;

/// <summary>
/// The hook for "does this text fit where the game shows it". The check calls it for every statement and
/// every text answer. <see cref="CharacterCountFit"/> only counts characters; the game's font-measured fit
/// (which knows the real font and the sizes of the statement box and the answer buttons) plugs in here by
/// passing another implementation to <see cref="ContentChecker"/>.
/// </summary>
public interface ITextFitCheck
{
    /// <summary>Null when the statement fits, otherwise why not.</summary>
    string? StatementProblem(string language, string text);

    /// <summary>Null when the answer fits on its button, otherwise why not.</summary>
    string? AnswerProblem(string language, string text);
}

/// <summary>The character limits the writers work to: statements up to 140, text answers up to 42.</summary>
public sealed class CharacterCountFit : ITextFitCheck
{
    public const int MaxStatement = 140;
    public const int MaxAnswer = 42;

    public string? StatementProblem(string language, string text) =>
        Length(text) > MaxStatement ? $"the statement has {Length(text)} characters, more than {MaxStatement}" : null;

    public string? AnswerProblem(string language, string text) =>
        Length(text) > MaxAnswer ? $"the answer \"{text}\" has {Length(text)} characters, more than {MaxAnswer}" : null;

    // Characters as the reader sees them (an accented letter written as two code points counts once).
    private static int Length(string text) => new System.Globalization.StringInfo(text.Normalize()).LengthInTextElements;
}
