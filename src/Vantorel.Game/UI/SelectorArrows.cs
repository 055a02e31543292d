using Vantorel.Engine;
using Vantorel.Game.Scripts;

namespace Vantorel.Game.UI;

/// <summary>
/// The arrows beside the difficulty shown look and act disabled where there is nowhere to go: the previous
/// one on the first list, the next one on the last.
/// </summary>
public sealed class SelectorArrows : Behaviour
{
    private const float DimmedIcon = 0.3f;

    public Rankings rankings = null!;
    public Button previous = null!;
    public Button next = null!;
    public int last = 2;

    // The looks change only when the list does: walking the arrows' pictures every frame made garbage every frame.
    private int _shownFor = -1;

    protected override void Update()
    {
        if (_shownFor == rankings.selectedRanking && previous.Interactable == rankings.selectedRanking > 0
            && next.Interactable == rankings.selectedRanking < last) return;
        _shownFor = rankings.selectedRanking;
        Set(previous, rankings.selectedRanking > 0);
        Set(next, rankings.selectedRanking < last);
    }

    private static void Set(Button arrow, bool usable)
    {
        arrow.Interactable = usable;
        // The picture or the symbol on the arrow fades with it, not only the round face.
        foreach (var image in arrow.GameObject.GetComponentsInChildren<Image>())
            if (image.GameObject != arrow.GameObject) image.Color = image.Color with { A = usable ? 1f : DimmedIcon };
        if (arrow.GameObject.FindInChildren("Text")?.GetComponent<Text>() is Text label)
            label.Color = label.Color with { A = usable ? 1f : DimmedIcon };
    }
}
