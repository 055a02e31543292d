namespace Vantorel.Engine;

/// <summary>Laid-out text: the glyphs, the size chosen, and whether it fitted its box.</summary>
public sealed record TextBlock(IReadOnlyList<PlacedGlyph> glyphs, float fontSize, bool fits, float width, float height, int lineCount);
