using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// Gives a label its own alignment in the landscape design: a heading that sits beside a toolbar there reads
/// from the left, while the portrait column keeps it centred.
/// </summary>
public sealed class LandscapeAlignment : Behaviour
{
    public Text Label = null!;
    public TextAnchor Landscape;
    private TextAnchor _portrait;

    /// <summary>Aligns the label so in the landscape design, as designed in the portrait one.</summary>
    public static Text Give(Text label, TextAnchor landscape)
    {
        label.GameObject.AddComponent(new LandscapeAlignment { Label = label, Landscape = landscape });
        return label;
    }

    protected override void Awake()
    {
        _portrait = Label.Alignment;
        Apply();
    }

    protected override void OnLayoutChanged() => Apply();

    private void Apply() => Label.Alignment = Runtime.Layout == Layout.Landscape ? Landscape : _portrait;
}
