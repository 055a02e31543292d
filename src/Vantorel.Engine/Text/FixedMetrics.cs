namespace Vantorel.Engine;

/// <summary>Every glyph half as wide as the font size: for engine tests that need no font file.</summary>
public sealed class FixedMetrics : IFontMetrics
{
    public float Advance(int codepoint, bool bold, float size) => codepoint == ' ' ? size * 0.3f : size * 0.5f;
    public float LineHeight(float size) => size * 1.2f;
    public bool HasGlyph(int codepoint, bool bold) => true;
}
