using System.Text.Json;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// Results pressed for sending that no ranking store holds yet, in the preferences (written at once, through
/// an atomic replace). A result is put here before the screen answers the press and taken out only once a
/// store has committed it, so a damaged or locked store, a full disk or a kill loses none.
/// </summary>
public static class PendingResults
{
    public const string Key = PrefKeys.PendingResults;

    public static List<SentResult> All(IPreferences prefs)
    {
        var text = prefs.GetString(Key, "");
        if (text.Length == 0) return [];
        try { return JsonSerializer.Deserialize<List<SentResult>>(text) ?? []; }
        catch (JsonException) { return []; }
    }

    public static void Add(IPreferences prefs, SentResult result)
    {
        var all = All(prefs);
        if (all.Any(r => r.key == result.key)) return;
        all.Add(result);
        Write(prefs, all);
    }

    public static void Remove(IPreferences prefs, IEnumerable<string> keys)
    {
        var gone = keys.ToHashSet();
        var all = All(prefs);
        if (all.RemoveAll(r => gone.Contains(r.key)) > 0) Write(prefs, all);
    }

    private static void Write(IPreferences prefs, List<SentResult> all)
    {
        if (all.Count == 0) prefs.DeleteKey(Key);
        else prefs.SetString(Key, JsonSerializer.Serialize(all));
    }
}
