/*
 * Latches a quit request, which the host checks between frames.
 */
namespace Vantorel.Engine;

public sealed class ApplicationState : IApplication
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
