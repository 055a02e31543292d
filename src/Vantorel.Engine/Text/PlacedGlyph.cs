namespace Vantorel.Engine;

/// <summary>A glyph at its place: top-left of its line box, in canvas units.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Size, bool Bold);
