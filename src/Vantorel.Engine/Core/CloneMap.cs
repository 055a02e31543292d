namespace Vantorel.Engine;

/// <summary>Pairs of originals and copies made while copying a template, so references can follow the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it was part of the copied subtree, otherwise the original itself.</summary>
    public T? Get<T>(T? original) where T : class =>
        original is not null && _map.TryGetValue(original, out var c) ? (T)c : original;
}
