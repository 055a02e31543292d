namespace Vantorel.Content.Model;

public sealed record Level(int Id, string Name);

/// <summary>One answer: a text, or a picture name (the other one empty).</summary>
public sealed record Answer(string Text, string Picture)
{
    public bool IsPicture => Picture.Length > 0;
    public bool IsEmpty => Text.Trim().Length == 0 && Picture.Length == 0;
}

/// <summary>A question as the bank stores it. <see cref="Origin"/> names where it came from, for messages.</summary>
public sealed record Question(
    int Id,
    int LevelId,
    int GroupId,
    string Statement,
    string StatementPicture,
    IReadOnlyList<Answer> Answers,
    string Correct,
    string Hint,
    string Comment,
    string Origin)
{
    public const string Letters = "abcd";

    /// <summary>Every picture the question names: the statement's first, then the answers' in letter order.</summary>
    public IEnumerable<(string Field, string Name)> Pictures()
    {
        if (StatementPicture.Length > 0) yield return ("img_url", StatementPicture);
        for (var i = 0; i < Answers.Count; i++)
            if (Answers[i].Picture.Length > 0) yield return ($"imagem_{Letters[i]}", Answers[i].Picture);
    }

    public bool HasPicture => Pictures().Any();
}

public sealed record Group(int Id, string Name, string FileName, IReadOnlyList<Question> Questions);

public sealed record LanguageContent(string Code, IReadOnlyList<Level> Levels, IReadOnlyList<Group> Groups)
{
    public IEnumerable<Question> Questions => Groups.SelectMany(g => g.Questions);
}

/// <summary>Something in the sources that is not right but does not stop a build (the check reports it).</summary>
public sealed record SourceNote(string File, int? QuestionId, string Message)
{
    public override string ToString() => QuestionId is { } id ? $"{File}, question {id}: {Message}" : $"{File}: {Message}";
}
