/*
 * Pairs a call asking to quit with a flag reporting that request.
 */
namespace Vantorel.Engine;

public interface IApplication
{
    void Quit();
    bool QuitRequested { get; }
}
