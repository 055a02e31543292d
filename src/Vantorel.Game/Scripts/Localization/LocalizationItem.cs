/*
 * Receives one entry of the JSON items array; an absent property stays null, and LoadLocalizedText
 * skips that entry.
 */
using System.Text.Json.Serialization;

namespace Vantorel.Game.Scripts.Localization;

public class LocalizationItem
{
    [JsonPropertyName("key")]
    public string? Key { get; set; }
    [JsonPropertyName("value")]
    public string? Value { get; set; }
}
