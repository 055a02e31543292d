namespace Vantorel.Game.Scripts.Packs;

/// <summary>Why a whole file cannot be imported; nothing is changed.</summary>
public enum FileProblem
{
    Unreadable,
    NotFound,
    NotUtf8,
    NotAFormat,
    CsvHeader,
    NoQuestion,
}

/// <summary>A file that cannot be imported at all.</summary>
public sealed class PackFileException(FileProblem problem, string detail = "") : Exception(problem + (detail.Length > 0 ? ": " + detail : ""))
{
    public FileProblem Problem { get; } = problem;
    public string Detail { get; } = detail;
}
