namespace Vantorel.Game.Scripts.Localization;

/// <summary>The root of a localization file: {"items":[{"key":…,"value":…},…]}.</summary>
public class LocalizationData
{
    public LocalizationItem[]? items { get; set; }
}
