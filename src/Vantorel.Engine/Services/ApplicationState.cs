namespace Vantorel.Engine;

public sealed class ApplicationState : IApplication
{
    public bool quitRequested { get; private set; }
    public void Quit() => quitRequested = true;
}
