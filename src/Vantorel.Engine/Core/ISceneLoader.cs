namespace Vantorel.Engine;

public interface ISceneLoader
{
    /// <summary>Asks for a screen by name; the change happens after the current frame.</summary>
    void LoadScene(string sceneName);
    void LoadScene(int buildIndex);
    string ActiveSceneName { get; }
    int ActiveSceneBuildIndex { get; }
}
