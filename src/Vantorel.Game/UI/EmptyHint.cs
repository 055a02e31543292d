using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>Shows a hint in place of a list while the list is empty, so an empty box never looks broken.</summary>
public sealed class EmptyHint : Behaviour
{
    public Text? watched;
    public GameObject? hint;

    protected override void Update()
    {
        if (watched is null || hint is null) return;
        bool empty = string.IsNullOrWhiteSpace(watched.Content);
        if (hint.ActiveSelf != empty) hint.SetActive(empty);
    }
}
