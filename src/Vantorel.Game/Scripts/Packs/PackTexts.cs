using System.Text.Json;
using Vantorel.Game.Scripts.Localization;

namespace Vantorel.Game.Scripts.Packs;

/// <summary>The localized texts of a language read straight from its file, for the command line, which has no screens.</summary>
public static class PackTexts
{
    public static Func<string, string> Load(string assetsDirectory, string language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(assetsDirectory, language + ".json");
        try
        {
            var data = JsonSerializer.Deserialize<LocalizationData>(File.ReadAllText(path));
            foreach (var item in data?.Items ?? [])
                if (item?.Key is not null && item.Value is not null) texts.TryAdd(item.Key, item.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return key => texts.TryGetValue(key, out var v) ? v : key;
    }
}
