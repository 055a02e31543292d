namespace Vantorel.Engine;

/// <summary>Persistent named integers and strings. A write is visible to the next read at once.</summary>
public interface IPreferences
{
    /// <summary>A name for the store, as the game's log line shows it.</summary>
    string StoreName { get; }
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
