/*
 * Keeps integers and strings in one dictionary and calls Changed after each write, where
 * FilePreferences saves Values to disk.
 */
namespace Vantorel.Engine;

/// <summary>Preferences held in memory only; the base of the file store.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Only int or non-null string may go in: FilePreferences casts everything else to string.
    /// </summary>
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public virtual string StoreName => "memory";

    /// <summary>
    /// A value stored as a string is not parsed: "5" yields the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { Values[key] = value; Changed(); }
    public void SetString(string key, string value) { Values[key] = value ?? ""; Changed(); }
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    protected virtual void Changed() { }
}
