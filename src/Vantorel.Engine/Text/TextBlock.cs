namespace Vantorel.Engine;

/// <summary>Laid-out text: the glyphs, the size chosen, and whether it fitted its box.</summary>
public sealed record TextBlock(IReadOnlyList<PlacedGlyph> Glyphs, float FontSize, bool Fits, float Width, float Height, int LineCount)
{
    /// <summary>A word wider than the box was broken between letters: it fits, but reads wrong.</summary>
    public bool BrokeWord { get; init; }
}
