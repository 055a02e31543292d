namespace Vantorel.Engine;

/// <summary>Metrics of the game's regular and bold faces, the same numbers the window draws with.</summary>
public sealed class TrueTypeMetrics(TrueTypeFace regular, TrueTypeFace bold) : IFontMetrics
{
    public TrueTypeFace Regular { get; } = regular;
    public TrueTypeFace Bold { get; } = bold;

    public static TrueTypeMetrics Load(string regularPath, string boldPath) =>
        new(TrueTypeFace.Load(regularPath), TrueTypeFace.Load(boldPath));

    public float Advance(int codepoint, bool isBold, float size) => (isBold ? Bold : Regular).Advance(codepoint, size);
    public float LineHeight(float size) => size * 1.18f;
    public bool HasGlyph(int codepoint, bool isBold) => (isBold ? Bold : Regular).HasGlyph(codepoint);
}
