namespace Vantorel.Engine;

/// <summary>
/// The system's "open file" dialog. It runs beside the game, never holding up the frame: the game asks for
/// it, keeps drawing, and takes the answer on a later frame.
/// </summary>
public interface IFilePicker
{
    /// <summary>Whether the system has a dialog the game can show.</summary>
    bool Available { get; }

    /// <summary>Shows the dialog, for files of the given extensions (without dots); false when none can be shown.</summary>
    bool Open(string title, IReadOnlyList<string> extensions);

    /// <summary>
    /// The answer once the dialog has closed: the chosen file's full path, or "" when the player cancelled.
    /// Null while the dialog is open or none was asked for. Each answer is handed out once.
    /// </summary>
    string? TakeAnswer();
}
