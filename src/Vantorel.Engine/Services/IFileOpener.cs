namespace Vantorel.Engine;

/// <summary>Hands a file written by the game to the system: its usual viewer, or its folder in the file manager.</summary>
public interface IFileOpener
{
    /// <summary>Opens an existing file with the application the system uses for its kind. False when it could not.</summary>
    bool Open(string path);

    /// <summary>Shows the folder that holds an existing file, with the file picked where the system can. False when it could not.</summary>
    bool Reveal(string path);
}
