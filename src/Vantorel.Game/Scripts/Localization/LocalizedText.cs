using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Localization;

/// <summary>
/// Fills the label on its object from a key when the screen starts; with an argument, the localized text is
/// a composite format that the argument fills.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    public string? argument;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        var manager = LocalizationManager.Of(Runtime);
        if (label is not null && manager is not null) label.Content = argument is null ? manager.GetLocalizedValue(key) : Format.Composite(manager.GetLocalizedValue(key), argument);
    }
}
