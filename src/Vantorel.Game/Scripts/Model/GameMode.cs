using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The game mode as stored under "Chances" (0 training, 1 hard, 2 normal, 3 easy) and everything that
/// follows from it: the time per question, the lifeline stock, and where a won game ranks.
/// </summary>
public readonly record struct GameMode(int Chances)
{
    public static GameMode Training => new(0);
    public static GameMode Hard => new(1);
    public static GameMode Normal => new(2);
    public static GameMode Easy => new(3);

    /// <summary>The mode the preferences hold now.</summary>
    public static GameMode Stored(IPreferences prefs) => new(prefs.GetInt(PrefKeys.Chances));

    /// <summary>Seconds per question: 30 on hard, 45 on normal, 60 on easy.</summary>
    public float SecondsPerQuestion => Chances * 15f + 15f;

    /// <summary>Lifeline presses a quiz starts with: three per chance.</summary>
    public int LifelineStock => Chances * 3;

    /// <summary>The difficulty a won quiz is ranked under: 1 easy, 2 normal, 3 hard.</summary>
    public int RankingDifficulty => 4 - Chances;

    /// <summary>The rankings list this mode opens on: 0 easy, 1 normal, 2 hard; any other mode shows the first.</summary>
    public int RankingListIndex => Chances is >= 1 and <= 3 ? 3 - Chances : 0;
}
