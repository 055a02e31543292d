using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The selected-groups document under "Grupos": compact JSON such as {"Grupos":[4,1,7]}, ids in the order
/// the player chose them; {"Grupos":[]} is the empty selection, which the question queries read as all groups.
/// </summary>
public static class SelectedGroups
{
    public const string Empty = "{\"Grupos\":[]}";

    /// <summary>Stores the empty selection when the key is absent.</summary>
    public static void Ensure(IPreferences prefs)
    {
        if (!prefs.HasKey(PrefKeys.Grupos)) prefs.SetString(PrefKeys.Grupos, Empty);
    }

    /// <summary>Exact text comparison with the empty document; an absent key counts as a selection.</summary>
    public static bool IsEmpty(IPreferences prefs) => prefs.GetString(PrefKeys.Grupos) == Empty;

    /// <summary>The selected ids in document order, each element's numeric value truncated.</summary>
    public static List<int> ReadIds(IPreferences prefs, IDebugLog log, bool ensure)
    {
        if (ensure) Ensure(prefs);
        return Parse(prefs.GetString(PrefKeys.Grupos), log);
    }

    public static List<int> Parse(string document, IDebugLog? log = null)
    {
        var ids = new List<int>();
        try
        {
            if (JsonNode.Parse(document) is JsonObject root && root["Grupos"] is JsonArray array)
                foreach (var element in array)
                    if (element is JsonValue v && TryNumber(v, out var n)) ids.Add(n);
        }
        // A key written twice surfaces as an ArgumentException when the object is first read.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A damaged document reads as no selection rather than stopping every screen that asks.
            log?.LogError("The selected-groups document is not valid JSON: " + e.Message);
        }
        return ids;
    }

    private static bool TryNumber(JsonValue v, out int n)
    {
        n = 0;
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) { n = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue); return true; }
        return false;
    }

    /// <summary>"[4,1,7]", "[]" when empty.</summary>
    public static string ArrayText(IEnumerable<int> ids) =>
        "[" + string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]";

    /// <summary>
    /// Adds the group when absent, removes its first occurrence when present, stores the document and
    /// returns the array text and the whole document text (both logged by the group screen).
    /// </summary>
    public static (List<int> ids, string arrayText, string document, bool added) Flip(IPreferences prefs, int id, IDebugLog? log = null)
    {
        var stored = prefs.GetString(PrefKeys.Grupos);
        var ids = Parse(stored, log);
        bool added = !ids.Remove(id);
        if (added) ids.Add(id);
        string arrayText = ArrayText(ids);
        JsonObject root;
        try
        {
            root = JsonNode.Parse(stored) as JsonObject ?? new JsonObject();
            root["Grupos"] = JsonNode.Parse(arrayText);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            root = new JsonObject { ["Grupos"] = JsonNode.Parse(arrayText) };
        }
        string document = root.ToJsonString();
        prefs.SetString(PrefKeys.Grupos, document);
        return (ids, arrayText, document, added);
    }
}
