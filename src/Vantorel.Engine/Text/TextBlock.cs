namespace Vantorel.Engine;

/// <summary>Laid-out text: the glyphs, the size chosen, and whether it fitted its box.</summary>
public sealed record TextBlock(IReadOnlyList<PlacedGlyph> Glyphs, float FontSize, bool Fits, float Width, float Height, int LineCount);
