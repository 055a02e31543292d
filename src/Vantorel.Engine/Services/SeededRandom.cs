/*
 * Draws integers from one generator, repeatable for a given seed; an empty range yields its lower
 * bound.
 */
namespace Vantorel.Engine;

public sealed class SeededRandom(int? seed = null) : IRandom
{
    private readonly Random _random = seed is int s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
