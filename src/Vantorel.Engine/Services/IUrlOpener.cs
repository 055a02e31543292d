namespace Vantorel.Engine;

public interface IUrlOpener
{
    /// <summary>Opens a web link in the player's browser. Anything but an absolute http or https link is refused.</summary>
    bool Open(string url);
}
