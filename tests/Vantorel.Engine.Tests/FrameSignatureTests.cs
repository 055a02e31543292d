using Vantorel.Engine.Tests.Support;

namespace Vantorel.Engine.Tests;

/// <summary>
/// The window keeps the last frame on screen while the next one would look the same; a change that shows
/// must never be taken for no change, or the player would look at a stale screen.
/// </summary>
public sealed class FrameSignatureTests
{
    private static World Screen() => new(s =>
    {
        var root = s.CreateRoot("Root");
        root.CreateChild("Panel").AddComponent(new Image { Color = Color.Rgb(20, 40, 80), CornerRadius = 12 });
        root.CreateChild("Label", RectTransform.Stretch(10, 10, 10, 10)).AddComponent(new Text { Content = "Hello" });
        root.CreateChild("Ring", RectTransform.Stretch(400, 400, 400, 1200)).AddComponent(new Image { FillMethod = FillMethod.Radial360, FillAmount = 0.5f });
        var button = root.CreateChild("Button", RectTransform.Stretch(100, 1500, 100, 200));
        button.AddComponent(new Image());
        button.AddComponent(new Button());
    });

    private static ulong Signature(World w)
    {
        w.Step();
        return FrameSignature.Compute(DrawList.Build(w.Runtime), w.Runtime, 0.5f);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("hide")]
    [InlineData("corner")]
    [InlineData("ring by a pixel")]
    [InlineData("focus")]
    [InlineData("disable")]
    public void AChangeThatShows_GivesAnotherSignature(string change)
    {
        using var w = Screen();
        var before = Signature(w);
        Assert.Equal(before, Signature(w));
        switch (change)
        {
            case "text": w.Get<Text>("Label").Content = "Hellp"; break;
            case "colour": w.Get<Image>("Panel").Color = Color.Rgb(20, 40, 81); break;
            case "move": w.Object("Panel").Rect.OffsetMin += new System.Numerics.Vector2(1, 0); break;
            case "hide": w.Object("Label").SetActive(false); break;
            case "corner": w.Get<Image>("Panel").CornerRadius = 13; break;
            // The ring is 280 canvas units across, 140 window pixels at this scale: its edge runs about 440 pixels.
            case "ring by a pixel": w.Get<Image>("Ring").FillAmount += 1f / 300; break;
            case "focus": w.Runtime.Ui.SetKeyboardFocus(w.Get<Button>("Button")); break;
            case "disable": w.Get<Button>("Button").Interactable = false; break;
        }
        Assert.NotEqual(before, Signature(w));
    }

    [Fact]
    public void ARingThatMovesByLessThanAPixel_KeepsItsSignature_UntilItRunsOut()
    {
        using var w = Screen();
        var ring = w.Get<Image>("Ring");
        ring.FillAmount = 0.5f;
        var before = Signature(w);
        ring.FillAmount = 0.5f + 1f / 5000;
        Assert.Equal(before, Signature(w));
        ring.FillAmount = 0.0001f;
        var nearlyEmpty = Signature(w);
        ring.FillAmount = 0;
        Assert.NotEqual(nearlyEmpty, Signature(w));
    }
}
