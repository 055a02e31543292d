using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The questions of the game last played, in the order asked, with the player's answers and times: what
/// the review shows once the game is over. Kept for the run, so the review can open after the game's screen.
/// </summary>
public sealed class PlayedGame
{
    /// <summary>One question as it was played; <see cref="Answer"/> is -1 when none was given (time-out, skip, stop).</summary>
    public sealed class Entry(Card card)
    {
        public Card Card { get; } = card;
        public int Answer { get; set; } = -1;
        public bool Skipped { get; set; }
        public float Seconds { get; set; }
        /// <summary>The answer and time are in: later events of the same question change nothing.</summary>
        public bool Done { get; set; }
        public bool Right => Answer >= 0 && Answer == Card.RightPosition();
    }

    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The mode of the game (0 training, 1 to 3 the quiz's).</summary>
    public int Chances { get; private set; }

    /// <summary>The screen the review goes back to.</summary>
    public string ReturnTo { get; set; } = ScreenNames.Grupos;

    public static PlayedGame Of(Runtime runtime) => runtime.Shared<PlayedGame>();

    /// <summary>The game's own key in the statistics, so that it is counted once however often its end is reached.</summary>
    public string Key { get; private set; } = "";

    /// <summary>The game has been written to the statistics.</summary>
    public bool Recorded { get; private set; }

    /// <summary>Writes the game to the statistics, once; a game with no question asked leaves them alone.</summary>
    public void Finish(Services services, bool won, int score, int time)
    {
        if (Recorded || _entries.Count == 0) return;
        Recorded = true;
        var answers = _entries.Where(e => e.Done && !e.Skipped)
            .Select(e => (e.Card.grupo_id, e.Card.nivel_id, e.Right)).ToList();
        using var store = StatsStore.Open(services);
        store.Record(Key, Chances, won, score, time, answers);
    }

    /// <summary>A new game starts: the last one's questions are dropped.</summary>
    public void Begin(int mode)
    {
        _entries.Clear();
        Chances = mode;
        Key = Guid.NewGuid().ToString("N");
        Recorded = false;
        ReturnTo = ScreenNames.Grupos;
    }

    public Entry Ask(Card card)
    {
        var e = new Entry(card);
        _entries.Add(e);
        return e;
    }

    public Entry? Current => _entries.Count == 0 ? null : _entries[^1];
}
