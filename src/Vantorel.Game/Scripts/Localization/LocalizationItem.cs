namespace Vantorel.Game.Scripts.Localization;

public class LocalizationItem
{
    public string? key { get; set; }
    public string? value { get; set; }
}
