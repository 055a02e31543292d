namespace Vantorel.Engine;

/// <summary>How wide glyphs are, so text can be wrapped and shrunk without a window.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one glyph at a font size in canvas units.</summary>
    float Advance(int codepoint, bool bold, float size);
    /// <summary>Distance between two baselines at that size.</summary>
    float LineHeight(float size);
    bool HasGlyph(int codepoint, bool bold);
}
