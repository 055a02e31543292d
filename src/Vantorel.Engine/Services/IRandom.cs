namespace Vantorel.Engine;

public interface IRandom
{
    /// <summary>A random integer in the half-open range [min, max).</summary>
    int Range(int minInclusive, int maxExclusive);
}
