namespace Vantorel.Game.Scripts;

/// <summary>
/// A game's draw, shared by the quiz and the training game: the questions asked so far, in order, and those
/// asked in earlier games of the language, which the draw leaves out while others remain.
/// </summary>
public sealed class QuestionDeck
{
    private Dictionary<int, List<int>> _pools = new();
    private float _shownAt;

    /// <summary>Ids of the questions this game has drawn (and of those it put aside), in order.</summary>
    public List<int> Order { get; } = new();

    /// <summary>Questions asked in earlier games of this language; none when it cannot be read.</summary>
    public AskedMemory? Memory { get; private set; }

    public void Open(Services services, DataServiceCard bank)
    {
        Memory = AskedMemory.Open(services);
        _pools = QuestionPlay.PoolsByLevel(bank);
    }

    /// <summary>
    /// What the draw passes over: this game's questions, and the earlier games' while there are others, at
    /// that level or, with none given, at the level each of them is of.
    /// </summary>
    public HashSet<int> Skip(int? level)
    {
        var skip = new HashSet<int>(Order);
        if (Memory is null) return skip;
        skip.UnionWith(level is int l ? Memory.LeftOut(_pools.GetValueOrDefault(l) ?? [], Order) : QuestionPlay.LeftOut(Memory, _pools, Order));
        return skip;
    }

    /// <summary>Counts a drawn question as asked (here, in the memory and in the game's record), shown from now.</summary>
    public void Take(Runtime runtime, Card drawn, float now)
    {
        Order.Add(drawn.id);
        Memory?.Add(drawn.id);
        PlayedGame.Of(runtime).Ask(drawn);
        _shownAt = now;
    }

    /// <summary>Seconds since the question on screen was shown.</summary>
    public float SecondsShown(float now) => now - _shownAt;
}
