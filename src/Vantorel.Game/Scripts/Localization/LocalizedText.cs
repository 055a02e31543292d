using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Localization;

/// <summary>Fills the label on its object from a key when the screen starts.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        var manager = LocalizationManager.instance;
        if (label is not null && manager is not null) label.text = manager.GetLocalizedValue(key);
    }
}
