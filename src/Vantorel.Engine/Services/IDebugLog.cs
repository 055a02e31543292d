namespace Vantorel.Engine;

/// <summary>The debug log: plain lines and error lines.</summary>
public interface IDebugLog
{
    void Log(string line);
    void LogError(string line);
}
