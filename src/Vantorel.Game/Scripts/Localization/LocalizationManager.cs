using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts.Localization;

/// <summary>The texts of the chosen language. One manager lives for the whole run; a second one removes itself.</summary>
public sealed class LocalizationManager : Behaviour
{
    // The run's live manager, kept by the runtime: two games in one process each have theirs.
    private sealed class Slot
    {
        public LocalizationManager? live;
    }

    private Dictionary<string, string>? localizedText;
    private bool isReady;
    private readonly string missingTextString = "Localized text not found";

    /// <summary>The run's manager, or null before the first screen has made it.</summary>
    public static LocalizationManager? Of(Runtime runtime) => runtime.Shared<Slot>().live is { Dead: false } m ? m : null;

    private bool Dead => GameObject.Destroyed;

    protected override void Awake()
    {
        var instance = Of(Runtime);
        if (instance is null)
        {
            Runtime.Shared<Slot>().live = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Replaces the current texts by those of a localization file in the packaged assets.</summary>
    public void LoadLocalizedText(string fileName)
    {
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = Runtime.Services.Files;
        string? path = Provisioning.IsBareFileName(fileName) ? Path.Combine(files.AssetsDirectory, fileName) : null;
        if (path is not null && File.Exists(path))
        {
            try
            {
                var data = JsonSerializer.Deserialize<LocalizationData>(File.ReadAllText(path));
                foreach (var item in data?.Items ?? [])
                {
                    // Entries without a key or a text are passed over; a repeated key keeps its first text.
                    if (item?.Key is null || item.Value is null) continue;
                    localizedText.TryAdd(item.Key, item.Value);
                }
                Debug.Log("Data loaded, dictionary contains: " + localizedText.Count + " entries");
            }
            catch (JsonException e)
            {
                Debug.LogError($"Localization file {fileName} is not valid JSON: {e.Message}");
            }
        }
        else
        {
            Debug.LogError("Cannot find file!");
        }
        isReady = true;
    }

    public string GetLocalizedValue(string key) =>
        localizedText is not null && localizedText.TryGetValue(key, out var v) ? v : missingTextString;

    public bool GetIsReady() => isReady;

    /// <summary>The keys of the loaded file, for checks.</summary>
    public IReadOnlyCollection<string> keys => (IReadOnlyCollection<string>?)localizedText?.Keys ?? [];
}
