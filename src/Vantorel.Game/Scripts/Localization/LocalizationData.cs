using System.Text.Json.Serialization;

namespace Vantorel.Game.Scripts.Localization;

/// <summary>The root of a localization file: {"items":[{"key":…,"value":…},…]}.</summary>
public class LocalizationData
{
    [JsonPropertyName("items")]
    public LocalizationItem[]? Items { get; set; }
}
