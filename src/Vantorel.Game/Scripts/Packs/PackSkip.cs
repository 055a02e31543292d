namespace Vantorel.Game.Scripts.Packs;

/// <summary>Why a question of a pack file was left out, or why its picture was.</summary>
public enum SkipReason
{
    TrueFalse,
    ShortAnswer,
    Numerical,
    Matching,
    Essay,
    Description,
    RightCount,
    AnswerCount,
    Unfinished,
    NoRightAnswer,
    Empty,
    BadLevel,
    PictureOutside,
    PictureMissing,
    PictureBad,
    PictureLarge,
}

/// <summary>A question left out (or, for the picture reasons, a picture left out) at a line of the file.</summary>
public sealed record PackSkip(int Line, SkipReason Reason, string Detail = "")
{
    /// <summary>Only the question's picture is dropped; the question itself is imported.</summary>
    public bool PictureOnly => Reason is SkipReason.PictureOutside or SkipReason.PictureMissing or SkipReason.PictureBad or SkipReason.PictureLarge;
}
